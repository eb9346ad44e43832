/*
 * Checks the app's stored configuration: how a version text turns into one number, when a start
 * clears the caches, what survives a save and reload, and how damaged files or blocked folders are
 * met. The members under test are static, so each test first makes an AppHost, which supplies the
 * data folder and the log they work with. Two hosts made one after the other over the same
 * TempFolder act as two starts of one installation. With boot: false only the test's own calls
 * drive the configuration; the tests about starting let the host boot.
 */
using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

public class AppConfigTests
{
    /// <summary>
    /// The expected numbers are the parts written side by side, each filled up to at least two
    /// digits: 1.4.12 is 1, 04, 12 and gives 10412. A part of three digits keeps them all, so
    /// 1.10.100 is 1, 10, 100 and gives 110100, not the 11100 that weights of 10000 and 100 would
    /// give. Absent parts add nothing: 3.1 gives 301.
    /// </summary>
    [Theory]
    [InlineData("1.4.12", 10412)]
    [InlineData("2.0.3", 20003)]
    [InlineData("1.10.100", 110100)]
    [InlineData("3.1", 301)]
    [InlineData("3.10", 310)]
    [InlineData("12.3.4", 120304)]
    [InlineData("7", 7)]
    public void Version_text_becomes_one_number(string version, int expected)
    {
        using var app = new AppHost(boot: false);
        Assert.Equal(expected, ModelAppConfig.VersionNumber(version));
        Assert.False(app.Test.LogContains("is not a number"));
    }

    /// <summary>
    /// Only the unreadable part turns to zero and it keeps its two digits: 1.x.2 is 1, 00, 02 and
    /// gives 10002, and "12-beta" loses its 12 as well, giving 10400.
    /// </summary>
    [Theory]
    [InlineData("1.x.2", 10002)]
    [InlineData("1.4.12-beta", 10400)]
    [InlineData("", 0)]
    [InlineData("99999.99999.99999", 0)]
    public void Version_text_with_a_part_that_is_not_a_number_counts_it_as_zero_and_says_so(string version, int expected)
    {
        using var app = new AppHost(boot: false);
        Assert.Equal(expected, ModelAppConfig.VersionNumber(version));
        // Either message passes, because the rows fail in two ways: a part that does not parse, or
        // parts that parse but join to 999999999999999, which is above int.MaxValue (2147483647).
        Assert.True(app.Test.LogContains("is not a number") || app.Test.LogContains("gives no 32-bit number"));
    }

    /// <summary>
    /// The second start has a newer app version but finds the number stored by the first, which
    /// shows that an update alone does not clear the caches.
    /// </summary>
    [Fact]
    public void The_first_start_of_an_installation_clears_the_three_caches_once()
    {
        using var folder = new TempFolder();
        // Four files for three caches, because the saved avatars have a journal beside them that
        // must go too. ToList creates the files now; a lazy Select would write them only inside
        // Assert.All, after the start being tested.
        var stale = new[] { "/appconfig/appconfigmodel", "/cmsdata/cmsassetdata", "/businessuser/SavedAvatars", "/businessuser/SavedAvatars.3.journal" }
            .Select(p => folder.File(p, "old")).ToList();
        // Downloaded pictures in folders whose names resemble the cleared ones; they catch a
        // clearing that reaches too far.
        var kept = new[] { "/cmsassets/section_hair/images/a.png", "/appcampaigns/summer/icons/HAIR.png" }
            .Select(p => folder.File(p, "keep")).ToList();

        using (var first = new AppHost(new TestHostOptions { DataFolder = folder.Path, AppVersion = "1.4.12" }))
        {
            Assert.True(first.Test.LogContains("!! REMOVE CONFIGS !!"));
            Assert.All(stale, p => Assert.False(File.Exists(p)));
            Assert.All(kept, p => Assert.True(File.Exists(p)));
            Assert.Equal(10412, Preferences.GetInt(ModelAppConfig.PrefVersion));
        }

        // Readable files this time: the stored landing background is looked up at start, and an unreadable
        // configuration would be set aside as corrupt.
        stale.ForEach(p => CacheFile.Write(p, new AppConfig()));
        using (var second = new AppHost(new TestHostOptions { DataFolder = folder.Path, AppVersion = "1.5.0" }))
        {
            Assert.False(second.Test.LogContains("!! REMOVE CONFIGS !!"));
            Assert.All(stale, p => Assert.True(File.Exists(p)));
            // The stored number follows the running version even when nothing is cleared: 1.5.0 is
            // 1, 05, 00.
            Assert.Equal(10500, Preferences.GetInt(ModelAppConfig.PrefVersion));
        }
    }

    /// <summary>
    /// The first host saves and is disposed before the second opens the same folder, so the second
    /// can get the values only from the file.
    /// </summary>
    [Fact]
    public void Configuration_round_trips_nulls_and_empty_tables_and_never_stores_icons()
    {
        using var folder = new TempFolder();
        using (new AppHost(new TestHostOptions { DataFolder = folder.Path }, boot: false))
        {
            Assert.Null(ModelAppConfig.AppVersion);
            Assert.Null(ModelAppConfig.LandingPageBackground);
            Assert.Null(ModelAppConfig.AppCampaigns);

            ModelAppConfig.AppVersion = "2.0.1";
            ModelAppConfig.AppCampaigns =
            [
                new AppCampaign
                {
                    Id = "summer", Name = "Summer", ButtonText = "Sun!", Colours = null,
                    LayerIcons = new() { [AVATAR_LAYER.HAIR] = "/icons/HAIR.png", [AVATAR_LAYER.TOP] = null },
                },
                new AppCampaign { Id = "space", Name = "", ButtonText = "", Colours = [], LayerIcons = new() },
            ];
            var icon = new Sprite(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new System.Numerics.Vector2(0.5f, 0.5f));
            // The sprite is attached in memory beside the stored path. The second host below finds
            // the path again but no sprite.
            ModelAppConfig.SetCampaignLayerSprite("summer", AVATAR_LAYER.HAIR, icon);
            Assert.Same(icon, ModelAppConfig.GetCampaignLayerIconSprite("summer", AVATAR_LAYER.HAIR));
            ModelAppConfig.SaveAppConfig();
        }

        using (new AppHost(new TestHostOptions { DataFolder = folder.Path }, boot: false))
        {
            Assert.Equal("2.0.1", ModelAppConfig.AppVersion);
            Assert.Null(ModelAppConfig.LandingPageBackground);
            var campaigns = ModelAppConfig.AppCampaigns!;
            Assert.Equal(["summer", "space"], campaigns.Select(c => c.Id));
            // Null and empty colour lists must stay distinct through the file, so the serializer
            // may not turn one into the other.
            Assert.Null(campaigns[0].Colours);
            Assert.Empty(campaigns[1].Colours!);
            Assert.Empty(campaigns[1].LayerIcons);
            Assert.Equal("/icons/HAIR.png", ModelAppConfig.GetCampaignLayerIcon("summer", AVATAR_LAYER.HAIR));
            // An icon whose download failed reads like one the campaign never had.
            Assert.True(campaigns[0].LayerIcons.ContainsKey(AVATAR_LAYER.TOP));
            Assert.Null(ModelAppConfig.GetCampaignLayerIcon("summer", AVATAR_LAYER.TOP));
            Assert.Null(ModelAppConfig.GetCampaignLayerIcon("summer", AVATAR_LAYER.SHOE));
            Assert.Null(ModelAppConfig.GetCampaignLayerIconSprite("summer", AVATAR_LAYER.HAIR));
            // An unknown campaign id reads as null, just like a missing layer, so callers need no
            // separate check.
            Assert.Null(ModelAppConfig.GetCampaignLayerIcon("winter", AVATAR_LAYER.HAIR));
        }
    }

    [Fact]
    public void Campaign_colours_come_from_every_campaign_with_the_id_in_order()
    {
        using var app = new AppHost(boot: false);
        // No campaigns have been set yet, and the result is an empty list, not null or an
        // exception.
        Assert.Empty(ModelAppConfig.GetCampaignColours("a"));
        ModelAppConfig.AppCampaigns =
        [
            new AppCampaign { Id = "a", Colours = ["#FF0000", "#00FF00"] },
            new AppCampaign { Id = "b", Colours = ["#0000FF"] },
            new AppCampaign { Id = "a", Colours = ["not a colour", "#0000FF80"] },
            new AppCampaign { Id = "c", Colours = null },
        ];

        // Both campaigns with id "a" add their colours in list order. The unreadable text becomes
        // white in its place and is not dropped, so the later colours keep their positions; the
        // last two digits of #0000FF80 are the alpha, 0x80 = 128.
        Assert.Equal([Color.Red, Color.Green, Color.White, Color.FromBytes(0, 0, 255, 128)], ModelAppConfig.GetCampaignColours("a"));
        Assert.Empty(ModelAppConfig.GetCampaignColours("c"));
        // Ids are compared with case.
        Assert.Empty(ModelAppConfig.GetCampaignColours("A"));
    }

    [Fact]
    public void Campaign_colours_read_every_html_form_and_only_the_rest_gives_white()
    {
        using var app = new AppHost(boot: false);
        ModelAppConfig.AppCampaigns =
        [
            new AppCampaign { Id = "a", Colours = ["#F80", "#FF880080", "#fa8", "rebeccapurple", "Tomato", "transparent", "#12345", "blurple", "#GG0000"] },
        ];

        // Three-digit forms double each digit: #F80 is FF, 88, 00, or 255, 136, 0. Names are read
        // whatever their case. The three whites at the end stand for a five-digit text, an unknown
        // name and digits that are not hexadecimal.
        Assert.Equal(
            [Color.FromBytes(255, 136, 0), Color.FromBytes(255, 136, 0, 128), Color.FromBytes(255, 170, 136), Color.FromBytes(0x66, 0x33, 0x99),
             Color.FromBytes(255, 99, 71), Color.Clear, Color.White, Color.White, Color.White],
            ModelAppConfig.GetCampaignColours("a"));
    }

    /// <summary>
    /// The rows are a text cut short, junk, a value that is a list where an object belongs, and a
    /// version other than the one in the other rows. Well-formed JSON is therefore not enough to be
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"value\":{\"LandingPageBackground\":")]
    [InlineData("\u0000\u0001binary junk")]
    [InlineData("{\"version\":1,\"value\":[1,2,3]}")]
    [InlineData("{\"version\":7,\"value\":{}}")]
    public void A_configuration_that_is_not_what_we_wrote_gives_an_empty_one_and_is_kept_aside(string content)
    {
        using var folder = new TempFolder();
        var path = folder.File("/appconfig/appconfigmodel", content);
        // The stored version keeps this from being a first start, which would delete the damaged
        // file before it could be set aside. The action runs even though the host does not boot.
        using var app = new AppHost(new TestHostOptions { DataFolder = folder.Path },
            () => Preferences.SetInt(ModelAppConfig.PrefVersion, 1), boot: false);

        Assert.Null(ModelAppConfig.AppCampaigns);
        Assert.Null(ModelAppConfig.AppVersion);
        Assert.True(File.Exists(path + ".corrupt"));
        Assert.True(app.Test.LogContains("appconfigmodel cannot be read; starting with an empty configuration"));

        ModelAppConfig.AppVersion = "1.0.0";
        ModelAppConfig.SaveAppConfig();
        // With the damaged file moved away its path can be used again. Reading through CacheFile
        // proves that the new value reached the disk and not just memory.
        Assert.Equal("1.0.0", CacheFile.Read<AppConfig>(path)!.LastestAppVersion);
    }

    [Fact]
    public void A_damaged_preference_file_still_lets_the_app_start()
    {
        using var folder = new TempFolder();
        folder.File("/" + PreferenceStore.FileName, "{\"userhasacceptedterms\": 1, \"vers");
        using var app = new AppHost(new TestHostOptions { DataFolder = folder.Path });

        // The cut text says that the terms were accepted, yet the terms screen appears: nothing is
        // salvaged from a preference file that does not parse, so the user is asked again.
        Assert.True(app.RunUntilScreen("PrivacyandTerms"));
        Assert.True(app.Test.LogContains("is unreadable"));
    }

    [Fact]
    public void Stores_whose_folders_cannot_be_made_log_and_go_on()
    {
        using var folder = new TempFolder();
        // Plain files where the folders belong: no folder can be created there.
        foreach (var name in new[] { "/appconfig", "/cmsdata", "/downloadedappassets" }) folder.File(name, "in the way");
        using var app = new AppHost(new TestHostOptions { DataFolder = folder.Path }, boot: false);

        ModelAppConfig.AppVersion = "2.0.0";
        ModelAppConfig.SaveAppConfig();
        var table = AvatarAssetDictionary.DynamicAssetDictionary;
        table[AVATAR_LAYER.TOP].Add(CatalogueTests.Part("t1", ""));
        AvatarAssetDictionary.SaveDynamicAssetDictionary(table);
        // The path is returned even though the folder cannot be made, so callers must still expect
        // their own file access to fail.
        Assert.Equal(folder.Path + "/downloadedappassets/", ModelAppConfig.DownloadedAssetsFolderBase);

        Assert.Equal("2.0.0", ModelAppConfig.AppVersion);
        // The part that could not be stored stays in the catalogue for this run.
        Assert.NotNull(AvatarAssetDictionary.GetAvatarAssetData(AVATAR_LAYER.TOP, "t1"));
        Assert.True(app.Test.LogContains("cannot write appconfigmodel"));
        Assert.True(app.Test.LogContains("cannot write cmsassetdata"));
        Assert.True(app.Test.LogContains("cannot create"));
    }

    /// <summary>
    /// Reading the property creates the folder as a side effect. Directory.Delete without its
    /// recursive argument needs an empty folder, which holds here because nothing was downloaded.
    /// </summary>
    [Fact]
    public void Downloaded_assets_folder_is_recreated_on_access()
    {
        using var app = new AppHost(boot: false);
        var folder = ModelAppConfig.DownloadedAssetsFolderBase;
        Assert.Equal(Application.PersistentDataPath + "/downloadedappassets/", folder);
        Directory.Delete(folder);
        Assert.True(Directory.Exists(ModelAppConfig.DownloadedAssetsFolderBase));
    }
}
