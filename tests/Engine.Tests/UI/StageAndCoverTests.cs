/*
 * Checks how the stage is fitted into a window and how an image in cover mode is cropped. The
 * stage cases call Stage.Fit directly with window sizes and compare whole-number rectangles. The
 * cover case builds a small layout, runs frames and inspects the single draw command that results.
 */
using System.Numerics;

namespace Tamblewick.Engine.Tests.UI;

public sealed class StageAndCoverTests
{
    /// <summary>Portrait windows use all of themselves; wider ones get a centred 9:16 stage as tall as the window.</summary>
    [Theory]
    [InlineData(540, 960, 0, 540)]
    [InlineData(1080, 2340, 0, 1080)]
    [InlineData(1536, 2048, 0, 1536)]
    [InlineData(1200, 1750, 0, 1200)]
    [InlineData(1280, 800, 415, 450)]
    [InlineData(1920, 1080, 656, 607)]
    [InlineData(1000, 1000, 219, 562)]
    [InlineData(1000, 1300, 134, 731)]
    public void The_stage_is_the_whole_portrait_window_or_a_centred_portrait_strip(int w, int h, int x, int width)
    {
        // Fractions are dropped: 1920x1080 gives 1080 * 9 / 16 = 607.5, so 607 wide, and x = (1920
        // - 607) / 2 = 656.5, so 656. A 1000x1300 window, slightly wider than 3:4, already gets
        // the strip.
        Assert.Equal(new RectInt(x, 0, width, h), Stage.Fit(new Vector2(w, h)));
    }

    [Fact]
    public void The_stage_may_widen_to_three_by_four_but_no_further()
    {
        Assert.Equal(new RectInt(340, 0, 600, 800), Stage.Fit(new Vector2(1280, 800), 3f / 4f));
        // Limits outside the range are clamped: 1.5 acts as 3:4 and 0.2 as 9:16.
        Assert.Equal(600, Stage.Fit(new Vector2(1280, 800), 1.5f).Width);
        Assert.Equal(450, Stage.Fit(new Vector2(1280, 800), 0.2f).Width);
    }

    [Fact]
    public void A_covering_image_keeps_its_aspect_and_shows_the_middle()
    {
        using var host = new LayoutHost(new Vector2(400, 400));
        var root = host.AddRoot("""
            <Element name="S"><Canvas />
              <Element name="Back" anchor="stretch"><Image /></Element>
            </Element>
            """);
        var image = root.Find("Back")!.GetComponent<Image>()!;
        image.Sprite = Sprite.Create(new Texture2D(200, 100));
        image.Cover = true;
        host.Frames();
        var quad = host.Host.Frame.LastDrawList.Commands.Single();

        Assert.Equal(new Rect(0, 0, 400, 400), quad.Dest);
        // A square target needs a square source: the full height of 100 and the middle 100
        // columns, from x = (200 - 100) / 2 = 50.
        Assert.Equal(new Rect(50, 0, 100, 100), quad.Source);
    }
}
