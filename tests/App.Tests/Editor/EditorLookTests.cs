using System.Numerics;
using SkiaSharp;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Editor;

/// <summary>
/// The editor drawn by the software renderer: the chosen category, layer, part and colour carry the yellow
/// highlight on screen and their neighbours do not. Set TAMBLEWICK_SHOTS to a folder to keep the pictures.
/// </summary>
public class EditorLookTests
{
    /// <summary>Where the yellow ring of a colour highlight lies: 64 of its 75 radius from the centre.</summary>
    private const float RingBand = 0.5f - 64f / 150f;
    /// <summary>A tab's face between its outline and the icon beside its word.</summary>
    private const float TabFace = 0.06f;
    private static readonly string? ShotFolder = Environment.GetEnvironmentVariable("TAMBLEWICK_SHOTS");

    [Theory]
    [InlineData(540, 960, "English")]
    [InlineData(1080, 1920, "English")]
    [InlineData(540, 960, "Arabic")]
    public void The_chosen_category_layer_part_and_colour_are_marked_on_screen(int width, int height, string language)
    {
        using var e = new EditorHost(new Vector2(width, height), render: true, language: language);
        e.WaitForIntros();
        Shot(e, $"editor_self_{width}x{height}_{language}.png");
        AssertMarked(e, EditorHost.Categories + "/ButtonSelf/Tab", EditorHost.Categories + "/ButtonGear/Tab", TabFace);
        AssertMarked(e, EditorHost.Assets + "/#FBDFD0FF/highlight", EditorHost.Assets + "/#FDD4B4FF/highlight", RingBand);

        e.Test.Tap(EditorHost.Categories + "/ButtonGear/Tab");
        e.TapInRow(EditorHost.Layers, "TOP");
        e.TapInRow(EditorHost.Assets, "prebundled_2");
        e.TapInRow(EditorHost.Colours, "#85B4E8FF");
        e.WaitForIntros();
        e.Test.RunFrames(1);
        Shot(e, $"editor_gear_{width}x{height}_{language}.png");

        AssertMarked(e, EditorHost.Categories + "/ButtonGear/Tab", EditorHost.Categories + "/ButtonSelf/Tab", TabFace);
        AssertMarked(e, EditorHost.Layers + "/TOP/Frame", Neighbour(e, EditorHost.Layers, "TOP") + "/Frame", 0.06f);
        AssertMarked(e, EditorHost.Assets + "/prebundled_2", Neighbour(e, EditorHost.Assets, "prebundled_2"), 0.05f);
        AssertMarked(e, EditorHost.Colours + "/#85B4E8FF/highlight", Neighbour(e, EditorHost.Colours, "#85B4E8FF") + "/highlight", RingBand);
        Assert.All(e.Test.Get(EditorHost.Layers).Children, b => Assert.NotEqual("", b.Find("Label")!.GetComponent<Text>()!.Value));

        e.Test.Tap("AvatarCreator/EditPanel/ButtonDone");
        Shot(e, $"editor_preview_{width}x{height}_{language}.png");
        e.Test.Tap("AvatarCreator/PreviewPanel/ButtonChoosePowType");
        e.TapInRow("AvatarCreator/EditPanel/AvatarPowerSelector/Panel/PowerRow/Scroll/Content", "Flight");
        Shot(e, $"editor_power_{width}x{height}_{language}.png");
        e.Test.Tap("AvatarCreator/EditPanel/AvatarPowerSelector/Panel/ButtonContinue");
        e.Test.RunFrames(2);
        Shot(e, $"result_{width}x{height}_{language}.png");
    }

    /// <summary>The marked element shows highlight yellow at the sample point on its left edge; the other does not.</summary>
    private static void AssertMarked(EditorHost e, string marked, string other, float fromLeft)
    {
        Assert.True(IsHighlightYellow(Sample(e, marked, fromLeft)), $"{marked} is not marked");
        Assert.False(IsHighlightYellow(Sample(e, other, fromLeft)), $"{other} is marked too");
    }

    private static SKColor Sample(EditorHost e, string path, float fromLeft)
    {
        var rect = e.Test.Get(path).RectTransform.WorldRect;
        var frame = ((SoftwareRenderer)e.Test.Host.Renderer!).Frame!;
        var x = (int)(rect.XMin + rect.Width * fromLeft);
        var y = frame.Height - 1 - (int)rect.Center.Y;
        return frame.GetPixel(x, y);
    }

    private static bool IsHighlightYellow(SKColor c) => c.Red > 220 && c.Green is > 170 and < 225 && c.Blue < 110;

    /// <summary>A neighbouring button of the row that lies inside the row's view.</summary>
    private static string Neighbour(EditorHost e, string container, string name)
    {
        var content = e.Test.Get(container);
        var view = content.Parent!.RectTransform.WorldRect;
        var index = content.Children.ToList().FindIndex(c => c.Name == name);
        foreach (var i in new[] { index + 1, index - 1 })
        {
            if (i < 0 || i >= content.Children.Count) continue;
            var r = content.Children[i].RectTransform.WorldRect;
            if (r.XMin >= view.XMin - 1 && r.XMax <= view.XMax + 1) return container + "/" + content.Children[i].Name;
        }
        throw new InvalidOperationException($"no visible neighbour of {name}");
    }

    private static void Shot(EditorHost e, string name)
    {
        if (string.IsNullOrEmpty(ShotFolder)) return;
        Directory.CreateDirectory(ShotFolder);
        File.WriteAllBytes(Path.Combine(ShotFolder, name), e.Png());
    }
}
