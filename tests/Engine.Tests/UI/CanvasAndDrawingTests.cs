/*
 * Checks how a canvas turns layout text into screen rectangles and draw commands. Each test builds
 * a LayoutHost of a chosen screen size, adds a layout as a root, then reads either the world
 * rectangles or the draw list of the last frame. Changes to a component or to the screen size are
 * followed by a further call to Frames before the draw list or the new layout is checked.
 * Rectangles have their origin at the bottom left, with y going up.
 */
using TextLabel = Tamblewick.Engine.Text;
using System.Numerics;

namespace Tamblewick.Engine.Tests.UI;

public sealed class CanvasAndDrawingTests
{
    private const string Landing = """
        <Element name="Landing">
          <Canvas />
          <CanvasScaler referenceResolution="1080,1920" matchWidthOrHeight="0.5" />
          <Element name="ButtonCreateAvatar" anchor="0.5,0" pivot="0.5,0.5" pos="0,240" size="620,170">
            <Image />
            <Element name="Label" anchor="stretch"><Text value="Go" fontSize="64" align="MiddleCenter" /></Element>
          </Element>
        </Element>
        """;

    /// <summary>
    /// The two ratios blend as powers, not as a plain average: 1080 x 480 gives 1 for width and
    /// 0.25 for height, and an even match gives sqrt(1 * 0.25) = 0.5, where an average would give
    /// 0.625.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(540, 1920, 0f, 0.5f)]
    [InlineData(540, 1920, 1f, 1f)]
    [InlineData(1080, 480, 0.5f, 0.5f)]
    public void The_scaler_maps_reference_units_to_screen_pixels(float w, float h, float match, float scale)
    {
        using var host = new LayoutHost(new Vector2(w, h));
        // The text replaced, closing quote and tag end included, occurs once in Landing, at
        // matchWidthOrHeight, so the anchors and pivots keep their 0.5. The invariant culture
        // keeps a decimal comma out of the layout.
        var root = host.AddRoot(Landing.Replace("0.5\" />", match.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\" />"));

        var rect = root.Find("ButtonCreateAvatar")!.RectTransform.WorldRect;

        Assert.Equal(scale, root.RectTransform.LocalScale.X, 4);
        Assert.Equal(w / 2, rect.Center.X, 2);
        Assert.Equal(240 * scale, rect.Center.Y, 2);
        Assert.Equal((620 * scale, 170 * scale), (rect.Width, rect.Height), new FloatPairComparer());
        // The label stretches over its parent with no margins, so both rectangles must be equal
        // exactly, at any scale.
        Assert.Equal(rect, root.Find("ButtonCreateAvatar/Label")!.RectTransform.WorldRect);
    }

    [Theory]
    [InlineData(false, 31)]
    [InlineData(true, 2)]
    public void A_label_whose_text_changes_often_leaves_no_raster_of_its_past_texts_while_another_label_keeps_its_own(bool changesOften, int rasters)
    {
        using var host = new LayoutHost(new Vector2(540, 960));
        var root = host.AddRoot($"""
            <Element name="S">
              <Canvas />
              <Element name="Count" anchor="0.5,0.5" size="300,60"><Text value="0 of 30" fontSize="30" changesOften="{changesOften}" /></Element>
              <Element name="Same" anchor="0.5,0.2" size="300,60"><Text value="0 of 30" fontSize="30" /></Element>
            </Element>
            """);
        var count = root.Find("Count")!.GetComponent<TextLabel>()!;
        // The raster cache is static and may hold texts drawn by other tests, so it is emptied
        // before the first frame to make the count below exact.
        TextRenderer.ClearCache();
        host.Frames();
        for (var i = 1; i <= 30; i++)
        {
            count.Value = $"{i} of 30";
            host.Frames();
        }

        // The texts run from "0 of 30" to "30 of 30", 31 in all, and both labels start with the
        // same one. With changesOften, two remain: the current "30 of 30" and the "0 of 30" that
        // the other label still shows.
        Assert.Equal(rasters, TextRenderer.CachedCount);
        // The other label showed the first text too: it draws a raster of it still.
        var drawn = host.Host.Frame.LastDrawList.Commands.Where(c => c.Texture is not null).ToList();
        Assert.Equal(2, drawn.Count);
        Assert.All(drawn, c => Assert.False(c.Texture!.IsReleased));
    }

    [Fact]
    public void The_scaler_follows_a_window_resize_within_a_frame()
    {
        using var host = new LayoutHost();
        var root = host.AddRoot(Landing);
        host.Frames();
        host.Host.ScreenSize = new Vector2(540, 960);
        host.Frames();

        Assert.Equal(0.5f, root.RectTransform.LocalScale.X, 4);
        // At scale 0.5 the button is 310 x 85 around (270, 120), so its corner is at 270 - 155 =
        // 115 and 120 - 42.5 = 77.5.
        Assert.Equal(new Rect(115, 77.5f, 310, 85), root.Find("ButtonCreateAvatar")!.RectTransform.WorldRect);
    }

    [Fact]
    public void Drawing_tints_fills_fades_and_skips_what_is_hidden()
    {
        using var host = new LayoutHost(new Vector2(1000, 1000));
        var root = host.AddRoot("""
            <Element name="S">
              <Canvas />
              <Element name="Solid" anchor="0,0" pivot="0,0" size="100,100"><Image color="#FF0000" type="Filled" fillAmount="0.25" /></Element>
              <Element name="Faded" anchor="0,0" pivot="0,0" pos="200,0" size="100,100"><CanvasGroup alpha="0.5" />
                <Element name="Inner" anchor="stretch"><Image color="#FFFFFF80" /></Element></Element>
              <Element name="Off" active="false"><Image /></Element>
              <Element name="Label" anchor="0,0" pivot="0,0" pos="400,0" size="300,80"><Text value="Hello" fontSize="40" /></Element>
            </Element>
            """);
        host.Frames();
        var list = host.Host.Frame.LastDrawList.Commands;

        // The inactive element adds no command, nor does the group element, which has no image of
        // its own.
        Assert.Equal(3, list.Count);
        // A quarter fill of a 100 wide image leaves 25 pixels, counted from the left.
        Assert.Equal((DrawKind.Solid, new Rect(0, 0, 25, 100), Color.Red), (list[0].Kind, list[0].Dest, list[0].Tint));
        // The image's own alpha, hex 80 or 128 of 255, is multiplied by the group's 0.5, giving
        // about 0.251.
        Assert.Equal(128 / 255f * 0.5f, list[1].Tint.A, 4);
        Assert.Equal((DrawKind.Quad, new Rect(400, 0, 300, 80)), (list[2].Kind, list[2].Dest));
        var raster = list[2].Texture;

        host.Frames();
        // The raster is reused while the text stays the same: a new colour changes just the tint
        // of the command, and a new value brings another texture.
        Assert.Same(raster, host.Host.Frame.LastDrawList.Commands[2].Texture);
        root.Find("Label")!.GetComponent<TextLabel>()!.Color = Color.Blue;
        host.Frames();
        Assert.Same(raster, host.Host.Frame.LastDrawList.Commands[2].Texture);
        Assert.Equal(Color.Blue, host.Host.Frame.LastDrawList.Commands[2].Tint);
        root.Find("Label")!.GetComponent<TextLabel>()!.Value = "Bye";
        host.Frames();
        Assert.NotSame(raster, host.Host.Frame.LastDrawList.Commands[2].Texture);

        root.GetComponent<Canvas>()!.Enabled = false;
        host.Frames();
        Assert.Empty(host.Host.Frame.LastDrawList.Commands);
        // The point lies inside the filled part of Solid, so a disabled canvas takes its children
        // out of hit testing as well as drawing.
        Assert.Null(PointerRouter.Raycast(host.Host.Scene.Roots, new Vector2(10, 10)));
    }

    private sealed class FloatPairComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f;
        /// <summary>
        /// Values that are nearly equal must share a hash code, and a constant is a simple way to
        /// keep that rule.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
