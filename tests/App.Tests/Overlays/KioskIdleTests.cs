/*
 * Drives the kiosk's idle watch by advancing the test host's clock, and looks for the overlay by
 * its element name. Each test builds its own EditorHost, which starts on the avatar editor, so
 * idle time first builds up there. The clock is moved to just short of a limit and then just past
 * it, which shows both that the overlay does not come early and that it does come.
 */
using Tamblewick.App.Tests.Editor;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Overlays;

/// <summary>A kiosk left alone asks "Still there?", counts down, and starts the next visitor on the landing screen.</summary>
public class KioskIdleTests
{
    /// <summary>
    /// Seconds without input before the overlay asks. It is handed to the host, so tests that use
    /// KioskEditor do not depend on the app's default.
    /// </summary>
    private const float Idle = 30;

    private static EditorHost KioskEditor(string language = "English") => new(language: language, kioskIdleSeconds: Idle);

    [Fact]
    public void Idle_on_the_editor_counts_down_a_tap_cancels_and_letting_it_run_starts_a_new_avatar()
    {
        using var e = KioskEditor();
        var avatar = e.Avatar;
        e.Editor.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_1");

        // After 29 s nothing shows. Another 1.5 s makes 30.5 s, so the countdown has run for about
        // half a second and still reads 10; three seconds later about 6.5 s are left and it reads
        // 7, the remaining time rounded up.
        e.Test.Advance(Idle - 1);
        Assert.Null(e.Test.Find("OverlayKioskIdle"));
        e.Test.Advance(1.5f);
        Assert.Equal("Still there?", e.Test.Get("OverlayKioskIdle/Panel/Title").GetComponent<Text>()!.Value);
        Assert.Equal("10", Countdown(e));
        e.Test.Advance(3);
        Assert.Equal("7", Countdown(e));

        // A tap anywhere cancels: the editor and its avatar stay, and the idle time starts again.
        e.Test.Tap("OverlayKioskIdle/Panel");
        Assert.Null(e.Test.Find("OverlayKioskIdle"));
        // By now over 60 s have passed since the start but only 28 s since the tap, so a missing
        // overlay means the tap reset the idle time.
        e.Test.Advance(Idle - 2);
        Assert.Null(e.Test.Find("OverlayKioskIdle"));
        Assert.Equal("AvatarCreator", e.App.CurrentScreen);

        // 28 s and 2.5 s together pass the idle limit by half a second; the full countdown on top
        // lets the overlay run out.
        e.Test.Advance(2.5f + OverlayKioskIdle.CountdownSeconds);
        Assert.Equal("Landing", e.App.CurrentScreen);
        // A new instance in the default costume shows that the visitor's avatar was replaced, not
        // merely left behind by the change of screen.
        Assert.NotSame(avatar, AppController.UserAvatar);
        Assert.Equal(AvatarStructure.DEFAULT_COSTUME, AppController.UserAvatar.GetCostume());
        Assert.Null(e.Test.Find("OverlayKioskIdle"));

        // Idle on the landing screen does nothing.
        e.Test.Advance(Idle * 3);
        Assert.Null(e.Test.Find("OverlayKioskIdle"));
        Assert.Equal("Landing", e.App.CurrentScreen);
    }

    [Fact]
    public void The_button_and_a_key_cancel_too_and_saved_business_avatars_stay()
    {
        using var e = KioskEditor("German");
        // Stored before the timeout, so the restart for the next visitor has a staff record that
        // it must leave alone.
        var saved = new SavedAvatarData { BusinessCode = "CODE1" };
        BusinessController.SaveBusinessAvatarData(saved, "staff-1");
        e.Test.Advance(Idle + 0.5f);
        Assert.Equal("Noch da?", e.Test.Get("OverlayKioskIdle/Panel/Title").GetComponent<Text>()!.Value);
        e.Test.Tap("OverlayKioskIdle/Panel/ButtonStay");
        Assert.Null(e.Test.Find("OverlayKioskIdle"));
        e.Test.Advance(Idle + 0.5f);
        e.Test.PressKey(Key.Tab);
        Assert.Null(e.Test.Find("OverlayKioskIdle"));

        e.Test.Advance(Idle + 1 + OverlayKioskIdle.CountdownSeconds);
        Assert.Equal("Landing", e.App.CurrentScreen);
        Assert.Single(BusinessController.GetSavedBusinessAvatars("staff-1"));
    }

    [Fact]
    public void Without_the_kiosk_setting_nothing_watches()
    {
        // Neither a kiosk flag nor an idle time is passed. The extra 20 s outlast the ten-second
        // countdown, so an overlay that came and ran out would still show up as a changed screen.
        using var e = new EditorHost();
        e.Test.Advance(KioskIdleWatch.DefaultIdleSeconds + 20);
        Assert.Null(e.Test.Find("OverlayKioskIdle"));
        Assert.Equal("AvatarCreator", e.App.CurrentScreen);
    }

    [Fact]
    public void A_kiosk_without_a_set_time_waits_ninety_seconds()
    {
        // The kiosk is on but no idle time is given, so the default applies: nothing at 89 s, the
        // overlay at 90.5 s.
        using var e = new EditorHost(kiosk: true);
        e.Test.Advance(89);
        Assert.Null(e.Test.Find("OverlayKioskIdle"));
        e.Test.Advance(1.5f);
        Assert.NotNull(e.Test.Find("OverlayKioskIdle"));
    }

    private static string Countdown(EditorHost e) => e.Test.Get("OverlayKioskIdle/Panel/Countdown/Number").GetComponent<Text>()!.Value;
}
