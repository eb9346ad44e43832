/*
 * Checks the state AppController keeps while the app runs: the current avatar, the confirmation,
 * notification and busy overlays, and the addresses of the policy pages. Most tests get a host
 * from OnLanding, call AppController, run a frame and then count overlays in the scene or read
 * their texts by element path. That state is static but starts afresh with a new host, so each
 * test makes its own host and disposes it.
 */
using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

public class AppControllerTests
{
    [Fact]
    public void User_avatar_is_created_lazily_once_and_the_screens_keep_or_replace_it_as_told()
    {
        using var app = new AppHost(beforeBoot: AppController.AcceptTerms);

        var first = AppController.UserAvatar;
        Assert.Same(first, AppController.UserAvatar);
        Assert.Equal(AvatarStructure.DEFAULT_COSTUME, first.GetCostume());
        Assert.Equal("", first.PowerType);

        // Null means keep the current avatar. A given avatar becomes the current one as the same
        // instance, not as a copy, so later edits to it show everywhere.
        AppController.ShowAvatarCreatorResultScreen(null);
        Assert.Same(first, AppController.UserAvatar);

        var edited = new AvatarStructure { PowerType = "Magic" };
        AppController.ShowAvatarCreatorScreen(edited);
        Assert.Same(edited, AppController.UserAvatar);
        AppController.ShowAvatarCreatorResultScreen(null);
        Assert.Same(edited, AppController.UserAvatar);
    }

    /// <summary>
    /// The first host is disposed before the second is made. Without a reset of the static fields,
    /// the avatar and the flag would leak from one test into the next.
    /// </summary>
    [Fact]
    public void A_new_engine_host_starts_the_controllers_empty()
    {
        AvatarStructure first;
        using (new AppHost(boot: false))
        {
            first = AppController.UserAvatar;
            AppController.shownAppVersionMessage = true;
        }
        using var second = new AppHost(boot: false);
        Assert.NotSame(first, AppController.UserAvatar);
        Assert.False(AppController.shownAppVersionMessage);
    }

    [Fact]
    public void An_open_confirmation_is_reused_with_the_new_question_and_only_its_new_callbacks_run()
    {
        using var app = OnLanding();
        var calls = new List<string>();

        AppController.ConfirmAction("Areyousure", () => calls.Add("old yes"), () => calls.Add("old no"));
        app.Test.RunFrames(1);
        // The second question replaces both callbacks, including the cancel one, which becomes
        // null; keeping "old no" would let the new question run an answer meant for the old one.
        AppController.ConfirmAction("delete_avatar", () => calls.Add("yes"), null);
        app.Test.RunFrames(1);

        Assert.Equal(1, app.Count<OverlayConfirmAction>());
        Assert.Equal("Are you sure you want to delete this avatar?", app.Test.Get("OverlayConfirmAction/Panel/TitleBox").GetComponent<Text>()!.Value);

        app.Test.Tap("OverlayConfirmAction/Panel/ButtonConfirm");
        Assert.Equal(["yes"], calls);
        Assert.Equal(0, app.Count<OverlayConfirmAction>());

        // A cancel without a callback still closes; a new question then opens a new overlay.
        AppController.ConfirmAction("Areyousure", null, null);
        app.Test.RunFrames(1);
        app.Test.Tap("OverlayConfirmAction/Panel/ButtonCancel");
        Assert.Equal(0, app.Count<OverlayConfirmAction>());
        Assert.Equal(["yes"], calls);
        // The log line shows that the tap reached the cancel handler, since without a callback
        // there is nothing else to observe but the closing.
        Assert.True(app.Test.LogContains("HandleClickCancel"));
    }

    [Fact]
    public void Cancel_action_closes_an_open_confirmation_and_does_nothing_otherwise()
    {
        using var app = OnLanding();
        // Nothing is open yet, so this call must pass without effect.
        AppController.CancelAction();

        var cancelled = 0;
        AppController.ConfirmAction("Areyousure", null, () => cancelled++);
        AppController.CancelAction();
        app.Test.RunFrames(1);

        Assert.Equal(0, app.Count<OverlayConfirmAction>());
        // Closing from code is not an answer by the user, so the cancel callback stays uncalled.
        Assert.Equal(0, cancelled);
    }

    /// <summary>
    /// The first message wins here, unlike a confirmation, where the latest question takes over the
    /// open overlay. A dropped message is not queued: after the close none is left open.
    /// </summary>
    [Fact]
    public void A_second_notification_is_dropped_while_one_is_open()
    {
        using var app = OnLanding();

        AppController.ShowNotificationFromCopyId("NoInternetConnection");
        AppController.ShowNotificationFromCopyId("update_available");
        AppController.ShowNotificationMessage("plain text");
        app.Test.RunFrames(1);

        Assert.Equal(1, app.Count<OverlayNotification>());
        var message = app.Test.Get("OverlayNotification/Panel/TextMessage").GetComponent<Text>()!;
        Assert.StartsWith("No internet connection.", message.Value);

        app.Test.Tap("OverlayNotification/Panel/ButtonClose");
        Assert.Equal(0, app.Count<OverlayNotification>());

        // ShowNotificationMessage takes the text itself and not a copy id, so the brackets must
        // come through unchanged.
        AppController.ShowNotificationMessage("Shown as it is: [XX]");
        app.Test.RunFrames(1);
        Assert.Equal("Shown as it is: [XX]", app.Test.Get("OverlayNotification/Panel/TextMessage").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Overlays_go_with_their_screen_and_then_count_as_closed()
    {
        using var app = OnLanding();
        AppController.ShowNotificationFromCopyId("NoInternetConnection");
        AppController.ConfirmAction("Areyousure", null, null);

        // Loading the screen again removes its overlays without their close buttons. The calls
        // after it would be dropped or sent to a dead overlay if AppController still took the old
        // ones for open.
        AppController.ShowLandingPage();
        Assert.Equal(0, app.Count<OverlayNotification>() + app.Count<OverlayConfirmAction>());

        AppController.ShowNotificationFromCopyId("update_available");
        AppController.ConfirmAction("Areyousure", null, null);
        Assert.Equal(1, app.Count<OverlayNotification>());
        Assert.Equal(1, app.Count<OverlayConfirmAction>());
    }

    /// <summary>
    /// Showing is not counted: two shows need just one hide, and a hide with nothing shown does
    /// nothing.
    /// </summary>
    [Fact]
    public void Busy_modal_is_shown_once_and_removed_once()
    {
        using var app = OnLanding();

        AppController.ShowBusyModal(false);
        AppController.ShowBusyModal(true);
        AppController.ShowBusyModal(true);
        app.Test.RunFrames(1);
        Assert.Equal(1, app.Count<OverlayBusy>());
        Assert.Equal("Loading…", app.Test.Get("OverlayBusy/Panel/Label").GetComponent<Text>()!.Value);

        AppController.ShowBusyModal(false);
        app.Test.RunFrames(1);
        Assert.Equal(0, app.Count<OverlayBusy>());
    }

    /// <summary>
    /// A fresh host has no stored avatars, so the app stays on the landing screen and explains why.
    /// </summary>
    [Fact]
    public void Saved_avatars_with_none_stored_show_the_notice()
    {
        using var app = OnLanding();
        AppController.ShowSavedAvatars();
        app.Test.RunFrames(1);

        Assert.Equal("Landing", app.CurrentScreen);
        Assert.Equal("There are no saved avatars yet.", app.Test.Get("OverlayNotification/Panel/TextMessage").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Policy_pages_are_settings_with_defaults()
    {
        using (new AppHost(boot: false))
        {
            Assert.Equal("https://www.tamblewick.example/privacy/children/", AppController.PrivacyPageUrl);
            Assert.Equal("https://www.tamblewick.example/tamblewick-terms", AppController.TermsPageUrl);
        }
        var options = new TestHostOptions();
        // Only one address is set, which shows that each falls back to its default on its own.
        options.Settings["PrivacyPageUrl"] = "https://kids.example.org/privacy/children/";
        using (new AppHost(options, boot: false))
        {
            Assert.Equal("https://kids.example.org/privacy/children/", AppController.PrivacyPageUrl);
            Assert.Equal(AppController.DefaultTermsPageUrl, AppController.TermsPageUrl);
        }
    }

    /// <summary>
    /// Returns a booted host that stands on the landing screen; the caller disposes it. The terms
    /// are accepted before the boot because a start without that stops at the terms screen. One
    /// more frame runs after the screen change before the tests act.
    /// </summary>
    private static AppHost OnLanding()
    {
        var app = new AppHost(beforeBoot: AppController.AcceptTerms);
        Assert.True(app.RunUntilScreen("Landing"));
        app.Test.RunFrames(1);
        return app;
    }
}
