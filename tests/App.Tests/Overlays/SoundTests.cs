/*
 * Checks that one music player lives through screen changes and that muting is stored and shown on
 * the settings switch. The tests tap the switch in the settings overlay, then compare the player,
 * the stored preference and the caption. The caption names what a tap will do, so it reads "Turn
 * sound on" while muted.
 */
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Overlays;

public class SoundTests
{
    private const string Switch = "OverlayAppSettings/Panel/ButtonSound";

    [Fact]
    public void The_music_plays_through_every_screen_with_one_player_and_the_mute_choice_survives_a_restart()
    {
        // Both hosts use this data folder. The first is disposed before the second boots, so the
        // mute choice can reach the second only through what was stored.
        using var folder = new TempFolder();
        using (var app = OverlayTests.OnLanding(new TestHostOptions { DataFolder = folder.Path }))
        {
            var player = BackgroundMusicCtrl.Instance!;
            Assert.True(player.audio!.IsPlaying);
            Assert.False(player.Mute);
            // The fallback of -1 tells a stored 0 from a missing preference, so this also proves
            // that the player writes its state without a tap.
            Assert.Equal(0, Preferences.GetInt(BackgroundMusicCtrl.PrefAudioMuted, -1));

            // Entering the screen that brought the player again leaves the first one playing, alone.
            ScreenManager.LoadScreen("Splash");
            app.Test.RunFrames(3);
            Assert.Same(player, BackgroundMusicCtrl.Instance);
            Assert.Equal(1, app.Count<BackgroundMusicCtrl>());
            Assert.True(player.audio.IsPlaying);
            AppController.ShowLandingPage();
            app.Test.RunFrames(2);

            AppController.ShowSettings();
            app.Test.RunFrames(1);
            Assert.Equal("Turn sound off", Caption(app));
            app.Test.Tap(Switch);
            Assert.True(player.Mute);
            Assert.Equal("Turn sound on", Caption(app));
        }

        using (var app = OverlayTests.OnLanding(new TestHostOptions { DataFolder = folder.Path }))
        {
            // Read from the audio source itself: the stored choice must be applied at boot, before
            // the settings are opened.
            Assert.True(BackgroundMusicCtrl.Instance!.audio!.Mute);
            AppController.ShowSettings();
            app.Test.RunFrames(1);
            Assert.Equal("Turn sound on", Caption(app));
            Assert.False(app.Test.Get(Switch + "/Switch").GetComponent<LookSwitch>()!.GetBool("on"));

            app.Test.Tap(Switch);
            Assert.False(BackgroundMusicCtrl.Instance.Mute);
            Assert.Equal(0, Preferences.GetInt(BackgroundMusicCtrl.PrefAudioMuted));
        }
    }

    [Fact]
    public void The_switch_caption_follows_a_language_change_made_in_the_open_settings()
    {
        using var app = OverlayTests.OnLanding();
        AppController.ShowSettings();
        app.Test.RunFrames(1);
        // Mutes first, so the German caption expected below is the one that offers to turn the
        // sound on.
        app.Test.Tap(Switch);

        OverlayTests.PickLanguage(app, "Deutsch");

        Assert.Equal("Ton einschalten", Caption(app));
    }

    private static string Caption(AppHost app) => app.Test.Get(Switch + "/Label").GetComponent<Text>()!.Value;
}
