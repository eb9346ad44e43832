namespace Tamblewick.Engine;

/// <summary>
/// Plays a clip (an animated GIF or WebP in the packaged data folder) into a raw image, frame by frame on the
/// host's clock, and raises <see cref="LoopPointReached"/> when playback reaches the end of the clip. A clip that
/// is missing or cannot be decoded is logged and ends at once, so a screen waiting for its end never hangs.
/// </summary>
public sealed class ClipPlayer : Component
{
    /// <summary>The clip's file name inside the packaged data folder (for example "splash.gif").</summary>
    public string Clip = "";
    /// <summary>The raw image to play into; the one on this element when not set.</summary>
    [Optional] public RawImage? Target;
    public bool PlayOnAwake = true;
    public bool Loop;

    private List<GifFrame> _frames = new();
    private int _frame;
    private float _frameTime;
    private bool _playing;
    private bool _endPending;

    /// <summary>Raised each time playback reaches the end of the clip.</summary>
    public event Action<ClipPlayer>? LoopPointReached;

    public bool IsPlaying => _playing;
    public int FrameCount => _frames.Count;

    /// <summary>The clip's length in seconds (0 when it could not be loaded).</summary>
    public float Length => _frames.Sum(f => f.DurationSeconds);

    protected internal override void Awake()
    {
        Target ??= GetComponent<RawImage>();
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts the clip from its first frame.</summary>
    public void Play()
    {
        if (_frames.Count == 0) Open();
        _frame = 0;
        _frameTime = 0;
        _playing = true;
        _endPending = _frames.Count == 0;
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
        while (_playing && _frameTime >= _frames[_frame].DurationSeconds)
        {
            _frameTime -= _frames[_frame].DurationSeconds;
            if (_frame + 1 < _frames.Count)
            {
                _frame++;
                continue;
            }
            if (Loop) _frame = 0;
            else _playing = false;
            LoopPointReached?.Invoke(this);
            if (!IsAlive) return;
        }
        ShowFrame();
        if (_playing) RequestFrameAt(Time.Now - _frameTime + _frames[_frame].DurationSeconds);
    }

    private void Open()
    {
        var path = Path.Combine(EngineHost.Current.Folders.StreamingAssetsPath, Clip);
        try
        {
            _frames = File.Exists(path) ? GifDecoder.Decode(File.ReadAllBytes(path), Clip) : new List<GifFrame>();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _frames = new List<GifFrame>();
        }
        if (_frames.Count == 0) Debug.LogError($"[ClipPlayer] clip '{Clip}' is missing or cannot be decoded; it ends at once");
    }

    private void ShowFrame()
    {
        if (Target is not null && _frames.Count > 0) Target.Texture = _frames[_frame].Texture;
    }

    protected internal override void OnDestroy()
    {
        if (Target is not null && _frames.Any(f => ReferenceEquals(f.Texture, Target.Texture))) Target.Texture = null;
        foreach (var f in _frames) f.Texture.Dispose();
        _frames.Clear();
    }
}
