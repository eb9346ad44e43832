/*
 * Checks AvatarAssetDictionary, the static catalogue that joins the built-in parts of the database
 * with downloaded parts kept in cmsdata/cmsassetdata. Tests that need the catalogue start an
 * AppHost without booting the app. Downloaded parts are added by editing DynamicAssetDictionary
 * and passing the table to SaveDynamicAssetDictionary, which writes the file and makes the next
 * access read it again. Tests of stored files let two hosts share one TempFolder, or write the
 * file before the host starts. Part builds the downloaded records.
 */
using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

public class CatalogueTests
{
    /// <summary>
    /// The thirteen layers the database has to cover. DRESS and NONE are left out on purpose: the
    /// catalogue has no layer data for them, which other assertions here rely on.
    /// </summary>
    private static readonly AVATAR_LAYER[] ServerLayers =
    [
        AVATAR_LAYER.SKIN, AVATAR_LAYER.EYE, AVATAR_LAYER.MOUTH, AVATAR_LAYER.HAIR, AVATAR_LAYER.FACIAL, AVATAR_LAYER.GLASSES,
        AVATAR_LAYER.ONESIE, AVATAR_LAYER.TOP, AVATAR_LAYER.BOTTOM, AVATAR_LAYER.SHOE, AVATAR_LAYER.ACCESSORY,
        AVATAR_LAYER.ACCESSORY_FLOOR, AVATAR_LAYER.PETS_FLOOR,
    ];

    [Fact]
    public void Without_downloads_the_catalogue_holds_the_built_in_parts_in_database_order()
    {
        using var app = new AppHost(boot: false);

        // An empty campaign and a null one both mean the general catalogue.
        Assert.Equal(AvatarAssetDictionary.assetDictionary.AssetsHair, AvatarAssetDictionary.GetAvatarLayerAssets(AVATAR_LAYER.HAIR, ""));
        Assert.Equal(AvatarAssetDictionary.assetDictionary.AssetsHair, AvatarAssetDictionary.GetAvatarLayerAssets(AVATAR_LAYER.HAIR, null));
        // Nothing to offer gives an empty list, not null, in three different cases: SKIN is in the
        // database but has no built-in parts, DRESS is not in the database, and "summer" is a
        // campaign without parts.
        Assert.Empty(AvatarAssetDictionary.GetAvatarLayerAssets(AVATAR_LAYER.SKIN, ""));
        Assert.Empty(AvatarAssetDictionary.GetAvatarLayerAssets(AVATAR_LAYER.DRESS, ""));
        Assert.Empty(AvatarAssetDictionary.GetAvatarLayerAssets(AVATAR_LAYER.HAIR, "summer"));
        Assert.Empty(AvatarAssetDictionary.GetCampaignLayers("summer"));
        Assert.All(AvatarAssetDictionary.DynamicAssetDictionary.Values, Assert.Empty);
        // The table has an empty list ready for each database layer, in database order. That is
        // why the other tests can add to table[layer] without creating the list first.
        Assert.Equal(AvatarAssetDictionary.AvatarLayers.Select(l => l.LayerId), AvatarAssetDictionary.DynamicAssetDictionary.Keys);
        // Reading the catalogue must not create the file; saving does.
        Assert.False(File.Exists(Application.PersistentDataPath + "/cmsdata/cmsassetdata"));
    }

    [Fact]
    public void Downloaded_parts_come_first_and_campaign_parts_only_for_their_campaign()
    {
        using var app = new AppHost(boot: false);
        var table = AvatarAssetDictionary.DynamicAssetDictionary;
        // Of the three hair parts h2 belongs to a campaign. The general list must therefore be h1,
        // h3 and then the built-in parts, while "summer" gives h2 alone, without the built-in
        // ones.
        table[AVATAR_LAYER.HAIR].AddRange([Part("h1", ""), Part("h2", "summer"), Part("h3", "")]);
        table[AVATAR_LAYER.TOP].Add(Part("t1", "summer"));
        table[AVATAR_LAYER.SKIN].Add(Part("s1", ""));
        AvatarAssetDictionary.SaveDynamicAssetDictionary(table);

        var hair = AvatarAssetDictionary.GetAvatarLayerAssets(AVATAR_LAYER.HAIR, "").Select(p => p.AssetId).ToList();
        Assert.Equal(["h1", "h3"], hair.Take(2));
        Assert.Equal(AvatarAssetDictionary.assetDictionary.AssetsHair!.Select(p => p.AssetId), hair.Skip(2));
        Assert.Equal(["h2"], AvatarAssetDictionary.GetAvatarLayerAssets(AVATAR_LAYER.HAIR, "summer").Select(p => p.AssetId));
        Assert.Equal(["s1"], AvatarAssetDictionary.GetAvatarLayerAssets(AVATAR_LAYER.SKIN, "").Select(p => p.AssetId));
        // SKIN is missing here because its one downloaded part, s1, has no campaign.
        Assert.Equal([AVATAR_LAYER.HAIR, AVATAR_LAYER.TOP], AvatarAssetDictionary.GetCampaignLayers("summer"));
        // Looking up by id ignores the campaign and returns the very object held in the layer map,
        // where h2 sits at index 1, between h1 and h3.
        Assert.Same(AvatarAssetDictionary.GetAvatarAssetData(AVATAR_LAYER.HAIR, "h2"),
            AvatarAssetDictionary.AsssetLayerMap[AVATAR_LAYER.HAIR][1]);

        // Returned lists are new lists: changing one leaves the catalogue alone.
        AvatarAssetDictionary.GetAvatarLayerAssets(AVATAR_LAYER.HAIR, "").Clear();
        Assert.NotEmpty(AvatarAssetDictionary.GetAvatarLayerAssets(AVATAR_LAYER.HAIR, ""));
    }

    [Fact]
    public void The_part_table_round_trips_through_its_file()
    {
        using var folder = new TempFolder();
        // The first host is disposed before the second starts on the same folder, so what the
        // second finds should come from the file.
        using (new AppHost(new TestHostOptions { DataFolder = folder.Path }, boot: false))
        {
            var table = AvatarAssetDictionary.DynamicAssetDictionary;
            var part = Part("e9", "");
            part.HasColourLayer = true;
            part.HideLayers = [AVATAR_LAYER.GLASSES];
            table[AVATAR_LAYER.EYE].Add(part);
            AvatarAssetDictionary.SaveDynamicAssetDictionary(table);
            Assert.True(File.Exists(folder.Path + "/cmsdata/cmsassetdata"));
        }
        using (new AppHost(new TestHostOptions { DataFolder = folder.Path }, boot: false))
        {
            var stored = Assert.IsType<AvatarAssetDataCMS>(AvatarAssetDictionary.GetAvatarAssetData(AVATAR_LAYER.EYE, "e9"));
            // The double slash is part of the stored address and has to come back unchanged.
            Assert.Equal("/data/cmsassets/section_x//images/e9.png", stored.ImageUrl);
            Assert.True(stored.HasColourLayer);
            Assert.Equal([AVATAR_LAYER.GLASSES], stored.HideLayers);
            // Part ids are compared with case: "E9" is not "e9".
            Assert.Null(AvatarAssetDictionary.GetAvatarAssetData(AVATAR_LAYER.EYE, "E9"));
        }
    }

    [Fact]
    public void Stored_tables_key_layers_by_number_and_still_read_files_keyed_by_name()
    {
        using var folder = new TempFolder();
        var tablePath = folder.Path + "/cmsdata/cmsassetdata";
        var configPath = folder.Path + "/appconfig/appconfigmodel";
        using (new AppHost(new TestHostOptions { DataFolder = folder.Path }, boot: false))
        {
            var table = AvatarAssetDictionary.DynamicAssetDictionary;
            table[AVATAR_LAYER.TOP].Add(Part("t1", ""));
            AvatarAssetDictionary.SaveDynamicAssetDictionary(table);
            // The campaign icons live in a different file, the app configuration, but use the same
            // kind of layer key, so both files are checked together.
            ModelAppConfig.AppCampaigns = [new AppCampaign { Id = "summer", LayerIcons = new() { [AVATAR_LAYER.HAIR] = "/icons/h.png" } }];
            ModelAppConfig.SaveAppConfig();
        }
        var tableText = File.ReadAllText(tablePath);
        var configText = File.ReadAllText(configPath);
        // TOP is stored as 9 and HAIR as 5. These checks also guarantee that the replacements
        // below find their text; otherwise the files would stay keyed by number and the second
        // half would prove nothing.
        Assert.Contains("\"9\":[", tableText);
        Assert.Contains("\"5\":\"/icons/h.png\"", configText);
        Assert.DoesNotContain("\"TOP\"", tableText);
        Assert.DoesNotContain("\"HAIR\"", configText);

        // The files as the previous version wrote them, keyed by member names.
        File.WriteAllText(tablePath, tableText.Replace("\"9\":[", "\"TOP\":["));
        File.WriteAllText(configPath, configText.Replace("\"5\":", "\"HAIR\":"));
        using (new AppHost(new TestHostOptions { DataFolder = folder.Path }, boot: false))
        {
            Assert.NotNull(AvatarAssetDictionary.GetAvatarAssetData(AVATAR_LAYER.TOP, "t1"));
            Assert.Equal("/icons/h.png", ModelAppConfig.GetCampaignLayerIcon("summer", AVATAR_LAYER.HAIR));
        }
    }

    [Fact]
    public void Saving_the_part_table_makes_the_next_access_read_the_file_again()
    {
        using var app = new AppHost(boot: false);
        // This look-up makes the catalogue load its table while h1 is unknown, so finding h1 later
        // shows that saving dropped what had been loaded.
        Assert.Null(AvatarAssetDictionary.GetAvatarAssetData(AVATAR_LAYER.HAIR, "h1"));
        var held = AvatarAssetDictionary.DynamicAssetDictionary;

        // A table with a single layer, so that it can be told apart from the one held before.
        var saved = new OrderedDictionary<AVATAR_LAYER, List<AvatarAssetDataCMS>> { [AVATAR_LAYER.HAIR] = [Part("h1", "")] };
        AvatarAssetDictionary.SaveDynamicAssetDictionary(saved);

        Assert.Equal("h1", AvatarAssetDictionary.AsssetLayerMap[AVATAR_LAYER.HAIR][0].AssetId);
        var reread = AvatarAssetDictionary.DynamicAssetDictionary;
        Assert.NotSame(held, reread);
        // The catalogue does not keep the saved object either; changing that object after the save
        // has no effect on the table read back.
        Assert.NotSame(saved, reread);
        // Layers missing from a saved file are not added again on reading, unlike the start
        // without a file, where each database layer gets an empty list.
        Assert.Equal([AVATAR_LAYER.HAIR], reread.Keys);
    }

    /// <summary>
    /// Three ways to be unreadable: JSON cut off in the middle, valid JSON whose value has the
    /// wrong shape, and text that is not JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"value\":{\"5\":[{\"AssetId\":")]
    [InlineData("{\"version\":1,\"value\":\"a text\"}")]
    [InlineData("nothing like JSON")]
    public void A_part_table_that_cannot_be_read_leaves_the_built_in_parts(string content)
    {
        using var folder = new TempFolder();
        // The file has to be in place before the host starts, as it stands for data left by an
        // earlier run.
        var path = folder.File("/cmsdata/cmsassetdata", content);
        using var app = new AppHost(new TestHostOptions { DataFolder = folder.Path }, boot: false);

        Assert.Equal(AvatarAssetDictionary.assetDictionary.AssetsHair, AvatarAssetDictionary.GetAvatarLayerAssets(AVATAR_LAYER.HAIR, ""));
        Assert.All(AvatarAssetDictionary.DynamicAssetDictionary.Values, Assert.Empty);
        Assert.True(app.Test.LogContains("cmsassetdata cannot be read; starting with no downloaded parts"));
        // The unreadable content is kept beside the original path under the extra ending .corrupt,
        // so it is not lost when a new table is saved.
        Assert.True(File.Exists(path + ".corrupt"));
    }

    [Fact]
    public void A_stored_table_with_empty_entries_is_cleaned_up()
    {
        using var folder = new TempFolder();
        // Holds a null in place of a list and a null inside a list. Both must be dropped while the
        // valid part "t" next to them survives.
        folder.File("/cmsdata/cmsassetdata", "{\"version\":1,\"value\":{\"HAIR\":null,\"TOP\":[null,{\"AssetId\":\"t\",\"ImageUrl\":\"/t.png\"}]}}");
        using var app = new AppHost(new TestHostOptions { DataFolder = folder.Path }, boot: false);

        Assert.Equal(AvatarAssetDictionary.assetDictionary.AssetsHair, AvatarAssetDictionary.GetAvatarLayerAssets(AVATAR_LAYER.HAIR, ""));
        Assert.Equal("file:////t.png", AvatarAssetDictionary.GetAvatarAssetImagePath(AVATAR_LAYER.TOP, "t"));
    }

    /// <summary>
    /// Built-in parts lose their prefix and are found by layer folder and number, under Images or
    /// Thumbs. SKIN and DRESS use the Base folder with the id left whole and have no separate
    /// thumbnail. A downloaded part gives its stored address as a file path, and an unknown id
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData(AVATAR_LAYER.EYE, "prebundled_2", false, "AvatarAssets/Images/eye/2")]
    [InlineData(AVATAR_LAYER.EYE, "prebundled_2", true, "AvatarAssets/Thumbs/eye/2")]
    [InlineData(AVATAR_LAYER.PETS_FLOOR, "prebundled_4", false, "AvatarAssets/Images/pets_floor/4")]
    [InlineData(AVATAR_LAYER.ACCESSORY_FLOOR, "prebundled_1", true, "AvatarAssets/Thumbs/accessory_floor/1")]
    [InlineData(AVATAR_LAYER.SKIN, "body", false, "AvatarAssets/Base/body")]
    [InlineData(AVATAR_LAYER.SKIN, "body", true, "AvatarAssets/Base/body")]
    [InlineData(AVATAR_LAYER.DRESS, "prebundled_dress", true, "AvatarAssets/Base/prebundled_dress")]
    [InlineData(AVATAR_LAYER.HAIR, "not_in_catalogue", false, null)]
    [InlineData(AVATAR_LAYER.HAIR, "h1", false, "file:////data/cmsassets/section_x//images/h1.png")]
    [InlineData(AVATAR_LAYER.HAIR, "h1", true, "file:////data/cmsassets/section_x//thumbs/h1.png")]
    public void Picture_paths_of_every_kind(AVATAR_LAYER layer, string id, bool thumbnail, string? expected)
    {
        using var app = new AppHost(boot: false);
        var table = AvatarAssetDictionary.DynamicAssetDictionary;
        table[AVATAR_LAYER.HAIR].Add(Part("h1", ""));
        AvatarAssetDictionary.SaveDynamicAssetDictionary(table);

        Assert.Equal(expected, AvatarAssetDictionary.GetAvatarAssetPath(layer, id, thumbnail));
        // The two specific getters must agree with the general one for the same choice of picture
        // or thumbnail.
        Assert.Equal(thumbnail ? AvatarAssetDictionary.GetAvatarAssetThumbPath(layer, id) : AvatarAssetDictionary.GetAvatarAssetImagePath(layer, id), expected);
    }

    [Fact]
    public void Prebundled_ids_are_recognised_anywhere_and_stripped_everywhere()
    {
        // The prefix may stand anywhere in the id, but its case matters, and null counts as not
        // prebundled. Stripping removes each occurrence, so "prebundled_3_prebundled_4" becomes
        // "3_4".
        Assert.True(AvatarAssetDictionary.IsPrebundledAsset("x_prebundled_3"));
        Assert.False(AvatarAssetDictionary.IsPrebundledAsset("Prebundled_3"));
        Assert.False(AvatarAssetDictionary.IsPrebundledAsset(null));
        Assert.Equal("3_4", AvatarAssetDictionary.StripPrebundledId("prebundled_3_prebundled_4"));
    }

    [Fact]
    public void Palettes_per_layer_and_the_shared_one()
    {
        using var app = new AppHost(boot: false);
        var none = AvatarAssetDictionary.GetLayerColours(AVATAR_LAYER.NONE);

        Assert.Equal(15, none.Length);
        Assert.Equal(Color.FromBytes(0xC5, 0x7B, 0x1A), none[5]);
        // The shared palette holds the same colour twice, so a position cannot be worked out from
        // a colour alone.
        Assert.Equal(none[5], none[9]);
        Assert.Equal(Color.FromBytes(0xFF, 0xF8, 0xD9), none[0]);
        Assert.Equal(Color.FromBytes(0xA3, 0xA3, 0xA3), none[14]);
        // A layer without a palette of its own gets the shared array itself, not a copy, so
        // writing into the result would change the shared palette as well.
        Assert.Same(none, AvatarAssetDictionary.GetLayerColours(AVATAR_LAYER.HAIR));
        Assert.Equal(10, AvatarAssetDictionary.GetLayerColours(AVATAR_LAYER.SKIN).Length);
        Assert.Equal(Color.FromBytes(0xFB, 0xDF, 0xD0), AvatarAssetDictionary.GetLayerColours(AVATAR_LAYER.SKIN)[0]);
        // The text form includes the alpha byte, which gives the FF at the end.
        Assert.Equal("#FBDFD0FF", ColourText.Format(AvatarAssetDictionary.GetLayerColours(AVATAR_LAYER.SKIN)[0]));
        Assert.Equal(9, AvatarAssetDictionary.GetLayerColours(AVATAR_LAYER.EYE).Length);
        Assert.All(none, c => Assert.Equal(1f, c.A));
    }

    [Fact]
    public void The_database_lists_every_server_layer_once_with_sensible_rules()
    {
        using var app = new AppHost(boot: false);
        var layers = AvatarAssetDictionary.AvatarLayers.Select(l => l.LayerId).ToList();

        // Sorting both sides ignores the order but keeps duplicates, so a layer listed twice fails
        // as well as a missing one.
        Assert.Equal(ServerLayers.Order(), layers.Order());
        // Hiding works in both directions: a onesie hides top and bottom, and either of those
        // hides the onesie. With one direction missing, both could be worn at once.
        Assert.Equal([AVATAR_LAYER.TOP, AVATAR_LAYER.BOTTOM], AvatarAssetDictionary.GetHiddenLayers(AVATAR_LAYER.ONESIE)!.Order());
        Assert.Contains(AVATAR_LAYER.ONESIE, AvatarAssetDictionary.GetHiddenLayers(AVATAR_LAYER.TOP)!);
        Assert.Contains(AVATAR_LAYER.ONESIE, AvatarAssetDictionary.GetHiddenLayers(AVATAR_LAYER.BOTTOM)!);
        Assert.True(AvatarAssetDictionary.CanColourLayer(AVATAR_LAYER.SKIN));
        Assert.False(AvatarAssetDictionary.CanColourLayer(AVATAR_LAYER.DRESS));
        // Layers the database does not know give null instead of an exception, so callers have to
        // expect null.
        Assert.Null(AvatarAssetDictionary.GetAvatarLayerData(AVATAR_LAYER.NONE));
        Assert.Null(AvatarAssetDictionary.GetHiddenLayers(AVATAR_LAYER.DRESS));
    }

    [Fact]
    public void Every_built_in_part_has_its_pictures_and_the_default_costume_parts_exist()
    {
        using var app = new AppHost(boot: false);
        Assert.True(Resources.Exists("AvatarAssets/Base/body"));
        Assert.True(Resources.Exists("AvatarAssets/Base/dress"));
        // SKIN is skipped because its picture is the body in the Base folder, checked above, and
        // it has no list of built-in parts.
        foreach (var layer in AvatarAssetDictionary.AvatarLayers.Select(l => l.LayerId).Where(l => l != AVATAR_LAYER.SKIN))
        {
            var parts = AvatarAssetDictionary.assetDictionary.PrebundledAssets(layer);
            Assert.NotNull(parts);
            // Ids must be unique within a layer, since parts are looked up by layer and id.
            Assert.Equal(parts.Length, parts.Select(p => p.AssetId).Distinct().Count());
            foreach (var part in parts)
            {
                Assert.StartsWith(AvatarAssetDictionary.PrebundledPrefix, part.AssetId);
                var image = AvatarAssetDictionary.GetAvatarAssetImagePath(layer, part.AssetId)!;
                Assert.True(Resources.Exists(image), image);
                Assert.True(Resources.Exists(AvatarAssetDictionary.GetAvatarAssetThumbPath(layer, part.AssetId)!), image + " thumbnail");
                // Eyes always load both overlays unless colour is blocked.
                var colour = layer == AVATAR_LAYER.EYE ? !part.ForceBlockColour : part.HasColourLayer;
                var top = layer == AVATAR_LAYER.EYE ? !part.ForceBlockColour : part.HasTopLayer;
                // The comparison works both ways: a flag without its picture fails, and so does an
                // overlay picture without its flag. Overlays are found by adding "_colour" or
                // "_top" to the picture's path.
                Assert.Equal(colour, Resources.Exists(image + "_colour"));
                Assert.Equal(top, Resources.Exists(image + "_top"));
            }
        }
        // Empty entries and the skin have no part to look up. The remaining default parts must be
        // in the catalogue, or a new avatar would start with a part that cannot be found.
        foreach (var (layer, entry) in AvatarStructure.DEFAULT_COSTUME)
            if (entry.AssetId.Length > 0 && layer != AVATAR_LAYER.SKIN)
                Assert.NotNull(AvatarAssetDictionary.GetAvatarAssetData(layer, entry.AssetId));
    }

    /// <summary>
    /// A downloaded part with no overlays and nothing to hide; a test sets those itself where it
    /// needs them. An empty campaign puts the part in the general catalogue.
    /// </summary>
    internal static AvatarAssetDataCMS Part(string id, string campaign) => new()
    {
        AssetId = id,
        CampaignId = campaign,
        ImageUrl = "/data/cmsassets/section_x//images/" + id + ".png",
        ThumbUrl = "/data/cmsassets/section_x//thumbs/" + id + ".png",
        AssetUpdateId = id + "fp",
    };
}
