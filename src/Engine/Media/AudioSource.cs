namespace Tamblewick.Engine;

/// <summary>
/// Plays one clip through the host's audio backend. The layout sets the clip, looping, volume and whether it
/// starts by itself; Mute and Volume may change at any time and reach the backend at once when set through
/// <see cref="SetMute"/> and <see cref="SetVolume"/>, or by the next frame when the fields are written directly.
/// Disabling the source stops it; destroying it frees its stream.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public bool Mute;
    public float Volume = 1f;
    public bool PlayOnAwake = true;

    private AudioClip? _openClip;
    private int _stream;
    private bool _appliedMute;
    private float _appliedVolume = 1f;

    public bool IsPlaying => _stream != 0 && Backend.IsPlaying(_stream);

    private static IAudioBackend Backend => EngineHost.Current.GetAudio();

    /// <summary>Starts the clip from its beginning (again, when it was playing).</summary>
    public void Play()
    {
        if (Clip is null) return;
        if (!ReferenceEquals(_openClip, Clip)) OpenStream(Clip);
        if (_stream == 0) return;
        ApplyLevels(force: true);
        Backend.Play(_stream, Loop);
    }

    public void Stop()
    {
        if (_stream != 0) Backend.Stop(_stream);
    }

    public void SetMute(bool mute)
    {
        Mute = mute;
        ApplyLevels(force: false);
    }

    public void SetVolume(float volume)
    {
        Volume = volume;
        ApplyLevels(force: false);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void Update() => ApplyLevels(force: false);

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

    private void ApplyLevels(bool force)
    {
        if (_stream == 0) return;
        if (force || Mute != _appliedMute) Backend.SetMuted(_stream, Mute);
        if (force || Volume != _appliedVolume) Backend.SetVolume(_stream, Volume);
        _appliedMute = Mute;
        _appliedVolume = Volume;
    }
}
