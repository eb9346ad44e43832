namespace Tamblewick.Engine;

/// <summary>Settings for the next recording; the quality 100 keeps the full palette.</summary>
public sealed record GifRecordSettings(float AspectWidth, float AspectHeight, int Width, int Height, float Duration,
                                       int FramesPerSecond, int LoopCount, int Quality);

/// <summary>What a recording reports back, all on the app's thread.</summary>
public sealed record GifRecordCallbacks(Action<float>? OnRecordProgress, Action? OnDurationMax, Action? OnPreProcessingDone,
                                        Action<int, float>? OnFileSaveProgress, Action<int, string>? OnFileSaved);

/// <summary>
/// Records what a camera sees as an animated GIF, under a recorder name. Frames are taken at the end of frames
/// whenever app time passes the next frame's moment, so the frames stand evenly apart in app time whatever the
/// window's frame rate; stopping encodes them off the app's thread into the recorder's folder ("gifs" in the
/// persistent data folder) and reports progress and the saved file on the app's thread (an empty path when the
/// file could not be written).
/// The duration comes from the "GifDuration" setting (seconds), 3 when it is not set.
/// </summary>
public static class GifRecorder
{
    public const string DurationSetting = "GifDuration";
    public const float DefaultDuration = 3f;

    private static readonly Dictionary<string, GifRecording> Recordings = new(StringComparer.Ordinal);
    private static GifRecordSettings? _settings;
    private static int _nextSaveId;

    static GifRecorder() => EngineHost.Created += _ =>
    {
        Recordings.Clear();
        _settings = null;
    };

    public static GifRecordSettings Settings =>
        _settings ?? new GifRecordSettings(1, 1, 500, 500, GetRecordDuration(), 10, 0, 100);

    /// <summary>The recorder's configured duration in seconds.</summary>
    public static float GetRecordDuration()
    {
        if (_settings is not null) return _settings.Duration;
        if (EngineHost.HasCurrent && EngineHost.Current.Options.Settings.TryGetValue(DurationSetting, out var text) &&
            float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) &&
            seconds is > 0 and <= 60)
            return seconds;
        return DefaultDuration;
    }

    public static void SetRecordSettings(float aspectWidth, float aspectHeight, int width, int height, float duration,
                                         int framesPerSecond, int loopCount, int quality) =>
        _settings = new GifRecordSettings(aspectWidth, aspectHeight, Math.Clamp(width, 1, 4096), Math.Clamp(height, 1, 4096),
            Math.Clamp(duration, 0.1f, 60f), Math.Clamp(framesPerSecond, 1, 50), Math.Max(0, loopCount), quality);

    /// <summary>Starts taking frames from the camera; a recording of the same name is replaced.</summary>
    public static void StartRecording(Camera camera, string name, GifRecordCallbacks callbacks, bool autoClear)
    {
        ClearRecorder(name);
        var recording = camera.Element.AddComponent<GifRecording>();
        Recordings[name] = recording;
        recording.Begin(camera, Settings, callbacks, autoClear, () => ClearRecorder(name));
    }

    /// <summary>Stops taking frames and writes the GIF; an empty file name lets the recorder name it.</summary>
    public static void StopAndSaveRecording(string name, string fileName)
    {
        if (!Recordings.TryGetValue(name, out var recording) || !recording.IsAlive) return;
        var folder = Path.Combine(EngineHost.Current.Folders.PersistentDataPath, "gifs");
        var safe = Path.GetFileName(fileName.Replace('\\', '/'));
        if (safe.Length == 0) safe = "Tamblewick_" + DateTime.Now.ToString("yyyyMMdd_HHmmss_fff", System.Globalization.CultureInfo.InvariantCulture);
        recording.Save(++_nextSaveId, Path.Combine(folder, safe + ".gif"));
    }

    /// <summary>Drops the recorder's frames.</summary>
    public static void ClearRecorder(string name)
    {
        if (Recordings.Remove(name, out var recording)) EngineObject.Destroy(recording);
    }
}

/// <summary>One recording on a camera's element: frame capture at the set rate, then encoding and the file.</summary>
public sealed class GifRecording : Component
{
    private readonly List<byte[]> _frames = new();
    private Camera _camera = null!;
    private GifRecordSettings _settings = null!;
    private GifRecordCallbacks _callbacks = null!;
    private CameraCapture? _capture;
    private bool _autoClear;
    private Action _clear = () => { };
    private bool _stopped;

    public int FrameCount => _frames.Count;
    public IReadOnlyList<byte[]> Frames => _frames;

    /// <summary>How many frames a recording of these settings takes.</summary>
    public static int FramesFor(GifRecordSettings s) => Math.Max(1, (int)MathF.Round(s.Duration * s.FramesPerSecond));

    internal void Begin(Camera camera, GifRecordSettings settings, GifRecordCallbacks callbacks, bool autoClear, Action clear)
    {
        _camera = camera;
        _settings = settings;
        _callbacks = callbacks;
        _autoClear = autoClear;
        _clear = clear;
        _capture = new CameraCapture(settings.Width, settings.Height);
        StartTask(CaptureFrames());
    }

    private System.Collections.IEnumerator CaptureFrames()
    {
        var host = EngineHost.Current;
        var total = FramesFor(_settings);
        double? start = null;
        while (!_stopped && _frames.Count < total)
        {
            yield return new WaitForEndOfFrame();
            var now = host.Clock.Now;
            start ??= now; // the first frame is the one drawn after the recording started
            byte[]? picture = null;
            // A slow frame that passes two frame moments gives its picture to both, keeping the timeline exact.
            while (_frames.Count < total && now + 1e-6 >= start.Value + _frames.Count / (double)_settings.FramesPerSecond)
            {
                picture ??= TryCapture(host);
                if (picture is null)
                {
                    Fail();
                    yield break;
                }
                _frames.Add(picture);
            }
            if (picture is not null && !_stopped) _callbacks.OnRecordProgress?.Invoke(_frames.Count / (float)total);
        }
        if (IsAlive && !_stopped) _callbacks.OnDurationMax?.Invoke();
    }

    private byte[]? TryCapture(EngineHost host)
    {
        try
        {
            return _capture!.Capture(host, _camera, _settings.AspectWidth, _settings.AspectHeight);
        }
        catch (Exception ex)
        {
            Debug.LogError($"[GifRecorder] could not take a frame: {ex.Message}");
            return null;
        }
    }

    /// <summary>A frame that cannot be taken ends the recording as a file that could not be written: an empty path.</summary>
    private void Fail()
    {
        _stopped = true;
        _callbacks.OnFileSaved?.Invoke(0, "");
        if (_autoClear) _clear();
    }

    internal void Save(int id, string path)
    {
        if (_stopped) return;
        _stopped = true;
        var frames = _frames.ToArray();
        var s = _settings;
        var callbacks = _callbacks;
        var mainThread = EngineHost.Current.MainThread;
        var delay = Math.Max(2, (int)MathF.Round(100f / s.FramesPerSecond));
        callbacks.OnPreProcessingDone?.Invoke();
        var reported = 0f;
        var gate = new object();
        Task.Run(() =>
        {
            string saved = "";
            try
            {
                var bytes = GifEncoder.Encode(frames, s.Width, s.Height, delay, s.LoopCount, p =>
                {
                    // Frames finish in any order on the pool: only ever report forward, and the last step after the write.
                    var value = MathF.Min(p, 0.99f);
                    lock (gate)
                    {
                        if (value <= reported) return;
                        reported = value;
                    }
                    mainThread.Post(() => callbacks.OnFileSaveProgress?.Invoke(id, value));
                });
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                AtomicFile.WriteAllBytes(path, bytes);
                saved = path;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                mainThread.Post(() => Debug.LogError($"[GifRecorder] could not write {path}: {ex.Message}"));
            }
            mainThread.Post(() =>
            {
                // A recording whose screen went away reports nothing, as a task of a destroyed component would not.
                if (!IsAlive) return;
                // A file that could not be written is reported with an empty path, so the caller can restore its screen.
                if (saved.Length > 0) callbacks.OnFileSaveProgress?.Invoke(id, 1f);
                callbacks.OnFileSaved?.Invoke(id, saved);
                if (_autoClear) _clear();
            });
        });
    }

    protected internal override void OnDestroy()
    {
        _capture?.Dispose();
        _capture = null;
        _frames.Clear();
    }
}
