namespace Tamblewick.Engine;

/// <summary>
/// Plays animated GIF files into image elements under a player name, so they can be stopped and resumed by name.
/// Frames and their durations are decoded off the app's thread; the loading callback hears 1 once they are in.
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

/// <summary>The animation of one image element: decoded frames, shown in turn on the host's clock, looping.</summary>
public sealed class GifPlayback : Component
{
    private List<GifFrame> _frames = new();
    private List<Sprite> _sprites = new();
    private int _frame;
    private float _frameTime;
    private int _generation;

    [Optional] public Image? Target { get; set; }
    private bool _playing = true;

    public bool Playing
    {
        get => _playing;
        set
        {
            _playing = value;
            if (value) RequestFrame();
        }
    }
    public bool IsLoaded => _frames.Count > 0;
    public int FrameCount => _frames.Count;
    public int CurrentFrame => _frame;
    public IReadOnlyList<GifFrame> Frames => _frames;

    internal void Open(string path, Action<float>? onLoadProgress)
    {
        var generation = ++_generation;
        var mainThread = EngineHost.Current.MainThread;
        onLoadProgress?.Invoke(0f);
        Task.Run(() =>
        {
            List<GifFrame> frames;
            try
            {
                frames = File.Exists(path) ? GifDecoder.Decode(File.ReadAllBytes(path), Path.GetFileName(path)) : new List<GifFrame>();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                frames = new List<GifFrame>();
            }
            mainThread.Post(() => Loaded(generation, path, frames, onLoadProgress));
        });
    }

    private void Loaded(int generation, string path, List<GifFrame> frames, Action<float>? onLoadProgress)
    {
        if (!IsAlive || generation != _generation)
        {
            foreach (var f in frames) f.Texture.Dispose();
            return;
        }
        Release();
        _frames = frames;
        _sprites = frames.Select(f => Sprite.Create(f.Texture)).ToList();
        _frame = 0;
        _frameTime = 0;
        if (frames.Count == 0)
        {
            Debug.LogError($"[GifPlayer] {path} is missing or cannot be decoded");
            return;
        }
        ShowFrame();
        RequestFrame();
        onLoadProgress?.Invoke(1f);
    }

    protected internal override void Update()
    {
        if (!Playing || _frames.Count < 2) return;
        _frameTime += Time.DeltaTime;
        var changed = false;
        while (_frameTime >= _frames[_frame].DurationSeconds)
        {
            _frameTime -= _frames[_frame].DurationSeconds;
            _frame = (_frame + 1) % _frames.Count;
            changed = true;
        }
        if (changed) ShowFrame();
        // The idle loop draws again when the next frame is due.
        RequestFrameAt(Time.Now - _frameTime + _frames[_frame].DurationSeconds);
    }

    private void ShowFrame()
    {
        if (Target is { IsAlive: true } image && _sprites.Count > 0) image.Sprite = _sprites[_frame];
    }

    private void Release()
    {
        if (Target is { IsAlive: true } image && _sprites.Contains(image.Sprite!)) image.Sprite = null;
        foreach (var f in _frames) f.Texture.Dispose();
        _frames = new List<GifFrame>();
        _sprites = new List<Sprite>();
    }

    protected internal override void OnDestroy() => Release();
}
