/*
 * Checks how the app's overlays stack, close, answer and hand keyboard focus on, starting from a
 * booted app on the landing screen. Tests open overlays through AppController or by tapping and
 * pressing keys, run a few frames so that opening and closing take effect, then count the live
 * overlay components. OnLanding and PickLanguage are shared with the sound tests, so a change to
 * either reaches beyond this class.
 */
using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Overlays;

public class OverlayTests
{
    /// <summary>
    /// Escape has to count as a refusal, so its case expects the same callback as the cancel
    /// button.
    /// </summary>
    [Theory]
    [InlineData("ButtonConfirm", "yes")]
    [InlineData("ButtonCancel", "no")]
    [InlineData("Escape", "no")]
    public void A_confirmation_runs_only_the_callback_of_the_chosen_answer_once_and_closes(string answer, string expected)
    {
        using var app = OnLanding();
        var calls = new List<string>();
        AppController.ConfirmAction("Areyousure", () => calls.Add("yes"), () => calls.Add("no"));
        app.Test.RunFrames(2);

        if (answer == "Escape") app.Test.Back();
        else app.Test.Tap("OverlayConfirmAction/Panel/" + answer);
        app.Test.RunFrames(2);
        // A further Back after the overlay has closed must not reach the old callbacks: a second
        // call would add another entry and break the comparison with the one expected answer.
        app.Test.Back();

        Assert.Equal([expected], calls);
        Assert.Equal(0, app.Count<OverlayConfirmAction>());
    }

    [Fact]
    public void A_question_asked_again_replaces_the_callbacks_and_a_missing_callback_still_closes_the_overlay()
    {
        using var app = OnLanding();
        var calls = new List<string>();
        AppController.ConfirmAction("Areyousure", () => calls.Add("first yes"), () => calls.Add("first no"));
        // Asked before any frame has run, the second question reuses the open overlay, so the
        // count stays at one. Its cancel callback is null on purpose: tapping cancel must run
        // nothing, not even the first question's "first no".
        AppController.ConfirmAction("delete_avatar", () => calls.Add("second yes"), null);
        app.Test.RunFrames(2);
        Assert.Equal(1, app.Count<OverlayConfirmAction>());

        app.Test.Tap("OverlayConfirmAction/Panel/ButtonCancel");
        app.Test.RunFrames(2);

        Assert.Empty(calls);
        Assert.Equal(0, app.Count<OverlayConfirmAction>());
        // The log entry proves that the tap reached the cancel handler, since an empty call list
        // alone would also fit a tap that missed.
        Assert.True(app.Test.LogContains("HandleClickCancel"));
    }

    [Fact]
    public void Escape_closes_only_the_topmost_overlay_and_does_nothing_while_busy()
    {
        using var app = OnLanding();
        AppController.ShowSettings();
        // Opened after the settings, so it lies on top and must be the one that Back removes.
        AppController.ShowNotificationFromCopyId("NoInternetConnection");
        app.Test.RunFrames(2);

        app.Test.Back();
        Assert.Equal(0, app.Count<OverlayNotification>());
        Assert.Equal(1, app.Count<OverlayAppSettings>());

        AppController.ShowBusyModal(true);
        app.Test.RunFrames(2);
        // While busy, Back may close neither the indicator nor the settings beneath it.
        app.Test.Back();
        Assert.Equal(1, app.Count<OverlayBusy>());
        Assert.Equal(1, app.Count<OverlayAppSettings>());

        AppController.ShowBusyModal(false);
        app.Test.RunFrames(1);
        app.Test.Back();
        Assert.Equal(0, app.Count<OverlayAppSettings>());
        // The flag stays set until the next frame, so other code that looks at the back key in the
        // same frame can tell that an overlay has already used it.
        Assert.True(OverlayBackKey.BackKeyTaken);
        app.Test.RunFrames(1);
        Assert.False(OverlayBackKey.BackKeyTaken);
    }

    /// <summary>
    /// The cases cover no language change, two changes that must still lead to a single fetch, and
    /// one change while offline, which must fetch nothing.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(2, true, 1)]
    [InlineData(1, false, 0)]
    public void Closing_the_settings_fetches_content_once_only_after_a_language_change_while_online(
        int languageChanges, bool online, int downloads)
    {
        using var app = OnLanding();
        // ForceOffline decides the case; the reachability override keeps the result independent of
        // the network of the machine that runs the test.
        app.Test.Host.Device.ForceOffline = !online;
        app.Test.Host.Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        AppController.ShowSettings();
        app.Test.RunFrames(2);
        foreach (var language in new[] { "Dansk", "Deutsch" }.Take(languageChanges)) PickLanguage(app, language);
        // Drops what was logged while booting and picking languages, so the count below covers
        // only the fetch that closing sets off.
        app.Test.Host.Log.ClearCapture();

        app.Test.Tap("OverlayAppSettings/Panel/ButtonClose");

        // Until the download reports, the settings stay alive but hidden, behind the busy indicator.
        var closed = app.Test.RunUntil(() =>
        {
            // Runs on each poll. While the settings component exists, its canvas must be off and
            // one busy indicator must be up; the wait ends only when both the settings and the
            // indicator are gone.
            var settings = app.Test.Component<OverlayAppSettings>();
            if (settings is null) return app.Count<OverlayBusy>() == 0;
            Assert.False(settings.Element.GetComponent<Canvas>()!.Enabled);
            Assert.Equal(1, app.Count<OverlayBusy>());
            return false;
        });
        Assert.True(closed);
        Assert.Equal(0, app.Count<OverlayAppSettings>());
        Assert.Equal(downloads, app.Test.Log.Count(l => l == "[CMSDataFetch] Fetch Data"));
        Assert.Equal("Landing", app.CurrentScreen);
    }

    [Fact]
    public void The_landing_button_opens_the_settings_whose_buttons_open_the_terms_and_privacy_pages()
    {
        using var app = OnLanding();
        app.Test.Tap("TopBar/ButtonSettings");
        Assert.Equal(1, app.Count<OverlayAppSettings>());

        // Closing the web view must return to the same open settings, which is why the second
        // button can be tapped without opening them again.
        foreach (var (button, url) in new[] { ("ButtonTerms", AppController.TermsPageUrl), ("ButtonPrivacy", AppController.PrivacyPageUrl) })
        {
            app.Test.Tap("OverlayAppSettings/Panel/" + button);
            Assert.Equal(url, app.Test.Component<OverlayCanvasWebview>()!.RequestedUrl);
            app.Test.Tap("OverlayCanvasWebview/Container/Panel/Header/ButtonClose");
            Assert.Equal(0, app.Count<OverlayCanvasWebview>());
        }
        Assert.Equal(1, app.Count<OverlayAppSettings>());
    }

    [Fact]
    public void Overlays_opened_from_the_keyboard_take_the_focus_and_Escape_gives_it_back_to_the_button_that_opened_each()
    {
        using var app = OnLanding();
        var focus = app.Test.Component<KeyboardFocus>()!;
        string? Focused() => focus.Focused?.Element.Path;
        // Presses Tab until the wanted element has the focus, at most 12 times, so a button that
        // cannot be reached fails the assertion instead of looping for ever.
        void TabTo(string path)
        {
            for (var i = 0; i < 12 && Focused() != path; i++)
            {
                app.Test.PressKey(Key.Tab);
                app.Test.RunFrames(1);
            }
            Assert.Equal(path, Focused());
        }
        // The frames after the key let an overlay open or close and the focus move before the test
        // reads it.
        void Press(Key key)
        {
            app.Test.PressKey(key);
            app.Test.RunFrames(3);
        }

        TabTo("Landing/TopBar/ButtonSettings");
        Press(Key.Enter);
        Assert.Equal("OverlayAppSettings/Panel/ButtonSound", Focused());
        TabTo("OverlayAppSettings/Panel/ButtonPrivacy");
        Press(Key.Enter);
        Assert.Equal("OverlayCanvasWebview/Container/Panel/Header/ButtonClose", Focused());

        // Focus unwinds in reverse order: closing the web view returns it to the privacy button in
        // the settings, and closing the settings returns it to the landing button.
        Press(Key.Escape);
        Assert.Equal("OverlayAppSettings/Panel/ButtonPrivacy", Focused());
        Press(Key.Escape);
        Assert.Equal("Landing/TopBar/ButtonSettings", Focused());
        Assert.NotNull(focus.RingRect);
    }

    /// <summary>Opens the picker, scrolls its list as a finger would until the language shows, and taps it.</summary>
    internal static void PickLanguage(AppHost app, string localName)
    {
        var picker = app.Test.Get("OverlayAppSettings/Panel/LanguagePicker");
        app.Test.Tap(picker);
        var list = picker.GetComponent<Dropdown>()!.List!;
        // Entry names end in a colon, a space and the language's own name, so "Deutsch" matches
        // the entry ending in ": Deutsch". Single throws if none or several match.
        var entry = list.SelfAndDescendants().Single(e => e.Name.EndsWith(": " + localName, StringComparison.Ordinal));
        var view = list.GetComponent<ScrollRect>()!.ViewElement.RectTransform.WorldRect;
        var target = entry.RectTransform.WorldRect;
        // The distance that brings the entry inside the view, positive for up and negative for
        // down, zero if it already shows. With the view's lower edge at 100 and the entry's at 40
        // the lift is 60, and the drag below goes 20 further the same way, to 80.
        var lift = target.YMin < view.YMin ? view.YMin - target.YMin : target.YMax > view.YMax ? view.YMax - target.YMax : 0;
        if (lift != 0)
        {
            // Held still before the release, so the list does not glide on.
            app.Test.DragFrom(view.Center, new Vector2(0, lift + MathF.Sign(lift) * 20), 0.5f, release: false);
            app.Test.RunFrames(30);
            // Releases at the very point where the drag ended; another position would move the
            // list once more.
            app.Test.Input.Pointer(PointerEventKind.Up, view.Center + new Vector2(0, lift + MathF.Sign(lift) * 20));
            app.Test.RunFrames(2);
        }
        app.Test.Tap(entry);
    }

    /// <summary>
    /// Boots with the terms already accepted, so the app can get to the landing screen without a
    /// visitor's answer, and fails at once if it does not. The caller owns the host and must
    /// dispose it.
    /// </summary>
    internal static AppHost OnLanding(TestHostOptions? options = null)
    {
        var app = new AppHost(options, beforeBoot: AppController.AcceptTerms);
        Assert.True(app.RunUntilScreen("Landing"));
        app.Test.RunFrames(1);
        return app;
    }
}
