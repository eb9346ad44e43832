/*
 * Checks the terms page, the permissions page behind it, the policy links, the back key and the
 * Arabic layout. Most tests begin with OnTerms, which runs a new app up to the terms screen, while
 * the test of the page built ahead makes its own host because it has to look at the splash first.
 * Where two runs are compared, the first host is disposed before the second is made, since the
 * language and the acceptance are reached through static members.
 */
using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

public class TermsScreenTests
{
    [Fact]
    public void A_user_who_quits_on_the_permissions_page_starts_at_the_landing_screen_next_time()
    {
        using var data = new TempFolder();
        // Leaving this block disposes the first host, which plays the part of quitting. The data
        // folder belongs to the test and stays, so the second host finds the stored acceptance.
        using (var first = OnTerms(new TestHostOptions { DataFolder = data.Path }))
        {
            first.Test.Tap("ToggleTerms");
            first.Test.Tap("Terms/Panel/ButtonAccept");
            // The permissions page is open but its continue button is not tapped, so acceptance
            // alone must decide the next start.
            Assert.NotNull(first.Test.Find("Permissions/Panel/ButtonContinue"));
        }
        using var second = new AppHost(new TestHostOptions { DataFolder = data.Path });
        Assert.True(second.RunUntilScreen("Landing"));
        Assert.DoesNotContain(second.Screens, s => s.Screen == "PrivacyandTerms");
    }

    [Theory]
    [InlineData("LinkTerms", "BUTTON_TERMS_READ_MORE", "terms")]
    [InlineData("LinkPrivacy", "BUTTON_PRIVACY_READ_MORE", "privacy")]
    [InlineData("LinkAnalytics", "BUTTON_ANALYTICS_READ_MORE", "privacy")] // the analytics part belongs to the privacy page
    public void Each_link_tracks_its_action_and_opens_its_policy_page(string link, string action, string page)
    {
        using var app = OnTerms();
        app.Test.Tap("Terms/Panel/" + link);

        Assert.Equal(action, app.Analytics.Last(e => e.Kind == "action").Name);
        var url = page == "terms" ? AppController.TermsPageUrl : AppController.PrivacyPageUrl;
        // Compares the address asked for, so the test needs no page to load.
        Assert.Equal(url, app.Test.Component<OverlayCanvasWebview>()!.RequestedUrl);
    }

    [Fact]
    public void The_back_key_closes_the_policy_page_then_asks_to_quit_then_hides_the_question()
    {
        using var app = OnTerms();
        // The question is hidden at first, so it has to be looked up among inactive elements too.
        // The same reference then serves for all the checks.
        var question = app.Test.Find("QuitQuestion", activeOnly: false)!;
        app.Test.Tap("Terms/Panel/LinkPrivacy");
        Assert.Equal(1, app.Count<OverlayCanvasWebview>());

        app.Test.Back();
        Assert.Equal(0, app.Count<OverlayCanvasWebview>());
        Assert.False(question.ActiveSelf);

        app.Test.Back();
        Assert.True(question.ActiveSelf);
        Assert.Equal(LanguageCntrl.GetCopy("quit_question"), app.Test.Get("QuitQuestion/Panel/Question").GetComponent<Text>()!.Value);

        app.Test.Back();
        Assert.False(question.ActiveSelf);

        // Asked again, "Stay" hides it and "Leave" ends the app.
        app.Test.Back();
        app.Test.Tap("QuitQuestion/Panel/ButtonStay");
        Assert.False(question.ActiveSelf);
        Assert.False(app.Test.Host.QuitRequested);
        app.Test.Back();
        app.Test.Tap("QuitQuestion/Panel/ButtonLeave");
        Assert.True(app.Test.Host.QuitRequested);
    }

    [Fact]
    public void In_Arabic_the_body_and_link_texts_are_shaped_and_right_aligned_and_box_and_bullet_move_right()
    {
        float toggleX, bulletX;
        using (var english = OnTerms())
        {
            // The English positions are read from the layout and serve as the starting point for
            // the shifts expected in Arabic.
            toggleX = english.Test.Get("ToggleTerms").RectTransform.AnchoredPosition.X;
            bulletX = english.Test.Get("Terms/Panel/Bullet").RectTransform.AnchoredPosition.X;
        }

        using var app = OnTerms(new TestHostOptions { SystemLanguage = "Arabic" });
        Assert.Equal(LanguageType.ARABIC, LanguageCntrl.SelectedLanguage.type);
        foreach (var (path, copyId) in new[]
                 {
                     ("Terms/Panel/LinkTerms/Label", "terms_read_more_one"), ("Terms/Panel/LinkPrivacy/Label", "terms_privacy_policy_one"),
                     ("Terms/Panel/LinkAnalytics/Label", "terms_analytics_policy"), ("Terms/Panel/AgreeText", "terms_read_agreed_one"),
                 })
        {
            var label = app.Test.Get(path).GetComponent<Text>()!;
            Assert.Equal(LanguageCntrl.PrepareArabic(LanguageCntrl.GetCopy(copyId)), label.Value);
            Assert.Equal(TextAlign.MiddleRight, label.Alignment);
        }
        Assert.Equal(TextAlign.MiddleRight, app.Test.Get("Terms/Panel/Body").GetComponent<Text>()!.Alignment);
        // The shifts are fixed amounts, so they mirror an element from one starting place only:
        // the box goes from -335 to 335 and the bullet from -375 to 375. Whoever moves either in
        // the layout must make its shift twice the new distance from the centre.
        Assert.Equal(toggleX + 670, app.Test.Get("ToggleTerms").RectTransform.AnchoredPosition.X);
        Assert.Equal(bulletX + 750, app.Test.Get("Terms/Panel/Bullet").RectTransform.AnchoredPosition.X);
        // Box and bullet end up mirrored: at the right-hand end of the right-aligned agreement text.
        Assert.Equal(-toggleX, toggleX + 670);
        Assert.Equal(-bulletX, bulletX + 750);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    [InlineData("Arabic")]
    public void The_page_built_ahead_during_the_splash_opens_with_its_labels_already_rasterised_as_it_fills_them(string language)
    {
        using var app = new AppHost(new TestHostOptions { SystemLanguage = language });
        Assert.True(AppHost.WaitFor(app.Test, () => LanguageCntrl.CopyReady), "the copy was not loaded");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!ScreenManager.IsPreparedAhead("PrivacyandTerms") && waited.Elapsed.TotalSeconds < 20) Thread.Sleep(5);
        // The waiting loop runs no frames, so the splash must still be showing when the
        // preparation is done.
        Assert.Equal("Splash", app.CurrentScreen);
        // Takes a marker from the texture numbering: ids rise as textures are made, so a label
        // with a lower id existed before the page opened.
        var madeBefore = new Texture2D(1, 1).Id;

        Assert.True(app.RunUntilScreen("PrivacyandTerms"));
        AssertLabelsMadeBefore(madeBefore, 7);
        Assert.Equal(LanguageCntrl.ShownCopy("terms_header"), app.Test.Get("Terms/Panel/Title").GetComponent<Text>()!.Value);

        app.Test.Tap("ToggleTerms");
        app.Test.Tap("Terms/Panel/ButtonAccept");
        // The marker is still the one taken during the splash, so the labels of the permissions
        // page must have been made ahead as well.
        AssertLabelsMadeBefore(madeBefore, 4);
        Assert.Equal(LanguageCntrl.ShownCopy("permissions_header"), app.Test.Get("Permissions/Panel/Title").GetComponent<Text>()!.Value);

        void AssertLabelsMadeBefore(long id, int atLeast)
        {
            // Label textures are known by their "text:" name prefix. Draw commands without a
            // texture compare as null and drop out.
            var labels = app.Test.Host.Frame.LastDrawList.Commands.Select(c => c.Texture)
                .Where(t => t?.Name.StartsWith("text:", StringComparison.Ordinal) == true).ToList();
            // Without a minimum, the check below would pass on an empty list.
            Assert.True(labels.Count >= atLeast, $"{labels.Count} labels drawn");
            Assert.All(labels, t => Assert.True(t!.Id < id, $"{t.Name} was rasterised as the page opened"));
        }
    }

    /// <summary>
    /// The caller owns the returned app and must dispose it. The two extra frames let the screen
    /// settle before anything is tapped or measured.
    /// </summary>
    private static AppHost OnTerms(TestHostOptions? options = null)
    {
        var app = new AppHost(options);
        Assert.True(app.RunUntilScreen("PrivacyandTerms"));
        app.Test.RunFrames(2);
        return app;
    }
}
