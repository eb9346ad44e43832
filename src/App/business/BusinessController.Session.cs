using System.Collections;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>The staff login and the session it leaves behind.</summary>
public static partial class BusinessController
{
    /// <summary>
    /// Logs a staff member in; calls <paramref name="onComplete"/> exactly once. The password goes into the form and
    /// nowhere else: no log line, analytics event or file holds it or the session cookie.
    /// </summary>
    public static IEnumerator LoginUser(string useremail, string password, Action<bool> onComplete)
    {
        AppController.TrackAction("BUSINESS_LOGIN_ATTEMPT");
        _userEmail = useremail;
        // The code request after a login looks through the saved avatars: read them while the login travels.
        SavedAvatarFile.ReadAhead();
        var request = WebRequest.PostForm(ApiController.API_USER_LOGIN,
            [new("loginUID", useremail), new("loginPWD", password)]).WithBodyLimit(NetLimits.Current.MaxJsonBytes);
        yield return request.Send();

        if (request.Error is not null)
        {
            Debug.Log("[BusinessController] login error");
            _userEmail = "";
            onComplete(false);
            yield break;
        }
        Debug.Log("[BusinessController] Login Result : " + request.Text);

        if (request.GetResponseHeader("SET-COOKIE") is { } header)
        {
            var parts = header.Split(';');
            if (parts.Length > 0) _cookie = parts[0];
        }
        // Without a session a login has failed, whatever the body says.
        if (string.IsNullOrEmpty(_cookie))
        {
            LoginFailed(onComplete);
            yield break;
        }

        var answer = BusinessJson.Parse(request.Text);
        var userId = BusinessJson.Text(answer, "user_id");
        var apiUrl = BusinessJson.Text(answer, "api_url");
        var success = string.Equals(BusinessJson.Text(answer, "success")?.ToLowerInvariant(), "true", StringComparison.Ordinal)
                      && userId is not null && apiUrl is not null && IsSafeBusinessUrl(apiUrl);
        if (success)
        {
            _userid = userId;
            ApiController.SetBusinessApiUrls(apiUrl!);
            AppController.TrackAction("BUSINESS_LOGIN_SUCCESS");
            onComplete(true);
            yield break;
        }
        LoginFailed(onComplete);
    }

    private static void LoginFailed(Action<bool> onComplete)
    {
        AppController.TrackAction("BUSINESS_LOGIN_FAIL");
        _userEmail = "";
        onComplete(false);
    }

    /// <summary>
    /// The session cookie travels with every business request, so the business endpoints must be an absolute https
    /// URL; plain http is accepted only on this machine (127.0.0.1, localhost), where nothing crosses a network.
    /// </summary>
    public static bool IsSafeBusinessUrl(string url)
    {
        var ok = Uri.TryCreate(url.Replace("{action}", "action", StringComparison.Ordinal), UriKind.Absolute, out var uri) &&
                 (uri.Scheme == Uri.UriSchemeHttps ||
                  uri.Scheme == Uri.UriSchemeHttp && (uri.Host == "127.0.0.1" || uri.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase)));
        if (!ok) Debug.LogWarning("[BusinessController] the login named business endpoints that are not https; the login is refused");
        return ok;
    }
}
