namespace Tamblewick.Engine;

/// <summary>
/// Plays animated GIF files into image elements under a player name, so they can be stopped and resumed by name.
/// The file is opened off the app's thread and its frames decoded there as they are due; the loading callback hears 1
/// once the first frame can come.
/// </summary>
public static class GifPlayer
{
    private static readonly Dictionary<string, GifPlayback> Players = new(StringComparer.Ordinal);

    static GifPlayer() => EngineHost.Created += _ => Players.Clear();

    /// <param name="keepWebCopy">Asks to keep a copy of a GIF fetched from the web; only local files are played here.</param>
    public static GifPlayback PlayGif(string path, Image target, string playerName, Action<float>? onLoadProgress, bool keepWebCopy)
    {
        if (Players.TryGetValue(playerName, out var old) && old.IsAlive && !ReferenceEquals(old.Target, target)) EngineObject.Destroy(old);
        var playback = target.Element.GetComponent<GifPlayback>() ?? target.Element.AddComponent<GifPlayback>();
        playback.Target = target;
        playback.Open(path, onLoadProgress);
        Players[playerName] = playback;
        return playback;
    }

    /// <summary>Halts the named player's animation on its current frame.</summary>
    public static void StopPlayer(string playerName)
    {
        if (Find(playerName) is { } p) p.Playing = false;
    }

    /// <summary>Continues the named player's animation from where it stopped.</summary>
    public static void ResumePlayer(string playerName)
    {
        if (Find(playerName) is { } p) p.Playing = true;
    }

    public static GifPlayback? Find(string playerName) =>
        Players.TryGetValue(playerName, out var p) && p.IsAlive ? p : null;
}

/// <summary>
/// The animation of one image element, shown in turn on the host's clock, looping. Frames are streamed: decoded a
/// few ahead on a worker into one texture, so a long background never sits in memory whole.
/// </summary>
public sealed class GifPlayback : Component
{
    private ClipFeed? _feed;
    private Sprite? _sprite;
    private float _frameTime;
    private PlayedTime _played;
    private int _generation;

    [Optional] public Image? Target { get; set; }
    private bool _playing = true;

    public bool Playing
    {
        get => _playing;
        set
        {
            // A resume of a player that never stopped keeps its time; a stop or a real resume does not count the pause.
            if (value != _playing) _played.Halt();
            _playing = value;
            if (value) RequestFrame();
        }
    }
    public bool IsLoaded => _feed is not null;
    public int FrameCount => _feed?.FrameCount ?? 0;
    public int CurrentFrame => _feed?.Frame ?? 0;
    /// <summary>How long each frame shows, in seconds (none before the file is open).</summary>
    public IReadOnlyList<float> Durations => _feed?.Durations ?? [];

    internal void Open(string path, Action<float>? onLoadProgress)
    {
        var generation = ++_generation;
        var mainThread = EngineHost.Current.MainThread;
        onLoadProgress?.Invoke(0f);
        Task.Run(() =>
        {
            var feed = ClipFeed.Open(path, loop: true, Path.GetFileName(path), out var error);
            var posted = mainThread.Post(() => Opened(generation, path, feed, error, onLoadProgress));
            if (!posted) feed?.Dispose();
        });
    }

    private void Opened(int generation, string path, ClipFeed? feed, string? error, Action<float>? onLoadProgress)
    {
        if (!IsAlive || generation != _generation)
        {
            feed?.Dispose();
            return;
        }
        Release();
        if (feed is null)
        {
            Debug.LogError($"[GifPlayer] {path} is missing or cannot be decoded ({error})");
            return;
        }
        _feed = feed;
        _sprite = Sprite.Create(feed.Display);
        _frameTime = 0;
        _played.Halt();
        if (Target is { IsAlive: true } image) image.Sprite = _sprite;
        ShowFrame();
        onLoadProgress?.Invoke(1f);
    }

    protected internal override void Update()
    {
        if (_feed is not { } feed) return;
        if (Playing && feed.FrameCount > 1)
        {
            _frameTime += _played.Step();
            while (_frameTime >= feed.Durations[feed.Frame])
            {
                _frameTime -= feed.Durations[feed.Frame];
                feed.Advance(loop: true);
            }
            // The idle loop draws again when the next frame is due.
            RequestFrameAt(Time.Now - _frameTime + feed.Durations[feed.Frame]);
        }
        ShowFrame();
    }

    /// <summary>Shows the frame due; looks again next frame while the decoder is behind.</summary>
    private void ShowFrame()
    {
        if (_feed is { } feed && feed.Show()) RequestFrame();
    }

    private void Release()
    {
        if (Target is { IsAlive: true } image && _sprite is not null && ReferenceEquals(image.Sprite, _sprite)) image.Sprite = null;
        _feed?.Dispose();
        _feed = null;
        _sprite = null;
    }

    protected internal override void OnDestroy() => Release();
}
