/*
 * Exercises the landing screen: the swipe gesture that opens the staff login, the update and
 * low-code notices, the background swap and the business buttons. Most tests start through
 * OnLanding, which accepts the terms, applies state set before boot and runs until the screen is
 * up. Enter turns digits into swipes, SwipeHandler collects them in cheatValue, and the overlay
 * helpers count the scene roots that result. Tests that need their own layouts run on a temporary
 * copy of the assets made by AssetsWith.
 */
using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

public class LandingTests
{
    /// <summary>
    /// Positive dy counts as up. Enter holds the same mapping in its switch, so the two must change
    /// together.
    /// </summary>
    private const string Right = "4", Left = "3", Down = "2", Up = "1";

    /// <summary>
    /// The limits scale with the screen: 1080 / 10 = 108, 1920 / 6 = 320 and 1080 / 5 = 216. So
    /// (217, -191) passes 216 and gives 4, while (300, 300) passes it too but drifts too far on the
    /// other axis.
    /// </summary>
    [Theory]
    [InlineData(100, 330, "1")]   // 100 < 108 and 330 > 320
    [InlineData(100, 320, null)]  // not above H/6: strict
    [InlineData(108, 400, null)]  // not within W/10: strict
    [InlineData(-50, -321, "2")]
    [InlineData(-217, 50, "3")]
    [InlineData(217, -191, "4")]
    [InlineData(216, 0, null)]    // not beyond W/5
    [InlineData(300, 300, null)]  // diagonal
    public void Swipes_on_a_1080_by_1920_screen_give_their_digit(float dx, float dy, string? digit) =>
        Assert.Equal(digit, SwipeHandler.Classify(dx, dy, new Vector2(1080, 1920)));

    [Fact]
    public void Only_swipes_still_moving_when_the_finger_lifts_enter_digits()
    {
        using var app = OnLanding();
        var swipes = app.Test.Component<SwipeHandler>()!;

        Swipe(app, 100, 330);
        Assert.Equal("1", swipes.cheatValue);
        // Neither swipe adds a digit: 320 only equals the height limit, and (400, 400) is
        // diagonal. The 1 entered before must also survive them.
        Swipe(app, 100, 320);
        Swipe(app, 400, 400);
        Assert.Equal("1", swipes.cheatValue);

        // The finger rests for a frame before it lifts: nothing is entered.
        app.Test.DragFrom(new Vector2(540, 700), new Vector2(0, 500), 0.1f, release: false);
        app.Test.RunFrames(1);
        app.Test.Input.Pointer(PointerEventKind.Up, new Vector2(540, 1200));
        app.Test.RunFrames(1);
        Assert.Equal("1", swipes.cheatValue);
    }

    [Fact]
    public void A_sequence_ending_in_the_access_code_opens_the_login_once_and_the_digits_are_never_logged()
    {
        // The folder is declared before the app, so the app is disposed first and its assets
        // outlast it.
        using var assets = AssetsWith(("prefabs/OverlayBusinessLogin", "<Element name=\"OverlayBusinessLogin\"><Canvas SortingOrder=\"85\" /></Element>"));
        using var app = OnLanding(new TestHostOptions { AssetsFolder = assets.Path });
        var swipes = app.Test.Component<SwipeHandler>()!;

        // A longer sequence whose last six are the code: 1 4 3 2 2 1, then 4.
        Enter(app, Up + Right + Left + Down + Down + Up);
        Assert.Equal("143221", swipes.cheatValue);
        Assert.Empty(LoginOverlays(app));
        // The last six digits are now 432214, which opens the overlay and empties cheatValue.
        Enter(app, Right);
        Assert.Equal("", swipes.cheatValue);
        Assert.Single(LoginOverlays(app));

        // The next swipes start a new sequence; the login that is open stays the only one.
        Enter(app, Right + Left + Down + Down + Up + Right);
        Assert.Equal("", swipes.cheatValue);
        Assert.Single(LoginOverlays(app));
        Assert.DoesNotContain(app.Test.Log, l => l.Contains("432214", StringComparison.Ordinal) || l.Contains("143221", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("111111", Up + Up + Up + Up + Up + Up, true)]
    [InlineData("1234x5", "432214", false)] // a setting of the wrong shape turns the gesture off, default included
    public void The_access_code_is_a_setting(string setting, string swipes, bool opens)
    {
        using var assets = AssetsWith(("prefabs/OverlayBusinessLogin", "<Element name=\"OverlayBusinessLogin\" />"));
        var options = new TestHostOptions { AssetsFolder = assets.Path };
        // The setting has to be in the options before the host is built from them.
        options.Settings["AccessCode"] = setting;
        using var app = OnLanding(options);

        Enter(app, swipes);

        Assert.Equal(opens ? 1 : 0, LoginOverlays(app).Count);
        // The log line must appear exactly when the gesture is off: the malformed setting reports
        // itself, the valid one stays quiet.
        Assert.Equal(!opens, app.Test.LogContains("the AccessCode setting must be six digits from 1 to 4"));
    }

    [Fact]
    public void The_gesture_opens_the_staff_login_with_its_form_shown_and_the_busy_panel_and_error_hidden()
    {
        using var app = OnLanding();
        Enter(app, "432214");
        Assert.True(app.Test.Get("OverlayBusinessLogin/Panel/PanelForm").ActiveInHierarchy);
        // The hidden parts are looked up with activeOnly off, as the search would otherwise pass
        // over inactive elements.
        Assert.False(app.Test.Find("OverlayBusinessLogin/Panel/PanelBusy", activeOnly: false)!.ActiveSelf);
        Assert.False(app.Test.Find("OverlayBusinessLogin/Panel/PanelForm/TextError", activeOnly: false)!.ActiveSelf);
        // The login lies over the landing screen and does not replace it as the current screen.
        Assert.Equal("Landing", app.CurrentScreen);
    }

    [Theory]
    [InlineData("2.0.0", true)]
    [InlineData("1.0.0", false)]
    [InlineData(null, false)] // nothing known yet: no claim that an update exists
    public void The_update_notice_shows_on_the_first_visit_of_a_run_only_and_holds_back_the_code_warning(string? latest, bool notice)
    {
        using var assets = AssetsWith(("prefabs/OverlayLowCodes", "<Element name=\"OverlayLowCodes\" />"));
        // The session has no codes set, so the low-code warning is due in each case. With 2.0.0
        // the notice takes its place; with 1.0.0 or null the warning shows at once.
        using var app = OnLanding(new TestHostOptions { AssetsFolder = assets.Path }, () =>
        {
            ModelAppConfig.AppVersion = latest;
            BusinessController.SetSession("staff@example.org", "17", "sid=1");
        });

        Assert.Equal(notice ? 1 : 0, app.Count<OverlayNotification>());
        if (notice) Assert.Equal(LanguageCntrl.GetCopy("update_available"), app.Test.Component<OverlayNotification>()!.TextMessage!.Value);
        Assert.Equal(notice ? 0 : 1, LowCodeOverlays(app).Count);

        // Back on the landing screen later in the run: no second notice, and the code warning has its turn.
        AppController.ShowLandingPage();
        app.Test.RunFrames(2);
        Assert.Equal(0, app.Count<OverlayNotification>());
        Assert.Single(LowCodeOverlays(app));
    }

    [Theory]
    [InlineData(5, false)] // warns only below the threshold
    [InlineData(4, true)]
    public void A_logged_in_business_user_is_warned_when_codes_run_low(int codes, bool warned)
    {
        using var assets = AssetsWith(("prefabs/OverlayLowCodes", "<Element name=\"OverlayLowCodes\" />"));
        // Session and codes are set before boot, so they are in place when the landing screen
        // opens. Four codes, C1 to C4, warn; five do not.
        using var app = OnLanding(new TestHostOptions { AssetsFolder = assets.Path }, () =>
        {
            BusinessController.SetSession("staff@example.org", "17", "sid=1");
            BusinessController.SetBusinessCodes(Enumerable.Range(1, codes).Select(i => "C" + i));
        });
        Assert.Equal(warned ? 1 : 0, LowCodeOverlays(app).Count);
    }

    [Fact]
    public void A_configuration_update_that_brings_a_background_swaps_it_while_the_screen_is_open()
    {
        using var app = OnLanding();
        var builtIn = app.Test.Find("PageBackgroundImage", activeOnly: false)!;
        var server = app.Test.Find("PageBackgroundImageCMS", activeOnly: false)!;
        Assert.True(builtIn.ActiveSelf);
        Assert.False(server.ActiveSelf);

        var sprite = new Sprite(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100f);
        // Setting the sprite comes first because the dispatch is what tells the screen to read it.
        // No frame runs before the asserts, so the swap must happen within DispatchUpdate.
        ModelAppConfig.LandingPageBackgroundSprite = sprite;
        ModelAppConfig.DispatchUpdate();

        Assert.True(server.ActiveSelf);
        Assert.False(builtIn.ActiveSelf);
        Assert.Same(sprite, server.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Business_buttons_show_at_once_for_a_business_user_and_the_toggle_leaves_business_mode()
    {
        using var app = OnLanding();
        var saved = app.Test.Find("BusinessBar/ButtonSavedAvatars", activeOnly: false)!;
        var toggle = app.Test.Find("BusinessBar/ButtonToggleBusinessMode", activeOnly: false)!;
        Assert.False(saved.ActiveSelf || toggle.ActiveSelf);

        // Writing the property raises the user type event, and the buttons must react inside that
        // write, as no frame runs before the assert.
        BusinessController.USER_TYPE = USER.BUSINESS;
        Assert.True(saved.ActiveSelf && toggle.ActiveSelf);

        app.Test.Tap(saved);
        Assert.Equal(LanguageCntrl.GetCopy("NoSavedAvatars"), app.Test.Component<OverlayNotification>()!.TextMessage!.Value);
        app.Test.Tap("OverlayNotification/Panel/ButtonClose");

        app.Test.Tap(toggle);
        Assert.Equal(USER.NORMAL, BusinessController.USER_TYPE);
        Assert.False(saved.ActiveSelf || toggle.ActiveSelf);
    }

    [Fact]
    public void The_user_type_event_fires_on_every_write_and_the_toggle_flips_it()
    {
        using var app = new AppHost(boot: false);
        var seen = new List<USER>();
        BusinessController.OnUserTypeChange += seen.Add;

        BusinessController.ToggleUserType();
        // This write repeats the value the toggle has just set, yet it must still raise the event:
        // hence BUSINESS twice in the expected list.
        BusinessController.USER_TYPE = USER.BUSINESS;
        BusinessController.ToggleUserType();

        Assert.Equal([USER.BUSINESS, USER.BUSINESS, USER.NORMAL], seen);
    }

    [Fact]
    public void The_privacy_button_opens_the_privacy_page_and_leaving_the_screen_forgets_the_digits()
    {
        using var app = OnLanding();
        // Two digits leave an unfinished sequence, so an empty cheatValue after the return can
        // only come from leaving the screen, not from a matched code.
        Enter(app, Right + Left);
        app.Test.Tap("TopBar/ButtonPrivacyPolicy");
        Assert.Equal(AppController.PrivacyPageUrl, app.Test.Component<OverlayCanvasWebview>()!.RequestedUrl);

        AppController.ShowLandingPage();
        app.Test.RunFrames(2);
        Assert.Equal("", app.Test.Component<SwipeHandler>()!.cheatValue);
    }

    /// <summary>
    /// Accepting the terms before boot lets the app reach the landing screen without stopping for
    /// them. The caller's own setup runs after that, still before boot. The caller owns the
    /// returned host and must dispose it.
    /// </summary>
    private static AppHost OnLanding(TestHostOptions? options = null, Action? beforeBoot = null)
    {
        var app = new AppHost(options, beforeBoot: () =>
        {
            AppController.AcceptTerms();
            beforeBoot?.Invoke();
        });
        Assert.True(app.RunUntilScreen("Landing"));
        app.Test.RunFrames(1);
        return app;
    }

    /// <summary>
    /// The drag is centred on (540, 900), so (100, 330) runs from (490, 735) to (590, 1065). It
    /// lifts without a resting frame, which SwipeHandler needs to accept it.
    /// </summary>
    private static void Swipe(AppHost app, float dx, float dy) =>
        app.Test.DragFrom(new Vector2(540, 900) - new Vector2(dx, dy) / 2, new Vector2(dx, dy), 0.1f);

    private static void Enter(AppHost app, string digits)
    {
        foreach (var digit in digits)
        {
            // Lengths of 500 and 400 clear the limits of 320 and 216 with no sideways drift. Any
            // character other than 1, 2 or 3 swipes right, so callers should pass only the digits
            // 1 to 4.
            var (dx, dy) = digit switch { '1' => (0f, 500f), '2' => (0f, -500f), '3' => (-400f, 0f), _ => (400f, 0f) };
            Swipe(app, dx, dy);
        }
    }

    private static List<Element> LoginOverlays(AppHost app) => Roots(app, "OverlayBusinessLogin");

    private static List<Element> LowCodeOverlays(AppHost app) => Roots(app, "OverlayLowCodes");

    /// <summary>
    /// Counts top-level elements only, by exact name, and leaves out destroyed ones the scene may
    /// still list.
    /// </summary>
    private static List<Element> Roots(AppHost app, string name) =>
        app.Test.Host.Scene.Roots.Where(r => r.IsAlive && r.Name == name).ToList();

    /// <summary>A copy of the app's assets with extra layout documents (templates a later part of the app brings).</summary>
    internal static TempFolder AssetsWith(params (string Key, string Xml)[] layouts)
    {
        var folder = new TempFolder();
        var from = AppHost.RepoAssetsFolder();
        // Folders come first because File.Copy does not create them. Working on a copy keeps the
        // test layouts out of the repository's assets.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, folder.Path));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, folder.Path));
        // A key is a path below Resources without its extension: prefabs/OverlayLowCodes becomes
        // /Resources/prefabs/OverlayLowCodes.xml.
        foreach (var (key, xml) in layouts) folder.File("/Resources/" + key + ".xml", xml);
        return folder;
    }
}
