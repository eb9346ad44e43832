using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The sound switch: its caption names what a tap will do ("SoundOn" while muted, "SoundOff" while playing) and,
/// being a localised label, follows later language changes. An optional switch picture shows the sound's state.
/// </summary>
public sealed class BtnAudioToggle : Component
{
    /// <summary>Shows "on" while the music plays.</summary>
    [Optional] public LookSwitch? switchLook;

    private LanguageTextAsset? _textController;

    protected override void OnEnable()
    {
        _textController = Element.GetComponentInChildren<LanguageTextAsset>(includeInactive: true);
        if (_textController is null) Debug.LogWarning($"[BtnAudioToggle] {Element.Path} has no localised caption");
        updateLabel(IsMuted);
    }

    /// <summary>Bound to the button's click.</summary>
    public void toggleMute()
    {
        var player = BackgroundMusicCtrl.Instance;
        if (player is null)
        {
            Debug.LogWarning("[BtnAudioToggle] there is no music player to mute");
            return;
        }
        updateLabel(!player.Mute);
        player.Mute = !player.Mute;
    }

    public void updateLabel(bool muted)
    {
        switchLook?.SetBool("on", !muted);
        if (_textController is null) return;
        _textController.copyId = muted ? "SoundOn" : "SoundOff";
        LanguageCntrl.SetCopy(_textController.GetComponent<Text>(), _textController.copyId, false);
    }

    /// <summary>The player's state, or the stored choice while no player exists yet.</summary>
    private static bool IsMuted =>
        BackgroundMusicCtrl.Instance?.Mute ?? Preferences.GetInt(BackgroundMusicCtrl.PrefAudioMuted) == 1;
}
