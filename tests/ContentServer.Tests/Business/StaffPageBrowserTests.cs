using System.Diagnostics;
using System.Net;
using Tamblewick.ContentServer.Endpoints;
using Tamblewick.ContentServer.Testing;

namespace Tamblewick.ContentServer.Tests.Business;

/// <summary>
/// A test that needs Debian's headless Chromium; skipped without it, except in CI (CI=true), where a missing browser
/// must fail the run rather than pass it unseen.
/// </summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        var inCi = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (Chromium.Program is null && !inCi) Skip = "Chromium is not installed (apt-get install chromium)";
    }
}

/// <summary>The staff page as event staff use it: in a real browser, logged in through the page's own form.</summary>
public sealed class StaffPageBrowserTests : IAsyncLifetime
{
    private const string Email = "staff@example.org", Password = "correct horse 42", Device = "0cc175b9c0f1b6a831c399e269772661";
    private readonly TestContent _content = new();
    private ContentServerHost _server = null!;

    public async Task InitializeAsync()
    {
        _server = await _content.StartAsync();
        _server.Staff.AddStaff(Email, Password, "fair");
    }

    public Task DisposeAsync() => _content.DisposeAsync().AsTask();

    [BrowserFact]
    public async Task Chromium_logs_in_with_the_page_s_form_and_sees_every_uploaded_avatar_with_its_picture()
    {
        using var kiosk = new StaffClient(_server.BaseUrl);
        await kiosk.Login(Email, Password);
        var codes = (await kiosk.Codes(Device, 2)).Take(2).ToList();
        foreach (var code in codes) Assert.Equal("SUCCESS", (string?)(await kiosk.Enter(Device, code, TestContent.Png(12, 12, 0xFF3366CC)))["result"]);

        // The login form exactly as the page serves it, filled in and sent by the browser on load.
        using var anonymous = new StaffClient(_server.BaseUrl);
        var form = (await anonymous.GetText(StaffPage.Path))
            .Replace("action=\"/", $"action=\"{_server.BaseUrl}/")
            .Replace("</body>", $$"""
                <script>
                document.getElementById("email").value = "{{Email}}";
                document.getElementById("password").value = "{{Password}}";
                document.querySelector("form").requestSubmit();
                </script></body>
                """);
        using var browser = new Chromium();
        var start = browser.Page("login.html", form);

        var dom = await browser.DumpDom(start);

        Assert.Contains("<h1>Avatars of fair</h1>", dom);
        Assert.Contains("2 uploaded", dom);
        foreach (var code in codes)
        {
            Assert.Contains($"<span class=\"code\">{code}</span>", dom);
            // The browser fetched each picture with the session the login gave it.
            Assert.Contains(_server.Requests.Entries, r => r.Path == $"{StaffPage.Path}/avatars/{code}.png" && r.Status == (int)HttpStatusCode.OK);
        }
    }
}

/// <summary>
/// Debian's Chromium, headless, in a profile of its own that is removed afterwards; every address but loopback goes
/// to a dead proxy, so the browser reaches nothing outside this machine.
/// </summary>
internal sealed class Chromium : IDisposable
{
    public static readonly string? Program = new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser" }.FirstOrDefault(File.Exists);

    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tamblewick-chromium-" + Guid.NewGuid().ToString("N")[..10]);

    public Chromium() => Directory.CreateDirectory(_folder);

    /// <summary>Writes a page of the test into the browser's folder; its file URL.</summary>
    public string Page(string name, string html)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, html);
        return new Uri(path).AbsoluteUri;
    }

    /// <summary>
    /// Opens the URL and answers the document once the browser is done with it, navigations the page starts
    /// included: headless Chromium runs the page on a virtual clock and prints the DOM when the clock's budget is
    /// spent with nothing left loading. No debugging connection to wait for, however busy the machine is.
    /// </summary>
    public async Task<string> DumpDom(string url)
    {
        Assert.True(Program is not null, "Chromium is not installed (apt-get install chromium)");
        var start = new ProcessStartInfo(Program!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     "--headless", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--no-first-run",
                     "--no-default-browser-check", "--disable-extensions", "--disable-background-networking",
                     "--disable-component-update", "--disable-sync", "--disable-features=MediaRouter,OptimizationHints",
                     "--proxy-server=http://127.0.0.1:9", "--user-data-dir=" + Path.Combine(_folder, "profile"),
                     "--virtual-time-budget=20000", "--dump-dom", url,
                 })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(Patience);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"Chromium gave no page within {Patience.TotalMinutes} minutes: {await errors}");
        }
        var dom = await output;
        Assert.True(process.ExitCode == 0 && dom.Length > 0, $"Chromium failed ({process.ExitCode}): {await errors}");
        return dom;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A helper process of the browser may still hold its profile for a moment; the folder is in /tmp.
        }
    }
}
