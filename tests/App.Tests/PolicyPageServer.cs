/*
 * Serves a few fixed policy pages over real HTTP on the local machine and counts the requests for
 * each path. As an xUnit async fixture it is started by InitializeAsync before the tests use it
 * and stopped by DisposeAsync. Tests build their addresses from BaseUrl, which holds a usable
 * value only once the start has finished.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tamblewick.App.Tests;

/// <summary>A policy site on 127.0.0.1: a privacy page with links, a second page of the same site, and a terms page that answers 404.</summary>
public sealed class PolicyPageServer : IAsyncLifetime
{
    /// <summary>
    /// The thirty filler paragraphs make the page long, so the "#last" link has somewhere distant
    /// to jump to. The script would add the words "never runs" to the page if a reader executed it.
    /// </summary>
    public static readonly string PrivacyPage = """
        <html><head><title>Our privacy page</title><script>document.write('never runs')</script></head>
        <body><h1>Privacy for families</h1>
        <p>We keep <b>nothing</b> about your child.</p>
        <p>Read <a href="/privacy/more">more about pictures</a> or <a href="https://elsewhere.example/">another site</a>.</p>
        <p><a href="#last">Jump to the end</a></p>
        """ + string.Concat(Enumerable.Range(1, 30).Select(i => $"<p>Filler paragraph {i}, long enough to take a line or two of the page.</p>")) + """
        <h2 id="last">The end</h2><p>That is all.</p></body></html>
        """;

    public const string MorePage = "<html><body><h1>About pictures</h1><p>Pictures stay in your gallery.</p></body></html>";
    /// <summary>
    /// Sent with status 404 but with a readable body, so a client that looks only at the content
    /// would take it for a normal page.
    /// </summary>
    public const string MissingPage = "<html><body><h1>Not here</h1><p>This page has moved.</p></body></html>";

    private WebApplication? _app;

    public string BaseUrl { get; private set; } = "";

    /// <summary>How often each path was asked for.</summary>
    public ConcurrentDictionary<string, int> Requests { get; } = new();

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so servers running side by side do not
        // collide.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.Use(async (context, next) =>
        {
            // Runs ahead of the endpoints, so paths that no route matches are counted too. The key
            // leaves out the query string: /privacy/more?a=1 counts as /privacy/more. AddOrUpdate
            // keeps the count right when requests overlap.
            Requests.AddOrUpdate(context.Request.Path, 1, (_, n) => n + 1);
            await next(context);
        });
        app.MapGet("/privacy/children/", () => Results.Text(PrivacyPage, "text/html; charset=utf-8"));
        app.MapGet("/privacy/more", () => Results.Text(MorePage, "text/html; charset=utf-8"));
        app.MapGet("/tamblewick-terms", () => Results.Text(MissingPage, "text/html; charset=utf-8", statusCode: 404));
        await app.StartAsync();
        // The chosen port is known only after the start. The trailing slash is cut so that a path
        // such as /privacy/more can be appended directly.
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        _app = app;
    }

    public async Task DisposeAsync()
    {
        // Null when the server never finished starting; then there is nothing to stop here.
        if (_app is not null) await _app.DisposeAsync();
    }
}
