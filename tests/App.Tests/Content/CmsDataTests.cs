/*
 * Checks what the app makes of the localised data: its version, the landing background, and the
 * campaigns with their icons. SpaceAndZoo supplies the content that several tests share. Tests
 * about stored state run a clean start first, then change the server's answer or go offline and
 * start again over the same data folder. Results are read from the static ModelAppConfig while the
 * app is open, and update handlers are attached through beforeRun so that they are in place before
 * the app runs.
 */
using System.Text.Json.Nodes;
using Tamblewick.ContentServer.Faults;
using Tamblewick.ContentServer.Testing;

namespace Tamblewick.App.Tests;

public sealed class CmsDataTests
{
    private const string LocalData = "/api/get_localised_data/";

    /// <summary>
    /// The two campaigns cover different forms of a record: space has a text per language and icons
    /// for three layers, while zoo has one plain text and a colour_override of "0", which makes its
    /// listed colour come out as null.
    /// </summary>
    private static void SpaceAndZoo(TestContent content) => content
        .Campaign("space", new JsonObject { ["order"] = 1, ["name"] = "Space Week", ["text"] = new JsonObject { ["en"] = "Space", ["de"] = "Weltraum" }, ["colours"] = new JsonArray("#1B2A6B", "#FFD23F") }, "hair", "top", "pets_floor")
        .Campaign("zoo", new JsonObject { ["order"] = 2, ["text"] = "Zoo", ["colour_override"] = "0", ["colours"] = new JsonArray("#00FF00") }, "eyes")
        .Landing(TestContent.Png(30, 50, 0xFF8844CC))
        .AppVersion(android: "2.3.1");

    [Fact]
    public async Task An_online_start_stores_version_landing_background_and_campaigns_of_the_selected_language()
    {
        await using var online = new OnlineStart();
        SpaceAndZoo(online.Content);
        // A folder of a campaign the server does not list; the start has to remove it.
        Directory.CreateDirectory(online.DataFolder + "/appcampaigns/gone/icons");
        File.WriteAllBytes(online.DataFolder + "/appcampaigns/gone/icons/HAIR.png", TestContent.Png(2, 2, 0xFF000000));
        var updates = 0;

        using var app = await online.StartAsync(language: "German", beforeRun: () => ModelAppConfig.OnConfigUpdated += () => updates++);

        Assert.Equal(1, online.Server.Requests.Count(LocalData + "de"));
        Assert.Equal(1, updates);
        Assert.Equal("2.3.1", ModelAppConfig.AppVersion);
        Assert.True(app.Test.LogContains("[CMSDataFetch] Fetch Data Complete"));
        Assert.True(app.Test.LogContains("[DownloaderCmsData] handleCampaignIconsLoaded"));

        var landing = online.DataFolder + "/downloadedappassets/landingpagebackground.png";
        Assert.Equal(landing, ModelAppConfig.LandingPageBackground);
        Assert.Equal("png", Engine.PictureCodec.Probe(File.ReadAllBytes(landing))?.Format);
        Assert.Equal(30, ModelAppConfig.LandingPageBackgroundSprite?.Texture?.Width);

        var campaigns = ModelAppConfig.AppCampaigns!;
        var space = campaigns.Single(c => c.Id == "space");
        Assert.Equal(("Space Week", "Weltraum"), (space.Name, space.ButtonText));
        Assert.Equal(["#1B2A6B", "#FFD23F"], space.Colours!);
        Assert.Null(campaigns.Single(c => c.Id == "zoo").Colours);
        // Only 3 icons exist, yet there are 12 entries: a layer without an icon is present with a
        // null path, so looking up EYE below does not throw.
        Assert.Equal(12, space.LayerIcons.Count);
        Assert.Equal(online.DataFolder + "/appcampaigns/space/icons/HAIR.png", space.LayerIcons[AVATAR_LAYER.HAIR]);
        Assert.True(File.Exists(online.DataFolder + "/appcampaigns/space/icons/PETS_FLOOR.png"));
        Assert.Null(space.LayerIcons[AVATAR_LAYER.EYE]);
        Assert.NotNull(ModelAppConfig.GetCampaignLayerIconSprite("space", AVATAR_LAYER.TOP));
        Assert.Null(ModelAppConfig.GetCampaignLayerIconSprite("space", AVATAR_LAYER.EYE));
        Assert.False(Directory.Exists(online.DataFolder + "/appcampaigns/gone"));

        // The saved configuration keeps the icon paths but no pictures.
        var stored = ModelAppConfig.LoadAppConfig();
        Assert.Equal(space.LayerIcons[AVATAR_LAYER.HAIR], stored.AppCampaigns!.Single(c => c.Id == "space").LayerIcons[AVATAR_LAYER.HAIR]);
        Assert.Empty(stored.AppCampaigns!.Single(c => c.Id == "space").LayerSprites);
    }

    /// <summary>
    /// space has order 1 and is added first, but its top icon is held back for 600 ms, so zoo
    /// finishes earlier and leads the list. Code that needs a campaign should therefore find it by
    /// id, not by position.
    /// </summary>
    [Fact]
    public async Task Campaigns_are_listed_in_the_order_their_icons_finished()
    {
        await using var online = new OnlineStart();
        SpaceAndZoo(online.Content);
        (await online.Content.StartAsync()).Faults.Add("/media/campaigns/space/icons/top*", new Fault.Delay(TimeSpan.FromMilliseconds(600)));

        using var app = await online.StartAsync();

        Assert.Equal(["zoo", "space"], ModelAppConfig.AppCampaigns!.Select(c => c.Id));
    }

    [Fact]
    public async Task An_offline_start_fetches_nothing_raises_no_update_and_loads_the_stored_background()
    {
        await using var online = new OnlineStart();
        SpaceAndZoo(online.Content);
        using (await online.StartAsync()) { }
        online.Server.Requests.Clear();
        var updates = 0;

        using var app = await online.StartAsync(offline: true, beforeRun: () => ModelAppConfig.OnConfigUpdated += () => updates++);

        Assert.Empty(online.Server.Requests.Entries);
        Assert.Equal(0, updates);
        // The sprite may not be there yet when the start returns, so the test waits for it instead
        // of checking at once.
        Assert.True(AppHost.WaitFor(app.Test, () => ModelAppConfig.LandingPageBackgroundSprite is not null));
        // Sorted before comparing, because the stored order depends on which campaign's icons
        // finished first.
        Assert.Equal(["space", "zoo"], ModelAppConfig.AppCampaigns!.Select(c => c.Id).Order());
        // The earlier start stored this icon and its path, yet an offline start loads no sprite
        // for it.
        Assert.Null(ModelAppConfig.GetCampaignLayerIconSprite("space", AVATAR_LAYER.HAIR));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("ftp")]
    public async Task An_empty_or_non_http_landing_path_clears_the_background(string kind)
    {
        await using var online = new OnlineStart();
        SpaceAndZoo(online.Content);
        using (await online.StartAsync()) { }
        // Guards the test itself: had no background been stored, the null checks below would pass
        // without anything being cleared.
        Assert.NotNull(ModelAppConfig.LandingPageBackground);
        // Both bodies are readable, so they replace the stored values. A base_url with ftp only
        // costs the background here, whereas the avatar feed is refused as a whole for it.
        online.Server.Faults.Add(LocalData + "en", new Fault.Body(kind == "empty"
            ? """{"base_url": "http://127.0.0.1:1/", "data": {"landing_page_image": "", "campaigns": []}}"""
            : """{"base_url": "ftp://127.0.0.1/", "data": {"landing_page_image": "landing.png", "campaigns": []}}"""));

        using var app = await online.StartAsync();

        Assert.Null(ModelAppConfig.LandingPageBackground);
        Assert.Null(ModelAppConfig.LandingPageBackgroundSprite);
        Assert.Empty(ModelAppConfig.AppCampaigns!);
        // With no campaigns listed, the folders of earlier campaigns stay.
        Assert.True(Directory.Exists(online.DataFolder + "/appcampaigns/space"));
    }

    /// <summary>
    /// An empty landing path clears the background, but a body that is not JSON or lacks data or
    /// base_url must change nothing: no update is raised, and both campaigns and the background
    /// remain.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"base_url": "http://127.0.0.1:1/"}""")]
    [InlineData("""{"data": {"campaigns": []}}""")]
    public async Task Unreadable_localised_data_is_logged_and_keeps_the_stored_configuration(string body)
    {
        await using var online = new OnlineStart();
        SpaceAndZoo(online.Content);
        using (await online.StartAsync()) { }
        online.Server.Faults.Add(LocalData + "en", new Fault.Body(body));
        var updates = 0;

        using var app = await online.StartAsync(beforeRun: () => ModelAppConfig.OnConfigUpdated += () => updates++);

        Assert.True(app.Test.LogContains("the localised data cannot be read"));
        Assert.Equal(0, updates);
        Assert.Equal(2, ModelAppConfig.AppCampaigns!.Length);
        Assert.NotNull(ModelAppConfig.LandingPageBackground);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("/etc/x")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("C:\\x")]
    [InlineData("")]
    public async Task A_campaign_id_that_cannot_name_a_folder_gets_no_folder_and_is_still_reported(string id)
    {
        await using var online = new OnlineStart();
        online.Content.Campaign("evil", new JsonObject { ["id"] = id, ["text"] = "Evil" }, "hair");
        // This is where plain path joining would put the icon: ../x leads to x/icons/HAIR.png
        // directly under the data folder, and a rooted /etc/x discards everything before it.
        // Backslashes are turned into slashes so that a\b is also checked as folder b inside a.
        var outside = Path.GetFullPath(Path.Combine(online.DataFolder, "appcampaigns", id.Replace('\\', '/'), "icons", "HAIR.png"));

        using var app = await online.StartAsync();

        var campaign = Assert.Single(ModelAppConfig.AppCampaigns!);
        Assert.Equal(id, campaign.Id);
        // The campaign keeps its id unchanged, but with no folder to hold icons, every layer's
        // path is null, hair included.
        Assert.All(campaign.LayerIcons.Values, Assert.Null);
        Assert.False(File.Exists(outside));
        Assert.False(File.Exists("/etc/x/icons/HAIR.png"));
        Assert.True(app.Test.LogContains("cannot name a folder"));
    }
}
