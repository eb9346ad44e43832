using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>The pool of codes the server assigned to this device.</summary>
public static partial class BusinessController
{
    /// <summary>The "social_type" every business request names.</summary>
    public const string SocialType = "deviceid_quolm";

    /// <summary>Asks the server for this device's codes; calls <paramref name="onComplete"/> exactly once.</summary>
    public static IEnumerator RequestNewBusinessCodes(Action<bool> onComplete, int codeCount)
    {
        if (codeCount == -1) codeCount = _businessCodesToFetch;
        var request = BusinessRequest(ApiController.API_ASSIGN_DEVICE,
        [
            new("social_type", SocialType),
            new("device_id", HashedDeviceId),
            new("count", codeCount.ToString(CultureInfo.InvariantCulture)),
        ]);
        yield return request.Send();

        Debug.Log("[BusinessController] Business Code Result : " + request.Text);
        var success = false;
        if (request.Error is not null)
        {
            Debug.Log("[BusinessController] RequestNewBusinessCodes error");
        }
        else
        {
            var answer = BusinessJson.Parse(request.Text);
            if (BusinessJson.Text(answer, "result") == "SUCCESS" && answer!["codes"] is JsonArray list)
            {
                USER_TYPE = USER.BUSINESS;
                var codes = list.Select(BusinessJson.Text).Where(c => c is not null).Select(c => c!).ToList();
                FilterUsedBusinessCodes(codes);
                SetBusinessCodes(codes);
                success = true;
            }
        }
        onComplete(success);
    }

    /// <summary>Drops, for each saved avatar of the current user in stored order, the first copy of its code.</summary>
    public static void FilterUsedBusinessCodes(List<string> codes)
    {
        foreach (var avatar in GetSavedBusinessAvatars(USER_ID))
            codes.Remove(avatar.BusinessCode);
    }

    /// <summary>The device id as business requests send it: its MD5 digest in hex.</summary>
    internal static string HashedDeviceId => ApiController.GetHash(Application.DeviceId);

    /// <summary>A form POST to a business endpoint carrying the session cookie; an unset endpoint fails as a bad URL would.</summary>
    private static WebRequest BusinessRequest(string? url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var request = WebRequest.PostForm(url ?? "", fields).WithBodyLimit(NetLimits.Current.MaxJsonBytes);
        if (!string.IsNullOrEmpty(_cookie)) request.SetRequestHeader("Cookie", _cookie);
        return request;
    }
}
