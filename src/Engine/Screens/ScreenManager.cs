namespace Tamblewick.Engine;

/// <summary>
/// Loads screens by name from "Screens/&lt;name&gt;" layouts. A load replaces the current screen at once, also when
/// asked from a click handler or an update: the new tree is built first (so a broken layout leaves the old screen
/// in place, logs the error and throws), then every root not marked to survive screen loads is destroyed, the
/// pointers are forgotten, and the new root is added; its components wake now and start at the next frame, or
/// before the current one is drawn when the load comes from a frame's input, updates or tasks (nothing is drawn
/// before its start hook ran).
/// A screen that is likely next can be built ahead on a worker (<see cref="BuildAhead"/>); loading it then takes
/// that tree instead of building one, with the same hooks in the same order.
/// </summary>
public static class ScreenManager
{
    public const string ScreenFolder = "Screens/";
    private static AheadWorkers _workers = new();
    private static ScreensAhead _ahead = new(_workers);
    private static PicturesAhead _pictures = new(_workers);

    static ScreenManager()
    {
        EngineHost.Created += _ =>
        {
            CurrentScreen = "";
            CurrentRoot = null;
            Loads = 0;
            _workers = new AheadWorkers();
            _ahead = new ScreensAhead(_workers);
            _pictures = new PicturesAhead(_workers);
        };
        EngineHost.Ending += _ =>
        {
            _workers.Close();
            _pictures.Close();
        };
    }

    /// <summary>The name of the screen loaded last ("" before any).</summary>
    public static string CurrentScreen { get; private set; } = "";

    /// <summary>The root element of the current screen, none before any load or after it was destroyed.</summary>
    public static Element? CurrentRoot { get; private set; }

    /// <summary>Screens loaded so far: the current screen's number (0 before any load).</summary>
    public static long Loads { get; private set; }

    /// <summary>Raised with the screen's name after it was added to the scene.</summary>
    public static event Action<string>? ScreenLoaded;

    public static Element LoadScreen(string name)
    {
        var host = EngineHost.Current;
        Element root;
        try
        {
            root = _ahead.Take(ScreenFolder + name, host.Resources) ?? LayoutInstantiator.Instantiate(ScreenFolder + name);
            if (StartTrace.Enabled) StartTrace.Mark($"screen {name} built");
            FrameTrace.Step("screen built");
        }
        catch (LayoutException ex)
        {
            Debug.LogError($"[ScreenManager] cannot load screen {name}: {ex.Message}");
            throw;
        }
        host.Scene.DestroyScreenRoots();
        // Of the sizes the closed screen drew, each picture keeps one to stand in until the new screen's are made.
        // A picture in both is left twice, which keeps the same size.
        foreach (var svg in PictureCache.Current.VectorPictures()) svg.LeaveScreen();
        foreach (var svg in host.Resources.VectorPictures()) svg.LeaveScreen();
        host.Frame.Pointers.Reset();
        // Once this frame has drawn the new screen and let go of the old one's copies on the GPU.
        host.MainThread.Post(NativeHeap.GiveBackFreePages);
        FrameTrace.Step("old screen destroyed");
        CurrentScreen = name;
        CurrentRoot = root;
        Loads++;
        host.Scene.Add(root);
        host.ScreenLoaded();
        if (StartTrace.Enabled) StartTrace.Mark($"screen {name} added");
        FrameTrace.Step("screen woken");
        ScreenLoaded?.Invoke(name);
        FrameTrace.Step("screen's listeners");
        return root;
    }

    /// <summary>
    /// Starts building the named screen on a worker (once; again after it was loaded), so that loading it later
    /// does not wait for its tree. Returns at once; a screen that cannot be built is reported when it is loaded.
    /// A delay leaves the machine to what runs now first (the program's start).
    /// </summary>
    public static void BuildAhead(string name, TimeSpan delay = default) => _ahead.Start(ScreenFolder + name, EngineHost.Current.Resources, delay);

    /// <summary>
    /// A picture the named screen's code will show on some of its images (by path from the screen's root) once it
    /// opens: rasterised ahead at those images' sizes, on a worker, when the screen is built or being built ahead.
    /// </summary>
    public static void PrepareRasterAhead(string name, string spriteKey, params string[] imagePaths) =>
        _ahead.PrepareRaster(ScreenFolder + name, spriteKey, imagePaths, EngineHost.Current.Resources);

    /// <summary>
    /// Pictures already loaded that the named screen's code will show as it opens, all at one size it reads from the
    /// screen's tree (a figure the screen takes over from the one closing): rasterised ahead at that size on a worker,
    /// when the screen is built or being built ahead. They are for the next screen to load: when it opens, the sizes the
    /// closing screen drew are let go at once, as they need not stand in.
    /// </summary>
    public static void PrepareSizedAhead(string name, IReadOnlyList<SvgPicture> pictures, Func<Element, (int Width, int Height)?> drawnSize) =>
        _ahead.PrepareSized(ScreenFolder + name, pictures, drawnSize, Loads + 1, EngineHost.Current.Resources);

    /// <summary>
    /// Texts the named screen's code will show in some of its labels (by path from the screen's root) once it opens,
    /// in the font given (none: each label's own): rasterised ahead at the size and fit those labels draw them, on a
    /// worker, when the screen is built or being built ahead.
    /// </summary>
    public static void PrepareTextsAhead(string name, IReadOnlyList<(string LabelPath, string Text)> texts, FontAsset? font) =>
        _ahead.PrepareTexts(ScreenFolder + name, texts, font, EngineHost.Current.Resources);

    /// <summary>
    /// What the named screen's code will show in instances of a template it puts under a parent as it opens (a row of
    /// buttons): the template's own pictures, the pictures of those keys in its image at that path and the captions in its
    /// label at that path (in the font given, none: the label's own), rasterised ahead on a worker at the size an
    /// instance under that parent draws them, when the screen is built or being built ahead.
    /// </summary>
    public static void PrepareTemplateAhead(string name, Func<Element, (Element Parent, Template Template)?> place, string imagePath,
        IReadOnlyList<string> pictureKeys, string labelPath, IReadOnlyList<string> captions, FontAsset? font) =>
        _ahead.PrepareTemplate(ScreenFolder + name, place, imagePath, pictureKeys, labelPath, captions, font, EngineHost.Current.Resources);

    /// <summary>
    /// What the named screen shows once its code has set up its first look (its labels filled, parts hidden, sizes
    /// fitted to the labels): when the screen is built or being built ahead, a second instance of its layout has its
    /// labels filled ahead and is set up by the action given, on a worker, and the pictures and labels it shows are
    /// rasterised at the size they will be drawn; it is then dropped.
    /// </summary>
    public static void PrepareOpeningAhead(string name, Action<Element> setUp) =>
        _ahead.PrepareOpening(ScreenFolder + name, setUp, EngineHost.Current.Resources);

    /// <summary>
    /// Pictures a screen's code will load as it opens (row icons, thumbnails): read and parsed into the resource
    /// cache on a worker now, so its loads find them ready. Keys with no resource are skipped.
    /// </summary>
    public static void LoadPicturesAhead(IReadOnlyList<string> spriteKeys) => _pictures.Load(spriteKeys, EngineHost.Current.Resources, cached: true);

    /// <summary>
    /// Pictures a screen's code will load outside the resource cache (each owned by its user): read and parsed on a
    /// worker now and handed over by <see cref="TakePictureLoadedAhead"/>. Those of an earlier call not named again
    /// are freed. When the named screen is built ahead, they are rasterised too, at the pixel size
    /// <paramref name="drawnSize"/> reads from its tree (scaled as it will be shown).
    /// </summary>
    public static void LoadOwnPicturesAhead(IReadOnlyList<string> spriteKeys, string? screen = null, Func<Element, (int Width, int Height)?>? drawnSize = null)
    {
        var (store, ahead) = (EngineHost.Current.Resources, _ahead);
        Func<(int, int)?>? rasterSize = screen is null || drawnSize is null ? null : () => ahead.ReadAsShown(ScreenFolder + screen, store, drawnSize);
        _pictures.Load(spriteKeys, store, cached: false, rasterSize);
    }

    /// <summary>A picture <see cref="LoadOwnPicturesAhead"/> has loaded, now the caller's; none when it has not (yet).</summary>
    public static Sprite? TakePictureLoadedAhead(string key) => _pictures.TakePicture(key);

    /// <summary>True when a picture <see cref="LoadOwnPicturesAhead"/> has loaded (and rasterised) waits to be taken.</summary>
    public static bool IsPictureLoadedAhead(string key) => _pictures.HasPicture(key);

    /// <summary>
    /// Pictures and captions the current screen's code will show next (a row rebuilt for another tab), on elements
    /// like the image and label it shows now: rasterised on a worker at the size that image or label would draw them
    /// (sizes read now, on the app thread), so the frame that shows them paints none.
    /// </summary>
    public static void PrepareRastersAhead(Image like, IReadOnlyList<Sprite> pictures, Text? labelLike, IReadOnlyList<string> captions)
    {
        // Plain loops and arrays: this runs once, cold, in a frame, where generic code over value types compiles first.
        var rasters = new PlannedRaster[pictures.Count];
        for (var i = 0; i < pictures.Count; i++)
            if (like.TryRasterSize(pictures[i], out var picture, out var w, out var h)) rasters[i] = new PlannedRaster(picture, w, h);
        var requests = new TextRequest[labelLike is null ? 0 : captions.Count];
        for (var i = 0; i < requests.Length; i++) requests[i] = labelLike!.CurrentRequest() with { Text = captions[i] };
        var workers = _workers;
        workers.Run("rasters ahead", () =>
        {
            foreach (var raster in rasters)
            {
                if (workers.IsClosed) return;
                raster?.Picture.Prepare(raster.Width, raster.Height);
            }
            foreach (var request in requests)
            {
                if (workers.IsClosed) return;
                if (request.Text.Length > 0) TextRenderer.Prepare(request);
            }
        });
    }

    private sealed record PlannedRaster(SvgPicture Picture, int Width, int Height);

    /// <summary>
    /// Runs work that readies a later screen (a warm-up) on a low-priority worker after the delay, as screens are built
    /// ahead: the host's end cuts the delay short (the work is then skipped) and waits for work still running.
    /// </summary>
    public static void WorkAhead(string name, TimeSpan delay, Action work)
    {
        var workers = _workers;
        workers.Run(name, () =>
        {
            if (workers.Wait(delay)) work();
        });
    }

    /// <summary>True when a tree of the named screen, built ahead, waits for its load.</summary>
    public static bool IsBuiltAhead(string name) => _ahead.IsReady(ScreenFolder + name, EngineHost.Current.Resources);

    /// <summary>True when that tree also has its pictures' and labels' rasters and its templates made.</summary>
    public static bool IsPreparedAhead(string name) => _ahead.IsPrepared(ScreenFolder + name, EngineHost.Current.Resources);
}
