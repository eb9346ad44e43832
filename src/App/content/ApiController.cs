using System.Collections;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The directory of the content server: every endpoint URL the app calls, the business endpoints a staff login
/// hands out, the layer section names both ways, one GET task with a callback, two helpers that read values out
/// of JSON answers, and the MD5 digest business requests send the device id in.
/// </summary>
public static class ApiController
{
    /// <summary>The setting that holds the content server's base URL (empty: no server).</summary>
    public const string ContentServerSetting = "ContentServer";

    private static string? _apiBase;
    private static string? _apiAssignDevice;
    private static string? _apiSendAvatar;

    private static readonly (AVATAR_LAYER Layer, string Section)[] Sections =
    [
        (AVATAR_LAYER.SKIN, "section_skin"),
        (AVATAR_LAYER.EYE, "section_eyes"),
        (AVATAR_LAYER.MOUTH, "section_mouth"),
        (AVATAR_LAYER.HAIR, "section_hair"),
        (AVATAR_LAYER.FACIAL, "section_facial_hair"),
        (AVATAR_LAYER.GLASSES, "section_glasses"),
        (AVATAR_LAYER.ONESIE, "section_onesie"),
        (AVATAR_LAYER.TOP, "section_top"),
        (AVATAR_LAYER.BOTTOM, "section_bottom"),
        (AVATAR_LAYER.SHOE, "section_shoes"),
        (AVATAR_LAYER.ACCESSORY, "section_accessories"),
        (AVATAR_LAYER.ACCESSORY_FLOOR, "section_accessories_floor"),
        (AVATAR_LAYER.PETS_FLOOR, "section_pets_floor"),
    ];

    static ApiController() => EngineHost.Created += _ =>
    {
        _apiBase = null;
        _apiAssignDevice = null;
        _apiSendAvatar = null;
    };

    /// <summary>The content server's base URL without a trailing "/", fixed at start; empty when none is set.</summary>
    public static string API_BASE => _apiBase ??= Application.Setting(ContentServerSetting).Trim().TrimEnd('/');

    /// <summary>True when a content server is configured; without one the app runs on what it has.</summary>
    public static bool HasServer => API_BASE.Length > 0;

    public static string ASSET_API_URL => API_BASE + "/api/get_avatar_data/";
    public static string API_USER_LOGIN => API_BASE + "/oskerlyadmin/ajax_login/login";

    /// <summary>The localised data of the language selected now.</summary>
    public static string ApiLocalData => API_BASE + "/api/get_localised_data/" + LanguageCntrl.SelectedLanguage.code;

    public static string ApiAppVersionIos => API_BASE + "/api/get_app_version/ios";
    public static string ApiAppVersionAndroid => API_BASE + "/api/get_app_version/android";

    /// <summary>Null until a staff login handed out the business URL.</summary>
    public static string? API_ASSIGN_DEVICE => _apiAssignDevice;

    /// <summary>Null until a staff login handed out the business URL.</summary>
    public static string? API_SEND_AVATAR => _apiSendAvatar;

    public static void SetBusinessApiUrls(string base_url)
    {
        _apiAssignDevice = base_url.Replace("{action}", "get_assigned_codes", StringComparison.Ordinal);
        _apiSendAvatar = base_url.Replace("{action}", "enter", StringComparison.Ordinal);
    }

    /// <summary>The server's section name of a layer; null for NONE and DRESS.</summary>
    public static string? AvatarLayerToCMS(AVATAR_LAYER layerid)
    {
        foreach (var (layer, section) in Sections)
            if (layer == layerid) return section;
        return null;
    }

    /// <summary>The layer of a section name (exact, case-sensitive); "section_skin" and unknown names give NONE.</summary>
    public static AVATAR_LAYER CMSToAvatarLayer(string? cmslayerid)
    {
        if (cmslayerid is null || cmslayerid == "section_skin") return AVATAR_LAYER.NONE;
        foreach (var (layer, section) in Sections)
            if (section == cmslayerid) return layer;
        return AVATAR_LAYER.NONE;
    }

    /// <summary>One HTTP GET; calls back exactly once with the body, or with false and the error text.</summary>
    public static IEnumerator CallApi(string url, Action<bool, string> onComplete)
    {
        var request = WebRequest.Get(url).WithBodyLimit(NetLimits.Current.MaxJsonBytes).Send();
        yield return request;
        if (request.Error is { } error)
        {
            Debug.LogError("CallApi error : " + error);
            onComplete(false, error);
            yield break;
        }
        Debug.Log(request.Text);
        onComplete(true, request.Text);
    }

    /// <summary>The text form of a member of a JSON object answer; empty when the body or member is missing.</summary>
    public static string ParseApiResult(string str, string id) =>
        ParseObject(str)?[id] is { } value ? TextOf(value) : "";

    /// <summary>The text form of every element of an array member; an empty list when there is none.</summary>
    public static List<string> ParseApiJsonList(string str, string id) =>
        ParseObject(str)?[id] is JsonArray list ? list.Select(v => v is null ? "" : TextOf(v)).ToList() : new List<string>();

    /// <summary>MD5 of the UTF-8 bytes as 32 lower-case hex digits.</summary>
    public static string GetHash(string usedString) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(usedString)));

    /// <summary>A JSON object, or null (with a log line) when the text is not one.</summary>
    internal static JsonObject? ParseObject(string? text)
    {
        try
        {
            return JsonNode.Parse(text ?? "") as JsonObject;
        }
        catch (JsonException ex)
        {
            Debug.LogWarning("[ApiController] the answer is not JSON: " + ex.Message);
            return null;
        }
    }

    private static string TextOf(JsonNode value) => value.GetValueKind() switch
    {
        JsonValueKind.String => value.GetValue<string>(),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        JsonValueKind.Number => value.ToJsonString(),
        _ => value.ToJsonString(),
    };
}
