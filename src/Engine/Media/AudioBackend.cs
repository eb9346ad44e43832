using System.Runtime.CompilerServices;

namespace Tamblewick.Engine;

/// <summary>
/// Plays sound streams for audio sources. Handles are positive numbers; 0 stands for a stream that could not be
/// opened, and every call accepts it and does nothing. The program calls <see cref="Update"/> once a frame.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Opens a stream of the clip's file, or returns 0 when it cannot be played.</summary>
    int OpenStream(AudioClip clip);

    /// <summary>Starts the stream from its beginning; a looping stream starts again when it ends.</summary>
    void Play(int stream, bool loop);

    void Stop(int stream);

    /// <summary>Sets the volume in 0..1.</summary>
    void SetVolume(int stream, float volume);

    /// <summary>Silences the stream without stopping it (it keeps its place).</summary>
    void SetMuted(int stream, bool muted);

    bool IsPlaying(int stream);

    /// <summary>Stops the stream and frees it; the handle is no longer valid.</summary>
    void Close(int stream);

    /// <summary>Feeds the playing streams; called once a frame.</summary>
    void Update();
}

/// <summary>
/// Plays nothing but keeps each stream's state (playing, looping, volume, muted), so an app runs and reports the
/// same without a sound device: headless runs, tests, and machines that have no audio.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, StreamState> _streams = new();
    private int _nextHandle;

    /// <summary>The state of an open stream, for tests; none for an unknown handle.</summary>
    public StreamState? Stream(int handle) => _streams.GetValueOrDefault(handle);

    public int OpenStream(AudioClip clip)
    {
        var handle = ++_nextHandle;
        _streams[handle] = new StreamState(clip);
        return handle;
    }

    public void Play(int stream, bool loop)
    {
        if (!_streams.TryGetValue(stream, out var s)) return;
        s.Playing = true;
        s.Loop = loop;
    }

    public void Stop(int stream)
    {
        if (_streams.TryGetValue(stream, out var s)) s.Playing = false;
    }

    public void SetVolume(int stream, float volume)
    {
        if (_streams.TryGetValue(stream, out var s)) s.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void SetMuted(int stream, bool muted)
    {
        if (_streams.TryGetValue(stream, out var s)) s.Muted = muted;
    }

    public bool IsPlaying(int stream) => _streams.TryGetValue(stream, out var s) && s.Playing;

    public void Close(int stream) => _streams.Remove(stream);

    public void Update() { }

    public void Dispose() => _streams.Clear();

    public sealed class StreamState(AudioClip clip)
    {
        public AudioClip Clip { get; } = clip;
        public bool Playing { get; internal set; }
        public bool Loop { get; internal set; }
        public float Volume { get; internal set; } = 1f;
        public bool Muted { get; internal set; }
    }
}

/// <summary>The audio backend of each host: the program sets the device's, every other host plays silently.</summary>
public static class HostAudio
{
    private static readonly ConditionalWeakTable<EngineHost, IAudioBackend> Backends = new();

    public static IAudioBackend GetAudio(this EngineHost host) =>
        Backends.GetValue(host, _ => new SilentAudioBackend());

    public static void SetAudio(this EngineHost host, IAudioBackend backend) => Backends.AddOrUpdate(host, backend);
}
