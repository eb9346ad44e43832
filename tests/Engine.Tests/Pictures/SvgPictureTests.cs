namespace Tamblewick.Engine.Tests.Pictures;

public sealed class SvgPictureTests : IDisposable
{
    /// <summary>
    /// Left half red, right half blue, so one pixel on each side shows that the drawing fills the
    /// whole raster.
    /// </summary>
    private const string HalfRedHalfBlue =
        "<svg xmlns='http://www.w3.org/2000/svg' width='20' height='10' viewBox='0 0 20 10'>" +
        "<rect x='0' y='0' width='10' height='10' fill='#FF0000'/><rect x='10' y='0' width='10' height='10' fill='#0000FF'/></svg>";

    private readonly PictureTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void RasterisesAtTheAskedSizeStretchingTheViewBox()
    {
        using var svg = SvgPicture.FromText(HalfRedHalfBlue, "halves")!;

        var texture = svg.Rasterise(64, 32);

        Assert.Equal((20f, 10f), (svg.Width, svg.Height));
        Assert.Equal((64, 32), (texture.Width, texture.Height));
        // The scale is 64 / 20 = 3.2, so x 10 falls near 3 in the drawing, in the red half, and x
        // 54 near 17, in the blue half.
        PictureTestHost.AssertColor(Color.Red, texture.GetPixel(10, 16));
        PictureTestHost.AssertColor(Color.Blue, texture.GetPixel(54, 16));
    }

    [Fact]
    public void A_raster_is_made_in_the_pixel_order_the_screens_renderer_draws_from()
    {
        using var before = SvgPicture.FromText(HalfRedHalfBlue, "halves")!;
        var plain = before.Rasterise(64, 32);
        using var renderer = new SoftwareRenderer();
        _host.Host.Renderer = renderer;
        try
        {
            using var svg = SvgPicture.FromText(HalfRedHalfBlue, "halves")!;
            var texture = svg.Rasterise(64, 32);

            Assert.Equal((SkiaSharp.SKColorType.Rgba8888, renderer.PictureColorType), (plain.Bitmap.ColorType, texture.Bitmap.ColorType));
            PictureTestHost.AssertColor(Color.Red, texture.GetPixel(10, 16));
            PictureTestHost.AssertColor(Color.Blue, texture.GetPixel(54, 16));
        }
        finally
        {
            _host.Host.Renderer = null;
        }
    }

    /// <summary>Curves, strokes, a gradient and soft transparency crossing many rows: what a band edge could cut.</summary>
    private const string Figure =
        "<svg xmlns='http://www.w3.org/2000/svg' width='80' height='100' viewBox='0 0 80 100'>" +
        "<defs><linearGradient id='g' x1='0' y1='0' x2='0' y2='1'><stop offset='0' stop-color='#F0A060'/><stop offset='1' stop-color='#6040C0' stop-opacity='0.5'/></linearGradient></defs>" +
        "<ellipse cx='40' cy='30' rx='27.3' ry='24.1' fill='url(#g)' stroke='#2B2B3A' stroke-width='1.7'/>" +
        "<path d='M12 95 C 15 50, 65 50, 68 95 Z' fill='#50A0E0' fill-opacity='0.8' stroke='#2B2B3A' stroke-width='1.3'/>" +
        "<path d='M20 40 Q 40 70 60 40' fill='none' stroke='#FFFFFF' stroke-width='2.9' stroke-linecap='round'/></svg>";

    /// <summary>The figure drawn in one pass, as a reference.</summary>
    private static Texture2D OnePass(int w, int h)
    {
        using var svg = new Svg.Skia.SKSvg();
        var picture = svg.FromSvg(Figure)!;
        var texture = new Texture2D(w, h);
        using (var canvas = new SkiaSharp.SKCanvas(texture.Bitmap))
        {
            canvas.Scale(w / picture.CullRect.Width, h / picture.CullRect.Height);
            canvas.DrawPicture(picture);
        }
        texture.ScannedContent = (texture.Version, PixelBounds.Union([PixelBounds.Scan(texture.Bitmap, 0, h)], w, h));
        return texture;
    }

    [Fact]
    public void A_large_raster_drawn_in_bands_looks_as_one_drawn_in_one_pass()
    {
        using var now = SvgPicture.FromText(Figure, "now")!;

        using var oneByOne = OnePass(613, 767);
        var banded = now.Rasterise(613, 767);

        // Skia rounds some edge and gradient pixels differently through a clip, by a few steps; a band left out or
        // drawn in the wrong place would differ by far more, and in whole rows.
        var (x, y) = (oneByOne.Bitmap.Bytes, banded.Bitmap.Bytes);
        var differing = Enumerable.Range(0, x.Length).Where(i => x[i] != y[i]).ToList();
        Assert.True(differing.Count < x.Length / 100, $"{differing.Count} of {x.Length} channels differ");
        Assert.All(differing, i => Assert.InRange(Math.Abs(x[i] - y[i]), 1, 64));
        Assert.NotEqual(0f, banded.GetPixel(306, 500).A);
        // Each knows where its pixels are (a part's margins), as a scan of the whole raster finds them.
        foreach (var raster in new[] { oneByOne, banded })
        {
            var scanned = PixelBounds.Union([PixelBounds.Scan(raster.Bitmap, 0, raster.Height)], raster.Width, raster.Height);
            Assert.True(scanned.Width < raster.Width - 100, $"the figure fills {scanned}");
            Assert.Equal((raster.Version, scanned), raster.ScannedContent);
        }
    }

    [Fact]
    public void First_rasters_asked_for_in_a_batch_are_painted_when_it_finishes()
    {
        using var a = SvgPicture.FromText(HalfRedHalfBlue, "a")!;
        using var b = SvgPicture.FromText(HalfRedHalfBlue, "b")!;

        var batch = RasterBatch.Begin();
        var first = a.RasteriseForScreen(40, 20);
        var second = b.RasteriseForScreen(30, 15);
        Assert.Equal(2, batch.Count);
        // Inside a batch the texture is handed out at once but is still blank. Finish paints it,
        // so callers can keep the reference they got.
        Assert.Equal(0f, first.GetPixel(5, 10).A);
        batch.Finish();

        Assert.Null(RasterBatch.Current);
        PictureTestHost.AssertColor(Color.Red, first.GetPixel(5, 10));
        PictureTestHost.AssertColor(Color.Blue, second.GetPixel(25, 7));
        // The texture painted by the batch is also the cached one, so asking again doesn't make
        // another.
        Assert.Same(first, a.RasteriseForScreen(40, 20));
    }

    [Fact]
    public void RastersAreMadeAtTheExactSizeAndOnlyAFewAreKept()
    {
        using var svg = SvgPicture.FromText(HalfRedHalfBlue)!;

        // An odd size, not in the 2:1 shape of the drawing, would show any rounding or fitting to
        // the aspect ratio.
        var first = svg.Rasterise(101, 55);
        Assert.Equal((101, 55), (first.Width, first.Height));
        Assert.Same(first, svg.Rasterise(101, 55));

        var sizes = new[] { 200, 300, 400 };
        var later = new List<Texture2D>();
        foreach (var s in sizes)
        {
            _host.Host.Step(1 / 60f); // each size in a frame of its own
            later.Add(svg.Rasterise(s, s / 2));
        }

        Assert.Equal(SvgPicture.MaxCachedSizes, svg.CachedSizeCount);
        // The fourth size pushed out the oldest, which was last used in an earlier frame.
        Assert.True(first.IsReleased);
        Assert.All(later, t => Assert.False(t.IsReleased));

        // Shown at one size only for a while (another screen), the sizes not drawn any more are let go.
        for (var i = 0; i <= SvgPicture.UnusedFrames; i++)
        {
            _host.Host.Step(1 / 60f);
            Assert.Same(later[^1], svg.Rasterise(400, 200));
        }
        Assert.Equal(1, svg.CachedSizeCount);
        Assert.True(later[0].IsReleased);
    }

    [Fact]
    public void In_an_idle_window_a_size_not_drawn_for_a_while_is_let_go_but_not_one_drawn_in_the_frames_just_before()
    {
        using var svg = SvgPicture.FromText(HalfRedHalfBlue)!;
        var small = svg.Rasterise(100, 50);
        svg.Rasterise(200, 100);

        // A long idle turn, then frames that draw only the large size: the small one was drawn just before, so it stays.
        _host.Host.Step(10);
        svg.Rasterise(200, 100);
        _host.Host.Step(1 / 60f);
        svg.Rasterise(200, 100);
        Assert.False(small.IsReleased);

        _host.Host.Step(1 / 60f);
        svg.Rasterise(200, 100);
        Assert.True(small.IsReleased);
        Assert.Equal(1, svg.CachedSizeCount);
    }

    [Fact]
    public void Sizes_drawn_only_on_the_screen_before_are_released_as_it_closes_and_once_the_next_screen_draws_its_own()
    {
        using var h = new Tamblewick.Engine.Tests.UI.LayoutHost(new System.Numerics.Vector2(540, 960), draw: true);
        h.Resource("UI/art.svg", HalfRedHalfBlue);
        h.Layout("Screens/First", "<Element name='First'><Canvas /><Element name='A' anchor='0.5,0.5' size='40,20'><Image Sprite='UI/art' /></Element>" +
                                  "<Element name='B' anchor='0.5,0.5' size='100,50'><Image Sprite='UI/art' /></Element></Element>");
        h.Layout("Screens/Next", "<Element name='Next'><Canvas /><Element name='A' anchor='0.5,0.5' size='160,80'><Image Sprite='UI/art' /></Element></Element>");
        var art = (SvgPicture)h.Host.Resources.Load<Sprite>("UI/art")!.Vector!;
        ScreenManager.LoadScreen("First");
        h.Frames(3);
        Assert.Equal(2, art.CachedSizeCount);
        art.Prepare(60, 30); // made ahead for a screen not open yet

        ScreenManager.LoadScreen("Next");
        // As the first screen closes, the size it drew last stays to stand in, and the one made ahead.
        Assert.Equal(2, art.CachedSizeCount);
        h.Frames(3);

        // The next screen's size and the one made ahead; the first screen's are gone at once, not seconds later.
        Assert.Equal(2, art.CachedSizeCount);
        var shown = art.RasteriseForScreen(160, 80);
        Assert.Equal((160, 80), (shown.Width, shown.Height));
        PictureTestHost.AssertColor(Color.Blue, shown.GetPixel(120, 40));
        Assert.Equal(2, art.CachedSizeCount);
    }

    [Fact]
    public void A_size_made_ahead_for_the_next_screen_lets_the_sizes_of_the_screen_before_go_and_is_the_one_drawn_when_it_opens()
    {
        using var h = new Tamblewick.Engine.Tests.UI.LayoutHost(new System.Numerics.Vector2(540, 960), draw: true);
        h.Resource("UI/art.svg", HalfRedHalfBlue);
        h.Layout("Screens/First", "<Element name='First'><Canvas /><Element name='A' anchor='0.5,0.5' size='100,50'><Image Sprite='UI/art' /></Element></Element>");
        h.Layout("Screens/Next", "<Element name='Next'><Canvas /><Element name='A' anchor='0.5,0.5' size='160,80'><Image Sprite='UI/art' /></Element></Element>");
        var art = (SvgPicture)h.Host.Resources.Load<Sprite>("UI/art")!.Vector!;
        ScreenManager.LoadScreen("First");
        h.Frames(3);
        art.Rasterise(200, 100); // drawn once larger (a zoom)
        h.Frames(2);
        Assert.Equal(2, art.CachedSizeCount);

        art.PrepareForScreen(160, 80, ScreenManager.Loads + 1);
        h.Frames(1);
        // The first screen keeps only the size it draws now, until it closes.
        Assert.Equal(2, art.CachedSizeCount);
        PictureTestHost.AssertColor(Color.Blue, art.RasteriseForScreen(100, 50).GetPixel(75, 25));

        ScreenManager.LoadScreen("Next");
        Assert.Equal(1, art.CachedSizeCount);
        h.Frames(3);

        // The next screen drew the size made for it, with nothing to stand in and nothing made since.
        Assert.Equal(1, art.CachedSizeCount);
        var ahead = art.RasteriseForScreen(160, 80);
        Assert.Contains(h.Host.Frame.LastDrawList.Commands, c => ReferenceEquals(c.Texture, ahead));
        PictureTestHost.AssertColor(Color.Blue, ahead.GetPixel(120, 40));
    }

    [Fact]
    public void RastersHandedOutInTheSameFrameAreNotReleased()
    {
        using var svg = SvgPicture.FromText(HalfRedHalfBlue)!;

        // Five sizes in one frame go over the limit on purpose. Releasing any of them could pull a
        // texture away from something about to be drawn, so trimming waits for a use in the next
        // frame.
        var textures = Enumerable.Range(1, 5).Select(i => svg.Rasterise(i * 16, i * 8)).ToList();

        Assert.All(textures, t => Assert.False(t.IsReleased));
        _host.Host.Step(1 / 60f);
        svg.Rasterise(8, 8);
        Assert.Equal(SvgPicture.MaxCachedSizes, svg.CachedSizeCount);
    }

    [Fact]
    public async Task OnScreenANewSizeIsDrawnFromTheNearestRasterUntilItsOwnArrivesOffTheAppThread()
    {
        using var svg = SvgPicture.FromText(HalfRedHalfBlue)!;
        var small = svg.RasteriseForScreen(40, 20); // the first raster of a picture is made at once
        Assert.Equal((40, 20), (small.Width, small.Height));
        _host.Host.Step(1 / 60f);

        Assert.Same(small, svg.RasteriseForScreen(48, 24));
        // A size near the stand-in asked for in one frame only (an animation passing through it) is not rasterised.
        await Task.Delay(50);
        Assert.Equal(1, svg.CachedSizeCount);
        // Asked for again in the next frame, it is made on a worker.
        _host.Host.Step(1 / 60f);
        Assert.Same(small, svg.RasteriseForScreen(48, 24));
        for (var i = 0; i < 200 && svg.CachedSizeCount < 2; i++) await Task.Delay(10);
        Assert.Equal((48, 24), (svg.RasteriseForScreen(48, 24).Width, svg.RasteriseForScreen(48, 24).Height));

        // A small size far beyond every raster's pixels (a picture growing in from nothing) is made in the frame.
        _host.Host.Step(1 / 60f);
        Assert.Equal((120, 60), (svg.RasteriseForScreen(120, 60).Width, svg.RasteriseForScreen(120, 60).Height));
        // A large one is made on a worker at once, asked for in one frame only, and then stands in for the sizes
        // asked for next.
        _host.Host.Step(1 / 60f);
        var stretched = svg.RasteriseForScreen(400, 200);
        Assert.Equal((120, 60), (stretched.Width, stretched.Height));
        var exact = stretched;
        for (var i = 0; i < 200 && exact.Width != 400; i++)
        {
            await Task.Delay(10);
            _host.Host.Step(1 / 60f);
            exact = svg.RasteriseForScreen(400, 200);
        }
        Assert.Equal((400, 200), (exact.Width, exact.Height));
        _host.Host.Step(1 / 60f);
        Assert.Same(exact, svg.RasteriseForScreen(420, 210));
        PictureTestHost.AssertColor(Color.Blue, exact.GetPixel(300, 100));
        // A capture never takes a stand-in.
        Assert.Equal((300, 150), (svg.Rasterise(300, 150).Width, svg.Rasterise(300, 150).Height));
    }

    [Fact]
    public async Task A_frame_that_asks_for_a_raster_a_worker_is_painting_takes_that_raster_whole_instead_of_painting_another()
    {
        using var svg = SvgPicture.FromText(Figure, "figure")!;
        using var reference = SvgPicture.FromText(Figure, "reference")!;
        var (w, h) = (2400, 3000);
        var madeBefore = new Texture2D(1, 1).Id;
        var ahead = Task.Run(() => svg.Prepare(RasterView.Whole(w, h)));
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!svg.PaintsAhead && !ahead.IsCompleted && waited.Elapsed.TotalSeconds < 10) Thread.SpinWait(100);

        var batch = RasterBatch.Begin();
        var asked = svg.RasteriseForScreen(w, h);
        batch.Finish();

        Assert.Same(asked, await ahead);
        Assert.Equal(1, svg.CachedSizeCount);
        // One raster was made: the frame painted none of its own.
        Assert.Equal(madeBefore + 2, new Texture2D(1, 1).Id);
        // Every band is painted once the frame has it, by the worker or the frame, as a raster painted by the frame alone.
        Assert.Equal(reference.Rasterise(w, h).Bitmap.Bytes, asked.Bitmap.Bytes);
        Assert.Equal(1, asked.Version);
    }

    [Fact]
    public async Task RastersPreparedOnAnotherThreadAreCacheHitsOnTheAppThread()
    {
        using var svg = SvgPicture.FromText(HalfRedHalfBlue)!;
        await Task.Run(() => svg.Prepare(64, 32));
        Assert.Equal(1, svg.CachedSizeCount);
        var texture = svg.RasteriseForScreen(64, 32);
        // The count is still 1, so the prepared raster was used and no second one was made.
        Assert.Equal((1, 64, 32), (svg.CachedSizeCount, texture.Width, texture.Height));

        // Sizes made on workers (a breathing picture asks for a new one every few frames) stay within the limit:
        // the next use on the app thread drops the oldest, never the one just handed out.
        var prepared = Enumerable.Range(2, 5).Select(i => (W: i * 32, H: i * 16)).ToList();
        // The sizes run from 64 by 32 to 192 by 96. The first is already cached, so five are now
        // held.
        await Task.Run(() => prepared.ForEach(p => svg.Prepare(p.W, p.H)));
        // Without this step the 64 by 32 texture would count as handed out in the current frame
        // and would be spared, and the last assertion would fail.
        _host.Host.Step(1 / 60f);
        var newest = svg.RasteriseForScreen(prepared[^1].W, prepared[^1].H);
        Assert.Equal(SvgPicture.MaxCachedSizes, svg.CachedSizeCount);
        Assert.False(newest.IsReleased);
        Assert.True(texture.IsReleased);
    }

    [Fact]
    public void A_raster_prepared_ahead_and_never_drawn_does_not_stand_in_for_another_size()
    {
        using var svg = SvgPicture.FromText(HalfRedHalfBlue)!;
        svg.Prepare(400, 200);

        var asked = svg.RasteriseForScreen(40, 20);

        Assert.Equal((40, 20), (asked.Width, asked.Height));
        _host.Host.Step(1 / 60f);
        // Once drawn, a size stands in as usual.
        Assert.Same(asked, svg.RasteriseForScreen(48, 24));
    }

    [Fact]
    public void SvgFilesLoadAsVectorSpritesAndBrokenSvgGivesNone()
    {
        var path = Path.Combine(_host.Folder, "art.svg");
        File.WriteAllText(path, HalfRedHalfBlue);

        var sprite = SpriteLoader.LoadFile(path)!;

        // A vector sprite has no fixed texture. Its rectangle comes from the drawing's own size,
        // and TextureFor makes a raster for the size asked.
        Assert.Null(sprite.Texture);
        Assert.NotNull(sprite.Vector);
        Assert.Equal(new Rect(0, 0, 20, 10), sprite.Rect);
        Assert.Equal((40, 20), (sprite.TextureFor(40, 20).Width, sprite.TextureFor(40, 20).Height));
        Assert.Null(SvgPicture.FromText("<svg xmlns='http://www.w3.org/2000/svg'><rect"));
        Assert.Null(SpriteLoader.FromBytes("<svg nonsense"u8.ToArray(), "broken.svg"));
    }
}
