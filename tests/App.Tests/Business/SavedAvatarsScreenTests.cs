/*
 * Drives the saved avatars screen of the booted app through taps and scroll positions, and
 * compares what it shows with the records in BusinessController. OnSavedAvatars sets up a staff
 * session without a server, stores records for user "7" and opens the screen. Displays and Labels
 * then read the element tree, so the tests see the displays and label texts rather than the
 * screen's own fields. Frames have to run after a scroll or a change of screen before the tree is
 * read.
 */
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Business;

public sealed class SavedAvatarsScreenTests
{
    [Theory]
    [InlineData(0f, 3, 0)]
    [InlineData(0.5f, 3, 1)]
    [InlineData(1f, 3, 2)]   // the right end is the last avatar, not one past it
    [InlineData(1.2f, 3, 2)] // an elastic overshoot stays on the ends
    [InlineData(-0.1f, 3, 0)]
    [InlineData(0.99f, 1, 0)]
    public void The_avatar_in_view_follows_the_scroll_position(float position, int count, int index) =>
        Assert.Equal(index, ScreenSavedAvatars.IndexAt(position, count));

    [Fact]
    public void The_screen_shows_one_display_per_avatar_and_delete_asks_then_removes_the_record_and_every_display_of_its_code()
    {
        // Two records share the code "no-code", so a delete by code cannot tell them apart; this
        // is the case where the store and the screen end up with different counts.
        using var app = OnSavedAvatars(("A1", "Sent"), ("no-code", "Pending"), ("no-code", "Pending"));
        var screen = app.Test.Component<ScreenSavedAvatars>()!;
        Assert.Equal(["A1", "no-code", "no-code"], Displays(app));
        Assert.Equal(("A1", "Sent"), Labels(app));

        // Position 1 is the right end, index 2 of 3, so the labels move from "A1" to the last
        // "no-code" avatar once frames have run.
        screen.AvatarScrollContainer!.HorizontalNormalizedPosition = 1f;
        app.Test.RunFrames(2);
        Assert.Equal(("no-code", LanguageCntrl.GetCopy("Pending")), Labels(app));

        app.Test.Tap("ButtonDeleteAvatar");
        Assert.Equal(LanguageCntrl.GetCopy("delete_avatar"), app.Test.Component<OverlayConfirmAction>()!.TitleBox!.Value);
        Assert.Equal(3, BusinessController.GetSavedBusinessAvatars("7").Length); // nothing gone before the answer
        app.Test.Tap("OverlayConfirmAction/Panel/ButtonConfirm");

        // The store loses the first "no-code" record; the screen drops every display of that name.
        Assert.Equal(["A1", "no-code"], BusinessController.GetSavedBusinessAvatars("7").Select(r => r.BusinessCode));
        Assert.Equal(["A1"], Displays(app));
    }

    [Fact]
    public void Deleting_the_last_avatar_empties_both_labels_and_the_arrows_bring_an_avatar_into_view()
    {
        using var app = OnSavedAvatars(("A1", "Sent"), ("B2", "Pending"));
        app.Test.Tap("ButtonNext");
        Assert.Equal(("B2", LanguageCntrl.GetCopy("Pending")), Labels(app));
        app.Test.Tap("ButtonPrevious");
        Assert.Equal(("A1", "Sent"), Labels(app));

        // The first round deletes A1, which the previous arrow brought into view; B2 is then the
        // one in view, so the second round deletes it and leaves the list empty.
        for (var i = 0; i < 2; i++)
        {
            app.Test.Tap("ButtonDeleteAvatar");
            app.Test.Tap("OverlayConfirmAction/Panel/ButtonConfirm");
        }
        Assert.Equal(("", ""), Labels(app));
        Assert.Empty(Displays(app));
        app.Test.Tap("ButtonBar/ButtonHome");
        app.Test.RunFrames(2);
        Assert.Equal("Landing", app.CurrentScreen);
    }

    [Fact]
    public void Each_staff_user_sees_their_own_avatars_and_a_user_with_none_gets_the_notice()
    {
        using var app = OnSavedAvatars(("A1", "Sent"));
        // The record is filed under the user id passed in, not under the current session, so user
        // "8" can be given an avatar while "7" is still logged in.
        BusinessController.SaveBusinessAvatarData(new SavedAvatarData { BusinessCode = "Z9" }, "8");
        BusinessController.SetSession("second@example.org", "8", "sid=2");
        AppController.ShowSavedAvatars();
        app.Test.RunFrames(3);
        Assert.Equal(["Z9"], Displays(app));

        BusinessController.SetSession("third@example.org", "9", "sid=3");
        // Going to the landing screen first gives the check below a known start: with no records
        // for user "9", ShowSavedAvatars has to leave that screen in place and only open the
        // notice.
        AppController.ShowLandingPage();
        app.Test.RunFrames(2);
        AppController.ShowSavedAvatars();
        app.Test.RunFrames(2);
        Assert.Equal("Landing", app.CurrentScreen);
        Assert.Equal(LanguageCntrl.GetCopy("NoSavedAvatars"), app.Test.Component<OverlayNotification>()!.TextMessage!.Value);
    }

    [Fact]
    public void In_Arabic_the_code_keeps_the_digits_the_server_gave_it()
    {
        using var app = OnSavedAvatars(("3DBKR456", "Sent"));
        // The screen is opened again after the language change, so the labels are filled in
        // Arabic. The code must come out exactly as stored, while the status is translated and
        // passed through PrepareArabic.
        LanguageCntrl.SetLanguageByCode("ar");
        AppController.ShowSavedAvatars();
        app.Test.RunFrames(3);
        Assert.Equal("3DBKR456", Labels(app).Item1);
        // The status is in the user's language, not the English word it is stored as.
        Assert.Equal(LanguageCntrl.PrepareArabic(LanguageCntrl.GetCopy("Sent")), Labels(app).Item2);
        // The comparison above would also pass if the copy were simply the English word, so this
        // rules that out.
        Assert.NotEqual("Sent", Labels(app).Item2);
    }

    /// <summary>
    /// Returns the running app with the screen open and the given records in their order; the
    /// caller disposes it. The terms are accepted before the boot so the app can reach the landing
    /// screen, and the session and user type are set directly in place of a login. At least one
    /// record is needed, since a user with none is not let onto the screen.
    /// </summary>
    private static AppHost OnSavedAvatars(params (string Code, string Status)[] records)
    {
        var app = new AppHost(beforeBoot: AppController.AcceptTerms);
        Assert.True(app.RunUntilScreen("Landing", 15f));
        BusinessController.SetSession("staff@example.org", "7", "sid=1");
        BusinessController.USER_TYPE = USER.BUSINESS;
        foreach (var (code, status) in records)
            BusinessController.SaveBusinessAvatarData(new SavedAvatarData
            {
                BusinessCode = code, SentStatus = status, AvatarCostume = AvatarStructure.DEFAULT_COSTUME,
            }, "7");
        AppController.ShowSavedAvatars();
        app.Test.RunFrames(3);
        Assert.Equal("SavedAvatars", app.CurrentScreen);
        return app;
    }

    /// <summary>
    /// Each display carries its avatar's code as its name. Elements that are no longer alive are
    /// skipped, so a display that was just destroyed does not count.
    /// </summary>
    private static List<string> Displays(AppHost app) =>
        app.Test.Get("AvatarScroll/Content").Children.Where(c => c.IsAlive).Select(c => c.Name).ToList();

    private static (string, string) Labels(AppHost app) =>
        (app.Test.Get("InfoPanel/Code").GetComponent<Text>()!.Value, app.Test.Get("InfoPanel/Status").GetComponent<Text>()!.Value);
}
