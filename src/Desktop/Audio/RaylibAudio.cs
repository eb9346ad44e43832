using Raylib_cs;
using Tamblewick.Engine;

namespace Tamblewick.Desktop;

/// <summary>
/// Music streams on the machine's sound device. Without a device (a server, a virtual display) it says so once
/// and keeps every stream's state silently, so the app behaves the same and never fails for want of sound.
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    /// <summary>
    /// Frames in each half of a music stream's buffer (raylib refills one half while the other plays): 0.17 s at
    /// 48 kHz, 0.37 s at 22.05 kHz, so an idle window wakes to refill it a few times a second, not at every frame.
    /// </summary>
    public const int StreamHalfFrames = 8192;

    private readonly Dictionary<int, Stream> _streams = new();
    private readonly SilentAudioBackend? _silent;
    private readonly Action<string> _log;
    private int _nextHandle;

    /// <summary>Opens the sound device; lines about a missing device or file go to <paramref name="log"/>, else the running host's log.</summary>
    public RaylibAudio(Action<string>? log = null)
    {
        _log = log ?? Debug.LogWarning;
        QuietSoundLibraries.Open();
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamHalfFrames);
            return;
        }
        _silent = new SilentAudioBackend();
        _log("[Audio] no audio device, running silent");
    }

    public bool HasDevice => _silent is null;

    public int OpenStream(AudioClip clip)
    {
        if (_silent is not null) return _silent.OpenStream(clip);
        var music = Raylib.LoadMusicStream(clip.Path);
        if (!Raylib.IsMusicValid(music))
        {
            _log($"[Audio] cannot play {clip.Name}");
            return 0;
        }
        var handle = ++_nextHandle;
        _streams[handle] = new Stream(music);
        return handle;
    }

    public void Play(int stream, bool loop)
    {
        if (_silent is not null) { _silent.Play(stream, loop); return; }
        if (!_streams.TryGetValue(stream, out var s)) return;
        s.Music.Looping = loop;
        Raylib.StopMusicStream(s.Music);
        Raylib.PlayMusicStream(s.Music);
        ApplyVolume(s);
    }

    public void Stop(int stream)
    {
        if (_silent is not null) { _silent.Stop(stream); return; }
        if (_streams.TryGetValue(stream, out var s)) Raylib.StopMusicStream(s.Music);
    }

    public void SetVolume(int stream, float volume)
    {
        if (_silent is not null) { _silent.SetVolume(stream, volume); return; }
        if (!_streams.TryGetValue(stream, out var s)) return;
        s.Volume = Math.Clamp(volume, 0f, 1f);
        ApplyVolume(s);
    }

    public void SetMuted(int stream, bool muted)
    {
        if (_silent is not null) { _silent.SetMuted(stream, muted); return; }
        if (!_streams.TryGetValue(stream, out var s)) return;
        s.Muted = muted;
        ApplyVolume(s);
    }

    public bool IsPlaying(int stream)
    {
        if (_silent is not null) return _silent.IsPlaying(stream);
        return _streams.TryGetValue(stream, out var s) && Raylib.IsMusicStreamPlaying(s.Music);
    }

    public void Close(int stream)
    {
        if (_silent is not null) { _silent.Close(stream); return; }
        if (!_streams.Remove(stream, out var s)) return;
        Raylib.StopMusicStream(s.Music);
        Raylib.UnloadMusicStream(s.Music);
    }

    /// <summary>
    /// How soon <see cref="Update"/> must run again while music plays on the device (none when none plays): half of
    /// one half of a stream's buffer, so a refill that comes a little late still comes before the music runs dry.
    /// </summary>
    public TimeSpan? RefillWithin
    {
        get
        {
            if (_silent is not null) return null;
            TimeSpan? within = null;
            foreach (var s in _streams.Values)
            {
                if (!Raylib.IsMusicStreamPlaying(s.Music) || s.Music.Stream.SampleRate == 0) continue;
                var half = TimeSpan.FromSeconds(StreamHalfFrames / 2.0 / s.Music.Stream.SampleRate);
                if (within is not { } w || half < w) within = half;
            }
            return within;
        }
    }

    public void Update()
    {
        if (_silent is not null) return;
        foreach (var s in _streams.Values) Raylib.UpdateMusicStream(s.Music);
    }

    public void Dispose()
    {
        if (_silent is not null) { _silent.Dispose(); return; }
        foreach (var handle in _streams.Keys.ToList()) Close(handle);
        Raylib.CloseAudioDevice();
    }

    // Muting keeps the stream running at volume 0, so unmuting carries on where the music is.
    private static void ApplyVolume(Stream s) => Raylib.SetMusicVolume(s.Music, s.Muted ? 0f : s.Volume);

    private sealed class Stream(Music music)
    {
        public Music Music = music;
        public float Volume { get; set; } = 1f;
        public bool Muted { get; set; }
    }
}
