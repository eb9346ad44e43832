/*
 * Gives the app broken answers and checks that the damage stays with the feed, record or picture
 * that caused it. The feed tests run a clean start to store a part, then add a fault on the feed
 * address and start again over the same data. The record and picture tests need one start only,
 * with bad entries next to a good one that must still arrive. Results are read from the stored
 * parts, the log and the files on disk.
 */
using System.Text.Json.Nodes;
using Tamblewick.ContentServer.Faults;
using Tamblewick.ContentServer.Testing;

namespace Tamblewick.App.Tests;

/// <summary>Bad answers from the server: each is logged, the download still ends, and nothing stored is lost.</summary>
public sealed class BadFeedTests
{
    private const string Feed = "/api/get_avatar_data/";

    /// <summary>
    /// Pairs of a body and the log text it must cause. The bodies fail at different depths: no
    /// JSON, a root that is not an object, no data, no base_url, and finally feeds with both fields
    /// whose base_url has a scheme other than http.
    /// </summary>
    public static TheoryData<string, string> BrokenFeeds => new()
    {
        { "not json", "Asset CMS data parse error" },
        { "[]", "Asset CMS data parse error" },
        { """{"base_url": "http://127.0.0.1:1/"}""", "Asset CMS data parse error" },
        { """{"data": {}}""", "Asset CMS data parse error" },
        { """{"base_url": "ftp://127.0.0.1/media/", "data": {}}""", "Asset CMS data parse error" },
        { """{"base_url": "file:///etc/", "data": {}}""", "Asset CMS data parse error" },
    };

    [Theory]
    [MemberData(nameof(BrokenFeeds))]
    public async Task A_feed_that_cannot_be_read_keeps_every_stored_part(string body, string logged)
    {
        await using var online = new OnlineStart();
        online.Content.Part("section_hair", "bob");
        using (await online.StartAsync()) { }
        online.Server.Faults.Add(Feed, new Fault.Body(body));

        using var app = await online.StartAsync();

        Assert.True(app.Test.LogContains(logged));
        var bob = Assert.Single(OnlineStart.StoredParts(AVATAR_LAYER.HAIR));
        Assert.True(File.Exists(bob.ImageUrl) && File.Exists(bob.ThumbUrl));
    }

    [Theory]
    [InlineData("status")]
    [InlineData("drop")]
    public async Task A_failed_or_broken_feed_request_ends_the_download_and_keeps_the_parts(string kind)
    {
        await using var online = new OnlineStart();
        online.Content.Part("section_hair", "bob");
        using (await online.StartAsync()) { }
        online.Server.Faults.Add(Feed, kind == "status" ? new Fault.Status(502) : new Fault.DropHalfway());

        using var app = await online.StartAsync();

        // This text is not contained in "Asset CMS data parse error", so the check tells a failed
        // request from a body that arrived but could not be read.
        Assert.True(app.Test.LogContains("Asset CMS data error"));
        Assert.Single(OnlineStart.StoredParts(AVATAR_LAYER.HAIR));
    }

    [Fact]
    public async Task Records_without_a_required_text_or_with_a_repeated_fingerprint_are_skipped_and_the_others_stored()
    {
        await using var online = new OnlineStart();
        var twin = TestContent.Png(5, 5, 0xFF00FF00);
        online.Content.Part("section_hair", "no_id", new JsonObject { ["id"] = null })
            .Part("section_hair", "number_thumb", new JsonObject { ["thumbnail"] = 5 })
            .Part("section_hair", "list_flag", new JsonObject { ["force_block_colour"] = new JsonArray("1") })
            .Part("section_hair", "odd_multilayer", new JsonObject { ["multilayer"] = 1 })
            .Part("section_hair", "good")
            .Part("section_hair", "twin", new JsonObject { ["id"] = "twin" }, picture: twin)
            .Part("section_top", "twin", new JsonObject { ["id"] = "twin" }, picture: twin);

        using var app = await online.StartAsync();

        // The twins share id and picture but sit in different sections. The hair one is kept and
        // the top one refused, so fingerprints are compared across sections and the earlier part
        // wins.
        Assert.Equal(["good", "twin"], OnlineStart.StoredParts(AVATAR_LAYER.HAIR).Select(p => p.AssetId));
        Assert.Empty(OnlineStart.StoredParts(AVATAR_LAYER.TOP));
        Assert.True(app.Test.LogContains("\"id\" is missing or not a text; skipped"));
        Assert.True(app.Test.LogContains("\"thumbnail\" is missing or not a text; skipped"));
        Assert.True(app.Test.LogContains("\"force_block_colour\" is missing or not a text; skipped"));
        // The wording differs from the lines above because multilayer may be null; it is refused
        // only when it holds something other than text, such as the number 1.
        Assert.True(app.Test.LogContains("\"multilayer\" is not a text; skipped"));
        Assert.True(app.Test.LogContains("repeats an earlier part's fingerprint; skipped"));
    }

    /// <summary>
    /// The theory value does two jobs: it selects the bad picture and is the text the log must then
    /// contain. The 4097 wide picture is one pixel over the limit.
    /// </summary>
    [Theory]
    [InlineData("not a picture")]
    [InlineData("more than 4096 a side")]
    [InlineData("DOWNLOAD ERROR : ")]
    public async Task A_picture_that_cannot_be_stored_skips_its_part(string logged)
    {
        // A body past the picture limit is cut off while it is read, so its request fails.
        // The pictures are made here: large arrays in theory data would be copied for every test case listing.
        var picture = logged switch
        {
            "not a picture" => "<html>sorry</html>"u8.ToArray(),
            "more than 4096 a side" => TestContent.Png(4097, 2, 0xFF000000),
            _ => OversizedPng(),
        };
        await using var online = new OnlineStart();
        online.Content.Part("section_hair", "bad").Part("section_hair", "good");
        // Only the thumbnail is replaced, after Part has set up the content; the full picture
        // stays good, and the part must still be left out.
        File.WriteAllBytes(online.Content.PathOf("parts/section_hair/bad_thumb.png"), picture);

        using var app = await online.StartAsync();

        Assert.Equal(["good"], OnlineStart.StoredParts(AVATAR_LAYER.HAIR).Select(p => p.AssetId));
        Assert.True(app.Test.LogContains(logged), logged);
        // File names only: the data folder's random name can itself hold "bad".
        Assert.DoesNotContain(Directory.GetFiles(online.PartsFolder("section_hair"), "*", SearchOption.AllDirectories), f => Path.GetFileName(f).Contains("bad"));
    }

    [Theory]
    [InlineData("../../../../escaped.png")]
    [InlineData("/tmp/escaped.png")]
    [InlineData("a\\..\\..\\escaped.png")]
    [InlineData("..")]
    [InlineData("C:\\escaped.png")]
    [InlineData("parts/section_hair/..")]
    public async Task A_picture_name_that_would_leave_its_folder_is_never_written_outside(string basePath)
    {
        await using var online = new OnlineStart();
        online.Content.Part("section_hair", "sneaky", new JsonObject { ["base"] = basePath }).Part("section_hair", "good");
        var outside = Path.Combine(Path.GetTempPath(), "escaped.png");
        // A file left by an earlier run would fail the check below; File.Delete does nothing when
        // there is none.
        File.Delete(outside);

        using var app = await online.StartAsync();

        // Contains and not Equal, because sneaky may either be skipped or be stored under a name
        // inside the folder; the test accepts both.
        Assert.Contains("good", OnlineStart.StoredParts(AVATAR_LAYER.HAIR).Select(p => p.AssetId));
        Assert.False(File.Exists(outside));
        // A dot right before the extension is allowed: x..png is cut to x and passes, while
        // a..b.png keeps its two dots and fails.
        foreach (var file in Directory.GetFiles(online.DataFolder, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain("..", Path.GetFileName(file).Replace("..png", "", StringComparison.Ordinal));
        foreach (var part in OnlineStart.StoredParts(AVATAR_LAYER.HAIR))
            Assert.True(PartFiles.IsInside(part.ImageUrl, online.PartsFolder("section_hair")), part.ImageUrl);
    }

    [Fact]
    public async Task A_picture_redirected_to_another_scheme_skips_its_part()
    {
        await using var online = new OnlineStart();
        online.Content.Part("section_hair", "moved").Part("section_hair", "good");
        (await online.Content.StartAsync()).Faults.Add("/media/parts/section_hair/moved_thumb*", new Fault.Redirect("ftp://127.0.0.1/moved.png"));

        using var app = await online.StartAsync();

        Assert.Equal(["good"], OnlineStart.StoredParts(AVATAR_LAYER.HAIR).Select(p => p.AssetId));
        // Either text is accepted, because the test fixes only that the part is left out and
        // logged, not at which step the redirect is refused.
        Assert.True(app.Test.LogContains("moved skipped") || app.Test.LogContains("DOWNLOAD ERROR : "));
    }

    /// <summary>A real PNG header followed by padding past the body limit.</summary>
    private static byte[] OversizedPng()
    {
        // Sides of 4 stay far below the 4096 limit, and the array is just one byte over
        // MaxFileBytes, so the body length alone causes the failure.
        var png = TestContent.Png(4, 4, 0xFF000000);
        var big = new byte[Engine.PictureLimits.MaxFileBytes + 1];
        png.CopyTo(big, 0);
        return big;
    }
}
