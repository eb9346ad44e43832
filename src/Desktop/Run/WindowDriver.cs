using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tamblewick.Engine;

namespace Tamblewick.Desktop;

/// <summary>
/// Frames in the window: real time, the GPU renderer, the window's input and the sound device. The app's screen is
/// the stage inside the window (see <see cref="Engine.Stage"/>); a resize changes it so the app lays itself out
/// again, and the renderer and the input follow it. Minimising pauses the app. After a frame was drawn the program
/// waits for the next frame's time in short steps, polling input each step so quick clicks are caught. After a
/// turn that built nothing it sleeps until the window has an event (input, a resize), another thread wakes the
/// host, or the next turn is due (a requested frame, a task's timed wait), so an idle window costs next to
/// nothing. While a quick click is being checked or a task waits on a condition it looks again every
/// <see cref="IdleStep"/>; while music plays it wakes as often as the music's stream needs refilling. Garbage
/// collections are run in those waits where they fit (<see cref="CollectionBetweenFrames"/>), and pictures made
/// ahead for a screen that opens later are uploaded to the GPU one a turn (<see cref="PicturesToUpload"/>), so its
/// first frame need not; a picture handed in ends the sleep, and the loop keeps that pace while more wait.
/// </summary>
public sealed class WindowDriver : IFrameDriver
{
    private static readonly TimeSpan PollStep = TimeSpan.FromMilliseconds(1.5);
    /// <summary>How often an idle window looks again when something must be looked at: about once a frame at 60 Hz.</summary>
    private static readonly TimeSpan IdleStep = TimeSpan.FromMilliseconds(16);
    /// <summary>The longest sleep: a loop left waiting still takes a turn now and then (a script's time-out counts real time).</summary>
    private static readonly TimeSpan LongestSleep = TimeSpan.FromSeconds(1);
    private const float LongestFrame = 0.1f;
    /// <summary>Pictures made ahead are uploaded after a frame only while this much of the frame's time is left.</summary>
    private const double UploadRoom = 0.004;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly CollectionBetweenFrames _collections = new();
    private WindowWake? _wake;
    private bool _wakeOpened;
    private readonly double _framePeriod;
    private double _lastFrameStart = double.NaN;
    private double _nextFrameDue;
    private Vector2 _windowSize;
    private RaylibAudio? _audio;
    private EngineHost? _host;

    public WindowDriver(WindowOptions options)
    {
        Window = new GameWindow(options);
        Input = new RaylibInput(RawClickWatcher.TryOpen());
        _framePeriod = options.TargetFps > 0 ? 1.0 / options.TargetFps : 0;
    }

    public GameWindow Window { get; }
    public RaylibRenderer Renderer { get; } = new();
    public RaylibInput Input { get; }
    public IAudioBackend? Audio => _audio;
    /// <summary>What ends the idle sleep, once the window first slept; none where the window is polled instead.</summary>
    public WindowWake? Wake => _wake;

    /// <summary>The stage in the window's framebuffer (pixels, origin bottom left).</summary>
    public RectInt StageRect => Engine.Stage.Fit(Window.FramebufferSize);

    public Vector2 ScreenSize => Engine.Stage.Size(StageRect);
    public bool CloseRequested => Window.CloseRequested;

    public void Attach(EngineHost host)
    {
        Detach();
        _host = host;
        host.Schedule.Woken += Post;
        host.UploadsAhead.Offered += Post;
        FollowStage();
        host.ScreenSize = ScreenSize;
        host.Renderer = Renderer;
        host.Input.Backend = Input;
        host.UploadsAhead.Wanted = true;
        _audio ??= new RaylibAudio();
        host.SetAudio(_audio);
        GameWindow.SetIcon(Path.Combine(host.Folders.AssetsPath, "icon", "icon.png"));
        StartTrace.Mark("icon set");
    }

    /// <summary>Takes over a sound device opened before the window (see <see cref="ParallelBoot"/>); the window closes it.</summary>
    public void Adopt(RaylibAudio audio) => _audio ??= audio;

    public float BeginFrame(EngineHost host)
    {
        FollowStage();
        // The letterbox around the stage is drawn too: a new window size needs a frame even when the stage keeps its size.
        var window = Window.FramebufferSize;
        if (window != _windowSize) host.Schedule.RequestFrame();
        _windowSize = window;
        var size = ScreenSize;
        if (size.X > 0 && size.Y > 0 && size != host.ScreenSize) host.ScreenSize = size;
        var minimised = Window.Minimised;
        if (minimised && !host.Paused) Input.Collector.CancelPointers();
        host.SetPaused(minimised);

        var now = _clock.Elapsed.TotalSeconds;
        var dt = double.IsNaN(_lastFrameStart) ? 1f / 60 : (float)Math.Min(LongestFrame, now - _lastFrameStart);
        _lastFrameStart = now;
        return dt;
    }

    private void Post() => _wake?.Post();

    private void Detach()
    {
        if (_host is null) return;
        _host.Schedule.Woken -= Post;
        _host.UploadsAhead.Offered -= Post;
        _host = null;
    }

    private bool _handCursor;

    /// <summary>A hand cursor over anything that takes a click, the arrow elsewhere.</summary>
    private void UpdateCursor(EngineHost host)
    {
        var hand = host.Frame.Pointers.HoversClickable;
        if (hand == _handCursor) return;
        _handCursor = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    public void EndFrame(EngineHost host)
    {
        var drawn = Renderer.Present();
        if (drawn) StartTrace.Finish();
        UpdateCursor(host);
        if (!drawn) Sleep(host);
        Input.Sample();
        _audio?.Update();
        if (drawn) WaitForNextFrame(host.UploadsAhead);
    }

    /// <summary>After a turn that built nothing: waits for the window's events until the next turn is due or the host is woken.</summary>
    private void Sleep(EngineHost host)
    {
        Renderer.UploadAhead(host.UploadsAhead);
        var timeout = SleepLength(host);
        _collections.RunIfDue(timeout);
        var began = _clock.Elapsed.TotalSeconds;
        if (OpenWake() || _wake is null)
        {
            host.Schedule.WaitForWake(timeout < IdleStep ? timeout : IdleStep);
            Raylib.PollInputEvents();
        }
        else if (!_wake.Wait(timeout, WaitForEvents)) Raylib.PollInputEvents();
        // The sleep passes on the clock at once, so what was due at its end is due now. Up to a frame period of it
        // is left to the next frame's length, as after a short wait, so a motion that a click starts begins smoothly.
        var slept = _clock.Elapsed.TotalSeconds - began;
        var passed = slept - Math.Min(slept, _framePeriod > 0 ? _framePeriod : 1.0 / 60);
        host.PassTime(passed);
        _lastFrameStart += passed;
    }

    /// <summary>
    /// Opens the wake at the first sleep, off the way to the first frame; true when it was opened now. That sleep
    /// is a short poll: a wake-up that came before the wake existed is seen by the host's own wait.
    /// </summary>
    private bool OpenWake()
    {
        if (_wakeOpened) return false;
        _wakeOpened = true;
        _wake = WindowWake.TryOpen();
        return true;
    }

    private static void WaitForEvents()
    {
        Raylib.EnableEventWaiting();
        Raylib.PollInputEvents();
        Raylib.DisableEventWaiting();
    }

    /// <summary>Until the host's next turn is due, looking again every <see cref="IdleStep"/> while something must be looked at.</summary>
    private TimeSpan SleepLength(EngineHost host)
    {
        var due = host.NextTurnBy() - host.Clock.Now;
        var sleep = due > 0 ? TimeSpan.FromSeconds(Math.Min(due, LongestSleep.TotalSeconds)) : IdleStep;
        if (Input.AwaitsClick || host.UploadsAhead.Count > 0) sleep = sleep < IdleStep ? sleep : IdleStep;
        if (_audio?.RefillWithin is { } refill && refill < sleep) sleep = refill;
        return sleep;
    }

    /// <summary>Tells the renderer and the input where the stage sits in the window now.</summary>
    private void FollowStage()
    {
        var window = Window.FramebufferSize;
        var stage = StageRect;
        Renderer.SetStage(stage, (int)window.X, (int)window.Y);
        Input.Stage = stage;
    }

    private void WaitForNextFrame(PicturesToUpload uploads)
    {
        if (_framePeriod <= 0) return;
        var now = _clock.Elapsed.TotalSeconds;
        _nextFrameDue += _framePeriod;
        if (_nextFrameDue < now - _framePeriod) _nextFrameDue = now; // fell behind: do not rush to catch up
        _collections.RunIfDue(TimeSpan.FromSeconds(_nextFrameDue - now));
        for (var i = 0; i < 2 && _nextFrameDue - _clock.Elapsed.TotalSeconds >= UploadRoom && Renderer.UploadAhead(uploads); i++) { }
        while (_clock.Elapsed.TotalSeconds < _nextFrameDue)
        {
            Thread.Sleep(PollStep);
            Raylib.PollInputEvents();
            Input.Sample();
        }
    }

    public void Dispose()
    {
        Detach();
        _wake?.Dispose();
        _audio?.Dispose();
        _audio = null;
        Renderer.Dispose();
        Input.Dispose();
        Window.Dispose();
    }
}
