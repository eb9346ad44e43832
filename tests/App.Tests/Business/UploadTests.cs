/*
 * Runs business saves from the result screen against a real content server, from the upload itself
 * to the retry of avatars that did not get through. A test starts a Kiosk, logs in to fetch the
 * pool of codes, opens the result screen with OpenResult, and only then cuts the network or adds a
 * server fault, since the earlier steps need the server. Saves go through the button or, when many
 * are needed, straight to the result component with a picture from DataUrl. The outcome is checked
 * on both sides: the records on the device and the avatars stored by the server.
 */
using System.Text.Json.Nodes;
using Tamblewick.ContentServer.Faults;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Business;

public sealed class UploadTests
{
    /// <summary>
    /// A finished save, sent or pending, takes the save button away and shows the e-mail button, so
    /// the tests wait for the second to know that the first is done.
    /// </summary>
    private const string SaveButton = "OptionsBar/ButtonBusinessSave", EmailButton = "OptionsBar/ButtonBusinessEmail";

    [Fact]
    public async Task A_business_save_in_the_animated_view_uploads_a_still_picture_with_the_next_code_and_offers_e_mail()
    {
        await using var kiosk = await Kiosk.StartAsync();
        kiosk.LogIn();
        // The login has already assigned codes to this device, so asking for one returns the first
        // of those, and the factory for new codes is not needed.
        var firstCode = kiosk.Server.Business.AssignCodes(kiosk.Device, 1, () => "unused")[0];
        OpenResult(kiosk);
        kiosk.Test.Tap("ViewBar/ButtonViewAnimated");
        kiosk.Test.Tap(SaveButton);
        // The e-mail button appears when the save is over; on a timeout the last log lines become
        // the failure message.
        Assert.True(kiosk.WaitFor(() => kiosk.Test.Find(EmailButton) is not null), string.Join("\n", kiosk.Test.Log.TakeLast(8)));

        var stored = Assert.Single(kiosk.Server.Business.ListAvatars("fair"));
        Assert.Equal(firstCode, stored.Code);
        var png = kiosk.Server.Business.Picture("fair", firstCode)!;
        // Bytes 1 to 3 of a PNG file are the letters "PNG", so an animated GIF taken from the open
        // view would fail here.
        Assert.Equal("PNG", System.Text.Encoding.ASCII.GetString(png, 1, 3));
        var record = Assert.Single(BusinessController.GetSavedBusinessAvatars(BusinessController.USER_ID));
        Assert.Equal(("Sent", firstCode, "Flight"), (record.SentStatus, record.BusinessCode, record.PowerType));
        Assert.Equal(LanguageCntrl.GetCopy("Sent"), kiosk.Test.Get("PictureArea/BusinessStatusPanel/Status").GetComponent<Text>()!.Value);
        Assert.Null(kiosk.Test.Find(SaveButton));
        Assert.Null(kiosk.Test.Find("OptionsBar/ButtonEditAvatar"));
        Assert.Equal(0, kiosk.Test.Get("OptionsBar/ButtonHome").RectTransform.AnchoredPosition.X); // alone under the e-mail button
        Assert.Single(kiosk.App.Analytics, e => e.Name == "BUSINESS_SEND_AVATAR");
        // The login filled the pool with five codes and this save used one, which leaves 4.
        Assert.Equal(4, BusinessController.NumberOfCodesRemaining);
    }

    [Fact]
    public async Task Offline_a_save_is_kept_pending_and_send_all_from_the_saved_avatars_screen_sends_it()
    {
        await using var kiosk = await Kiosk.StartAsync();
        kiosk.LogIn();
        OpenResult(kiosk);
        kiosk.Online = false;
        kiosk.Test.Tap(SaveButton);
        Assert.True(kiosk.WaitFor(() => kiosk.Test.Find(EmailButton) is not null));
        Assert.Equal("Pending", Assert.Single(BusinessController.GetSavedBusinessAvatars(BusinessController.USER_ID)).SentStatus);
        // The server is still running and only the device is offline, so the empty list shows that
        // the save did not reach it.
        Assert.Empty(kiosk.Server.Business.ListAvatars("fair"));

        AppController.ShowSavedAvatars();
        kiosk.Test.RunFrames(3);
        Assert.Equal("SavedAvatars", kiosk.App.CurrentScreen);
        Assert.Equal(LanguageCntrl.GetCopy("Pending"), kiosk.Test.Get("InfoPanel/Status").GetComponent<Text>()!.Value);
        // The first tap is made offline and must only bring up the notice; the same button sends
        // the avatar once the network is back.
        kiosk.Test.Tap("ButtonSendAvatars");
        Assert.Equal(LanguageCntrl.GetCopy("NoInternetConnection"), kiosk.Test.Component<OverlayNotification>()!.TextMessage!.Value);
        kiosk.Test.Tap("OverlayNotification/Panel/ButtonClose");

        kiosk.Online = true;
        kiosk.Test.Tap("ButtonSendAvatars");
        Assert.True(kiosk.WaitFor(() => kiosk.Test.Get("InfoPanel/Status").GetComponent<Text>()!.Value == "Sent"));
        Assert.Single(kiosk.Server.Business.ListAvatars("fair"));
        Assert.Equal(0, kiosk.App.Count<OverlayBusy>());
    }

    [Fact]
    public async Task Seven_saves_with_five_codes_give_two_no_code_records_that_the_server_refuses()
    {
        await using var kiosk = await Kiosk.StartAsync();
        kiosk.LogIn();
        OpenResult(kiosk);
        var results = kiosk.Test.Component<AvatarResults>()!;
        // One encoded picture serves all the saves. They are handed to the result component
        // directly, because the save button is gone after the first save.
        var picture = DataUrl(kiosk);
        for (var i = 0; i < 7; i++)
        {
            var before = BusinessController.GetSavedBusinessAvatars(BusinessController.USER_ID).Length;
            results.handleScreenshotEncoded(picture);
            // Waiting for one more record keeps the saves apart, so the first five take one code
            // each and the last two find the pool empty and are filed as "no-code".
            Assert.True(kiosk.WaitFor(() => BusinessController.GetSavedBusinessAvatars(BusinessController.USER_ID).Length == before + 1));
        }
        var records = BusinessController.GetSavedBusinessAvatars(BusinessController.USER_ID);
        Assert.Equal(["Sent", "Sent", "Sent", "Sent", "Sent", "Pending", "Pending"], records.Select(r => r.SentStatus));
        Assert.Equal(["no-code", "no-code"], records.Skip(5).Select(r => r.BusinessCode));
        Assert.Equal(5, kiosk.Server.Business.ListAvatars("fair").Count);
        Assert.True(kiosk.Test.LogContains("[BusinessController] UploadSavedAvatar error : UNKNOWN_CODE"));
    }

    public static TheoryData<string> Faults => new() { "drop", "500", "down" };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Whatever_the_server_does_every_avatar_stays_on_the_device_and_arrives_once_after_send_all(string fault)
    {
        await using var kiosk = await Kiosk.StartAsync();
        // The codes have to be assigned before the login, because the login fetches the pool: the
        // app then holds 12 instead of the usual 5, enough for ten saves.
        kiosk.PreassignCodes(12);
        kiosk.LogIn();
        Assert.Equal(12, BusinessController.NumberOfCodesRemaining);
        OpenResult(kiosk);
        var results = kiosk.Test.Component<AvatarResults>()!;
        var picture = DataUrl(kiosk);

        switch (fault)
        {
            // "drop" and "500" spoil only the upload path and leave the rest of the server
            // working, while "down" stops the server altogether.
            case "drop": kiosk.Server.Faults.Add("/business/enter", new Fault.DropHalfway()); break;
            case "500": kiosk.Server.Faults.Add("/business/enter", new Fault.Status(500)); break;
            default: await kiosk.StopServer(); break;
        }
        for (var i = 0; i < 10; i++)
        {
            results.handleScreenshotEncoded(picture);
            Assert.True(kiosk.WaitFor(() => BusinessController.GetSavedBusinessAvatars(BusinessController.USER_ID).Length == i + 1, 30f));
        }
        var saved = BusinessController.GetSavedBusinessAvatars(BusinessController.USER_ID);
        Assert.All(saved, r => Assert.Equal("Pending", r.SentStatus));
        // A failed upload still uses up its code, and the record keeps it for the retry. Ten saves
        // therefore hold ten different codes, and 12 - 10 = 2 remain in the pool.
        Assert.Equal(10, saved.Select(r => r.BusinessCode).Distinct().Count());

        // The server comes back on the same port and store, so the address the app was given still
        // works and the staff accounts and assigned codes are still there.
        if (fault == "down") await kiosk.StartServer();
        else kiosk.Server.Faults.Clear();

        // Send-all from the low-codes warning, then the pool is refilled.
        BusinessController.CheckAndShowCodeWarning();
        kiosk.Test.RunFrames(2);
        kiosk.Test.Tap("OverlayLowCodes/Panel/MainPage/ButtonSendAvatars");
        // The login logged the first code result, so the second one marks the refill that follows
        // the send-all. The busy overlay must also be gone, or the checks could run while the app
        // is still at work.
        Assert.True(kiosk.WaitFor(() => kiosk.Test.Log.Count(l => l.StartsWith("[BusinessController] Business Code Result", StringComparison.Ordinal)) == 2 &&
                                      kiosk.App.Count<OverlayBusy>() == 0, 60f),
            string.Join("\n", kiosk.Test.Log.Where(l => !l.StartsWith("PATH", StringComparison.Ordinal)).TakeLast(8)));

        Assert.All(BusinessController.GetSavedBusinessAvatars(BusinessController.USER_ID), r => Assert.Equal("Sent", r.SentStatus));
        var stored = kiosk.Server.Business.ListAvatars("fair");
        // Comparing both sorted lists in full catches an avatar that is missing on the server as
        // well as one that was stored twice.
        Assert.Equal(saved.Select(r => r.BusinessCode).Order(), stored.Select(a => a.Code).Order());
        // Two codes were left of twelve; the server tops the pool up to five, so the warning comes back with 5.
        Assert.Equal(5, BusinessController.NumberOfCodesRemaining);
        Assert.Equal("Codes left: 5. Send the waiting avatars to get more codes.",
            kiosk.Test.Get("OverlayLowCodes/Panel/MainPage/TextMessage").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_upload_json_is_compact_ordered_and_names_empty_and_built_in_parts()
    {
        // The conversion needs neither a screen nor a server, so the app is not booted.
        using var host = new AppHost(boot: false);
        var costume = new OrderedDictionary<AVATAR_LAYER, AvatarLayer>
        {
            [AVATAR_LAYER.SKIN] = new(AVATAR_LAYER.SKIN, "", "#F8BB92FF"),
            [AVATAR_LAYER.EYE] = new(AVATAR_LAYER.EYE, "prebundled_0", "#FFFFFFFF"),
            [AVATAR_LAYER.HAIR] = new(AVATAR_LAYER.HAIR, "", "#3B2A20FF"),
            [AVATAR_LAYER.TOP] = new(AVATAR_LAYER.TOP, "hoodie-7", "#85B4E8FF"),
        };
        var upload = BusinessController.ConvertSavedAvatarToUploadAvatar(new SavedAvatarData { AvatarCostume = costume, PowerType = "Super Speed" });

        // An empty asset id becomes the text "false"; "prebundled_0" loses its prefix, giving "0"
        // with isPrebundled "true"; "hoodie-7" passes unchanged. The flags are strings, not JSON
        // booleans, and the layers keep the order in which the costume lists them. The exact text
        // is compared, so added white space or a changed order fails too.
        Assert.Equal("""{"layers":[{"layer_id":"section_skin","asset_id":"false","color":"#F8BB92FF","isPrebundled":"false"},""" +
                     """{"layer_id":"section_eyes","asset_id":"0","color":"#FFFFFFFF","isPrebundled":"true"},""" +
                     """{"layer_id":"section_hair","asset_id":"false","color":"#3B2A20FF","isPrebundled":"false"},""" +
                     """{"layer_id":"section_top","asset_id":"hoodie-7","color":"#85B4E8FF","isPrebundled":"false"}],"powtype":"Super Speed"}""",
            upload.ToJson());
        Assert.NotNull(JsonNode.Parse(upload.ToJson()));
    }

    /// <summary>
    /// Opens the result screen and returns once its animated picture is ready and the save button
    /// is there. Callers log in first. The software renderer is set before the screen opens, so
    /// that the headless host draws real pixels for the screenshots.
    /// </summary>
    internal static void OpenResult(Kiosk kiosk)
    {
        kiosk.Test.Host.Renderer = new SoftwareRenderer();
        AppController.ShowAvatarCreatorResultScreen(new AvatarStructure { PowerType = "Flight" });
        kiosk.Test.RunFrames(3);
        Assert.True(kiosk.WaitFor(() => kiosk.Test.LogContains("GIF LOADED")));
        Assert.NotNull(kiosk.Test.Find(SaveButton));
    }

    /// <summary>A real picture of the result screen, as a save encodes it.</summary>
    internal static string DataUrl(Kiosk kiosk)
    {
        string? url = null;
        // This component exists only while the result screen is open, so OpenResult comes first.
        // It also runs the task, and the url stays null until WaitFor has run enough frames for
        // the callback.
        var display = kiosk.Test.Component<AvatarResultsDisplay>()!;
        display.StartTask(display.GetEncodedScreenShot(u => url = u));
        Assert.True(kiosk.WaitFor(() => url is not null));
        return url!;
    }
}
