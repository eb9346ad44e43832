namespace Tamblewick.Engine;

/// <summary>
/// Plays one clip through the host's audio backend. The layout sets the clip, looping, volume and whether it
/// starts by itself; muting and volume reach a playing stream at once. Muting keeps the clip playing silently,
/// so unmuting carries on where it is. Disabling the source stops it; destroying it frees its stream.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _openClip;
    private int _stream;
    private bool _mute;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_stream != 0) Backend.SetMuted(_stream, value);
        }
    }

    /// <summary>The volume in 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_stream != 0) Backend.SetVolume(_stream, _volume);
        }
    }

    public bool IsPlaying => _stream != 0 && Backend.IsPlaying(_stream);

    private static IAudioBackend Backend => EngineHost.Current.GetAudio();

    /// <summary>Starts the clip from its beginning (again, when it was playing).</summary>
    public void Play()
    {
        if (Clip is null) return;
        if (!ReferenceEquals(_openClip, Clip)) OpenStream(Clip);
        if (_stream == 0) return;
        Backend.SetVolume(_stream, _volume);
        Backend.SetMuted(_stream, _mute);
        Backend.Play(_stream, Loop);
    }

    public void Stop()
    {
        if (_stream != 0) Backend.Stop(_stream);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => CloseStream();

    private void OpenStream(AudioClip clip)
    {
        CloseStream();
        _openClip = clip;
        _stream = Backend.OpenStream(clip);
    }

    private void CloseStream()
    {
        if (_stream != 0) Backend.Close(_stream);
        _stream = 0;
        _openClip = null;
    }
}
