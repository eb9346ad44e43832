/*
 * Draws scenes in the shared 270x480 window and checks the pixels read back, the number of texture
 * uploads and where each texture's pixels are held. RunFrames carries a host through BeginFrame,
 * Step and EndFrame and reads the last frame before it ends; Headless draws the same scene with
 * the software renderer for comparison. FeatureDrawing and QuadOf are the components that put
 * known shapes on the screen. The driver and its texture counters outlive each test, so tests
 * compare a counter with its value before, and release their textures themselves.
 */
using System.Numerics;
using Raylib_cs;
using SkiaSharp;
using Tamblewick.Engine;
using EngineColor = Tamblewick.Engine.Color;
using EngineTexture = Tamblewick.Engine.Texture2D;

namespace Tamblewick.Desktop.Tests;

/// <summary>The real window under a (virtual) X display: drawing, read-back, resizing.</summary>
[Collection("window")]
public sealed class WindowTests(WindowFixture window) : IDisposable
{
    private const int W = WindowFixture.Width;
    private const int H = WindowFixture.Height;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Runs frames in the window; the last one's whole screen is read at its end.</summary>
    private EngineTexture RunFrames(EngineHost host, int frames, RectInt? read = null)
    {
        // Stays null when frames is 0, so callers must ask for at least one. The caller owns the
        // returned picture and disposes it.
        EngineTexture? picture = null;
        for (var i = 0; i < frames; i++)
        {
            host.Step(window.Driver.BeginFrame(host));
            // Read after Step has drawn and before EndFrame closes the frame. ScreenSize is asked
            // for only now, so a resize taken up by this frame is included.
            if (i == frames - 1)
                picture = host.Renderer!.ReadPixels(read ?? new RectInt(0, 0, (int)host.ScreenSize.X, (int)host.ScreenSize.Y));
            window.Driver.EndFrame(host);
        }
        return picture!;
    }

    /// <summary>
    /// Draws what show builds into a picture of the given size without a window. The host is
    /// disposed on return, so it never overlaps the window's host when a test calls this first; the
    /// returned texture belongs to the caller.
    /// </summary>
    private static EngineTexture Headless(Action<EngineHost> show, Vector2 size, string folder)
    {
        var driver = new HeadlessDriver(new WindowSize((int)size.X, (int)size.Y));
        using var host = new EngineHost(new HostOptions { DataFolder = folder, ScreenSize = driver.ScreenSize, LogToConsole = false });
        driver.Attach(host);
        show(host);
        host.Step(driver.BeginFrame(host));
        // Two steps, to match the two frames the comparing tests run in the window.
        host.Step(driver.BeginFrame(host));
        return host.Renderer!.ReadPixels(new RectInt(0, 0, (int)size.X, (int)size.Y));
    }

    [WindowFact]
    public void FirstScreen_IsDrawnInTheWindow_AndReadBackWithTheOriginBottomLeft()
    {
        using var host = window.NewHost(_folder.Path);
        StartScreen.Show(host);
        Assert.Equal(new Vector2(W, H), host.ScreenSize);

        using var screen = RunFrames(host, 5);

        Assert.Equal((W, H), (screen.Width, screen.Height));
        Assert.True(Pixels.DistinctColours(screen.Bitmap) >= 5, "the screen is not blank");
        var band = (0x5C, 0xC7, 0xB5);
        Pixels.Near(band, Pixels.At(screen, 5, 5));                // the band is at the bottom
        Pixels.Near((0xFF, 0xB5, 0x47), Pixels.At(screen, 5, H - 5));
        // A partial read counts from the bottom too: rows 0..19 hold the band, which a read from
        // the top would miss.
        using var bottom = RunFrames(host, 1, new RectInt(0, 0, W, 20));
        Assert.Equal((W, 20), (bottom.Width, bottom.Height));
        Pixels.Near(band, Pixels.At(bottom, W / 2, 10));
        Assert.False(window.Driver.CloseRequested);
    }

    [WindowFact]
    public void WindowAndHeadlessPictures_OfTheSameScreen_AreNearlyTheSame()
    {
        using var headless = Headless(StartScreen.Show, new Vector2(W, H), Path.Combine(_folder.Path, "h"));
        using var host = window.NewHost(Path.Combine(_folder.Path, "w"));
        StartScreen.Show(host);
        using var windowed = RunFrames(host, 2);

        // The mean runs over 270 x 480 x 3 = 388,800 channel values, so small differences along
        // edges pass, while about 1,525 values that are wrong by 255 already fail.
        Assert.True(Pixels.MeanDifference(headless.Bitmap, windowed.Bitmap) < 1.0);
    }

    [WindowFact]
    public void DrawListFeatures_LookAsTheSoftwareRendererDrawsThem()
    {
        // Builds the same scene in whichever host it is given, so that only the renderer differs
        // between the two pictures.
        void Show(EngineHost h)
        {
            var e = new Element("Features");
            e.AddComponent<FeatureDrawing>();
            h.Scene.Add(e);
        }
        using var headless = Headless(Show, new Vector2(W, H), Path.Combine(_folder.Path, "h"));
        using var host = window.NewHost(Path.Combine(_folder.Path, "w"));
        Show(host);
        using var gpu = RunFrames(host, 2);

        Assert.True(Pixels.MeanDifference(headless.Bitmap, gpu.Bitmap) < 1.5);
        // white texture, tint red at half alpha, over blue: premultiplied blending gives half red, half blue
        Pixels.Near((128, 0, 128), Pixels.At(gpu, 40, 420), 2);
        // the nested clip keeps the green quad inside 100..140 × 100..140 only
        Pixels.Near((0, 255, 0), Pixels.At(gpu, 120, 120));
        // x = 90 is inside the outer clip but left of the inner one, and x = 150 is inside the
        // inner clip but right of the outer one. Both stay blue only if the clips are intersected.
        Pixels.Near((0, 0, 255), Pixels.At(gpu, 90, 120));
        Pixels.Near((0, 0, 255), Pixels.At(gpu, 150, 120));
        // a tall thin bar rotated by 90° lies across
        Pixels.Near((255, 255, 0), Pixels.At(gpu, 200, 300));
        // x = 200 and x = 235 both lie outside the unrotated bar, which covers just 210..220.
        Pixels.Near((255, 255, 0), Pixels.At(gpu, 235, 300));
        Pixels.Near((0, 0, 255), Pixels.At(gpu, 200, 330));
        // the texture's top rows are drawn at the top of its rectangle
        Pixels.Near((255, 0, 0), Pixels.At(gpu, 40, 290));
        // The texture is stretched over y = 200..300, so 290 samples its upper half and 210 its
        // lower half.
        Pixels.Near((0, 0, 0), Pixels.At(gpu, 40, 210));
    }

    [WindowFact]
    public void PicturesMadeAhead_AreUploadedInATurnThatBuildsNoFrame_AndTheFrameThatDrawsThemUploadsNone()
    {
        using var host = window.NewHost(_folder.Path);
        Assert.True(host.UploadsAhead.Wanted);
        // Runs until a turn builds no frame, ten at most. Without this, work left from the start
        // could make the checked turn below draw a frame.
        for (var i = 0; i < 10 && FrameLoop.RunFrame(host, window.Driver); i++) { }
        var textures = window.Driver.Renderer.Textures;
        var ahead = new EngineTexture(8, 8) { Name = "ahead" };
        ahead.Fill(EngineColor.Red);
        var released = new EngineTexture(8, 8);
        host.UploadsAhead.Offer(released);
        // Released while it waits in the queue, so the upload turn meets an entry it has to pass
        // over.
        released.Dispose();
        host.UploadsAhead.Offer(ahead);
        // Taken after both offers, which shows that the upload happens in the turn and not in
        // Offer.
        var before = textures.Uploads;

        // Nothing changed, so the turn builds no frame and uploads what waits (the released one is skipped).
        Assert.False(FrameLoop.RunFrame(host, window.Driver));
        // Two were offered, but the count rises by one and the queue is empty.
        Assert.Equal((before + 1, 0), (textures.Uploads, host.UploadsAhead.Count));
        Assert.False(ahead.PixelsInMemory);

        var e = new Element("Picture");
        e.AddComponent(new QuadOf(ahead));
        host.Scene.Add(e);
        using (var red = RunFrames(host, 2)) Pixels.Near((255, 0, 0), Pixels.At(red, W / 2, H / 2));
        // Still one upload after two drawn frames: they used the copy made ahead.
        Assert.Equal(before + 1, textures.Uploads);
        EngineObject.Destroy(e);
        ahead.Dispose();
        // One more frame lets the renderer drop the copy of the released texture before the next
        // test counts.
        RunFrames(host, 1).Dispose();
    }

    [WindowFact]
    public void Textures_AreUploadedOncePerVersion_AndFreedWhenReleased()
    {
        using var host = window.NewHost(_folder.Path);
        var texture = new EngineTexture(8, 8);
        texture.Fill(EngineColor.Red);
        var e = new Element("Picture");
        e.AddComponent(new QuadOf(texture));
        host.Scene.Add(e);
        var textures = window.Driver.Renderer.Textures;
        var before = textures.Uploads;

        // The same unchanged texture is drawn in three frames, which must cost a single upload.
        using (var red = RunFrames(host, 3)) Pixels.Near((255, 0, 0), Pixels.At(red, W / 2, H / 2));
        Assert.Equal(before + 1, textures.Uploads);

        // Fill changes the pixels, so the next frame has to upload once more; the second frame
        // after it must not.
        texture.Fill(EngineColor.Green);
        using (var green = RunFrames(host, 2)) Pixels.Near((0, 255, 0), Pixels.At(green, W / 2, H / 2));
        Assert.Equal(before + 2, textures.Uploads);

        // Counted while the texture is still held, since its copy goes in a frame run after
        // Dispose.
        var held = textures.Count;
        EngineObject.Destroy(e);
        texture.Dispose();
        RunFrames(host, 1).Dispose();
        Assert.Equal(held - 1, textures.Count);
    }

    /// <summary>
    /// Follows one texture through its states: uploaded and dropped from memory, refused to another
    /// thread, read back on the app thread, changed, and uploaded again. A second texture is
    /// released while its pixels are on the GPU alone.
    /// </summary>
    [WindowFact]
    public void An_uploaded_texture_keeps_its_pixels_on_the_GPU_only_until_they_are_read_on_the_app_thread()
    {
        using var host = window.NewHost(_folder.Path);
        var texture = new EngineTexture(8, 8);
        using (var canvas = new SKCanvas(texture.Bitmap))
        {
            canvas.Clear(SKColors.Blue);
            using var red = new SKPaint { Color = SKColors.Red };
            // Skia counts rows from the top, so rows 0..3 here are y = 4..7 for GetPixel, which
            // counts from the bottom.
            canvas.DrawRect(0, 0, 8, 4, red); // the top half
        }
        // The canvas drew straight into the bitmap, so Apply is called afterwards to have the
        // texture take the change.
        texture.Apply();
        var e = new Element("Picture");
        e.AddComponent(new QuadOf(texture));
        host.Scene.Add(e);
        var textures = window.Driver.Renderer.Textures;

        using (var shown = RunFrames(host, 2))
        {
            // Checked before any GetPixel, because a read would bring the pixels back. Asking for
            // the size must work without them.
            Assert.False(texture.PixelsInMemory);
            Assert.Equal((8, 8), (texture.Width, texture.Height));
            Pixels.Near((255, 0, 0), Pixels.At(shown, W / 2, 3 * H / 4));
            Pixels.Near((0, 0, 255), Pixels.At(shown, W / 2, H / 4));
        }

        // Read back as they were, on the app thread; another thread gets no GPU read (a thread of its own: a task
        // waited for may run inline on the waiting thread).
        Exception? offThread = null;
        // The exception is caught inside the thread, as one left unhandled there would end the
        // test process. Join makes sure it is stored before it is checked.
        var worker = new Thread(() => offThread = Record.Exception(() => texture.GetPixel(0, 0)));
        worker.Start();
        worker.Join();
        Assert.IsType<InvalidOperationException>(offThread);
        // This first read on the app thread fetches the pixels. (1, 1) is in the blue lower half
        // and (6, 6) in the red upper half, so a picture read back upside down would fail.
        Assert.Equal(EngineColor.Blue, texture.GetPixel(1, 1));
        Assert.Equal(EngineColor.Red, texture.GetPixel(6, 6));
        Assert.True(texture.PixelsInMemory);

        // Changed after coming back: the change is uploaded and shown, and the pixels stay in memory for the next.
        var uploads = textures.Uploads;
        texture.Fill(EngineColor.Green);
        using (var green = RunFrames(host, 2)) Pixels.Near((0, 255, 0), Pixels.At(green, W / 2, H / 4));
        Assert.Equal(uploads + 1, textures.Uploads);
        Assert.True(texture.PixelsInMemory);

        // Released while only the GPU holds it: its copy there goes too.
        var other = new EngineTexture(4, 4);
        other.Fill(EngineColor.White);
        var quad = new Element("Other");
        quad.AddComponent(new QuadOf(other));
        host.Scene.Add(quad);
        RunFrames(host, 2).Dispose();
        Assert.False(other.PixelsInMemory);
        // The first texture is still in use, so exactly one copy should go.
        var held = textures.Count;
        EngineObject.Destroy(quad);
        other.Dispose();
        RunFrames(host, 60).Dispose();
        Assert.Equal(held - 1, textures.Count);
        EngineObject.Destroy(e);
        texture.Dispose();
    }

    /// <summary>
    /// The figure covers x 35..235 and y 40..440. The hat takes its top 60 rows, 380..440, the
    /// shoes its lowest 60, 40..100, and the body shows between them. The test samples y = 410, 70
    /// and 240 for these three.
    /// </summary>
    private const string Figure = """
        <Element name="S">
          <Canvas />
          <Element name="Figure" anchor="0,0" pivot="0,0" pos="35,40" size="200,400">
            <Element name="Body" anchor="stretch"><Image color="#3060C0" /></Element>
            <Element name="Hat" anchor="0,1" pivot="0,1" size="200,60"><Image color="#FFFFFF" /></Element>
            <Element name="Shoes" anchor="0,0" pivot="0,0" size="200,60"><Image color="#FFFFFF" /></Element>
          </Element>
        </Element>
        """;

    [WindowFact]
    public void A_figure_changed_in_the_window_is_painted_from_its_last_picture_and_shows_each_change_where_it_is()
    {
        using var host = window.NewHost(_folder.Path);
        var figure = host.Scene.Add(LayoutInstantiator.Instantiate(LayoutDocument.Parse(Figure, "Test/Figure"))).Find("Figure")!;
        // The group paints its children into one Picture, whose place in memory or on the GPU the
        // test follows through two changes.
        var group = figure.AddComponent<FlattenedGroup>();
        RunFrames(host, 2).Dispose();
        // Painted once, its pixels are left to the GPU alone.
        Assert.False(group.Picture!.PixelsInMemory);

        figure.Find("Hat")!.GetComponent<Tamblewick.Engine.Image>()!.Color = EngineColor.Green;
        using (var hat = RunFrames(host, 3)) Pixels.Near((0, 255, 0), Pixels.At(hat, W / 2, 410));
        // Changed once, it keeps them in memory, for the next change to be painted from.
        Assert.True(group.Picture!.PixelsInMemory);

        // The second change is at the other end of the figure. The hat must stay green and the
        // body blue, so what was painted before has to survive a repaint of the shoes.
        figure.Find("Shoes")!.GetComponent<Tamblewick.Engine.Image>()!.Color = EngineColor.Red;
        using var shoes = RunFrames(host, 3);
        Pixels.Near((255, 0, 0), Pixels.At(shoes, W / 2, 70));
        Pixels.Near((0, 255, 0), Pixels.At(shoes, W / 2, 410));
        Pixels.Near((0x30, 0x60, 0xC0), Pixels.At(shoes, W / 2, 240));
        Assert.True(group.Picture!.PixelsInMemory);
    }

    [WindowFact]
    public void A_GIF_recorded_in_the_window_draws_pictures_kept_on_the_GPU_alone_and_leaves_them_there()
    {
        using var host = window.NewHost(_folder.Path);
        var screen = new Element("Screen");
        // Camera mode ties the canvas to a camera, which the recorder is given below.
        screen.AddComponent(new Canvas { RenderMode = CanvasRenderMode.Camera });
        var cameraElement = new Element("Camera");
        cameraElement.RectTransform.StretchToParent();
        var camera = cameraElement.AddComponent<Camera>();
        host.Scene.Add(screen);
        host.Scene.Add(cameraElement, screen);
        // Two pictures new to the recording's renderer at once (copied together on the cores), one later (alone).
        var pictures = new[] { EngineColor.Red, EngineColor.Blue, EngineColor.Green }.Select(c =>
        {
            var t = new EngineTexture(8, 8);
            t.Fill(c);
            return t;
        }).ToArray();
        var thirds = new Element[3];
        for (var i = 0; i < 3; i++)
        {
            thirds[i] = new Element($"Third{i}");
            // Each picture fills one third of the width: x 0..90, 90..180 and 180..270.
            thirds[i].AddComponent(new QuadOf(pictures[i], new Rect(i * W / 3f, 0, W / 3f, H)));
            thirds[i].SetActive(i < 2);
            host.Scene.Add(thirds[i], screen);
        }
        thirds[2].SetActive(true);
        // All three are shown for two frames, so that each is uploaded and its pixels leave
        // memory. The third is then hidden again until the recording runs.
        RunFrames(host, 2).Dispose();
        Assert.All(pictures, p => Assert.False(p.PixelsInMemory));
        thirds[2].SetActive(false);

        var saved = new List<string>();
        GifRecorder.SetRecordSettings(W, H, 30, 48, 0.3f, 10, 0, 100);
        // The recording is steered by its callbacks: progress shows the third picture and, once it
        // reaches 1, stops and saves; the last callback hands over the path, which ends the loop
        // below.
        GifRecorder.StartRecording(camera, "Window", new GifRecordCallbacks(p =>
        {
            thirds[2].SetActive(true);
            if (p >= 1) GifRecorder.StopAndSaveRecording("Window", "");
        }, null, null, null, (_, path) => saved.Add(path)), autoClear: true);
        // The recording advances only as frames run, so the loop keeps running them. After 20
        // seconds without a file it gives up, and Assert.Single fails.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (saved.Count == 0 && DateTime.UtcNow < until) RunFrames(host, 1).Dispose();

        var path = Assert.Single(saved);
        Assert.NotEqual("", path);
        var frames = GifDecoder.Decode(File.ReadAllBytes(path));
        Assert.Equal(3, frames.Count);
        var last = frames[^1].Texture;
        // x = 3, 15 and 26 sample the left, middle and right thirds of the recorded picture.
        Assert.Equal(EngineColor.Red, last.GetPixel(3, 24));
        Assert.Equal(EngineColor.Blue, last.GetPixel(15, 24));
        Assert.Equal(EngineColor.Green, last.GetPixel(26, 24));
        // The third picture was still hidden in the first frame, so its place is black there and
        // green in the last.
        Assert.Equal(EngineColor.Black, frames[0].Texture.GetPixel(26, 24));
        // Checked before the pictures are disposed: the recorder needed their pixels, yet must
        // leave them on the GPU alone.
        Assert.All(pictures, p => Assert.False(p.PixelsInMemory));
        foreach (var f in frames) f.Texture.Dispose();
        // The element goes first, so nothing on the screen still draws the pictures when they are
        // disposed.
        EngineObject.Destroy(screen);
        foreach (var p in pictures) p.Dispose();
    }

    [WindowFact]
    public void WindowIcon_IsSetFromAPng_AndAMissingFileIsNoError()
    {
        var png = Path.Combine(_folder.Path, "icon.png");
        using (var icon = new EngineTexture(32, 32))
        {
            icon.Fill(EngineColor.Green);
            File.WriteAllBytes(png, PictureCodec.EncodePng(icon));
        }
        Assert.True(GameWindow.SetIcon(png));
        Assert.False(GameWindow.SetIcon(Path.Combine(_folder.Path, "missing.png")));
    }

    [WindowFact]
    public void ResizingTheWindow_ChangesTheAppsScreenSize()
    {
        using var host = window.NewHost(_folder.Path);
        StartScreen.Show(host);
        RunFrames(host, 1).Dispose();
        try
        {
            Raylib.SetWindowSize(300, 520);
            // The new size reaches the host through frames, so they are run until it shows, 60 at
            // most.
            for (var i = 0; i < 60 && host.ScreenSize != new Vector2(300, 520); i++) RunFrames(host, 1).Dispose();
            Assert.Equal(new Vector2(300, 520), host.ScreenSize);
            using var screen = RunFrames(host, 1);
            Assert.Equal((300, 520), (screen.Width, screen.Height));
            // x = 295 lies beyond the old width of 270, so the band is found there only if the
            // screen was laid out again.
            Pixels.Near((0x5C, 0xC7, 0xB5), Pixels.At(screen, 295, 5));
        }
        finally
        {
            // Done even when a check failed, as the other tests share this window. Running frames
            // lets the host follow the size back as well.
            Raylib.SetWindowSize(W, H);
            for (var i = 0; i < 60 && host.ScreenSize != new Vector2(W, H); i++) RunFrames(host, 1).Dispose();
        }
    }

    /// <summary>Solid quads, a tinted texture, nested clips and a rotated quad on a blue screen.</summary>
    private sealed class FeatureDrawing : Component, IDrawable
    {
        /// <summary>
        /// Both textures are made at the first Draw and kept until OnDestroy; new ones in each
        /// frame would mean an upload in each frame.
        /// </summary>
        private EngineTexture? _white;
        private EngineTexture? _halves;

        public void Draw(DrawContext context)
        {
            var list = context.List;
            list.ClearColor = EngineColor.Black;
            // Blue covers the black clear colour completely, so black in the picture comes from
            // the lower half of _halves.
            list.Solid(new Rect(0, 0, W, H), EngineColor.Blue);
            _white ??= Filled(EngineColor.White);
            // Over the blue, half of red and half of blue remain: 0.5 x 255 = 127.5, which the
            // test expects as 128.
            list.Quad(_white, new Rect(20, 400, 40, 40), new EngineColor(1, 0, 0, 0.5f));

            // The outer clip covers 80..140 x 80..160 and the inner one 100..200 x 100..140. Each
            // push needs its pop, or the quads that follow would be cut as well.
            list.PushClip(new Rect(80, 80, 60, 80));
            list.PushClip(new Rect(100, 100, 100, 40));
            list.Solid(new Rect(0, 0, W, H), EngineColor.Green);
            list.PopClip();
            list.PopClip();

            // The bar's centre is (215, 300). Turned by 90° about it, the bar covers x 175..255
            // and y 295..305 instead of x 210..220 and y 260..340.
            list.Quad(_white, new Rect(210, 260, 10, 80), new EngineColor(1, 1, 0), rotation: 90);

            // top half red, bottom half black (texture rows are stored top first)
            _halves ??= Halves();
            list.Quad(_halves, new Rect(20, 200, 40, 100), EngineColor.White);
        }

        protected override void OnDestroy()
        {
            _white?.Dispose();
            _halves?.Dispose();
        }

        private static EngineTexture Filled(EngineColor c)
        {
            var t = new EngineTexture(16, 16);
            t.Fill(c);
            return t;
        }

        private static EngineTexture Halves()
        {
            var t = new EngineTexture(4, 10);
            using (var canvas = new SKCanvas(t.Bitmap))
            {
                canvas.Clear(SKColors.Black);
                using var red = new SKPaint { Color = SKColors.Red };
                // The upper five of ten rows are red, so the colours meet at y = 250 when the
                // texture is drawn over 200..300.
                canvas.DrawRect(0, 0, 4, 5, red);
            }
            t.Apply();
            return t;
        }
    }

    /// <summary>One texture over the whole screen, or over a rectangle of it.</summary>
    private sealed class QuadOf(EngineTexture texture, Rect? at = null) : Component, IDrawable
    {
        public void Draw(DrawContext context)
        {
            // The texture belongs to the test, which may dispose it while this component still
            // exists; a released one is left out instead of drawn.
            if (!texture.IsReleased) context.List.Quad(texture, at ?? new Rect(0, 0, W, H), EngineColor.White);
        }
    }
}
