/*
 * Renders a baseline scene and then a changed one on the same renderer, so the second frame can be
 * redrawn in part, and compares its bytes with a renderer that never saw the first. A change is
 * named by a string: Changes lists the names, and Scene compares against them to alter one aspect
 * of the list. The empty name gives the baseline. A name that Scene does not know also gives the
 * baseline, which the damage check rejects.
 */
using Tamblewick.Engine.Tests.Pictures;

namespace Tamblewick.Engine.Tests.Rendering;

/// <summary>
/// A frame redrawn only where the list changed must look exactly like the same list drawn whole: changes of every
/// kind, each compared pixel for pixel with a fresh renderer.
/// </summary>
public sealed class PartialRedrawTests : IDisposable
{
    private const int W = 160, H = 120;
    private readonly PictureTestHost _host = new();
    private readonly Texture2D _picture = Checker(size: 16, border: 0);
    /// <summary>The checker inside a transparent border, as part pictures on a larger canvas are.</summary>
    private readonly Texture2D _framed = Checker(size: 24, border: 4);

    public void Dispose() => _host.Dispose();

    private static Texture2D Checker(int size, int border)
    {
        // Pixels in the border are left unset. Half of the checker is translucent blue, so
        // redrawing it over old pixels without clearing them first would blend twice and change
        // the bytes.
        var t = new Texture2D(size, size);
        for (var x = border; x < size - border; x++)
            for (var y = border; y < size - border; y++)
                t.SetPixel(x, y, (x + y) % 2 == 0 ? Color.Red : new Color(0, 0, 1, 0.5f));
        t.Apply();
        return t;
    }

    /// <summary>A scene: a background, a clipped row of pictures, a turned picture and a label-like bar.</summary>
    private DrawList Scene(string change)
    {
        var list = new DrawList { ClearColor = Color.Black };
        list.Solid(new Rect(0, 0, W, 30), change == "far apart" ? Color.Blue : Color.Green);
        list.PushClip(change == "clip moves" ? new Rect(15, 40, 100, 40) : new Rect(10, 40, 100, 40));
        // The half pixel makes the pictures' edges fall between screen pixels, so neighbouring
        // columns are partly covered.
        var scroll = change == "row scrolls" ? -7.5f : 0;
        // The clip spans x 10 to 110, so picture 0 (5 to 21) and picture 5 (105 to 121) are cut,
        // and 6 and 7 fall outside it.
        for (var i = 0; i < 8; i++)
            if (!(change == "one removed" && i == 3))
                list.Quad(_picture, new Rect(5 + i * 20 + scroll, 45, 16, 16), Color.White);
        if (change == "one added") list.Quad(_picture, new Rect(30, 62, 16, 16), Color.White);
        list.PopClip();
        list.Quad(_picture, new Rect(120, 60, 30, 30), change == "tint" ? new Color(1, 0.5f, 0.2f) : Color.White,
            change == "turn" ? 12 : 0);
        list.Quad(_framed, new Rect(60, 2, 36, 36), Color.White, change == "turn" ? -20 : -14);
        list.Solid(new Rect(20, 95, change is "bar grows" or "far apart" ? 90 : 60, 10), new Color(1, 1, 1, 0.6f));
        // Nothing is drawn inside this clip, so the list differs from the baseline while its
        // pixels do not.
        if (change == "clip popped early")
        {
            list.PushClip(new Rect(0, 0, 40, 40));
            list.PopClip();
        }
        return list;
    }

    public static TheoryData<string> Changes() =>
        ["row scrolls", "one removed", "one added", "clip moves", "tint", "turn", "bar grows", "clip popped early", "far apart"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_partly_redrawn_frame_equals_the_same_list_drawn_whole(string change)
    {
        using var partly = new SoftwareRenderer();
        using var whole = new SoftwareRenderer();
        // Gives this renderer an earlier frame to compare the next list with.
        partly.Render(Scene(""), W, H);
        var next = Scene(change);
        partly.Render(next, W, H);
        whole.Render(next, W, H);

        // The damage must be less than the frame's 19200 pixels. Even for "far apart", one box
        // round both changes is 160 × 105 = 16800.
        Assert.True(partly.LastDamage is { } d && (long)d.Width * d.Height < W * H, $"damage {partly.LastDamage}");
        Assert.Equal(whole.Frame!.Bytes, partly.Frame!.Bytes);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_drawn_in_bands_on_several_cores_equals_one_drawn_in_one_pass(string change)
    {
        // With a threshold of 1 pixel this small frame is already split; 120 rows do not divide
        // evenly by 7.
        using var banded = new SoftwareRenderer { ParallelFromPixels = 1, MaxBands = 7 };
        using var single = new SoftwareRenderer { ParallelFromPixels = int.MaxValue };
        // Both renderers live through the loop, so the second list also tests bands on a frame
        // that follows another.
        foreach (var list in new[] { Scene(""), Scene(change) })
        {
            banded.Render(list, W, H);
            single.Render(list, W, H);
            Assert.Equal(single.Frame!.Bytes, banded.Frame!.Bytes);
        }
    }

    /// <summary>A figure on a large clear picture that hops and turns, with a mark moving in a row far below it.</summary>
    private DrawList Hop(Texture2D figure, float lift, int marked)
    {
        var list = new DrawList { ClearColor = Color.Black };
        list.Solid(new Rect(0, 0, W, H), new Color(0.2f, 0.6f, 0.3f));
        // The row covers y 4 to 20, while the figure's filled pixels start near y 50, which keeps
        // the two damages apart.
        for (var i = 0; i < 6; i++)
            list.Quad(i == marked ? _framed : _picture, new Rect(10 + i * 24, 4, 16, 16), Color.White);
        list.Quad(figure, new Rect(40, 30 + lift, 80, 80), Color.White, lift / 3);
        return list;
    }

    [Fact]
    public void A_hop_damages_the_figures_pixels_old_and_new_and_a_mark_far_below_apart_and_leaves_nothing_behind()
    {
        // An 80 x 80 picture whose pixels fill only its middle 40 x 40.
        var figure = new Texture2D(80, 80);
        for (var x = 20; x < 60; x++)
            for (var y = 20; y < 60; y++)
                figure.SetPixel(x, y, (x / 4 + y / 4) % 2 == 0 ? Color.Red : Color.White);
        figure.Apply();
        using var partly = new SoftwareRenderer();
        partly.Render(Hop(figure, 0, 1), W, H);
        var wasMarked = 1;
        // The mark stays, moves from 1 to 4, stays, and moves back, so 1, 2, 1 and 2 regions are
        // expected. Both places of a moved mark count as one region.
        foreach (var (lift, marked) in new[] { (6f, 1), (9f, 4), (2f, 4), (0f, 1) })
        {
            var next = Hop(figure, lift, marked);
            partly.Render(next, W, H);
            using var whole = new SoftwareRenderer();
            whole.Render(next, W, H);
            Assert.Equal(whole.Frame!.Bytes, partly.Frame!.Bytes);
            var regions = partly.LastDamageRegions;
            Assert.Equal(marked == wasMarked ? 1 : 2, regions.Count);
            wasMarked = marked;
            // Only around the figure's own 40 x 40 (old and new place, turned), not its whole 80 x 80.
            var figureRegion = regions.MaxBy(r => r.Width * r.Height);
            // The longest hop, from 9 to 2, adds 7 to the 40 pixels of height; the rest of the
            // range leaves room for the turn and soft edges.
            Assert.InRange(figureRegion.Width, 40, 62);
            Assert.InRange(figureRegion.Height, 40, 64);
        }
        figure.Dispose();
    }

    [Fact]
    public void An_unchanged_list_draws_nothing_and_a_resize_draws_everything()
    {
        using var renderer = new SoftwareRenderer();
        renderer.Render(Scene(""), W, H);
        // This is a new list with equal contents, so the comparison cannot rest on the list being
        // the same object.
        renderer.Render(Scene(""), W, H);
        Assert.Null(renderer.LastDamage);
        renderer.Render(Scene(""), W + 10, H);
        Assert.Equal(new RectInt(0, 0, W + 10, H), renderer.LastDamage);
    }
}
