/*
 * Checks the staff login, the codes given to devices, avatar uploads and the staff page, mostly
 * over HTTP against a content server started for each test. The abstract class holds all the
 * tests; its two subclasses run them over SQLite and PostgreSQL, differing only in the connection
 * string they return. A typical test logs the kiosk client in, which leaves a session cookie in
 * its jar, asks for codes for a device, and uploads a picture under one of them. Results are then
 * read from the answers and directly from the server's store.
 */
using System.Net;
using Tamblewick.ContentServer.Business;
using Tamblewick.ContentServer.Endpoints;
using Tamblewick.ContentServer.Testing;

namespace Tamblewick.ContentServer.Tests.Business;

/// <summary>The staff endpoints over the default store, one SQLite file.</summary>
public sealed class SqliteBusinessApiTests : BusinessApiTests
{
}

/// <summary>The same endpoints over PostgreSQL, as for kiosks that share one central server.</summary>
public sealed class PostgresBusinessApiTests : BusinessApiTests
{
    /// <summary>
    /// Each read makes a new schema, so the value must be read once per test and passed on, as
    /// InitializeAsync does.
    /// </summary>
    protected override string Postgres => PostgresInstance.NewDatabase();
}

/// <summary>
/// xUnit does not run an abstract class by itself; each subclass inherits the tests. Every test
/// gets its own instance, and with it its own content folder, server and cookie jar.
/// </summary>
public abstract class BusinessApiTests : IAsyncLifetime
{
    private const string Email = "staff@example.org", Password = "correct horse 42", Device = "0c9669ec677a29edba9daea8a68227df";
    private readonly TestContent _content = new();
    private ContentServerHost _server = null!;
    private StaffClient _kiosk = null!;

    /// <summary>A PostgreSQL connection string; empty: SQLite.</summary>
    protected virtual string Postgres => "";

    /// <summary>
    /// The connection string has to be set before StartAsync, and the account has to exist before
    /// any test logs in. The account belongs to the event "fair", the name under which the tests
    /// later look up avatars.
    /// </summary>
    public async Task InitializeAsync()
    {
        _content.Postgres = Postgres;
        _server = await _content.StartAsync();
        _server.Staff.AddStaff(Email, Password, "fair");
        _kiosk = new StaffClient(_server.BaseUrl);
    }

    public async Task DisposeAsync()
    {
        _kiosk.Dispose();
        await _content.DisposeAsync();
    }

    [Fact]
    public async Task A_right_password_gets_a_user_id_the_business_url_and_an_http_only_expiring_session()
    {
        var answer = await _kiosk.Login(Email, Password);

        Assert.True((bool)answer["success"]!);
        // The cookie's value is looked up in the server's own sessions, so the id in the answer
        // must belong to the very session that was opened.
        Assert.Equal(_server.Staff.StaffOfSession(_kiosk.Cookies.GetCookies(new Uri(_server.BaseUrl))["sid"]!.Value)!.Id, (long)answer["user_id"]!);
        // The string is not interpolated: {action} stays in the answer as literal text for the
        // client to fill in.
        Assert.Equal(_server.BaseUrl + "/business/{action}", (string)answer["api_url"]!);
        var header = Assert.Single(_kiosk.LastResponse!.Headers.GetValues("Set-Cookie"));
        Assert.Matches("^sid=[0-9a-f]{64};", header);
        Assert.Contains("httponly", header, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("expires=", header, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// A wrong password, an unknown account and empty fields must all look the same to the caller:
    /// success false and no cookie.
    /// </summary>
    [Theory]
    [InlineData(Email, "wrong")]
    [InlineData("nobody@example.org", Password)]
    [InlineData("", "")]
    public async Task A_failed_login_says_false_and_sets_no_cookie(string email, string password)
    {
        var answer = await _kiosk.Login(email, password);
        Assert.False((bool)answer["success"]!);
        Assert.False(_kiosk.LastResponse!.Headers.Contains("Set-Cookie"));
    }

    [Fact]
    public void Repeated_failures_for_one_account_make_its_next_attempts_wait_longer_until_a_right_password()
    {
        var login = _server.Staff;
        var waits = new List<TimeSpan>();
        for (var i = 0; i < 9; i++)
        {
            // The delay is read before the failure that follows it, so waits[i] is the delay after
            // i failures: waits[0] to waits[2] stand for none, one and two failures and must be
            // zero, waits[8] for eight.
            waits.Add(login.DelayFor(Email));
            Assert.Null(login.Check(Email, "guess " + i));
        }
        Assert.All(waits.Take(3), w => Assert.Equal(TimeSpan.Zero, w));
        // Pairs each delay with the next, from (3, 4) to (7, 8). Equal neighbours are allowed,
        // since delays stop growing at the maximum, but the last must exceed the delay after three
        // failures.
        Assert.True(waits.Skip(3).Zip(waits.Skip(4)).All(p => p.Second >= p.First) && waits[^1] > waits[3]);
        Assert.True(waits[^1] <= StaffLogin.MaxFailureDelay);
        // Failures are counted per account, so another address is not slowed down.
        Assert.Equal(TimeSpan.Zero, login.DelayFor("other@example.org"));

        Assert.NotNull(login.Check(Email, Password));
        Assert.Equal(TimeSpan.Zero, login.DelayFor(Email));
    }

    [Fact]
    public void The_store_keeps_a_salted_slow_hash_never_the_password()
    {
        var account = _server.Business.FindStaff(Email)!;
        Assert.DoesNotContain(Password, account.PasswordHash);
        Assert.NotEqual(account.PasswordHash, StaffLogin.HashPassword(Password)); // salted: a new hash each time
        // Only the SQLite store has a file to search; over PostgreSQL the test ends here.
        if (_server.Business is not SqliteBusinessStore) return;
        var file = File.ReadAllBytes(Path.Combine(_content.Root, ".server-data", SqliteBusinessStore.FileName));
        // Bytes that are not valid UTF-8 decode to replacement characters, but an ASCII password
        // among them would survive and be found.
        Assert.Equal(-1, System.Text.Encoding.UTF8.GetString(file).IndexOf(Password, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Codes_are_a_pool_per_device_topped_up_to_the_count_asked_for()
    {
        await _kiosk.Login(Email, Password);
        var first = await _kiosk.Codes(Device, 5);
        Assert.Equal(5, first.Distinct().Count());
        // Eight characters from digits and capitals, without 0, 1, I, L and O.
        Assert.All(first, c => Assert.Matches("^[2-9A-HJKMNP-Z]{8}$", c));

        // Asking again for the same number hands out the same unused codes in the same order; a
        // request uses nothing up.
        Assert.Equal(first, await _kiosk.Codes(Device, 5));
        var six = await _kiosk.Codes(Device, 6);
        // Asking for one more keeps the five and adds the new code at the end.
        Assert.Equal(first, six.Take(5));
        Assert.Empty((await _kiosk.Codes("another-device", 3)).Intersect(six));

        // An upload takes its code out of the pool: six minus one leaves five, so the next request
        // for five needs no new code.
        await _kiosk.Enter(Device, first[0], TestContent.Png(4, 4, 0xFF0000FF));
        Assert.Equal(six.Skip(1), (await _kiosk.Codes(Device, 5)));
    }

    /// <summary>
    /// Both 0 and 101 are out of range, and a count that is no number gives the same reason; an
    /// empty social type or device is reported as missing instead.
    /// </summary>
    [Theory]
    [InlineData("deviceid_quolm", "dev", "0", "BAD_COUNT")]
    [InlineData("deviceid_quolm", "dev", "many", "BAD_COUNT")]
    [InlineData("deviceid_quolm", "dev", "101", "BAD_COUNT")]
    [InlineData("deviceid_quolm", "", "5", "MISSING_FIELD")]
    [InlineData("", "dev", "5", "MISSING_FIELD")]
    public async Task A_bad_code_request_fails_with_a_reason(string social, string device, string count, string reason)
    {
        await _kiosk.Login(Email, Password);
        var answer = await _kiosk.Post("/business/get_assigned_codes", ("social_type", social), ("device_id", device), ("count", count));
        Assert.Equal("FAIL", (string?)answer["result"]);
        Assert.Equal(reason, (string?)answer["reason"]);
    }

    [Fact]
    public async Task Without_a_session_the_business_endpoints_refuse()
    {
        var codes = await _kiosk.Post("/business/get_assigned_codes", ("social_type", "deviceid_quolm"), ("device_id", Device), ("count", "5"));
        Assert.Equal(HttpStatusCode.Unauthorized, _kiosk.LastResponse!.StatusCode);
        Assert.Equal("NOT_LOGGED_IN", (string?)codes["reason"]);

        // This code was never assigned, yet the reason is the missing session: the login is
        // checked before the code.
        var enter = await _kiosk.Enter(Device, "ABCDEFGH", TestContent.Png(2, 2, 0xFF00FF00));
        Assert.Equal("NOT_LOGGED_IN", (string?)enter["reason"]);
    }

    [Fact]
    public async Task An_upload_is_stored_once_and_a_repeat_of_its_code_is_already_used()
    {
        await _kiosk.Login(Email, Password);
        var code = (await _kiosk.Codes(Device, 1))[0];
        var png = TestContent.Png(6, 6, 0xFF3366CC);

        Assert.Equal("SUCCESS", (string?)(await _kiosk.Enter(Device, code, png))["result"]);
        var again = await _kiosk.Enter(Device, code, png);
        Assert.Equal(("FAIL", "CODE_ALREADY_USED"), ((string?)again["result"], (string?)again["reason"]));

        var stored = Assert.Single(_server.Business.ListAvatars("fair"));
        // The data must come back character for character as StaffClient.Enter sends it by
        // default, not reformatted.
        Assert.Equal((code, Device, """{"layers":[],"powtype":"fire"}"""), (stored.Code, stored.DeviceId, stored.Data));
        Assert.Equal(png, _server.Business.Picture("fair", code));
    }

    /// <summary>
    /// "good" and "gif" are short names that the test body expands; any other value is sent as it
    /// stands. The "gif" row claims to be a PNG but carries GIF bytes, so the content itself has to
    /// be checked. "[1,2]" is valid JSON but no object, and the last row is cut off.
    /// </summary>
    [Theory]
    [InlineData("other-device", "good", "good", "UNKNOWN_CODE")]
    [InlineData(Device, "not a data url", "good", "BAD_FILE")]
    [InlineData(Device, "gif", "good", "BAD_FILE")]
    [InlineData(Device, "good", "[1,2]", "BAD_DATA")]
    [InlineData(Device, "good", "{\"layers\":", "BAD_DATA")]
    public async Task An_upload_with_a_foreign_code_or_a_bad_field_stores_nothing(string device, string file, string data, string reason)
    {
        await _kiosk.Login(Email, Password);
        // The code is always assigned to Device, so posting it as "other-device" makes it foreign
        // in the first row.
        var code = (await _kiosk.Codes(Device, 1))[0];
        var picture = file switch
        {
            "good" => "data:image/png;base64," + Convert.ToBase64String(TestContent.Png(2, 2, 0xFF00FF00)),
            "gif" => "data:image/png;base64," + Convert.ToBase64String("GIF89a......"u8.ToArray()),
            _ => file,
        };
        // Posts the fields directly, because Enter always builds a well-formed picture address.
        var answer = await _kiosk.Post("/business/enter", ("data", data == "good" ? "{\"layers\":[],\"powtype\":\"\"}" : data),
            ("social_type", "deviceid_quolm"), ("device_id", device), ("email", Email), ("first_name", ""), ("last_name", ""),
            ("code", code), ("searchable", code), ("private_data", ""), ("file", picture));

        Assert.Equal(("FAIL", reason), ((string?)answer["result"], (string?)answer["reason"]));
        Assert.Empty(_server.Business.ListAvatars("fair"));
        Assert.Contains(code, await _kiosk.Codes(Device, 1)); // the code stays unused
    }

    [Fact]
    public async Task The_staff_page_asks_for_a_login_then_lists_the_event_s_avatars_with_codes_and_pictures()
    {
        _server.Staff.AddStaff("<b>other</b>@example.org", Password, "another event");
        await _kiosk.Login(Email, Password);
        var code = (await _kiosk.Codes(Device, 1))[0];
        await _kiosk.Enter(Device, code, TestContent.Png(3, 3, 0xFF112233));

        // A client with a cookie jar of its own has no session. It still gets the page, with the
        // login form on it, while the picture address answers 401.
        using var browser = new StaffClient(_server.BaseUrl);
        Assert.Contains("name=\"password\"", await browser.GetText(StaffPage.Path));
        Assert.Equal(HttpStatusCode.Unauthorized, (await browser.Get($"{StaffPage.Path}/avatars/{code}.png")).StatusCode);

        var page = await _kiosk.GetText(StaffPage.Path);
        Assert.Contains($"data-code=\"{code}\"", page);
        Assert.Contains("<h1>Avatars of fair</h1>", page);
        var picture = await _kiosk.Get($"{StaffPage.Path}/avatars/{code}.png");
        Assert.Equal("image/png", picture.Content.Headers.ContentType!.MediaType);

        // Another event's staff sees none of them, and texts from the store are encoded.
        using var other = new StaffClient(_server.BaseUrl);
        await other.Login("<b>other</b>@example.org", Password);
        var theirs = await other.GetText(StaffPage.Path);
        Assert.DoesNotContain(code, theirs);
        // This session is valid, so the answer is 404 rather than 401: the code is looked up only
        // within the staff member's own event.
        Assert.Equal(HttpStatusCode.NotFound, (await other.Get($"{StaffPage.Path}/avatars/{code}.png")).StatusCode);
    }

    [Fact]
    public async Task Many_uploads_of_one_code_at_once_store_exactly_one_avatar()
    {
        await _kiosk.Login(Email, Password);
        var code = (await _kiosk.Codes(Device, 1))[0];
        var png = TestContent.Png(4, 4, 0xFF445566);
        // Twelve uploads compete for one code, so one must win and eleven must be told it is used.
        // A store that checked the code and marked it in two separate steps could let two through.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => _kiosk.Enter(Device, code, png)));
        Assert.Single(answers, a => (string?)a["result"] == "SUCCESS");
        Assert.All(answers.Where(a => (string?)a["result"] != "SUCCESS"), a => Assert.Equal("CODE_ALREADY_USED", (string?)a["reason"]));
        Assert.Single(_server.Business.ListAvatars("fair"));
    }
}
