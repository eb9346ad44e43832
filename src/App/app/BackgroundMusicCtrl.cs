using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The single background music player. The first one to start becomes <see cref="Instance"/>, moves to a root of
/// its own that survives every screen load, and applies the stored mute choice before the music starts; a player
/// that comes with a screen entered again removes itself, so the music never stops or doubles.
/// </summary>
public sealed class BackgroundMusicCtrl : Component
{
    public const string PrefAudioMuted = "audioMuted";

    /// <summary>The audio source on the same element, found when not set. Its clip, volume and looping come from the layout.</summary>
    [Optional] public AudioSource? audio;

    static BackgroundMusicCtrl() => EngineHost.Created += _ => Instance = null;

    /// <summary>The live music player; none until the first one has started.</summary>
    public static BackgroundMusicCtrl? Instance { get; private set; }

    /// <summary>True when the music is silenced. Setting it silences or restores the music and stores the choice.</summary>
    public bool Mute
    {
        get => audio is { IsAlive: true } source && source.Mute;
        set
        {
            if (audio is { IsAlive: true } source) source.Mute = value;
            Preferences.SetInt(PrefAudioMuted, value ? 1 : 0);
            // Written now rather than at quit: a choice made a moment before the app is killed still counts.
            Preferences.SaveInBackground();
        }
    }

    protected override void Start()
    {
        if (Alive(Instance)) Destroy(Element);
        else init();
    }

    public void init()
    {
        Instance = this;
        if (Element.Parent is not null) Element.SetParent(null);
        Templates.KeepAcrossScreens(Element);
        audio ??= GetComponent<AudioSource>();
        if (audio is null)
        {
            Debug.LogError($"[BackgroundMusicCtrl] {Element.Path} has no audio source; there is no music");
            return;
        }
        if (Preferences.HasKey(PrefAudioMuted)) audio.Mute = Preferences.GetInt(PrefAudioMuted) == 1;
        else
        {
            audio.Mute = false;
            Preferences.SetInt(PrefAudioMuted, 0);
        }
        if (!audio.IsPlaying) audio.Play();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
