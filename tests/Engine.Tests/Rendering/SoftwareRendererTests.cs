/*
 * Draws small lists with one renderer and checks single pixels read back from the frame, covering
 * orientation, tints, clips, source rectangles, rotation, scaling and textures that change or
 * vanish between frames. Each test fills the list, calls Render, and only then probes through
 * Screen, which reads the last frame rendered. List, frame and texture coordinates run with y up,
 * while source rectangles and Skia's own rows count from the top. A few tests use renderers of
 * their own for larger frames or to compare two drawing paths.
 */
using Tamblewick.Engine.Tests.Pictures;

namespace Tamblewick.Engine.Tests.Rendering;

public sealed class SoftwareRendererTests : IDisposable
{
    private const int W = 100, H = 80;
    private readonly PictureTestHost _host = new();
    private readonly SoftwareRenderer _renderer = new();
    private readonly DrawList _list = new() { ClearColor = Color.Black };

    public void Dispose()
    {
        _renderer.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Reads the whole frame into a new texture at each call, so it shows whatever the last Render
    /// left; x and y count from the bottom left.
    /// </summary>
    private Color Screen(int x, int y) => Pixel(_renderer.ReadPixels(new RectInt(0, 0, W, H)), x, y);

    private static Color Pixel(Texture2D t, int x, int y) => t.GetPixel(x, y);

    [Fact]
    public void ASquareAtTheTopLeftReadsBackInTheHighRowsOfABottomLeftRectangle()
    {
        var red = PictureTestHost.Solid(8, 8, Color.Red);
        _list.Quad(red, new Rect(0, H - 20, 20, 20), Color.White); // y up: the top-left corner

        _renderer.Render(_list, W, H);
        // The rectangle starts at y 40, so row 35 of the result is frame row 75, inside the square
        // (60 to 80), and row 5 is frame row 45, below it.
        var read = _renderer.ReadPixels(new RectInt(0, 40, 40, 40));

        Assert.Equal((40, 40), (read.Width, read.Height));
        PictureTestHost.AssertColor(Color.Red, read.GetPixel(5, 35));
        PictureTestHost.AssertColor(Color.Black, read.GetPixel(5, 5));
        PictureTestHost.AssertColor(Color.Black, read.GetPixel(35, 35));
        Assert.Equal(new SkiaSharp.SKColor(255, 0, 0, 255), _renderer.Frame!.GetPixel(0, 0)); // Skia's row 0 is the top
        var png = PictureCodec.Decode(_renderer.EncodePng())!;
        Assert.Equal((W, H), (png.Width, png.Height));
        PictureTestHost.AssertColor(Color.Red, png.GetPixel(2, H - 2));
    }

    [Fact]
    public void ARegionRenderedToATextureMatchesTheSameRegionOfTheFrame()
    {
        _list.Quad(PictureTestHost.Solid(8, 8, Color.Red), new Rect(0, H - 20, 20, 20), Color.White);
        _list.Solid(new Rect(60, 0, 40, 10), Color.Blue);
        // Region pixel (5, 65) is frame pixel (15, 70), in the red square, and (60, 2) is (70, 7),
        // in the blue bar.
        var region = new RectInt(10, 5, 70, 70);

        _renderer.Render(_list, W, H);
        var fromFrame = _renderer.ReadPixels(region);
        var offscreen = _renderer.RenderToTexture(_list, region, H);

        Assert.Equal((70, 70), (offscreen.Width, offscreen.Height));
        // Every third pixel in both directions gives 24 × 24 samples, enough to cross the edges of
        // both shapes.
        for (var x = 0; x < 70; x += 3)
            for (var y = 0; y < 70; y += 3)
                Assert.Equal(fromFrame.GetPixel(x, y), offscreen.GetPixel(x, y));
        PictureTestHost.AssertColor(Color.Red, offscreen.GetPixel(5, 65));
        PictureTestHost.AssertColor(Color.Blue, offscreen.GetPixel(60, 2));
    }

    [Fact]
    public void ReadingBeyondTheFrameGivesTransparentPixelsThere()
    {
        _list.ClearColor = Color.Green;
        _renderer.Render(_list, W, H);

        // Covers x 90 to 110 and y 70 to 90: pixel (5, 5) is frame (95, 75), while (15, 15) would
        // be (105, 85), past both edges.
        var read = _renderer.ReadPixels(new RectInt(W - 10, H - 10, 20, 20));

        PictureTestHost.AssertColor(Color.Green, read.GetPixel(5, 5));
        PictureTestHost.AssertColor(Color.Clear, read.GetPixel(15, 15));
    }

    [Fact]
    public void A_large_picture_copied_and_cut_to_its_pixels_in_bands_draws_every_row_where_it_belongs()
    {
        // 900 × 600: large enough to be copied and scanned on several cores; only a few scattered pixels are set.
        var picture = new Texture2D(900, 600);
        var marks = new[] { (10, 590), (450, 300), (899, 0), (3, 7) };
        foreach (var (x, y) in marks) picture.SetPixel(x, y, Color.Red);
        picture.Apply();
        using var renderer = new SoftwareRenderer();
        var list = new DrawList { ClearColor = Color.Blue };
        // Drawn at its own size from the origin, so a picture pixel and its frame pixel have the
        // same coordinates.
        list.Quad(picture, new Rect(0, 0, 900, 600), Color.White);
        renderer.Render(list, 900, 600);

        var frame = renderer.ReadPixels(new RectInt(0, 0, 900, 600));
        foreach (var (x, y) in marks)
        {
            PictureTestHost.AssertColor(Color.Red, frame.GetPixel(x, y));
            // The diagonal neighbour, such as (9, 591) for (10, 590), was never set and must show
            // the background. The conditions keep it inside the picture for marks on the left or
            // top edge.
            PictureTestHost.AssertColor(Color.Blue, frame.GetPixel(x == 0 ? 1 : x - 1, y == 599 ? 598 : y + 1));
        }
    }

    /// <summary>
    /// The expected colour is tint × alpha + background × (1 - alpha). Half-transparent blue over
    /// red gives red 1 × 0.5 and blue 1 × 0.5, hence (0.5, 0, 0.5).
    /// </summary>
    public static TheoryData<Color, Color, Color> Tints => new()
    {
        // background, tint of a white picture, expected
        { Color.Black, new Color(1, 0, 0, 1), Color.Red },
        { Color.Black, new Color(1, 1, 1, 0.5f), new Color(0.5f, 0.5f, 0.5f, 1) },
        { Color.Red, new Color(0, 0, 1, 0.5f), new Color(0.5f, 0, 0.5f, 1) },
        { Color.Blue, new Color(0.2f, 0.6f, 1, 1), new Color(0.2f, 0.6f, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Tints))]
    public void TintMultipliesEachChannelThenBlendsByAlpha(Color background, Color tint, Color expected)
    {
        _list.ClearColor = background;
        // White leaves the tint as it is when multiplied, so the result shows the tint and the
        // blending alone.
        _list.Quad(PictureTestHost.Solid(4, 4, Color.White), new Rect(10, 10, 40, 40), tint);

        // The first frame filters the tint; later frames draw a tinted copy, with the same result.
        for (var frame = 0; frame < 3; frame++)
        {
            _renderer.Render(_list, W, H);

            PictureTestHost.AssertColor(expected, Screen(30, 30), 3f / 255);
            // This point lies outside the picture's square (10 to 50), so the tint must not have
            // touched it. The tolerance allows for rounding to 8 bits.
            PictureTestHost.AssertColor(background, Screen(80, 70), 3f / 255);
        }
    }

    [Fact]
    public void TintMultipliesAColouredPictureAndItsOwnAlpha()
    {
        var picture = PictureTestHost.Solid(4, 4, new Color(1, 0.5f, 1, 0.5f));
        // The product is (0.5, 0.5, 0) with alpha 0.5; blended over black that halves again to
        // (0.25, 0.25, 0).
        _list.Quad(picture, new Rect(0, 0, W, H), new Color(0.5f, 1, 0, 1));

        _renderer.Render(_list, W, H);

        PictureTestHost.AssertColor(new Color(0.25f, 0.25f, 0, 1), Screen(50, 40), 3f / 255);
    }

    [Theory]
    [InlineData(1.2f, 1.2f, 1f, 0.6f, 0.3f, 0.5f)]
    [InlineData(1.2f, 0.5f, 1f, 0.6f, 0.125f, 0.5f)]
    public void ATintAboveOneBrightensThePictureChannelByChannel(float r, float g, float b, float er, float eg, float eb)
    {
        // Each channel is multiplied by its own factor: 0.5 × 1.2 = 0.6 and 0.25 × 1.2 = 0.3, or
        // 0.25 × 0.5 = 0.125 in the second case. A tint cut off at one would leave red at 0.5.
        var picture = PictureTestHost.Solid(4, 4, new Color(0.5f, 0.25f, 0.5f, 1));
        _list.Quad(picture, new Rect(0, 0, W, H), new Color(r, g, b, 1));

        _renderer.Render(_list, W, H);

        PictureTestHost.AssertColor(new Color(er, eg, eb, 1), Screen(50, 40), 4f / 255);
    }

    [Fact]
    public void ClipsNestByIntersectionAndPopRestoresTheOuterOne()
    {
        var white = PictureTestHost.Solid(4, 4, Color.White);
        _list.PushClip(new Rect(0, 0, 50, H));        // left half
        _list.PushClip(new Rect(0, 0, W, 40));        // and bottom half
        // The quad covers the whole frame, so the red that remains, x 0 to 50 and y 0 to 40, is
        // exactly the intersection of both clips.
        _list.Quad(white, new Rect(0, 0, W, H), Color.Red);
        _list.PopClip();
        _list.Solid(new Rect(0, 60, W, 20), Color.Blue); // top band, only the left half clip applies
        _list.PopClip();
        _list.Solid(new Rect(90, 0, 10, 10), Color.Green); // no clip
        _list.PopClip(); // unbalanced pops are ignored

        _renderer.Render(_list, W, H);

        PictureTestHost.AssertColor(Color.Red, Screen(10, 10));
        // Right of the outer clip but inside the inner one: red here would mean that the inner
        // clip replaced the outer instead of narrowing it.
        PictureTestHost.AssertColor(Color.Black, Screen(60, 10));
        PictureTestHost.AssertColor(Color.Black, Screen(10, 50));
        PictureTestHost.AssertColor(Color.Blue, Screen(10, 70));
        // Inside the blue band but right of the outer clip, which must be in force again after the
        // first pop.
        PictureTestHost.AssertColor(Color.Black, Screen(60, 70));
        PictureTestHost.AssertColor(Color.Green, Screen(95, 5));
    }

    [Fact]
    public void TheSourceRectangleIsTopLeftBasedInTexturePixels()
    {
        var picture = PictureTestHost.Solid(8, 8, Color.Blue);
        for (var x = 0; x < 4; x++)
            for (var y = 4; y < 8; y++) picture.SetPixel(x, y, Color.Red); // top-left quarter (y up)

        // Counted from the top, this source rectangle picks the red quarter; counted from the
        // bottom it would pick blue.
        _list.Quad(picture, new Rect(0, 0, W, H), new Rect(0, 0, 4, 4), Color.White);
        _renderer.Render(_list, W, H);

        PictureTestHost.AssertColor(Color.Red, Screen(50, 40));
    }

    [Fact]
    public void RotationTurnsCounterClockwiseAroundTheCentre()
    {
        // A bar wider than high, with its right end marked; a quarter turn puts the mark on top.
        var bar = PictureTestHost.Solid(40, 10, Color.White);
        for (var x = 30; x < 40; x++)
            for (var y = 0; y < 10; y++) bar.SetPixel(x, y, Color.Red);
        // The centre is (50, 40) and the red end reaches from 10 to 20 right of it. After the turn
        // it lies at y 50 to 60, so (50, 55) is red; a clockwise turn would put it at y 20 to 30.
        _list.Quad(bar, new Rect(30, 35, 40, 10), Color.White, 90);

        _renderer.Render(_list, W, H);

        PictureTestHost.AssertColor(Color.Red, Screen(50, 55));
        PictureTestHost.AssertColor(Color.White, Screen(50, 25));
        // This point was inside the bar before the turn and must be empty after it.
        PictureTestHost.AssertColor(Color.Black, Screen(35, 40));
    }

    [Fact]
    public void StrongDownscalingAveragesInsteadOfAliasing()
    {
        var checker = new Texture2D(256, 256);
        for (var x = 0; x < 256; x++)
            for (var y = 0; y < 256; y++) checker.SetPixel(x, y, (x + y) % 2 == 0 ? Color.White : Color.Black);
        checker.Apply();
        // Each screen pixel covers 16 × 16 checker pixels, half of them white, so an average is
        // near 0.5 where picking single pixels would give 0 or 1.
        _list.Quad(checker, new Rect(0, 0, 16, 16), Color.White);

        _renderer.Render(_list, W, H);

        for (var x = 1; x < 15; x += 3)
            for (var y = 1; y < 15; y += 3)
                Assert.InRange(Screen(x, y).R, 0.35f, 0.65f);
    }

    [Fact]
    public void StrongDownscalingKeepsThePictureAndDoesNotShrinkItToOneColour()
    {
        var halves = new Texture2D(256, 256);
        for (var x = 0; x < 256; x++)
            for (var y = 0; y < 256; y++) halves.SetPixel(x, y, x < 128 ? Color.Red : Color.Blue);
        halves.Apply();
        // Guards the other extreme: the colours meet at x 20 on screen, and the probes at 8 and 32
        // lie 12 pixels to each side, so they must stay pure.
        _list.Quad(halves, new Rect(0, 0, 40, 40), Color.White);

        _renderer.Render(_list, W, H);

        PictureTestHost.AssertColor(Color.Red, Screen(8, 20), 6f / 255);
        PictureTestHost.AssertColor(Color.Blue, Screen(32, 20), 6f / 255);
    }

    [Fact]
    public void ReleasedTexturesAreSkippedAndChangedOnesDrawnAnew()
    {
        var gone = PictureTestHost.Solid(4, 4, Color.Red);
        var changing = PictureTestHost.Solid(4, 4, Color.Red);
        _list.Quad(gone, new Rect(0, 0, 50, H), Color.White);
        _list.Quad(changing, new Rect(50, 0, 50, H), Color.White);
        _renderer.Render(_list, W, H);

        gone.Dispose();
        // The list still holds the same two commands, so the renderer has to notice the state of
        // the textures themselves.
        changing.Fill(Color.Green);
        _renderer.Render(_list, W, H);

        PictureTestHost.AssertColor(Color.Black, Screen(25, 40));
        PictureTestHost.AssertColor(Color.Green, Screen(75, 40));
    }

    [Fact]
    public void A_picture_still_being_painted_on_a_worker_is_drawn_and_read_with_its_painted_pixels()
    {
        // Drawn among other pictures new to the renderer, whose copies are made first.
        var other = PictureTestHost.Solid(4, 4, Color.Blue);
        var painted = PictureTestHost.Solid(4, 4, Color.Red);
        // Taken before the work is attached, so the worker paints the bitmap directly and does not
        // go through the texture.
        var pixels = painted.Bitmap;
        painted.PaintedBy(Task.Run(() =>
        {
            // The delay makes it likely that Render arrives while painting is still going on;
            // without waiting it would draw red.
            Thread.Sleep(50);
            pixels.Erase(SkiaSharp.SKColors.Lime);
        }));
        _list.Quad(other, new Rect(0, 0, 50, H), Color.White);
        _list.Quad(painted, new Rect(50, 0, 50, H), Color.White);
        _renderer.Render(_list, W, H);
        PictureTestHost.AssertColor(new Color(0, 1, 0), Screen(75, 40));

        var read = PictureTestHost.Solid(4, 4, Color.Red);
        var readPixels = read.Bitmap;
        read.PaintedBy(Task.Run(() =>
        {
            Thread.Sleep(50);
            readPixels.Erase(SkiaSharp.SKColors.Lime);
        }));
        // No renderer takes part here: reading a pixel has to wait for the painting by itself.
        PictureTestHost.AssertColor(new Color(0, 1, 0), read.GetPixel(1, 1));
    }

    [Theory]
    [InlineData(0f, 10, 30)]
    [InlineData(180f, 30, 10)]
    public void A_picture_with_transparent_margins_lands_where_its_pixels_are_when_scaled_and_turned(float degrees, int redX, int redY)
    {
        var picture = new Texture2D(20, 20);
        for (var x = 2; x < 8; x++)
            for (var y = 12; y < 18; y++)
                picture.SetPixel(x, y, Color.Red);
        picture.Apply();
        // Scaling by two puts the red block at x 4 to 16 and y 24 to 36, around (10, 30). Half a
        // turn about (20, 20) moves it to (30, 10).
        _list.Quad(picture, new Rect(0, 0, 40, 40), Color.White, degrees);

        _renderer.Render(_list, W, H);

        PictureTestHost.AssertColor(Color.Red, Screen(redX, redY));
        // The swapped coordinates are where the block would be at the other angle, so this catches
        // a turn that was missed or done wrongly.
        PictureTestHost.AssertColor(Color.Black, Screen(redY, redX));
        PictureTestHost.AssertColor(Color.Black, Screen(20, 20));
    }
    /// <summary>
    /// A picture larger than the renderer's threshold with content of uneven width row by row: a wide soft blob at
    /// the top, a thin slanted stroke, an empty stretch, single pixels at block edges and one at the picture's edge.
    /// </summary>
    private static Texture2D Figure()
    {
        var picture = new Texture2D(360, 420);
        // Skia draws with y down, so the oval at rows 10 to 150 is near the top, and the rows
        // below the stroke's end at 300 stay empty. The canvas is closed before SetPixel, which
        // counts y up, writes to the same bitmap.
        using (var canvas = new SkiaSharp.SKCanvas(picture.Bitmap))
        using (var paint = new SkiaSharp.SKPaint { IsAntialias = true, Color = new SkiaSharp.SKColor(230, 120, 40, 200) })
        {
            canvas.DrawOval(new SkiaSharp.SKRect(60, 10, 300, 150), paint);
            paint.Color = new SkiaSharp.SKColor(40, 90, 220, 255);
            paint.StrokeWidth = 5;
            canvas.DrawLine(100, 160, 260, 300, paint);
        }
        foreach (var (x, y) in new[] { (30, 343), (331, 344), (180, 351), (359, 400), (5, 415) })
            picture.SetPixel(x, y, new Color(0.2f, 1, 0.4f, 0.7f));
        picture.Apply();
        return picture;
    }

    [Theory]
    [InlineData(0.7f, 1f, 1f)]
    [InlineData(-3.5f, 1.08f, 1f)]
    [InlineData(12f, 0.93f, 0.6f)]
    [InlineData(90f, 1.5f, 1f)]
    public void A_large_turned_picture_drawn_only_where_its_rows_have_pixels_gives_the_pixels_of_its_whole_rectangle(float degrees, float scale, float alpha)
    {
        using var figure = Figure();
        var list = new DrawList { ClearColor = new Color(0.1f, 0.3f, 0.2f) };
        // Ends at x 250, in the middle of the picture, so its soft pixels blend over two different
        // backgrounds.
        list.Solid(new Rect(0, 0, 250, 600), new Color(0.9f, 0.8f, 0.1f));
        // The fractional position puts edges between pixels. At 90 degrees and scale 1.5 the
        // picture is 630 wide on screen and runs past both sides of the 500 wide frame.
        list.Quad(figure, new Rect(40.3f, 60.6f, 360 * scale, 420 * scale), new Color(1, 0.9f, 0.8f, alpha), degrees);
        using var skipping = new SoftwareRenderer();
        // Draws the picture's whole rectangle and so serves as the reference.
        using var whole = new SoftwareRenderer { SkipsTransparentRows = false };

        skipping.Render(list, 500, 640);
        whole.Render(list, 500, 640);

        // The bytes must match exactly, since a skipped row with even one faint pixel would differ
        // only slightly.
        Assert.True(skipping.Frame!.GetPixelSpan().SequenceEqual(whole.Frame!.GetPixelSpan()));
    }
}
