/*
 * Drives the staff login of the app against a content server running on this machine, both through
 * the overlay and by calling BusinessController directly. EnterGesture opens the overlay with a
 * series of drags, and Submit types into its form and taps the button; tests about sessions and
 * addresses use the kiosk's LogIn or Run and need no overlay. The session lives in static members
 * of BusinessController, so values to be compared across two logins are copied before the second
 * one.
 */
using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Business;

public sealed class LoginTests
{
    private const string Login = "OverlayBusinessLogin/Panel";

    /// <summary>
    /// The number of codes assigned beforehand picks the overlay that follows the login. With 6 the
    /// app ends up holding those 6 and announces new codes; with 0 it ends up with 5 and shows the
    /// low-codes page instead.
    /// </summary>
    [Theory]
    [InlineData(6, "OverlayNewCodes/Panel/TextMessage", "New codes are ready! Codes available: 6")]
    [InlineData(0, "OverlayLowCodes/Panel/MainPage/TextMessage", "Codes left: 5. Send the waiting avatars to get more codes.")]
    public async Task The_gesture_opens_the_login_a_wrong_password_brings_the_form_back_and_a_right_one_fetches_codes(
        int preassigned, string message, string text)
    {
        await using var kiosk = await Kiosk.StartAsync();
        kiosk.PreassignCodes(preassigned);
        EnterGesture(kiosk.Test);
        Assert.True(kiosk.Test.Get(Login + "/PanelForm").ActiveInHierarchy);
        Assert.False(kiosk.Test.Find(Login + "/PanelForm/TextError")?.ActiveInHierarchy ?? false);

        Submit(kiosk, Kiosk.Staff, "not the password");
        // The answer comes over the network, so frames run until the error text exists. The form
        // must then be back, emptied and without the busy panel, because the second Submit types
        // into the same fields.
        Assert.True(kiosk.WaitFor(() => kiosk.Test.Find(Login + "/PanelForm/TextError") is not null));
        Assert.Equal("", Field(kiosk, "InputEmail").Text);
        Assert.Equal("", Field(kiosk, "InputPassword").Text);
        Assert.False(kiosk.Test.Find(Login + "/PanelBusy")?.ActiveInHierarchy ?? false);
        Assert.Equal("", BusinessController.USER_EMAIL);

        Submit(kiosk, Kiosk.Staff, Kiosk.Password);
        Assert.True(kiosk.WaitFor(() => kiosk.Test.Find(message) is not null), string.Join("\n", kiosk.Test.Log.TakeLast(6)));
        Assert.Equal(text, kiosk.Test.Get(message).GetComponent<Text>()!.Value);
        Assert.Null(kiosk.Test.Find("OverlayBusinessLogin"));
        Assert.Equal(USER.BUSINESS, BusinessController.USER_TYPE);
        Assert.Equal(Math.Max(5, preassigned), BusinessController.NumberOfCodesRemaining);
        Assert.Equal(Kiosk.Staff, BusinessController.USER_EMAIL);
        Assert.Equal(["BUSINESS_LOGIN_ATTEMPT", "BUSINESS_LOGIN_FAIL", "BUSINESS_LOGIN_ATTEMPT", "BUSINESS_LOGIN_SUCCESS"],
            kiosk.App.Analytics.Where(e => e.Name.StartsWith("BUSINESS_LOGIN", StringComparison.Ordinal)).Select(e => e.Name));

        // Neither the password nor the session cookie is written anywhere: log, analytics or any file.
        var cookie = BusinessController.COOKIE!.Split('=')[1];
        Assert.DoesNotContain(kiosk.Test.Log, l => l.Contains(Kiosk.Password, StringComparison.Ordinal) || l.Contains(cookie, StringComparison.Ordinal));
        // The app is ended first, so files it writes while closing are searched too. The data
        // folder outlives this call and goes when the kiosk is disposed.
        kiosk.StopApp();
        foreach (var file in Directory.GetFiles(kiosk.Test.DataFolder, "*", SearchOption.AllDirectories))
        {
            var content = File.ReadAllText(file);
            Assert.False(content.Contains(Kiosk.Password, StringComparison.Ordinal) || content.Contains(cookie, StringComparison.Ordinal), file);
        }
    }

    [Fact]
    public async Task Offline_at_submit_the_overlay_closes_with_a_notice_and_nothing_is_sent()
    {
        await using var kiosk = await Kiosk.StartAsync();
        EnterGesture(kiosk.Test);
        // The network goes away after the overlay has opened, so it is the submit that has to
        // notice it. The server itself keeps running, which makes its request count of 0
        // meaningful.
        kiosk.Online = false;
        Submit(kiosk, Kiosk.Staff, Kiosk.Password);
        Assert.Null(kiosk.Test.Find("OverlayBusinessLogin"));
        Assert.Equal(LanguageCntrl.GetCopy("NoInternetConnection"), kiosk.Test.Component<OverlayNotification>()!.TextMessage!.Value);
        Assert.Equal(0, kiosk.Server.Requests.Count("/oskerlyadmin"));
    }

    [Fact]
    public async Task A_business_address_in_the_clear_on_another_machine_fails_the_login()
    {
        // The app still reaches the server at its local address; just the public address differs,
        // which is plain http on another host. The password is right, so the failure comes from
        // that address, and no sending endpoint may be kept.
        await using var kiosk = await Kiosk.StartAsync(publicUrl: "http://kiosk.example.org");
        // Starts as true so that the check below passes only if the callback reported a failure.
        var ok = true;
        kiosk.Run(BusinessController.LoginUser(Kiosk.Staff, Kiosk.Password, s => ok = s));
        Assert.False(ok);
        Assert.Null(ApiController.API_SEND_AVATAR);
        Assert.Contains(kiosk.App.Analytics, e => e.Name == "BUSINESS_LOGIN_FAIL");
    }

    /// <summary>
    /// Plain http passes for this machine alone, and the host must match as a whole:
    /// 127.0.0.1.example.org merely begins like the loopback address and is refused. Relative, ftp
    /// and empty addresses are refused as well.
    /// </summary>
    [Theory]
    [InlineData("https://kiosk.example.org/business/{action}", true)]
    [InlineData("http://127.0.0.1:5080/business/{action}", true)]
    [InlineData("http://localhost:5080/business/{action}", true)]
    [InlineData("http://kiosk.example.org/business/{action}", false)]
    [InlineData("http://127.0.0.1.example.org/business/{action}", false)]
    [InlineData("/business/{action}", false)]
    [InlineData("ftp://kiosk.example.org/{action}", false)]
    [InlineData("", false)]
    public void Only_https_business_endpoints_or_this_machine_are_accepted(string url, bool safe)
    {
        using var host = new AppHost(boot: false);
        Assert.Equal(safe, BusinessController.IsSafeBusinessUrl(url));
    }

    [Fact]
    public async Task A_second_login_with_another_account_replaces_the_session_and_keeps_the_first_ones_avatars_apart()
    {
        await using var kiosk = await Kiosk.StartAsync();
        kiosk.LogIn();
        // A tuple of the values as they are now; the next login overwrites the static members they
        // came from.
        var first = (BusinessController.USER_ID, BusinessController.COOKIE);
        BusinessController.SaveBusinessAvatarData(new SavedAvatarData { BusinessCode = "A1" }, BusinessController.USER_ID);

        kiosk.LogIn(Kiosk.OtherStaff, Kiosk.OtherPassword);
        Assert.NotEqual(first.USER_ID, BusinessController.USER_ID);
        Assert.NotEqual(first.COOKIE, BusinessController.COOKIE);
        Assert.Empty(BusinessController.GetSavedBusinessAvatars(BusinessController.USER_ID));
        Assert.Equal("A1", Assert.Single(BusinessController.GetSavedBusinessAvatars(first.USER_ID)).BusinessCode);

        // A failed login keeps the user id of the last good one and forgets the e-mail.
        var ok = true;
        kiosk.Run(BusinessController.LoginUser(Kiosk.Staff, "wrong", s => ok = s));
        Assert.False(ok);
        Assert.NotEqual(first.USER_ID, BusinessController.USER_ID);
        Assert.Equal("", BusinessController.USER_EMAIL);
    }

    internal static void EnterGesture(TestHost test)
    {
        foreach (var digit in "432214")
        {
            // The digits stand for drag directions: 1 and 2 move by +500 and -500 on the y axis, 3
            // and 4 by -400 and +400 on the x axis. Starting half the distance back centres the
            // drag on (540, 900), so a 4 runs from (340, 900) to (740, 900).
            var delta = digit switch { '1' => new Vector2(0, 500), '2' => new Vector2(0, -500), '3' => new Vector2(-400, 0), _ => new Vector2(400, 0) };
            test.DragFrom(new Vector2(540, 900) - delta / 2, delta, 0.1f);
        }
        test.RunFrames(2);
        Assert.NotNull(test.Find("OverlayBusinessLogin"));
    }

    private static InputField Field(Kiosk kiosk, string name) => kiosk.Test.Get(Login + "/PanelForm/" + name).GetComponent<InputField>()!;

    private static void Submit(Kiosk kiosk, string email, string password)
    {
        kiosk.Test.Tap(Login + "/PanelForm/InputEmail");
        kiosk.Test.Type(email);
        kiosk.Test.Tap(Login + "/PanelForm/InputPassword");
        kiosk.Test.Type(password);
        kiosk.Test.Tap(Login + "/PanelForm/ButtonSubmit");
    }
}
