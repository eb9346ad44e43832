/*
 * Gives the request tests a real server to talk to, so that headers, redirects, compression and
 * hanging replies pass through a true HTTP stack. xUnit awaits InitializeAsync before the tests of
 * a class that uses it as a fixture, and DisposeAsync after them. BaseUrl is usable only once
 * InitializeAsync has finished, because the port is chosen at start.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tamblewick.Engine.Tests.Net;

/// <summary>A real HTTP server on 127.0.0.1 and a free port, with the few endpoints the request tests need.</summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    /// <summary>
    /// Set as the last step of InitializeAsync, so DisposeAsync has nothing to stop if the start
    /// did not complete.
    /// </summary>
    private WebApplication? _app;

    public string BaseUrl { get; private set; } = "";

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, which is why the address is read back after
        // StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();

        app.MapGet("/hello", (HttpResponse response) =>
        {
            response.Headers["X-Content-Version"] = "7";
            response.Headers.Append("Set-Cookie", "session=abc123; Path=/; HttpOnly");
            return Results.Text("héllo wörld", "text/plain; charset=utf-8");
        });
        app.MapGet("/missing", () => Results.Text("{\"error\":\"no such part\"}", "application/json", statusCode: 404));
        app.MapGet("/echo-header", (HttpRequest request) => Results.Text(request.Headers["X-Api-Token"].ToString()));
        app.MapPost("/echo-form", async (HttpRequest request) =>
        {
            // The raw body is echoed instead of a parsed form, so a test sees the exact encoding
            // and field order. The content type goes on the first line.
            using var reader = new StreamReader(request.Body);
            var body = await reader.ReadToEndAsync();
            return Results.Text($"{request.ContentType}\n{body}");
        });
        app.MapGet("/bytes/{count:int}", (int count) => Results.Bytes(new byte[count], "application/octet-stream"));
        // 64 MiB of zeros that travel as about 64 KB of gzip.
        var bomb = new MemoryStream();
        // The inner using ends before the endpoint is mapped, because GZipStream writes its last
        // block and trailer when disposed. leaveOpen keeps the memory stream usable afterwards.
        using (var gzip = new System.IO.Compression.GZipStream(bomb, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
            for (var i = 0; i < 64; i++) gzip.Write(new byte[1024 * 1024]);
        app.MapGet("/gzip-bomb", (HttpResponse response) =>
        {
            // Without this header the client would take the body as plain bytes and not inflate
            // it.
            response.Headers.ContentEncoding = "gzip";
            return Results.Bytes(bomb.ToArray(), "application/json");
        });
        // /hops/3 redirects to /hops/2 and so on; /hops/0 answers.
        app.MapGet("/hops/{n:int}", (int n) => n == 0 ? Results.Text("arrived") : Results.Redirect($"/hops/{n - 1}"));
        app.MapGet("/redirect", (string to) => Results.Redirect(to));
        app.MapGet("/slow", async (HttpContext context) =>
        {
            // Waits until the client disconnects, which cancels the delay and lets the handler
            // end.
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
            return Results.Ok();
        });

        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseUrl = address.TrimEnd('/');
        _app = app;
    }

    public async Task DisposeAsync()
    {
        if (_app is not null) await _app.DisposeAsync();
    }
}
