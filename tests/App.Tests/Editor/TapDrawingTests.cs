using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Editor;

/// <summary>What the screen shows in the frames after a part is tapped, drawn as the screen redraws only what changed.</summary>
public sealed class TapDrawingTests
{
    [Fact]
    public void A_tapped_top_shows_in_the_frame_after_its_release_and_the_hop_leaves_nothing_of_the_old_place()
    {
        using var e = new EditorHost(new Vector2(540, 960), render: true);
        e.Test.Tap(EditorHost.Categories + "/ButtonGear/Tab");
        e.TapInRow(EditorHost.Layers, "TOP");
        e.WaitForIntros();
        e.Test.Advance(1f);
        var renderer = (SoftwareRenderer)e.Test.Host.Renderer!;
        var display = e.Test.Host.Scene.FindObjectOfType<AvatarDisplay>(true)!;
        var top = display.GetLayerImage(AVATAR_LAYER.TOP)!.Base;
        var figure = display.RectTransform.WorldRect;
        var before = Pixels(renderer, figure);
        var paints = display.Figure.Paints;
        var oldTop = top.Sprite;

        e.TapInRow(EditorHost.Assets, "prebundled_2");

        // The release frame paints the figure anew with the new top beside it, and the next frame shows it.
        Assert.Equal(paints, display.Figure.Paints);
        e.Test.RunFrames(1);
        Assert.Equal(paints + 1, display.Figure.Paints);
        Assert.Equal("prebundled_2", e.Avatar.GetLayer(AVATAR_LAYER.TOP).AssetId);
        Assert.NotSame(oldTop, top.Sprite);
        var changed = Pixels(renderer, figure).Zip(before).Count(p => p.First != p.Second);
        Assert.True(changed > 500, $"only {changed} pixels of the figure changed");

        // Through the hop every frame, drawn only where it changed, looks as the same list drawn whole.
        var partial = 0;
        for (var frame = 0; frame < 40; frame++)
        {
            e.Test.RunFrames(1);
            if (renderer.LastDamage is { } d && d.Width * d.Height < renderer.Width * renderer.Height) partial++;
            using var whole = new SoftwareRenderer();
            whole.Render(e.Test.Host.Frame.LastDrawList, renderer.Width, renderer.Height);
            var left = Pixels(whole, figure).Zip(Pixels(renderer, figure)).Count(p => !Near(p.First, p.Second));
            Assert.True(left == 0, $"frame {frame}: {left} pixels differ from the list drawn whole");
        }
        Assert.True(partial > 10, $"only {partial} frames drawn in part");
    }

    /// <summary>
    /// Equal within one step a channel: a tinted label is drawn through a filter at first and from a tinted copy
    /// later, which rounds differently; what an old place leaves behind differs by far more.
    /// </summary>
    private static bool Near(uint a, uint b)
    {
        for (var shift = 0; shift < 32; shift += 8)
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > 1) return false;
        return true;
    }

    /// <summary>The frame's pixels around a rectangle (screen pixels, origin bottom left), with room for a hop.</summary>
    private static uint[] Pixels(SoftwareRenderer renderer, Rect around)
    {
        var x0 = Math.Max(0, (int)around.X - 40);
        var x1 = Math.Min(renderer.Width, (int)around.XMax + 40);
        var y0 = Math.Max(0, renderer.Height - (int)around.YMax - 80);
        var y1 = Math.Min(renderer.Height, renderer.Height - (int)around.Y + 20);
        var all = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(renderer.Frame!.GetPixelSpan());
        var pixels = new List<uint>();
        for (var y = y0; y < y1; y++) pixels.AddRange(all.Slice(y * renderer.Width + x0, x1 - x0).ToArray());
        return pixels.ToArray();
    }
}
