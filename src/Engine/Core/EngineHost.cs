using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>Device facts and folders a host starts with; tests set them, the desktop program reads them from settings.</summary>
public sealed class HostOptions
{
    /// <summary>The persistent data folder (created if missing).</summary>
    public string DataFolder { get; set; } = DataFolders.DefaultPersistentFolder();
    /// <summary>The folder that holds Resources/ and StreamingAssets/ (found beside the program when empty).</summary>
    public string AssetsFolder { get; set; } = "";
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);
    public string SystemLanguage { get; set; } = "";
    public bool ForceOffline { get; set; }
    public string AppVersion { get; set; } = "";
    public string DeviceId { get; set; } = "";
    /// <summary>Size at which the log and the analytics file are rotated, and how many files of each are kept.</summary>
    public long LogFileMaxBytes { get; set; } = LogSink.DefaultMaxFileBytes;
    public int LogFilesKept { get; set; } = LogSink.DefaultFilesKept;
    /// <summary>Echo log lines to the console.</summary>
    public bool LogToConsole { get; set; } = true;
    /// <summary>Console lines wait until the host's log releases them (see <see cref="LogSink.HoldConsole"/>).</summary>
    public bool HoldConsole { get; set; }
    /// <summary>Application settings by name (content server URL, page URLs, …).</summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.OrdinalIgnoreCase);
}

/// <summary>
/// Owns one running app: clock, input, scene, tasks, services and the frame loop. One host is current at a time;
/// static facades (Time, Input, Debug, Preferences, Resources, …) read the current host.
/// Frame order: poll input → main-thread callbacks → start hooks → update hooks → resume tasks → layout and
/// draw list → render → end-of-frame tasks → present. <see cref="Tick"/> builds a frame only when something
/// could change it (see <see cref="FrameSchedule"/>); <see cref="Step"/> always does.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private static EngineHost? _current;
    private readonly List<long> _releasedTextures = new();

    public EngineHost(HostOptions options)
    {
        NativeHeap.Configure();
        Options = options;
        MakeCurrent();
        ScreenSize = options.ScreenSize;
        Log = new LogSink(options.LogToConsole, options.LogFileMaxBytes, options.LogFilesKept);
        if (options.HoldConsole) Log.HoldConsole();
        Folders = new DataFolders(options.DataFolder, options.AssetsFolder);
        Log.OpenFile(Path.Combine(Folders.PersistentDataPath, "logs", "app.log"));
        AtomicFile.RemoveLeftovers(Folders.PersistentDataPath);
        Preferences = new PreferenceStore(Folders.PersistentDataPath);
        Resources = new ResourceStore(Folders.ResourcesPath);
        Analytics = new AnalyticsSink(Folders.PersistentDataPath, options.LogFileMaxBytes, options.LogFilesKept);
        MainThread = new MainThreadQueue(Schedule.Wake);
        Device = new DeviceFacts(options, Folders);
        Scene = new SceneGraph();
        Tasks = new TaskRunner();
        Input = new InputSystem();
        Frame = new FrameBuilder();
        Created?.Invoke(this);
    }

    /// <summary>Root rectangles cover the current host's screen, so kept world values go when another host takes over.</summary>
    private void MakeCurrent()
    {
        if (_current == this) return;
        _current = this;
        RectTransform.Invalidate();
    }

    /// <summary>Raised when a host is created, so static state of a previous run can be reset.</summary>
    public static event Action<EngineHost>? Created;
    /// <summary>Raised when a host starts to end (the app quits), while its folders and log still work.</summary>
    public static event Action<EngineHost>? Ending;

    public static EngineHost Current => _current ?? throw new InvalidOperationException("no engine host is running");
    public static bool HasCurrent => _current is not null;

    public HostOptions Options { get; }
    public Clock Clock { get; } = new();
    public SceneGraph Scene { get; }
    public TaskRunner Tasks { get; }
    public InputSystem Input { get; }
    public LogSink Log { get; }
    public DataFolders Folders { get; }
    public MainThreadQueue MainThread { get; }
    public DeviceFacts Device { get; }
    public PreferenceStore Preferences { get; }
    public ResourceStore Resources { get; }
    public AnalyticsSink Analytics { get; }
    public FrameBuilder Frame { get; }
    public FrameSchedule Schedule { get; } = new();
    /// <summary>Pictures made ahead that a GPU renderer copies between frames, before a screen opens and draws them.</summary>
    public PicturesToUpload UploadsAhead { get; } = new();

    /// <summary>The renderer that draws each frame (GPU in the window, software headless); none draws nothing.</summary>
    public IRenderer? Renderer { get; set; }

    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            if (_screenSize == value) return;
            _screenSize = value;
            RectTransform.Invalidate();
        }
    }

    private Vector2 _screenSize;
    private Vector2 _builtScreenSize;
    public bool QuitRequested { get; private set; }
    public bool IsDisposed { get; private set; }
    public bool Paused { get; private set; }

    /// <summary>Asks the program to end after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs one frame of the given length in seconds, whether or not anything changed.</summary>
    public void Step(float deltaTime)
    {
        MakeCurrent();
        Clock.AdvanceTime(deltaTime);
        RunFrame(deltaTime, forced: true);
    }

    /// <summary>
    /// One turn of the loop of the given length: time always passes, but the frame is built and drawn only when
    /// input, a callback, a new component, a task whose wait is over, a resize, or a request calls for it.
    /// True when a frame was built.
    /// </summary>
    public bool Tick(float deltaTime)
    {
        MakeCurrent();
        Clock.AdvanceTime(deltaTime);
        Input.Collect();
        var activity = HasActivity();
        if (!activity && !Schedule.IsDue(Clock.Now))
        {
            Schedule.Skipped();
            return false;
        }
        RunFrame(deltaTime, forced: activity);
        return true;
    }

    /// <summary>
    /// The clock time by which the loop must take another turn when nothing wakes it: when a requested frame or a
    /// task's timed wait is due, now while a task waits for a condition seen only by looking, and never
    /// (+infinity) when only input, a posted callback or <see cref="FrameSchedule.Wake"/> can change anything.
    /// </summary>
    public double NextTurnBy() => Math.Max(Clock.Now, Math.Min(Schedule.NextDue, Tasks.LookAgainBy(Clock.Now)));

    /// <summary>Time passes between loop turns (the window's loop slept): the clock moves on, the next frame's length stays its own.</summary>
    public void PassTime(double seconds)
    {
        if (seconds > 0) Clock.AdvanceTime(seconds);
    }

    private bool HasActivity() =>
        Input.HasActivity || MainThread.PendingCount > 0 || ScreenSize != _builtScreenSize ||
        Scene.HasStartsDue || Tasks.AnyReady();

    private void RunFrame(float deltaTime, bool forced)
    {
        FrameTrace.BeginFrame(Clock.FrameCount + 1);
        Clock.CountFrame(deltaTime);
        Schedule.Building(Clock.Now);
        _builtScreenSize = ScreenSize;
        Input.BeginFrame();
        _screenLoadedInFrame = false;
        MainThread.RunPending();
        FrameTrace.Step("callbacks");
        Scene.RunStarts();
        StartTrace.Mark("frame: start hooks run");
        FrameTrace.Step("starts");
        Frame.RoutePointers(this);
        FrameTrace.Step("pointers");
        Scene.RunUpdates();
        FrameTrace.Step("updates");
        Tasks.ResumeFrameTasks();
        StartTrace.Mark("frame: updates and tasks run");
        FrameTrace.Step("tasks");
        if (_screenLoadedInFrame)
        {
            // A screen loaded by this frame's input, updates or tasks starts before it is first drawn: drawn as
            // its layout left it, it would show for a frame what its start hooks hide, fill or colour.
            Scene.RunStarts();
            FrameTrace.Step("new screen's starts");
        }
        Frame.Layout(this);
        StartTrace.Mark("frame: laid out");
        FrameTrace.Step("layout");
        var list = Frame.BuildDrawList(this);
        StartTrace.Mark("frame: draw list built");
        Renderer?.Render(list, (int)ScreenSize.X, (int)ScreenSize.Y);
        StartTrace.Mark("frame: drawn");
        FrameTrace.Step("render");
        Tasks.ResumeEndOfFrameTasks();
        FlushReleasedTextures();
        FrameTrace.Step("end");
        Schedule.Built(changed: forced || !Frame.SameAsPrevious);
        FrameTrace.EndFrame(Clock.FrameCount, ScreenManager.CurrentScreen);
    }

    private bool _screenLoadedInFrame;

    /// <summary>A screen was loaded: when a frame is being built, its components start before that frame is drawn.</summary>
    internal void ScreenLoaded() => _screenLoadedInFrame = true;

    /// <summary>Pauses or resumes the app (window minimised or restored).</summary>
    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        Schedule.RequestFrame();
        Scene.BroadcastPause(paused);
    }

    internal void TextureReleased(long id)
    {
        lock (_releasedTextures) _releasedTextures.Add(id);
    }

    private void FlushReleasedTextures()
    {
        long[] ids;
        lock (_releasedTextures)
        {
            if (_releasedTextures.Count == 0) return;
            ids = _releasedTextures.ToArray();
            _releasedTextures.Clear();
        }
        if (Renderer is null) return;
        foreach (var id in ids) Renderer.ForgetTexture(id);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        Ending?.Invoke(this);
        IsDisposed = true;
        Scene.Clear();
        MainThread.Close();
        MainThread.RunPending();
        Renderer?.Dispose();
        Renderer = null;
        PictureCache.HostEnded(this);
        Resources.FreeAll();
        TextRenderer.ClearCache();
        Preferences.SaveIfChanged();
        Analytics.Dispose();
        Log.Dispose();
        Schedule.Dispose();
        if (_current == this) _current = null;
        RectTransform.Invalidate();
    }
}
