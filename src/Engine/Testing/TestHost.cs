using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>Device facts and folders for a headless run; every default suits a test.</summary>
public sealed class TestHostOptions
{
    /// <summary>The persistent data folder; a new temporary folder when empty (deleted on dispose).</summary>
    public string DataFolder { get; set; } = "";
    public string AssetsFolder { get; set; } = "";
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);
    public string SystemLanguage { get; set; } = "English";
    public bool Offline { get; set; } = true;
    public string AppVersion { get; set; } = "1.0.0";
    public string DeviceId { get; set; } = "test-device";
    public float FrameTime { get; set; } = 1f / 60;
    /// <summary>Draw every frame with the given renderer (none: frames are built but not drawn).</summary>
    public Func<IRenderer>? Renderer { get; set; }
    public Dictionary<string, string> Settings { get; } = new(StringComparer.OrdinalIgnoreCase);
}

/// <summary>
/// Runs the real engine headless on a virtual clock: frames, time, taps, drags, swipes, typing and keys by
/// element, and the captured log. Used by tests, scripted runs and benchmarks.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly bool _ownsFolder;

    public TestHost(TestHostOptions? options = null)
    {
        Options = options ?? new TestHostOptions();
        _ownsFolder = string.IsNullOrEmpty(Options.DataFolder);
        DataFolder = _ownsFolder
            ? Path.Combine(Path.GetTempPath(), "tamblewick-test-" + Guid.NewGuid().ToString("N"))
            : Options.DataFolder;
        var hostOptions = new HostOptions
        {
            DataFolder = DataFolder,
            AssetsFolder = Options.AssetsFolder,
            ScreenSize = Options.ScreenSize,
            SystemLanguage = Options.SystemLanguage,
            ForceOffline = Options.Offline,
            AppVersion = Options.AppVersion,
            DeviceId = Options.DeviceId,
            LogToConsole = false,
        };
        foreach (var (k, v) in Options.Settings) hostOptions.Settings[k] = v;
        Host = new EngineHost(hostOptions);
        Host.Input.Backend = Input;
        if (Options.Renderer is not null) Host.Renderer = Options.Renderer();
    }

    public TestHostOptions Options { get; }
    public EngineHost Host { get; }
    public SyntheticInput Input { get; } = new();
    public string DataFolder { get; }
    public IReadOnlyList<string> Log => Host.Log.Lines;
    public float FrameTime => Options.FrameTime;

    public void RunFrames(int count = 1)
    {
        for (var i = 0; i < count; i++) Host.Step(FrameTime);
    }

    /// <summary>Runs frames for the given seconds of virtual time.</summary>
    public void Advance(float seconds)
    {
        var frames = Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f));
        RunFrames(frames);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Host.Step(FrameTime);
        }
        return condition();
    }

    /// <summary>An element by path from a root ("Root/Child/…"), else the first element of that name in tree order.</summary>
    public Element? Find(string pathOrName, bool activeOnly = true) => ElementLookup.Find(Host.Scene.Roots, pathOrName, activeOnly);

    public Element Get(string pathOrName) =>
        Find(pathOrName) ?? throw new InvalidOperationException($"no active element '{pathOrName}' on the screen");

    public T? Component<T>() where T : class => Host.Scene.FindObjectOfType<T>(false);

    public static Vector2 CentreOf(Element e) => e.RectTransform.WorldRect.Center;

    /// <summary>Presses and releases at the element's centre, through normal pointer routing.</summary>
    public void Tap(Element e) => TapAt(CentreOf(e));

    public void Tap(string pathOrName) => Tap(Get(pathOrName));

    public void TapAt(Vector2 point)
    {
        Input.Pointer(PointerEventKind.Down, point);
        RunFrames(1);
        Input.Pointer(PointerEventKind.Up, point);
        RunFrames(1);
    }

    public void LongPress(Element e, float seconds)
    {
        var p = CentreOf(e);
        Input.Pointer(PointerEventKind.Down, p);
        Advance(seconds);
        Input.Pointer(PointerEventKind.Up, p);
        RunFrames(1);
    }

    /// <summary>Presses at a point, moves by delta over the given seconds, and releases.</summary>
    public void DragFrom(Vector2 start, Vector2 delta, float seconds = 0.3f, bool release = true)
    {
        Input.Pointer(PointerEventKind.Down, start);
        RunFrames(1);
        var steps = Math.Max(2, (int)MathF.Round(seconds / FrameTime));
        for (var i = 1; i <= steps; i++)
        {
            Input.Pointer(PointerEventKind.Move, start + delta * (i / (float)steps));
            RunFrames(1);
        }
        if (!release) return;
        Input.Pointer(PointerEventKind.Up, start + delta);
        RunFrames(1);
    }

    public void Drag(Element e, Vector2 delta, float seconds = 0.3f) => DragFrom(CentreOf(e), delta, seconds);

    /// <summary>A quick swipe across the middle of the screen.</summary>
    public void Swipe(Vector2 direction, float seconds = 0.15f)
    {
        var size = Host.ScreenSize;
        var centre = size / 2;
        var length = MathF.Min(size.X, size.Y) * 0.5f;
        var delta = Vector2.Normalize(direction) * length;
        DragFrom(centre - delta / 2, delta, seconds);
    }

    public void Type(string text)
    {
        Input.Text(text);
        RunFrames(1);
    }

    public void PressKey(Key key, bool ctrl = false, bool shift = false)
    {
        Input.Key(key, ctrl, shift);
        RunFrames(1);
    }

    /// <summary>The device back key (Escape on a desktop).</summary>
    public void Back() => PressKey(Key.Escape);

    public bool LogContains(string text) => Log.Any(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
