namespace Tamblewick.Engine;

/// <summary>
/// Plays a clip (an animated GIF or WebP in the packaged data folder) into a raw image, frame by frame on the
/// host's clock, and raises <see cref="LoopPointReached"/> when playback reaches the end of the clip. Frames are
/// decoded a few ahead on a worker (<see cref="ClipStream"/>) into one texture the image shows; playback keeps to
/// the clock, and a frame the decoder has not delivered yet is shown as soon as it arrives. A clip that is missing
/// or cannot be decoded is logged and ends at once, so a screen waiting for its end never hangs. A clip drawn smaller
/// than it is stored is decoded at the size it is drawn.
/// </summary>
public sealed class ClipPlayer : Component
{
    /// <summary>The clip's file name inside the packaged data folder (for example "splash.gif").</summary>
    public string Clip = "";
    /// <summary>The raw image to play into; the one on this element when not set.</summary>
    [Optional] public RawImage? Target;
    public bool PlayOnAwake = true;
    public bool Loop;

    private ClipFeed? _feed;
    private float[] _durations = [];
    private float _frameTime;
    private PlayedTime _played;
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
        _frameTime = 0;
        _played.Halt();
        _playing = true;
        _endPending = _feed is null;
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
        _frameTime += _played.Step();
        while (_playing && _feed is { } feed && _frameTime >= _durations[feed.Frame])
        {
            _frameTime -= _durations[feed.Frame];
            var atEnd = feed.Frame + 1 == _durations.Length;
            if (!feed.Advance(Loop)) _playing = false;
            if (!atEnd) continue;
            LoopPointReached?.Invoke(this);
            if (!IsAlive) return;
        }
        ShowFrame();
        if (_playing && _feed is not null) RequestFrameAt(Time.Now - _frameTime + _durations[_feed.Frame]);
    }

    private void Open()
    {
        DisposeFeed();
        var path = Path.Combine(EngineHost.Current.Folders.StreamingAssetsPath, Clip);
        _feed = ClipFeed.Open(path, Loop, Clip, out var error, Target is null ? default : Target.RectTransform.WorldRect.Size);
        _durations = _feed?.Durations ?? [];
        if (_feed is null)
        {
            Debug.LogError($"[ClipPlayer] clip '{Clip}' is missing or cannot be decoded ({error}); it ends at once");
            return;
        }
        if (Target is not null) Target.Texture = _feed.Display;
    }

    /// <summary>
    /// Shows the frame due; looks again next frame while the decoder is behind. Frames are decoded at the size the
    /// target is drawn, which follows the window.
    /// </summary>
    private void ShowFrame()
    {
        if (_feed is null) return;
        if (Target is { IsAlive: true } target) _feed.ShowAt(target.RectTransform.WorldRect.Width, target.RectTransform.WorldRect.Height);
        if (_feed.Show() && (_playing || !_feed.Started)) RequestFrame();
    }

    private void DisposeFeed()
    {
        if (_feed is null) return;
        if (Target is not null && ReferenceEquals(Target.Texture, _feed.Display)) Target.Texture = null;
        _feed.Dispose();
        _feed = null;
    }

    protected internal override void OnDestroy() => DisposeFeed();
}
