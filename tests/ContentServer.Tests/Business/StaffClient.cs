/*
 * Sends a kiosk's or browser's requests to the content server for the tests. Login leaves the
 * session cookie in the jar, and later calls on the same instance send it along, so each instance
 * acts as one separate visitor.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Tamblewick.ContentServer.Tests.Business;

/// <summary>A kiosk's side of the staff endpoints: one cookie jar, form posts, JSON answers.</summary>
internal sealed class StaffClient : IDisposable
{
    private readonly string _base;
    private readonly HttpClient _http;

    public StaffClient(string baseUrl)
    {
        _base = baseUrl;
        Cookies = new CookieContainer();
        // Redirects are not followed, so a test sees the server's own answer.
        _http = new HttpClient(new SocketsHttpHandler { CookieContainer = Cookies, AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(30) };
    }

    public CookieContainer Cookies { get; }

    /// <summary>
    /// Set by Post, and so by Login, Codes and Enter, but not by Get or GetText.
    /// </summary>
    public HttpResponseMessage? LastResponse { get; private set; }

    /// <summary>
    /// An error status does not throw: a 401 with a JSON body is parsed like a success. The body
    /// must be a JSON object, or the cast fails.
    /// </summary>
    public async Task<JsonObject> Post(string path, params (string Name, string Value)[] fields)
    {
        var form = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        LastResponse = await _http.PostAsync(_base + path, form);
        return (JsonObject)JsonNode.Parse(await LastResponse.Content.ReadAsStringAsync())!;
    }

    public Task<JsonObject> Login(string email, string password) =>
        Post("/oskerlyadmin/ajax_login/login", ("loginUID", email), ("loginPWD", password));

    /// <summary>
    /// Asserts success, so a test that expects a refusal has to use Post.
    /// </summary>
    public async Task<List<string>> Codes(string device, int count)
    {
        var answer = await Post("/business/get_assigned_codes", ("social_type", "deviceid_quolm"), ("device_id", device), ("count", count.ToString()));
        Assert.Equal("SUCCESS", (string?)answer["result"]);
        return answer["codes"]!.AsArray().Select(c => (string)c!).ToList();
    }

    public Task<JsonObject> Enter(string device, string code, byte[] png, string data = """{"layers":[],"powtype":"fire"}""") =>
        Post("/business/enter", ("data", data), ("social_type", "deviceid_quolm"), ("device_id", device), ("email", "staff@example.org"),
            ("first_name", ""), ("last_name", ""), ("code", code), ("searchable", code), ("private_data", ""),
            ("file", "data:image/png;base64," + Convert.ToBase64String(png)));

    /// <summary>
    /// Throws on an error status, whereas Get returns the response whatever its status.
    /// </summary>
    public Task<string> GetText(string path) => _http.GetStringAsync(_base + path);

    public Task<HttpResponseMessage> Get(string path) => _http.GetAsync(_base + path);

    public void Dispose() => _http.Dispose();
}
