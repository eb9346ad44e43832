/*
 * Plays one client of the upload load test over HTTP. Login comes first, so that the cookies it
 * receives go out with the later posts; UploadUntil then spends one queued code per upload and
 * calls RefillCodes when the queue is empty. Post turns transport, timeout and parsing errors into
 * null, which callers count as a failure instead of stopping. The tallies have no locking, so run
 * one UploadUntil at a time and read them after it ends.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;

namespace Tamblewick.Server.Bench;

/// <summary>One kiosk of the load: its own session cookie and device id, uploading one avatar after another.</summary>
internal sealed class Kiosk(string baseUrl, string device) : IDisposable
{
    /// <summary>
    /// Redirects are not followed, so a redirect's own body is what Post tries to parse.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false })
    {
        Timeout = TimeSpan.FromSeconds(120),
    };

    private readonly Queue<string> _codes = new();

    /// <summary>The codes the server answered "SUCCESS" for.</summary>
    public List<string> Accepted { get; } = new();

    /// <summary>How long each upload waited for its answer, in milliseconds.</summary>
    public List<double> UploadMs { get; } = new();

    /// <summary>Uploads the server refused or that got no answer.</summary>
    public int Failures { get; private set; }

    public async Task Login(string email, string password)
    {
        var answer = await Post("/oskerlyadmin/ajax_login/login", ("loginUID", email), ("loginPWD", password));
        // Throws rather than counting a failure, since a load run without a session would measure
        // nothing useful.
        if (answer?["success"]?.GetValue<bool>() != true) throw new InvalidOperationException("the load account cannot log in");
    }

    public async Task UploadUntil(DateTime end, byte[] png)
    {
        var file = "data:image/png;base64," + Convert.ToBase64String(png);
        // The end is checked only between uploads, so the last one may finish after it. A failed
        // refill comes back here too and is tried again until time is up.
        while (DateTime.UtcNow < end)
        {
            if (_codes.Count == 0 && !await RefillCodes()) continue;
            // The code is spent whatever the answer; a refused upload is not retried with it.
            var code = _codes.Dequeue();
            var clock = Stopwatch.StartNew();
            var answer = await Post("/business/enter", ("data", """{"layers":[{"layer_id":"section_skin","asset_id":"false","color":"#F8BB92FF","isPrebundled":"false"}],"powtype":"fire"}"""),
                ("social_type", "deviceid_quolm"), ("device_id", device), ("email", "load@example.org"), ("first_name", ""), ("last_name", ""),
                ("code", code), ("searchable", code), ("private_data", ""), ("file", file));
            // Refused and unanswered uploads are timed as well, so a timeout shows up in the
            // slowest figures.
            UploadMs.Add(clock.Elapsed.TotalMilliseconds);
            if ((string?)answer?["result"] == "SUCCESS") Accepted.Add(code);
            else Failures++;
        }
    }

    private async Task<bool> RefillCodes()
    {
        var answer = await Post("/business/get_assigned_codes", ("social_type", "deviceid_quolm"), ("device_id", device), ("count", "5"));
        if ((string?)answer?["result"] != "SUCCESS")
        {
            Failures++;
            return false;
        }
        foreach (var code in answer["codes"]!.AsArray()) _codes.Enqueue((string)code!);
        // A successful answer without codes returns false but is not counted as a failure.
        return _codes.Count > 0;
    }

    /// <summary>The JSON answer, or none when the request failed or the answer is not JSON.</summary>
    private async Task<JsonObject?> Post(string path, params (string Name, string Value)[] fields)
    {
        try
        {
            using var form = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
            using var response = await _http.PostAsync(baseUrl + path, form);
            // The HTTP status is not looked at: the JSON body alone decides, and JSON that is not
            // an object gives null.
            return JsonNode.Parse(await response.Content.ReadAsStringAsync()) as JsonObject;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    public void Dispose() => _http.Dispose();
}
