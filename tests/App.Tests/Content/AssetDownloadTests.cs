/*
 * Checks how avatar parts get from a content server into the app's data folder, and what a later
 * start fetches again. Each test fills an OnlineStart's content with parts and starts the app
 * against it. It then compares the stored records, the picture files and the request counts with
 * the content. Server and stored data outlive a single start, so a second start in the same test
 * builds on the first, and the request list is cleared in between to count them apart.
 */
using System.Text.Json.Nodes;
using Tamblewick.ContentServer.Faults;
using Tamblewick.ContentServer.Testing;

namespace Tamblewick.App.Tests;

public sealed class AssetDownloadTests
{
    private static readonly byte[] Red = TestContent.Png(8, 10, 0xFFFF0000);
    private static readonly byte[] Blue = TestContent.Png(8, 10, 0xFF0000FF);

    [Fact]
    public async Task An_online_start_stores_every_part_and_a_second_start_fetches_only_the_feed()
    {
        await using var online = new OnlineStart();
        online.Content.Part("section_hair", "braids", colour: true, top: true)
            .Part("section_top", "stripes")
            .Part("section_top", "suit", campaign: "space");

        using (var app = await online.StartAsync())
        {
            Assert.Contains(app.Screens, s => s.Screen == "Downloader");
            Assert.True(app.Test.LogContains("[SceneDownloader] handleAssetsDownloaded"));
            Assert.True(app.Test.LogContains("DISPATCH COMPLETE"));

            var hair = Assert.Single(OnlineStart.StoredParts(AVATAR_LAYER.HAIR));
            Assert.Equal("braids", hair.AssetId);
            Assert.True(hair.HasColourLayer && hair.HasTopLayer);
            // The stored name is the asset id, a version of eight hex digits and .png. The overlay
            // paths are built from this name, so a change of naming breaks those checks too.
            Assert.Matches(@"/cmsassets/section_hair//images/braids\.v[0-9a-f]{8}\.png$", hair.ImageUrl);
            Assert.True(File.Exists(hair.ThumbUrl));
            // Cutting the last four characters drops .png, so braids.v0123abcd.png leads to
            // braids.v0123abcd_colour.png and braids.v0123abcd_top.png.
            Assert.True(File.Exists(hair.ImageUrl[..^4] + "_colour.png") && File.Exists(hair.ImageUrl[..^4] + "_top.png"));
            Assert.Equal(["stripes", "suit"], OnlineStart.StoredParts(AVATAR_LAYER.TOP).Select(p => p.AssetId));
            Assert.Equal("space", OnlineStart.StoredParts(AVATAR_LAYER.TOP)[1].CampaignId);
            // braids needs a thumbnail, a picture and two overlays, which makes 4 requests;
            // stripes and suit need a thumbnail and a picture each, so 4 + 2 + 2 = 8.
            Assert.Equal(8, online.Server.Requests.Count("/media/"));
        }

        online.Server.Requests.Clear();
        using (var again = await online.StartAsync())
        {
            Assert.Equal(1, online.Server.Requests.Count("/api/get_avatar_data/"));
            Assert.Equal(0, online.Server.Requests.Count("/media/"));
            Assert.Equal(3, OnlineStart.StoredParts(AVATAR_LAYER.HAIR).Count + OnlineStart.StoredParts(AVATAR_LAYER.TOP).Count);
        }
    }

    [Fact]
    public async Task A_second_start_refetches_lost_and_changed_parts_and_forgets_removed_ones()
    {
        await using var online = new OnlineStart();
        online.Content.Part("section_hair", "bob").Part("section_hair", "curls").Part("section_hair", "plaits")
            .Part("section_top", "vest", new JsonObject { ["force_enable_colour"] = "0" })
            .Part("section_glasses", "round", colour: true, top: true);
        AvatarAssetDataCMS round;
        using (await online.StartAsync())
            round = Assert.Single(OnlineStart.StoredParts(AVATAR_LAYER.GLASSES));

        // Hair parts stand in the order they were added, so index 0 is bob and index 2 is plaits;
        // curls at index 1 stays untouched for comparison. No app is running at this point, hence
        // the read through StoredPartsAfterRestart.
        File.Delete(OnlineStart.StoredPartsAfterRestart(online, AVATAR_LAYER.HAIR)[0].ThumbUrl);
        // A picture left empty, as a power cut can leave a file written without waiting for the disk.
        File.WriteAllBytes(OnlineStart.StoredPartsAfterRestart(online, AVATAR_LAYER.HAIR)[2].ImageUrl, []);
        // Only the flag differs from the vest stored before, so a changed record must be enough to
        // replace a part whose files are all intact.
        online.Content.Part("section_top", "vest", new JsonObject { ["force_enable_colour"] = "1" });
        Directory.Delete(online.Content.PathOf("parts/section_glasses"), true);
        online.Server.Requests.Clear();

        using (var app = await online.StartAsync())
        {
            // The parts whose thumbnail was lost or whose picture was left empty come again and now stand last.
            Assert.Equal(["curls", "bob", "plaits"], OnlineStart.StoredParts(AVATAR_LAYER.HAIR).Select(p => p.AssetId));
            Assert.NotEmpty(File.ReadAllBytes(OnlineStart.StoredParts(AVATAR_LAYER.HAIR)[2].ImageUrl));
            Assert.True(File.Exists(OnlineStart.StoredParts(AVATAR_LAYER.HAIR)[1].ThumbUrl));
            var vest = Assert.Single(OnlineStart.StoredParts(AVATAR_LAYER.TOP));
            Assert.True(vest.ForceEnableColour);
            Assert.Empty(OnlineStart.StoredParts(AVATAR_LAYER.GLASSES));
            foreach (var file in new[] { round.ImageUrl, round.ThumbUrl, round.ImageUrl[..^4] + "_colour.png", round.ImageUrl[..^4] + "_top.png" })
                Assert.False(File.Exists(file), file);
            // bob, plaits and vest are fetched again with thumbnail and picture, 3 x 2 = 6. bob
            // lost only its thumbnail and plaits only its picture, but a part is always refetched
            // whole; curls adds nothing.
            Assert.Equal(6, online.Server.Requests.Count("/media/"));
        }
    }

    [Fact]
    public async Task Pictures_are_stored_as_png_with_the_overlays_the_record_asks_for()
    {
        await using var online = new OnlineStart();
        online.Content
            .Part("section_accessories", "hat", colour: true, picture: Jpeg(), pictureExtension: ".jpg")
            .Part("section_eyes", "stars", colour: true, top: true)
            .Part("section_hair", "plain", new JsonObject { ["multilayer"] = null }, colour: true)
            .Part("section_onesie", "bear", new JsonObject { ["top"] = "", ["force_hide_layers"] = new JsonArray("section_top", "section_skin", "section_nowhere") }, colour: true, top: true);

        using var app = await online.StartAsync();

        var hat = Assert.Single(OnlineStart.StoredParts(AVATAR_LAYER.ACCESSORY));
        Assert.Matches(@"/images/hat\.v[0-9a-f]{8}\.png$", hat.ImageUrl);
        Assert.True(hat.HasColourLayer);
        var colourFile = hat.ImageUrl[..^4] + "_colour.png";
        Assert.EndsWith("_colour.png", colourFile);
        // Probe reads the format from the bytes, so a JPEG that was merely renamed to .png would
        // fail here.
        foreach (var file in new[] { hat.ImageUrl, hat.ThumbUrl, colourFile })
            Assert.Equal("png", Engine.PictureCodec.Probe(File.ReadAllBytes(file))?.Format);

        var eyes = Assert.Single(OnlineStart.StoredParts(AVATAR_LAYER.EYE));
        Assert.True(eyes.HasColourLayer && eyes.HasTopLayer);
        var hair = Assert.Single(OnlineStart.StoredParts(AVATAR_LAYER.HAIR));
        // A null multilayer does not get the record skipped; it means no overlays, even though
        // plain was made with a colour picture.
        Assert.False(hair.HasColourLayer || hair.HasTopLayer);
        var bear = Assert.Single(OnlineStart.StoredParts(AVATAR_LAYER.ONESIE));
        Assert.True(bear.HasColourLayer);
        Assert.False(bear.HasTopLayer);
        // Each name in force_hide_layers gives one entry in the same order: section_top becomes
        // TOP, while section_skin and section_nowhere become NONE instead of being dropped, so the
        // length stays 3.
        Assert.Equal([AVATAR_LAYER.TOP, AVATAR_LAYER.NONE, AVATAR_LAYER.NONE], bear.HideLayers);
    }

    /// <summary>
    /// A part is stored whole or not at all: only bob's colour overlay fails, yet neither a record
    /// nor a file of bob may remain. The content server is started by hand because the fault must
    /// be in place before the app sends its first request.
    /// </summary>
    [Fact]
    public async Task A_failing_overlay_request_stores_nothing_for_its_part_and_the_others_go_on()
    {
        await using var online = new OnlineStart();
        online.Content.Part("section_hair", "bob", colour: true).Part("section_hair", "curls", colour: true);
        (await online.Content.StartAsync()).Faults.Add("/media/parts/section_hair/bob_colour*", new Fault.Status(500));

        using var app = await online.StartAsync();

        Assert.Equal(["curls"], OnlineStart.StoredParts(AVATAR_LAYER.HAIR).Select(p => p.AssetId));
        Assert.True(app.Test.LogContains("DOWNLOAD ERROR : " + online.Server.BaseUrl + "/media/parts/section_hair/bob_colour"));
        Assert.DoesNotContain(Directory.GetFiles(online.PartsFolder("section_hair"), "*", SearchOption.AllDirectories), f => f.Contains("bob"));
    }

    private static byte[] Jpeg()
    {
        using var bitmap = new SkiaSharp.SKBitmap(12, 9);
        bitmap.Erase(SkiaSharp.SKColors.Orange);
        using var data = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 90);
        // ToArray copies the encoded bytes into managed memory, so the result outlives the bitmap
        // and data disposed on return.
        return data.ToArray();
    }
}
