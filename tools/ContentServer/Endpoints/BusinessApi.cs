/*
 * Lets a kiosk log in and then draw codes and upload avatars under the session that login opened.
 * Login waits out the delay StaffLogin sets, checks the password and puts the session token in a
 * cookie; AssignedCodes and Enter turn that cookie back into an account through Staff before they
 * read the form. Form fields pass through ReadForm and Field, which turn anything missing or
 * unreadable into empty text, so the handlers test lengths instead of catching errors. The store
 * is called only after all checks pass, and its result becomes the JSON answer.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tamblewick.ContentServer.Business;

namespace Tamblewick.ContentServer.Endpoints;

/// <summary>
/// The kiosk's staff endpoints: the login, and under "/business" the code pool and the upload. Every business
/// request needs the session cookie the login set; a missing or bad field is answered with "result" "FAIL" and a
/// reason, never with a stored half.
/// </summary>
public static class BusinessApi
{
    public const string LoginPath = "/oskerlyadmin/ajax_login/login";
    public const string SessionCookie = "sid";
    public const string PngDataUrlPrefix = "data:image/png;base64,";
    /// <summary>
    /// Limits the decoded picture, not the text: DecodePng works the size out from the base64
    /// length.
    /// </summary>
    public const int MaxPngBytes = 8 * 1024 * 1024;

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static IEndpointRouteBuilder MapBusinessApi(this IEndpointRouteBuilder app)
    {
        app.MapPost(LoginPath, Login).DisableAntiforgery();
        // This prefix must stay in step with the template in ApiUrl, whose {action} stands for the
        // last path segment.
        var business = app.MapGroup("/business");
        business.MapPost("/get_assigned_codes", AssignedCodes).DisableAntiforgery();
        business.MapPost("/enter", Enter).DisableAntiforgery();
        return app;
    }

    /// <summary>The business endpoint template a login hands out, on the origin the kiosk reached.</summary>
    public static string ApiUrl(HttpRequest request, BusinessOrigin origin) => origin.Of(request) + "/business/{action}";

    private static async Task<IResult> Login(HttpContext context, StaffLogin login, BusinessOrigin origin)
    {
        var form = await ReadForm(context.Request);
        var email = Field(form, "loginUID");
        var password = Field(form, "loginPWD");
        var wait = login.DelayFor(email);
        // The wait comes before the check, so it reflects earlier failures only: three give 0.25
        // s, five give 1 s, eight or more give 8 s. A client that hangs up ends the wait, and its
        // password is not checked.
        if (wait > TimeSpan.Zero) await Task.Delay(wait, context.RequestAborted);
        var account = login.Check(email, password);
        if (account is null) return Results.Json(new JsonObject { ["success"] = false, ["message"] = "wrong e-mail or password" });
        // Arguments are evaluated left to right, so StartSession has set expires before it is
        // passed on; cookie and stored session end at the same moment.
        SetSessionCookie(context, login.StartSession(account, out var expires), expires);
        return Results.Json(new JsonObject
        {
            ["success"] = true,
            ["user_id"] = account.Id,
            ["api_url"] = ApiUrl(context.Request, origin),
        });
    }

    /// <summary>An HttpOnly, expiring cookie; marked Secure whenever the request came over https.</summary>
    internal static void SetSessionCookie(HttpContext context, string token, DateTimeOffset expires) =>
        context.Response.Cookies.Append(SessionCookie, token, new CookieOptions
        {
            HttpOnly = true,
            Secure = context.Request.IsHttps,
            SameSite = SameSiteMode.Lax,
            Path = "/",
            Expires = expires,
        });

    /// <summary>
    /// Without a cookie the token is null, which StaffOfSession answers with null.
    /// </summary>
    internal static StaffAccount? Staff(HttpRequest request, StaffLogin login) =>
        login.StaffOfSession(request.Cookies[SessionCookie]);

    private static async Task<IResult> AssignedCodes(HttpContext context, StaffLogin login, IBusinessStore store)
    {
        if (Staff(context.Request, login) is null) return Fail("NOT_LOGGED_IN", StatusCodes.Status401Unauthorized);
        var form = await ReadForm(context.Request);
        var device = Field(form, "device_id");
        if (Field(form, "social_type").Length == 0 || device.Length == 0) return Fail("MISSING_FIELD");
        // An absent count is empty text, fails to parse and gives BAD_COUNT too.
        if (!int.TryParse(Field(form, "count"), out var count) || count is < 1 or > BusinessCodes.MaxPerRequest) return Fail("BAD_COUNT");
        var codes = store.AssignCodes(device, count, BusinessCodes.NewCode);
        return Results.Json(new JsonObject { ["result"] = "SUCCESS", ["codes"] = new JsonArray(codes.Select(c => (JsonNode)c!).ToArray()) });
    }

    private static async Task<IResult> Enter(HttpContext context, StaffLogin login, IBusinessStore store)
    {
        var staff = Staff(context.Request, login);
        if (staff is null) return Fail("NOT_LOGGED_IN", StatusCodes.Status401Unauthorized);
        var form = await ReadForm(context.Request);
        var code = Field(form, "code");
        var device = Field(form, "device_id");
        var data = Field(form, "data");
        if (code.Length == 0 || device.Length == 0 || data.Length == 0) return Fail("MISSING_FIELD");
        if (!IsJsonObject(data)) return Fail("BAD_DATA");
        var png = DecodePng(Field(form, "file"));
        if (png is null) return Fail("BAD_FILE");
        // The fields read here are optional and arrive as empty text when not sent.
        var upload = new AvatarUpload(code, device, Field(form, "email"), data, Field(form, "searchable"), Field(form, "first_name"),
            Field(form, "last_name"), Field(form, "private_data"), png);
        // Every refusal other than CodeAlreadyUsed is reported as UNKNOWN_CODE, including any
        // value added to the enum later.
        return store.Enter(staff.Id, staff.EventName, upload, DateTimeOffset.UtcNow) switch
        {
            EnterRefusal.None => Results.Json(new JsonObject { ["result"] = "SUCCESS" }),
            EnterRefusal.CodeAlreadyUsed => Fail("CODE_ALREADY_USED"),
            _ => Fail("UNKNOWN_CODE"),
        };
    }

    /// <summary>The PNG of a "data:image/png;base64," URL; none when it is not one or is too large.</summary>
    internal static byte[]? DecodePng(string dataUrl)
    {
        if (!dataUrl.StartsWith(PngDataUrlPrefix, StringComparison.Ordinal)) return null;
        var base64 = dataUrl.AsSpan(PngDataUrlPrefix.Length);
        // Judging by the text length refuses a large upload before a buffer is allocated for it.
        if (base64.Length / 4 * 3 > MaxPngBytes) return null;
        // The division rounds down, so three spare bytes cover a last incomplete group: 10
        // characters give 2 * 3 + 3 = 9 bytes.
        var bytes = new byte[base64.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64Chars(base64, bytes, out var written)) return null;
        // The length test must come first: an empty payload has only a 3-byte buffer, and slicing
        // 8 bytes from it would throw.
        if (written < PngSignature.Length || !bytes.AsSpan(0, PngSignature.Length).SequenceEqual(PngSignature)) return null;
        return bytes[..written];
    }

    private static bool IsJsonObject(string text)
    {
        try
        {
            // Arrays, plain values and a literal null parse but are not objects, so they give
            // false; nesting deeper than 16 throws JsonException and ends the same way.
            return JsonNode.Parse(text, documentOptions: new() { MaxDepth = 16 }) is JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Refusals travel in the body with status 200 unless the caller passes another, as the login
    /// checks do with 401.
    /// </summary>
    private static IResult Fail(string reason, int status = StatusCodes.Status200OK) =>
        Results.Json(new JsonObject { ["result"] = "FAIL", ["reason"] = reason }, statusCode: status);

    /// <summary>
    /// Null stands for a wrong content type or a broken body; an aborted request is not caught and
    /// ends the handler.
    /// </summary>
    private static async Task<IFormCollection?> ReadForm(HttpRequest request)
    {
        if (!request.HasFormContentType) return null;
        try
        {
            return await request.ReadFormAsync(request.HttpContext.RequestAborted);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// A field sent twice comes back joined by a comma, so a count of "2" and "3" reads "2,3" and
    /// is refused.
    /// </summary>
    private static string Field(IFormCollection? form, string name) => form?[name].ToString() ?? "";
}
