/*
 * Serves a small HTML site on which staff log in and look through the avatars of their event. The
 * page handler shows the login form or the list, depending on whether BusinessApi.Staff finds an
 * account for the request. The list's img tags lead back to the picture route, which repeats that
 * check for each image. A successful login sets the session cookie and redirects to the page,
 * where the same check decides what is shown.
 */
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tamblewick.ContentServer.Business;

namespace Tamblewick.ContentServer.Endpoints;

/// <summary>
/// The staff page: after a login with a staff account, the avatars uploaded for that account's event with their
/// codes and pictures. Plain HTML, no scripts; every text from the store is HTML-encoded.
/// </summary>
public static class StaffPage
{
    public const string Path = "/business/staff";

    public static IEndpointRouteBuilder MapStaffPage(this IEndpointRouteBuilder app)
    {
        app.MapGet(Path, Page);
        app.MapPost(Path + "/login", Login).DisableAntiforgery();
        app.MapGet(Path + "/avatars/{code}.png", Picture);
        return app;
    }

    private static IResult Page(HttpRequest request, StaffLogin login, IBusinessStore store)
    {
        var staff = BusinessApi.Staff(request, login);
        // The failed flag comes from the redirect in Login; it only adds the error line to the
        // form.
        if (staff is null) return Html(LoginForm(request.Query["failed"] == "1"));
        var avatars = store.ListAvatars(staff.EventName);
        var body = new StringBuilder();
        body.Append($"<h1>Avatars of {Encode(staff.EventName)}</h1>");
        body.Append($"<p class=\"count\">{avatars.Count} uploaded</p><ul class=\"avatars\">");
        foreach (var a in avatars)
        {
            // The code is escaped in two ways: for HTML in text and attributes, and as a path
            // segment in the image address. A code "A&B" becomes "A&amp;B" in the first and
            // "A%26B" in the second.
            var code = Encode(a.Code);
            body.Append($"<li class=\"avatar\" data-code=\"{code}\"><img src=\"{Path}/avatars/{Uri.EscapeDataString(a.Code)}.png\" alt=\"avatar {code}\" width=\"200\">")
                .Append($"<span class=\"code\">{code}</span><span class=\"when\">{a.UploadedAt:yyyy-MM-dd HH:mm} UTC</span>")
                .Append($"<span class=\"staff\">{Encode(a.StaffEmail)}</span></li>");
        }
        body.Append("</ul>");
        return Html(body.ToString());
    }

    private static async Task<IResult> Login(HttpContext context, StaffLogin login)
    {
        // Reading a form from a body of another content type throws, so such a request gets a null
        // form. Its e-mail and password then become empty strings and take the same path as a
        // wrong login.
        var form = context.Request.HasFormContentType ? await context.Request.ReadFormAsync() : null;
        var email = form?["email"].ToString() ?? "";
        // The wait depends on the e-mail alone and comes before the password is checked. It ends
        // early, with an exception, if the client disconnects.
        var wait = login.DelayFor(email);
        if (wait > TimeSpan.Zero) await Task.Delay(wait, context.RequestAborted);
        var account = login.Check(email, form?["password"].ToString() ?? "");
        if (account is null) return Results.Redirect(Path + "?failed=1");
        BusinessApi.SetSessionCookie(context, login.StartSession(account, out var expires), expires);
        return Results.Redirect(Path);
    }

    private static IResult Picture(string code, HttpRequest request, StaffLogin login, IBusinessStore store)
    {
        var staff = BusinessApi.Staff(request, login);
        if (staff is null) return Results.Unauthorized();
        // The event is taken from the account and not from the address, so a code is looked up
        // only within the caller's own event.
        return store.Picture(staff.EventName, code) is { } png ? Results.Bytes(png, "image/png") : Results.NotFound();
    }

    private static string LoginForm(bool failed) => $"""
        <h1>Staff login</h1>
        {(failed ? "<p class=\"error\">Wrong e-mail or password.</p>" : "")}
        <form method="post" action="{Path}/login">
          <label>E-mail <input type="email" name="email" id="email" autocomplete="username" required></label>
          <label>Password <input type="password" name="password" id="password" autocomplete="current-password" required></label>
          <button type="submit" id="submit">Log in</button>
        </form>
        """;

    /// <summary>
    /// With two dollar signs the single braces of the CSS stay literal and only the doubled ones
    /// insert a value. The body goes in as it is, so callers must encode their texts first.
    /// </summary>
    private static IResult Html(string body) => Results.Content($$"""
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><title>Tamblewick staff</title>
        <style>
        body { font-family: sans-serif; margin: 2em; }
        ul.avatars { display: flex; flex-wrap: wrap; gap: 1em; list-style: none; padding: 0; }
        li.avatar { display: flex; flex-direction: column; align-items: center; }
        .code { font-weight: bold; font-size: 1.3em; }
        </style>
        </head><body>{{body}}</body></html>
        """, "text/html; charset=utf-8");

    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
