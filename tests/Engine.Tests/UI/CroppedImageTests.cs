using System.Numerics;

namespace Tamblewick.Engine.Tests.UI;

public sealed class CroppedImageTests
{
    /// <summary>Four quarters of four colours with a diagonal across them: any shift or flip of a part shows.</summary>
    private const string Quarters =
        "<svg xmlns='http://www.w3.org/2000/svg' width='40' height='40' viewBox='0 0 40 40'>" +
        "<rect width='20' height='20' fill='#FF0000'/><rect x='20' width='20' height='20' fill='#00FF00'/>" +
        "<rect y='20' width='20' height='20' fill='#0000FF'/><rect x='20' y='20' width='20' height='20' fill='#FFFF00'/>" +
        "<path d='M0 0 L40 40' stroke='#000000' stroke-width='3'/></svg>";

    private const string Backdrop = """
        <Element name="S"><Canvas />
          <Element name="Back" anchor="0.5,0.5" pos="0,10" size="200,200"><Image CropToStage="true" /></Element>
          <Element name="PictureArea" anchor="0.5,0.5" size="60,30" />
        </Element>
        """;

    [Fact]
    public void A_picture_larger_than_the_stage_is_rasterised_and_drawn_only_where_it_shows_with_the_whole_rasters_pixels()
    {
        using var host = new LayoutHost(new Vector2(100, 50));
        var (root, svg) = ShowBackdrop(host);
        using var picture = svg;

        var quad = host.Host.Frame.LastDrawList.Commands.Single();
        // The picture spans x -50..150 and y -65..135: on the stage are its columns 50..150 and rows 85..135 from the top.
        Assert.Equal(new Rect(0, 0, 100, 50), quad.Dest);
        Assert.Equal((100, 50), (quad.Texture!.Width, quad.Texture.Height));
        Assert.Equal(new Rect(0, 0, 100, 50), quad.Source);
        using var whole = SvgPicture.FromText(Quarters, "whole")!;
        var full = whole.Rasterise(200, 200);
        var (differing, far) = (0, 0);
        for (var y = 0; y < 50; y++)
            for (var x = 0; x < 100; x++)
            {
                var d = Difference(full.GetPixel(50 + x, 200 - 1 - (85 + y)), quad.Texture.GetPixel(x, 50 - 1 - y));
                if (d > 0.02f) differing++;
                if (d > 0.25f) far++;
            }
        // Skia shades some edge pixels of a shifted drawing differently, by a few steps; a part misplaced by a pixel
        // would differ by far more, along whole edges.
        Assert.True(differing < 5000 / 20 && far == 0, $"{differing} of 5000 pixels differ from the whole raster's, {far} by far");

        // A capture of a region inside the stage draws from the same raster: a part of it, nothing new rasterised.
        var capture = host.Host.Frame.BuildDrawList(root, new DrawList(), root.Find("PictureArea")!.RectTransform.WorldRect).Commands.Single();
        Assert.Same(quad.Texture, capture.Texture);
        Assert.Equal(new Rect(20, 10, 60, 30), capture.Source);
        Assert.Equal(1, svg.CachedSizeCount);
    }

    [Fact]
    public void The_part_on_a_stage_that_grows_is_rasterised_again_and_a_capture_with_no_region_draws_the_whole_picture()
    {
        using var host = new LayoutHost(new Vector2(100, 50));
        var (root, svg) = ShowBackdrop(host);
        using var picture = svg;
        host.Host.ScreenSize = new Vector2(100, 80);
        host.Frames();

        var quad = host.Host.Frame.LastDrawList.Commands.Single();
        Assert.Equal((100, 80), (quad.Texture!.Width, quad.Texture.Height));
        Assert.Equal(new Rect(0, 0, 100, 80), quad.Dest);
        var capture = host.Host.Frame.BuildDrawList(root, new DrawList()).Commands.Single();
        Assert.Equal((200, 200), (capture.Texture!.Width, capture.Texture.Height));
    }

    [Theory]
    [InlineData(0, 0, 10, 10, 0, 0, 10, 10)] // all of it shows: the whole raster
    [InlineData(-5, 0, 10, 10, 5, 0, 5, 10)] // off the left
    [InlineData(5, 0, 10, 10, 0, 0, 5, 10)] // off the right
    [InlineData(0, -4, 10, 10, 0, 0, 10, 6)] // off the bottom: the raster's top rows show
    [InlineData(0, 6, 10, 10, 0, 6, 10, 4)] // off the top: its bottom rows
    [InlineData(-2.5f, 0, 10, 10, 2, 0, 8, 10)] // a pixel cut in half shows whole
    public void The_part_on_the_stage_is_whole_pixels_counted_from_the_rasters_top_left(float x, float y, float w, float h, int px, int py, int pw, int ph)
    {
        Assert.True(Image.PartOn(new Rect(x, y, w, h), 10, 10, new Rect(0, 0, 10, 10), out var part));
        Assert.Equal(new RasterView(10, 10, px, py, pw, ph), part);
    }

    [Fact]
    public void A_picture_wholly_off_the_stage_has_no_part_on_it()
    {
        Assert.False(Image.PartOn(new Rect(10, 0, 10, 10), 10, 10, new Rect(0, 0, 10, 10), out _));
        Assert.False(Image.PartOn(new Rect(0, -10, 10, 10), 10, 10, new Rect(0, 0, 10, 10), out _));
    }

    /// <summary>The picture behind a 100 x 50 stage, 200 x 200 and a little above its centre, after a frame.</summary>
    private static (Element Root, SvgPicture Picture) ShowBackdrop(LayoutHost host)
    {
        var root = host.AddRoot(Backdrop);
        var svg = SvgPicture.FromText(Quarters, "quarters")!;
        root.Find("Back")!.GetComponent<Image>()!.Sprite = new Sprite(svg, new Vector2(0.5f, 0.5f));
        host.Frames();
        return (root, svg);
    }

    private static float Difference(Color a, Color b) =>
        new[] { a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A }.Max(MathF.Abs);
}
