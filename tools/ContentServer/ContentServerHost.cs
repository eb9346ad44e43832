using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tamblewick.ContentServer.Business;
using Tamblewick.ContentServer.Content;
using Tamblewick.ContentServer.Endpoints;
using Tamblewick.ContentServer.Faults;
using Tamblewick.ContentServer.Logging;

namespace Tamblewick.ContentServer;

/// <summary>
/// A running content server. Every request passes the request log, then the fault rules, then the endpoint groups;
/// more groups (for example staff endpoints) are mapped the same way and share both middlewares.
/// </summary>
public sealed class ContentServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private ContentServerHost(WebApplication app, string baseUrl, ContentLibrary content, FaultRules faults, RequestLog requests,
        IBusinessStore business, StaffLogin staff)
    {
        Business = business;
        Staff = staff;
        _app = app;
        BaseUrl = baseUrl;
        Content = content;
        Faults = faults;
        Requests = requests;
    }

    /// <summary>The server's origin, for example http://127.0.0.1:5080 (no trailing "/").</summary>
    public string BaseUrl { get; }

    public ContentLibrary Content { get; }

    /// <summary>Failures to inject, by path; empty in normal use.</summary>
    public FaultRules Faults { get; }

    /// <summary>Every request answered so far.</summary>
    public RequestLog Requests { get; }

    /// <summary>Staff accounts, sessions, codes and uploads.</summary>
    public IBusinessStore Business { get; }

    /// <summary>Staff passwords and sessions; tests add accounts through it.</summary>
    public StaffLogin Staff { get; }

    /// <summary>The store the options name: PostgreSQL for a connection string, else SQLite in the data folder.</summary>
    public static IBusinessStore OpenStore(ServerOptions options)
    {
        IBusinessStore store = options.PostgresConnection.Length > 0
            ? new PostgresBusinessStore(options.PostgresConnection)
            : new SqliteBusinessStore(Path.Combine(options.ResolvedDataFolder(), SqliteBusinessStore.FileName));
        store.Initialise();
        return store;
    }

    public static async Task<ContentServerHost> StartAsync(ServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        if (options.LogToConsole) builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning)
            .AddFilter(RequestLog.Category, LogLevel.Information);
        var address = options.Host == "localhost" ? IPAddress.Loopback : IPAddress.Parse(options.Host);
        builder.WebHost.ConfigureKestrel(k => k.Listen(address, options.Port));

        var content = new ContentLibrary(options.ContentFolder);
        var faults = new FaultRules();
        var requests = new RequestLog();
        builder.Services.AddSingleton(content);
        builder.Services.AddSingleton(faults);
        builder.Services.AddSingleton(requests);
        builder.Services.AddSingleton(new PublicOrigin(options.PublicUrl));
        var business = OpenStore(options);
        var staff = new StaffLogin(business);
        builder.Services.AddSingleton(business);
        builder.Services.AddSingleton(staff);
        builder.Services.AddSingleton(new BusinessOrigin(options.PublicUrl));

        var app = builder.Build();
        app.UseMiddleware<RequestLogMiddleware>();
        app.UseMiddleware<FaultInjectionMiddleware>();
        app.MapContentApi();
        app.MapMedia();
        app.MapBusinessApi();
        app.MapStaffPage();

        await app.StartAsync();
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ContentServerHost(app, bound.TrimEnd('/'), content, faults, requests, business, staff);
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Business.Dispose();
    }
}
