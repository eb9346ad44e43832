using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>
/// Plays a clip (an animated GIF or WebP in the packaged data folder) into a raw image, frame by frame on the
/// host's clock, and raises <see cref="LoopPointReached"/> when playback reaches the end of the clip. Frames are
/// decoded a few ahead on a worker (<see cref="ClipStream"/>) into one texture the image shows; playback keeps to
/// the clock, and a frame the decoder has not delivered yet is shown as soon as it arrives. A clip that is missing
/// or cannot be decoded is logged and ends at once, so a screen waiting for its end never hangs.
/// </summary>
public sealed class ClipPlayer : Component
{
    /// <summary>The clip's file name inside the packaged data folder (for example "splash.gif").</summary>
    public string Clip = "";
    /// <summary>The raw image to play into; the one on this element when not set.</summary>
    [Optional] public RawImage? Target;
    public bool PlayOnAwake = true;
    public bool Loop;

    private ClipStream? _stream;
    private Texture2D? _display;
    private float[] _durations = [];
    private int _frame;
    private long _advanced; // frames played since Play, counting loops
    private long _taken;    // frames taken from the decoder since Play
    private float _frameTime;
    private bool _playing;
    private bool _endPending;

    /// <summary>Raised each time playback reaches the end of the clip.</summary>
    public event Action<ClipPlayer>? LoopPointReached;

    public bool IsPlaying => _playing;
    public int FrameCount => _durations.Length;

    /// <summary>The clip's length in seconds (0 when it could not be loaded).</summary>
    public float Length => _durations.Sum();

    protected internal override void Awake()
    {
        Target ??= GetComponent<RawImage>();
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts the clip from its first frame.</summary>
    public void Play()
    {
        Open();
        _frame = 0;
        _advanced = 0;
        _taken = 0;
        _frameTime = 0;
        _playing = true;
        _endPending = _stream is null;
        ShowFrame();
    }

    public void Stop() => _playing = false;

    protected internal override void Update()
    {
        if (!_playing) return;
        if (_endPending)
        {
            _playing = false;
            LoopPointReached?.Invoke(this);
            return;
        }
        _frameTime += Time.DeltaTime;
        while (_playing && _frameTime >= _durations[_frame])
        {
            _frameTime -= _durations[_frame];
            if (_frame + 1 < _durations.Length)
            {
                _frame++;
                _advanced++;
                continue;
            }
            if (Loop)
            {
                _frame = 0;
                _advanced++;
            }
            else _playing = false;
            LoopPointReached?.Invoke(this);
            if (!IsAlive) return;
        }
        ShowFrame();
        if (_playing) RequestFrameAt(Time.Now - _frameTime + _durations[_frame]);
    }

    private void Open()
    {
        _stream?.Dispose();
        var path = Path.Combine(EngineHost.Current.Folders.StreamingAssetsPath, Clip);
        _stream = ClipStream.Open(path, Loop, out var error);
        _durations = _stream?.Durations ?? [];
        if (_stream is null)
        {
            Debug.LogError($"[ClipPlayer] clip '{Clip}' is missing or cannot be decoded ({error}); it ends at once");
            return;
        }
        if (_display is null || _display.Width != _stream.Width || _display.Height != _stream.Height)
        {
            _display?.Dispose();
            // Transparent until the first frame arrives, so nothing flashes before it.
            _display = new Texture2D(_stream.Width, _stream.Height) { Name = Clip };
        }
        if (Target is not null) Target.Texture = _display;
    }

    /// <summary>Takes the decoded frames up to the one due now and shows the latest; looks again next frame when behind.</summary>
    private void ShowFrame()
    {
        if (_stream is null || _display is null) return;
        SKBitmap? latest = null;
        while (_taken <= _advanced && _stream.TryTake(out _, out var bitmap))
        {
            if (latest is not null) _stream.Recycle(latest);
            latest = bitmap;
            _taken++;
        }
        if (latest is not null)
        {
            using (var pixmap = latest.PeekPixels()) pixmap.ReadPixels(_display.Bitmap.Info, _display.Bitmap.GetPixels(), _display.Bitmap.RowBytes);
            _display.Apply();
            _stream.Recycle(latest);
        }
        if (_taken <= _advanced && (_playing || _taken == 0)) RequestFrame();
    }

    protected internal override void OnDestroy()
    {
        if (Target is not null && ReferenceEquals(Target.Texture, _display)) Target.Texture = null;
        _stream?.Dispose();
        _stream = null;
        _display?.Dispose();
        _display = null;
    }
}
