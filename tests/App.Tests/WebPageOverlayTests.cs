/*
 * Tests the policy page overlay against a PolicyPageServer shared by the class and against the
 * stored copy packaged with the app. Start points both policy addresses at the server and chooses
 * online or offline, then Open shows a page and waits until its blocks are built and laid out.
 * TapLink and AssertAtTop work on that finished layout, so they come after Open. The server's
 * request counts run on from test to test, so a test that needs its own number subtracts the total
 * noted by Start.
 */
using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

public sealed class WebPageOverlayTests(PolicyPageServer server) : IClassFixture<PolicyPageServer>
{
    [Theory]
    [InlineData("privacy", 200, "Privacy for families")]
    [InlineData("terms", 404, "Not here")] // an error status is a page like any other
    public void Online_the_page_is_fetched_shown_and_kept_as_it_came(string page, int status, string heading)
    {
        var body = page == "terms" ? PolicyPageServer.MissingPage : PolicyPageServer.PrivacyPage;
        using var app = Start(online: true);
        var overlay = Open(app, page);

        Assert.Equal(heading, overlay.webview!.Page.Blocks[0].PlainText);
        Assert.Equal(WebBlockKind.Heading, overlay.webview.Page.Blocks[0].Kind);
        // Each block of the parsed page must have got exactly one element on the screen.
        Assert.Equal(overlay.webview.Page.Blocks.Count, overlay.webview.BlockElements.Count);
        // Both cases expect this one file name, whichever page was opened, and the text exactly as
        // the server sent it. The name terms.html is for the packaged copy, so it must not appear
        // here.
        Assert.Equal(body, File.ReadAllText(app.Test.DataFolder + "/terms-online.html"));
        Assert.False(File.Exists(app.Test.DataFolder + "/terms.html"));
        Assert.True(app.Test.LogContains("loaded: " + status));
        Assert.True(app.Test.LogContains("url: " + overlay.RequestedUrl));
        Assert.False(overlay.ShowingStoredCopy);
        Assert.False(overlay.TextNotice!.Element.ActiveSelf);
    }

    [Fact]
    public void The_page_shows_paragraphs_with_bold_text_and_never_the_script()
    {
        using var app = Start(online: true);
        var page = Open(app, "privacy").webview!.Page;

        Assert.Equal("Our privacy page", page.Title);
        Assert.Equal("We keep nothing about your child.", page.Blocks[1].PlainText);
        // The bold word has to be a span of its own, while PlainText above joins the spans into
        // the full sentence.
        Assert.Contains(page.Blocks[1].Spans, s => s is { Text: "nothing", Bold: true });
        Assert.DoesNotContain(page.Blocks, b => b.PlainText.Contains("never runs", StringComparison.Ordinal));
        Assert.Equal("Our privacy page", app.Test.Get("OverlayCanvasWebview/Container/Panel/Header/Title").GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData("privacy")]
    [InlineData("terms")]
    public void Offline_the_stored_copy_is_shown_at_its_section_and_copied_to_the_data_folder(string page)
    {
        using var app = Start(online: false);
        var overlay = Open(app, page);

        Assert.True(overlay.ShowingStoredCopy);
        // One packaged file serves both policies, which is why the page must also be scrolled to
        // its own section.
        var packaged = File.ReadAllText(app.Test.Host.Folders.StreamingAssetsPath + "/terms.html");
        Assert.Equal(packaged, File.ReadAllText(app.Test.DataFolder + "/terms.html"));
        Assert.False(File.Exists(app.Test.DataFolder + "/terms-online.html"));
        // The difference covers this test only. The plain total would include pages fetched by
        // tests that ran earlier.
        Assert.Equal(0, server.Requests.Values.Sum() - RequestsBefore);
        Assert.Equal(LanguageCntrl.GetCopy("webview_offline_copy"), overlay.TextNotice!.Value);
        Assert.True(overlay.TextNotice.Element.ActiveSelf);
        AssertAtTop(app, overlay.webview!, page);
    }

    [Fact]
    public void A_server_that_cannot_be_reached_shows_the_stored_copy_and_an_earlier_online_copy_is_left_as_it_is()
    {
        using var app = Start(online: true, baseUrl: "http://127.0.0.1:9"); // nothing listens there
        // Written before the overlay opens, so the failed fetch meets an existing online copy that
        // it must neither replace nor empty.
        File.WriteAllText(app.Test.DataFolder + "/terms-online.html", "earlier page");

        var overlay = Open(app, "privacy");

        Assert.True(overlay.ShowingStoredCopy);
        Assert.Equal("earlier page", File.ReadAllText(app.Test.DataFolder + "/terms-online.html"));
        Assert.False(File.Exists(app.Test.DataFolder + "/terms.html")); // copied only while no online copy exists
        // This text identifies the packaged page, as the earlier copy holds only "earlier page".
        Assert.Contains(overlay.webview!.Page.Blocks, b => b.PlainText == "Privacy policy");
        // The device is online: the note says the page failed, not that the user is offline.
        Assert.Equal(LanguageCntrl.GetCopy("webview_stored_copy"), overlay.TextNotice!.Value);
    }

    [Fact]
    public void Links_of_the_same_site_open_in_the_overlay_with_a_way_back_and_links_to_other_sites_do_not()
    {
        using var app = Start(online: true);
        var overlay = Open(app, "privacy");
        var view = overlay.webview!;
        var first = view.Url;
        // The button is inactive until there is a page to go back to, so the search has to include
        // inactive elements.
        var back = app.Test.Find("OverlayCanvasWebview/Container/Panel/Header/ButtonBack", activeOnly: false)!;

        TapLink(app, "https://elsewhere.example/");
        Assert.Equal(first, view.Url);
        Assert.Equal(LanguageCntrl.GetCopy("webview_external_link"), overlay.TextNotice!.Value);
        // The notice about the other site is temporary and must be gone after 4.5 seconds.
        app.Test.Advance(4.5f);
        Assert.False(overlay.TextNotice.Element.ActiveSelf);

        TapLink(app, server.BaseUrl + "/privacy/more");
        // The title tells the new page from the old one. One more frame then lets the back button
        // follow.
        Assert.True(AppHost.WaitFor(app.Test, () => view.Page.Title == "About pictures"));
        app.Test.RunFrames(1);
        Assert.True(back.ActiveSelf);

        app.Test.Tap(back);
        Assert.Equal(first, view.Url);
        Assert.False(back.ActiveSelf);
        // The full count can be used here because no other test in this class opens that path. One
        // that did would break this check.
        Assert.Equal(1, server.Requests.GetValueOrDefault("/privacy/more")); // going back shows the page kept, not a new fetch

        // A link to a place on the same page scrolls there; the back key then closes the overlay, which says so once.
        TapLink(app, first + "#last");
        app.Test.RunFrames(2);
        Assert.Equal(first, view.Url);
        // Content moves up as the view scrolls down, so a positive Y shows that the jump to the
        // anchor took place.
        Assert.True(view.Content!.RectTransform.AnchoredPosition.Y > 0);
        var closed = 0;
        overlay.OnWebviewClose += () => closed++;
        app.Test.Back();
        Assert.Equal(0, app.Count<OverlayCanvasWebview>());
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// The server's total number of requests when the current test called Start.
    /// </summary>
    private int RequestsBefore { get; set; }

    private AppHost Start(bool online, string? baseUrl = null)
    {
        baseUrl ??= server.BaseUrl;
        var options = new TestHostOptions { Offline = !online };
        options.Settings["PrivacyPageUrl"] = baseUrl + "/privacy/children/";
        options.Settings["TermsPageUrl"] = baseUrl + "/tamblewick-terms";
        // Noted before the host exists, so every request this test causes is counted after it.
        RequestsBefore = server.Requests.Values.Sum();
        // The start-up flow is not booted, which leaves the overlay opened by the test as the only
        // thing asking for pages. Online also needs the reachability override, as the app looks at
        // the device's network state.
        return new AppHost(options, beforeBoot: online
            ? () => EngineHost.Current.Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork
            : null, boot: false);
    }

    /// <summary>
    /// Returns the overlay only when its page is ready to be measured. It must have finished
    /// loading and have at least one block, since a view without blocks has nothing to check yet.
    /// </summary>
    private static OverlayCanvasWebview Open(AppHost app, string page)
    {
        if (page == "terms") AppController.ShowTermsPolicy();
        else AppController.ShowPrivacyPolicy();
        var overlay = app.Test.Component<OverlayCanvasWebview>()!;
        Assert.True(AppHost.WaitFor(app.Test, () => overlay.webview is { IsLoading: false, BlockElements.Count: > 0 }));
        // Already in the frame that built them, the blocks stand one below the other.
        var tops = overlay.webview!.BlockElements.Select(b => b.RectTransform.AnchoredPosition.Y).ToList();
        // Y falls from one block to the next going down. Blocks all left at the same height, such
        // as 0, 0, 0, would pass this comparison too, so the next check wants the last strictly
        // below the first.
        Assert.Equal(tops.OrderByDescending(y => y), tops);
        Assert.True(tops.Count < 2 || tops[^1] < tops[0]);
        app.Test.RunFrames(2);
        return overlay;
    }

    /// <summary>
    /// Taps the middle of the first area carrying exactly this address, and throws if no link on
    /// the page has it. The tap goes to a screen position, so it takes the same way as a user's.
    /// </summary>
    private static void TapLink(AppHost app, string href)
    {
        var area = app.Test.Host.Scene.FindObjectsOfType<RichText>(false)
            .SelectMany(t => t.LinkAreas()).First(a => a.Link == href).ScreenRect;
        app.Test.TapAt(area.Center);
    }

    /// <summary>The block a section's anchor names stands at the top of the page's view.</summary>
    private static void AssertAtTop(AppHost app, WebView view, string anchor)
    {
        var block = view.BlockElements[view.Page.Anchors[anchor]];
        var top = view.Scroll!.ViewElement.RectTransform.WorldRect.YMax;
        // World Y grows upwards. The block may start up to two paddings below the view's top edge
        // or one unit above it: with a top of 1000 and a padding of 20, anything from 960 to 1001
        // passes.
        Assert.InRange(block.RectTransform.WorldRect.YMax, top - view.Padding * 2, top + 1);
    }
}
