/*
 * Boots the real app against a local content server and checks what a user meets: download
 * progress, an offline start, and a downloaded campaign in the editor. A test first fills or
 * disturbs the server through OnlineStart.Content, then calls OnlineStart.StartAsync, which copies
 * the settings into the app's options and normally runs frames until the downloads are over.
 * Content, faults and settings therefore have to be in place before that call. The app is declared
 * after the OnlineStart, so it is disposed first, while the server and the data folder still
 * exist.
 */
using System.Text.Json.Nodes;
using Tamblewick.ContentServer.Faults;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

/// <summary>What a user sees of the downloads: the progress on the start-up screen, an unreachable server, campaigns in the editor.</summary>
public sealed class OnlineFlowTests
{
    private const string Categories = "AvatarCreator/EditPanel/CategoryBar/Categories";
    private const string Layers = "AvatarCreator/EditPanel/LayerRow/Scroll/Content";
    private const string Assets = "AvatarCreator/EditPanel/AssetRow/Scroll/Content";

    [Fact]
    public async Task The_downloader_screen_shows_how_many_parts_have_arrived_while_frames_keep_coming()
    {
        await using var online = new OnlineStart();
        for (var i = 0; i < 6; i++) online.Content.Part("section_hair", "style" + i);
        (await online.Content.StartAsync()).Faults.Add("/media/parts/section_hair/style*", new Fault.Delay(TimeSpan.FromMilliseconds(120)));
        // Waiting past the downloader here would use up the very frames the test wants to watch,
        // so StartAsync returns right after boot.
        using var app = await online.StartAsync(language: "German", untilPastDownloader: false);
        Assert.True(app.RunUntilScreen("Downloader", 10f));

        var seen = new List<string>();
        var framesWhileDownloading = 0L;
        Assert.True(AppHost.WaitFor(app.Test, () =>
        {
            var progress = app.Test.Host.Scene.FindObjectOfType<DownloadProgress>(true);
            if (progress?.Panel is { ActiveInHierarchy: true })
            {
                framesWhileDownloading++;
                var label = progress.Label!.Value;
                // LastOrDefault is null on the empty list, so the first text goes in; after that a
                // text is added when it differs from the last one. Labels 0, 0, 1, 1, 2 are kept
                // as 0, 1, 2.
                if (seen.LastOrDefault() != label) seen.Add(label);
            }
            return app.CurrentScreen != "Downloader";
        }, 20f));

        Assert.Contains("Neue Teile: 0 von 6", seen);
        // The label is sampled once per poll, so a count can come and go between two polls; either
        // of two middle values proves that the progress moved.
        Assert.Contains(seen, s => s is "Neue Teile: 3 von 6" or "Neue Teile: 4 von 6");
        // Downloads that held up the app's frames would leave few polls with the panel showing.
        Assert.True(framesWhileDownloading > 20, $"only {framesWhileDownloading} frames while six parts downloaded");
        Assert.Equal(6, OnlineStart.StoredParts(AVATAR_LAYER.HAIR).Count);
    }

    [Fact]
    public async Task A_server_that_never_answers_still_leads_to_the_next_screen_which_says_the_app_is_offline()
    {
        await using var online = new OnlineStart();
        (await online.Content.StartAsync()).Faults.Add("/api/*", new Fault.Hang());
        // StartAsync copies the settings when it builds the app, so this comes before it. The hung
        // calls must give up within the 60 real seconds that StartAsync waits.
        online.Settings[NetLimits.TotalTimeoutSetting] = "1";

        using var app = await online.StartAsync();

        // No terms were accepted before the run, so the start leads here and not to the landing
        // screen.
        Assert.Equal("PrivacyandTerms", app.CurrentScreen);
        Assert.True(app.Test.LogContains("Asset CMS data error"));
        Assert.True(app.Test.LogContains("CallApi error : "));
        var notice = app.Test.Host.Scene.FindObjectOfType<OverlayNotification>(false);
        Assert.NotNull(notice);
    }

    [Fact]
    public async Task A_downloaded_campaign_gets_its_tab_icons_parts_and_palette_in_the_editor()
    {
        await using var online = new OnlineStart();
        online.Content
            .Campaign("space", new JsonObject { ["text"] = "Space Crew", ["colours"] = new JsonArray("#1B2A6B", "#FFD23F") }, "hair", "top")
            .Part("section_hair", "helmet_hair", new JsonObject { ["force_enable_colour"] = "1" }, campaign: "space")
            .Part("section_top", "space_suit", campaign: "space")
            .Part("section_shoes", "moon_boots", campaign: "space")
            .Part("section_hair", "everyday");

        // The terms are accepted after the app is built but before its frames run, so the start
        // goes to the landing screen.
        using var app = await online.StartAsync(beforeRun: AppController.AcceptTerms);
        Assert.True(app.RunUntilScreen("Landing"));
        app.Test.RunFrames(1);
        app.Test.Tap("ButtonCreateAvatar");
        app.Test.RunFrames(2);

        Assert.Contains("space", app.Test.Get(Categories).Children.Select(c => c.Name));
        Assert.Equal("Space Crew", app.Test.Get(Categories + "/space/space/Label").GetComponent<Text>()!.Value);
        app.Test.Tap(Categories + "/space/space");
        app.Test.RunFrames(2);
        // Three tabs are wider than the bar: the chosen one is scrolled whole into view, and back again.
        Assert.True(WholeInBar(app, "space/space"), "the chosen campaign tab is cut by the bar's edge");
        TapVisiblePart(app, "ButtonSelf/Tab");
        app.Test.RunFrames(2);
        Assert.True(WholeInBar(app, "ButtonSelf/Tab"), "the chosen own tab is cut by the bar's edge");
        TapVisiblePart(app, "space/space");
        app.Test.RunFrames(2);

        Assert.Equal(["HAIR", "TOP", "SHOE"], app.Test.Get(Layers).Children.Select(c => c.Name));
        var hairIcon = ModelAppConfig.GetCampaignLayerIconSprite("space", AVATAR_LAYER.HAIR);
        // Without this check two missing icons would count as the same one, since null equals
        // null.
        Assert.NotNull(hairIcon);
        Assert.Same(hairIcon, LayerIcon(app, "HAIR"));
        // The campaign was given icons for hair and top, so its shoes fall back to the standard
        // layer icon.
        Assert.Same(AvatarAssetDictionary.GetAvatarLayerThumb(AVATAR_LAYER.SHOE), LayerIcon(app, "SHOE"));
        // The part "everyday" belongs to no campaign and must stay out of this row.
        Assert.Equal(["helmet_hair"], app.Test.Get(Assets).Children.Select(c => c.Name));
        Assert.Equal([Color.FromBytes(0x1B, 0x2A, 0x6B), Color.FromBytes(0xFF, 0xD2, 0x3F)], ModelAppConfig.GetCampaignColours("space"));
    }

    /// <summary>Taps the middle of the part of a tab that the bar shows (a tab half out of view is tapped where it is seen).</summary>
    private static void TapVisiblePart(AppHost app, string tab)
    {
        // The tap lands midway between the edges of the overlap: a tab from 900 to 1200 in a bar
        // ending at 1080 is tapped at 990. The tab has to overlap the bar, as otherwise the point
        // falls in the gap between them.
        var bar = app.Test.Get("AvatarCreator/EditPanel/CategoryBar").RectTransform.WorldRect;
        var rect = app.Test.Get(Categories + "/" + tab).RectTransform.WorldRect;
        var left = Math.Max(rect.XMin, bar.XMin);
        var right = Math.Min(rect.XMax, bar.XMax);
        app.Test.TapAt(new System.Numerics.Vector2((left + right) / 2, rect.Center.Y));
    }

    private static bool WholeInBar(AppHost app, string tab)
    {
        var bar = app.Test.Get("AvatarCreator/EditPanel/CategoryBar").RectTransform.WorldRect;
        var rect = app.Test.Get(Categories + "/" + tab).RectTransform.WorldRect;
        // Half a unit of slack on each side absorbs rounding in the layout and the scroll
        // position.
        return rect.XMin >= bar.XMin - 0.5f && rect.XMax <= bar.XMax + 0.5f;
    }

    private static Sprite? LayerIcon(AppHost app, string layer) =>
        app.Test.Get(Layers + "/" + layer).FindDescendant("thumbnail")!.GetComponent<Image>()!.Sprite;
}
