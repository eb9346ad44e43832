/*
 * Checks the content server's public side over HTTP: the avatar feed, localised data, app
 * versions, the pictures under /media/ and the faults a test can switch on. Each test starts with
 * a running server, then writes parts, campaigns or other files through TestContent and reads the
 * answers with GetJson or Feed. The server therefore has to pick up files that appear or change
 * after its start. Picture names in the answers carry a version marker made of eight hex digits,
 * which several tests follow back to the picture itself.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Tamblewick.ContentServer.Faults;
using Tamblewick.ContentServer.Testing;

namespace Tamblewick.ContentServer.Tests;

public sealed class ContentServerTests : IAsyncLifetime
{
    private readonly TestContent _content = new();
    /// <summary>
    /// With redirects followed, the client would act on the redirect fault itself and the test
    /// could not see the 302 and its Location.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(20) };
    private ContentServerHost _server = null!;

    public async Task InitializeAsync() => _server = await _content.StartAsync();

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _content.DisposeAsync();
    }

    /// <summary>
    /// Throws on an error status, so it suits only paths that are expected to succeed.
    /// </summary>
    private async Task<JsonObject> GetJson(string path) => (JsonObject)JsonNode.Parse(await _http.GetStringAsync(_server.BaseUrl + path))!;

    private async Task<JsonObject> Feed() => await GetJson("/api/get_avatar_data/");

    [Fact]
    public async Task Feed_lists_parts_per_section_with_their_keys_and_sidecar_overrides()
    {
        _content.Part("section_hair", "braids", new JsonObject { ["id"] = "hair-7", ["force_enable_colour"] = "1", ["force_hide_layers"] = new JsonArray("section_glasses") }, colour: true, top: true)
            .Part("section_eyes", "stars", colour: true, top: true)
            .Part("section_top", "plain", new JsonObject { ["campaign"] = null })
            .Part("section_top", "suit", campaign: "space");

        var feed = await Feed();
        Assert.Equal(_server.BaseUrl + "/media/", (string)feed["base_url"]!);
        var data = feed["data"]!.AsObject();
        // Sections come sorted by name, not in the order they were added: hair was written first
        // but follows eyes.
        Assert.Equal(["section_eyes", "section_hair", "section_top"], data.Select(p => p.Key));

        var hair = data["section_hair"]![0]!.AsObject();
        Assert.Equal("hair-7", (string)hair["id"]!);
        Assert.Equal("1", (string)hair["force_enable_colour"]!);
        // The sidecar does not name this key, so it keeps its default "0" beside the overridden
        // one above.
        Assert.Equal("0", (string)hair["force_block_colour"]!);
        // Without a campaign the key stays, with an empty text; only an explicit null in the
        // sidecar, as for the plain top below, takes it out.
        Assert.Equal("", (string)hair["campaign"]!);
        Assert.Equal("1", (string)hair["multilayer"]!);
        Assert.Matches(@"^parts/section_hair/braids\.v[0-9a-f]{8}\.png$", (string)hair["base"]!);
        Assert.Matches(@"^parts/section_hair/braids_colour\.v[0-9a-f]{8}\.png$", (string)hair["color"]!);
        Assert.Equal("section_glasses", (string)hair["force_hide_layers"]![0]!);

        // Eye parts carry overlays without the key; a null in the sidecar removes a member.
        Assert.False(data["section_eyes"]![0]!.AsObject().ContainsKey("multilayer"));
        Assert.False(data["section_top"]![0]!.AsObject().ContainsKey("campaign"));
        // Index 1 holds because "plain" is listed before "suit".
        Assert.Equal("space", (string)data["section_top"]![1]!["campaign"]!);
    }

    [Fact]
    public async Task Changing_any_picture_of_a_part_changes_its_served_names_and_the_old_name_still_resolves()
    {
        _content.Part("section_hair", "braids", colour: true);
        var before = (string)(await Feed())["data"]!["section_hair"]![0]!["base"]!;
        // Reading the feed twice with nothing changed gives the same name, so the marker does not
        // depend on the time of the request.
        Assert.Equal(before, (string)(await Feed())["data"]!["section_hair"]![0]!["base"]!);

        // Only the colour picture is overwritten, yet the name compared is that of the base
        // picture: one marker covers all pictures of a part.
        File.WriteAllBytes(_content.PathOf("parts/section_hair/braids_colour.png"), TestContent.Png(8, 10, 0xFF00FF00));
        var after = (string)(await Feed())["data"]!["section_hair"]![0]!["base"]!;
        Assert.NotEqual(before, after);
        // An app that still holds the earlier feed can go on loading pictures by their old names.
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync(_server.BaseUrl + "/media/" + before)).StatusCode);
    }

    [Fact]
    public async Task Localised_data_gives_the_language_text_icons_colours_and_landing_background()
    {
        // Three campaigns cover the cases: "space" has a text per language, a colour and two
        // icons, "zoo" has one plain text and an explicit order, and "old" is switched off.
        _content.Campaign("space", new JsonObject { ["text"] = new JsonObject { ["en"] = "Space", ["de"] = "Weltraum" }, ["colours"] = new JsonArray("#112233") }, "hair", "top")
            .Campaign("zoo", new JsonObject { ["text"] = "Zoo", ["order"] = 0 })
            .Campaign("old", new JsonObject { ["active"] = false })
            .Landing(TestContent.Png(20, 30, 0xFFFFFFFF));

        var de = await GetJson("/api/get_localised_data/de");
        Assert.Matches(@"^landing/background\.v[0-9a-f]{8}\.png$", (string)de["data"]!["landing_page_image"]!);
        var campaigns = de["data"]!["campaigns"]!.AsArray();
        // "zoo" was added second but comes first through its order of 0, ahead of "space", which
        // sets none; the inactive "old" is left out.
        Assert.Equal(["zoo", "space"], campaigns.Select(c => (string)c!["id"]!));
        var space = campaigns[1]!.AsObject();
        Assert.Equal("Weltraum", (string)space["text"]!);
        Assert.Equal("1", (string)space["colour_override"]!);
        Assert.Equal("#112233", (string)space["colour_overrides"]![0]!["colour"]!);
        Assert.Matches(@"^campaigns/space/icons/hair\.v[0-9a-f]{8}\.png$", (string)space["asset_type_logo_hair"]!);
        // A kind without an icon keeps its key with an empty text, so each campaign has all 12
        // keys, though "space" has only two icons.
        Assert.Equal("", (string)space["asset_type_logo_eyes"]!);
        Assert.Equal(12, space.Count(p => p.Key.StartsWith("asset_type_logo_", StringComparison.Ordinal)));
        Assert.Equal("0", (string)campaigns[0]!["colour_override"]!);

        var fr = await GetJson("/api/get_localised_data/fr");
        // "space" has no French text, so the English one is used.
        Assert.Equal("Space", (string)fr["data"]!["campaigns"]![1]!["text"]!);
    }

    [Fact]
    public async Task App_version_per_platform()
    {
        _content.AppVersion(android: "1.4.2", ios: "1.4.1");
        Assert.Equal("1.4.2", (string)(await GetJson("/api/get_app_version/android"))["version"]!);
        Assert.Equal("1.4.1", (string)(await GetJson("/api/get_app_version/ios"))["version"]!);
        // A platform without a version is an unknown address, not an empty answer.
        Assert.Equal(HttpStatusCode.NotFound, (await _http.GetAsync(_server.BaseUrl + "/api/get_app_version/web")).StatusCode);
    }

    [Fact]
    public async Task Pictures_carry_validators_and_answer_conditional_requests()
    {
        _content.Part("section_hair", "braids");
        var url = _server.BaseUrl + "/media/" + (string)(await Feed())["data"]!["section_hair"]![0]!["base"]!;
        using var first = await _http.GetAsync(url);
        Assert.Equal("image/png", first.Content.Headers.ContentType!.MediaType);
        Assert.NotNull(first.Content.Headers.LastModified);
        var etag = first.Headers.ETag!;

        using var again = new HttpRequestMessage(HttpMethod.Get, url);
        // Sends back the tag of the first answer; as the picture has not changed, the server
        // replies 304 without sending it again.
        again.Headers.IfNoneMatch.Add(new EntityTagHeaderValue(etag.Tag));
        Assert.Equal(HttpStatusCode.NotModified, (await _http.SendAsync(again)).StatusCode);
    }

    /// <summary>
    /// The rows try a file that is no picture, ways out of the folder by dots, by an absolute path
    /// and by escaped separators, and a picture that does not exist. All get the same 404, so the
    /// answer does not tell them apart. The client folds plain ".." before sending, while the %2F
    /// rows reach the server still escaped.
    /// </summary>
    [Theory]
    [InlineData("/media/parts/section_hair/braids.json")]
    [InlineData("/media/../app_version.json")]
    [InlineData("/media/..%2F..%2Fetc%2Fpasswd.png")]
    [InlineData("/media/%2Fetc%2Fhostname.png")]
    [InlineData("/media/parts%5Csection_hair%5Cbraids.png")]
    [InlineData("/media/parts/section_hair/missing.png")]
    public async Task Media_serves_only_pictures_inside_the_content_folder(string path)
    {
        _content.Part("section_hair", "braids").AppVersion("1.0.0");
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(_content.Root)!, "passwd.png"), TestContent.Png(2, 2, 0xFF000000));
        Assert.Equal(HttpStatusCode.NotFound, (await _http.GetAsync(_server.BaseUrl + path)).StatusCode);
    }

    /// <summary>
    /// One address is put through each fault in turn. Clear before each Add leaves a single fault
    /// in force, so a failure can be traced to its step.
    /// </summary>
    [Fact]
    public async Task Faults_fail_replace_delay_redirect_or_break_the_answer()
    {
        _content.AppVersion("2.0.0");
        const string path = "/api/get_app_version/android";
        var url = _server.BaseUrl + path;

        _server.Faults.Add(path, new Fault.Status(503));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await _http.GetAsync(url)).StatusCode);

        _server.Faults.Clear();
        // A trailing star makes the fault apply to every path with this beginning.
        _server.Faults.Add("/api/*", Fault.MalformedJson);
        var malformed = await _http.GetStringAsync(url);
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonNode.Parse(malformed));

        _server.Faults.Clear();
        _server.Faults.Add(path, new Fault.Redirect("ftp://127.0.0.1/x"));
        using (var redirected = await _http.GetAsync(url))
        {
            Assert.Equal(HttpStatusCode.Redirect, redirected.StatusCode);
            Assert.Equal("ftp://127.0.0.1/x", redirected.Headers.Location!.OriginalString);
        }

        _server.Faults.Clear();
        _server.Faults.Add(path, new Fault.Delay(TimeSpan.FromMilliseconds(300)));
        var started = DateTime.UtcNow;
        Assert.Contains("2.0.0", await _http.GetStringAsync(url));
        // Asks for 250 of the 300 milliseconds, which leaves room for the coarse steps of clock
        // and timer.
        Assert.True(DateTime.UtcNow - started >= TimeSpan.FromMilliseconds(250));

        _server.Faults.Clear();
        // The connection breaks while the body is on its way, so the whole body must be read for
        // the failure to show; the exact exception type is left open.
        _server.Faults.Add(path, new Fault.DropHalfway());
        await Assert.ThrowsAnyAsync<Exception>(() => _http.GetByteArrayAsync(url));

        _server.Faults.Clear();
        _server.Faults.Add(path, new Fault.Hang());
        // The server never answers here, so the test gives up after 300 milliseconds instead of
        // waiting for the client's 20 seconds.
        using var patience = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => _http.GetAsync(url, patience.Token));

        // The request log outlives Faults.Clear, so the 503 from the first step is still listed
        // with the status the client saw.
        Assert.Contains(_server.Requests.Entries, e => e.Path == path && e.Status == 503);
    }
}
