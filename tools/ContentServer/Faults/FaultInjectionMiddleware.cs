/*
 * Looks up a fault for the request path and either passes the request on, answers in place of the
 * endpoint, or spoils the answer. Cases that don't call next keep later middleware and the
 * endpoint from running at all. DropHalfway does run them, but into a buffer, because it needs the
 * real answer before it can cut it.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;

namespace Tamblewick.ContentServer.Faults;

/// <summary>Applies the fault rules before any endpoint runs; with no rules it only passes the request on.</summary>
public sealed class FaultInjectionMiddleware(RequestDelegate next, FaultRules rules, IHostApplicationLifetime lifetime)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var fault = rules.IsEmpty ? null : rules.Match(context.Request.Path.Value ?? "");
        switch (fault)
        {
            case null:
                await next(context);
                return;
            case Fault.Status status:
                context.Response.StatusCode = status.Code;
                await context.Response.WriteAsync($"injected status {status.Code}");
                return;
            case Fault.Delay delay:
                // If the client leaves during the wait, this throws and the endpoint never runs.
                await Task.Delay(delay.Wait, context.RequestAborted);
                await next(context);
                return;
            case Fault.Body body:
                context.Response.ContentType = body.ContentType;
                await context.Response.WriteAsync(body.Text);
                return;
            case Fault.Redirect redirect:
                context.Response.Redirect(redirect.Location);
                return;
            case Fault.Hang:
                // The infinite delay can end only through cancellation, so the token joins both
                // ways out: the client leaving and the server stopping. Without the second, an
                // open request could hold up shutdown.
                using (var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping))
                {
                    try { await Task.Delay(Timeout.Infinite, either.Token); }
                    catch (OperationCanceledException) { context.Abort(); }
                }
                return;
            case Fault.DropHalfway:
                await DropHalfway(context);
                return;
        }
    }

    /// <summary>Lets the endpoint answer into a buffer, then sends its headers and half its body and hangs up.</summary>
    private async Task DropHalfway(HttpContext context)
    {
        var realBody = context.Response.Body;
        using var buffer = new MemoryStream();
        context.Response.Body = buffer;
        await next(context);
        context.Response.Body = realBody;
        var bytes = buffer.ToArray();
        // The header states the full length while only half follows, so the client can tell that
        // the body is cut. With 1001 bytes, 500 are sent.
        context.Response.ContentLength = bytes.Length;
        await realBody.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
        // The flush pushes the half out before the abort, which could otherwise discard it.
        await realBody.FlushAsync();
        context.Abort();
    }
}
