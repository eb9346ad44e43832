using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tamblewick.ContentServer.Logging;

/// <summary>One answered request.</summary>
public sealed record LoggedRequest(string Method, string Path, int Status, double Milliseconds);

/// <summary>The requests the server has answered, kept in memory for tools and tests.</summary>
public sealed class RequestLog
{
    public const string Category = "Tamblewick.ContentServer.Requests";

    private readonly ConcurrentQueue<LoggedRequest> _entries = new();

    public IReadOnlyList<LoggedRequest> Entries => _entries.ToArray();

    /// <summary>How many requests had a path starting with <paramref name="pathPrefix"/>.</summary>
    public int Count(string pathPrefix) => _entries.Count(e => e.Path.StartsWith(pathPrefix, StringComparison.Ordinal));

    public void Clear() => _entries.Clear();

    internal void Add(LoggedRequest entry) => _entries.Enqueue(entry);
}

/// <summary>Writes "GET /path 200 3.1 ms" for every request, also for those a fault rule answered or broke.</summary>
public sealed class RequestLogMiddleware(RequestDelegate next, RequestLog log, ILoggerFactory loggers)
{
    private readonly ILogger _logger = loggers.CreateLogger(RequestLog.Category);

    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var status = context.RequestAborted.IsCancellationRequested ? 0 : context.Response.StatusCode;
            var path = context.Request.Path.Value ?? "";
            log.Add(new LoggedRequest(context.Request.Method, path, status, ms));
            _logger.LogInformation("{Method} {Path} {Status} {Ms:0.0} ms", context.Request.Method, path, status == 0 ? "aborted" : status, ms);
        }
    }
}
