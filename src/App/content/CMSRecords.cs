using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tamblewick.App;

/// <summary>The app-version answer.</summary>
public sealed class CMSAppVersion
{
    public string? version { get; set; }

    /// <summary>The record of an answer, or null when it is not an object with a text "version".</summary>
    public static CMSAppVersion? Read(string? body) =>
        ApiController.ParseObject(body) is { } o && CmsJson.Text(o, "version") is { } v ? new CMSAppVersion { version = v } : null;
}

/// <summary>The localised-data answer: the prefix of its picture paths and its content.</summary>
public sealed class CMSLocalData
{
    public string base_url { get; set; } = "";
    public CMSLocalContent data { get; set; } = new();

    /// <summary>
    /// The record of an answer, or null when it is not an object with a text "base_url" and an object "data".
    /// Missing texts read as empty, a missing "campaigns" array as none, and entries that are not objects are left out.
    /// </summary>
    public static CMSLocalData? Read(string? body)
    {
        if (ApiController.ParseObject(body) is not { } o || CmsJson.Text(o, "base_url") is not { } baseUrl || o["data"] is not JsonObject data)
            return null;
        return new CMSLocalData
        {
            base_url = baseUrl,
            data = new CMSLocalContent
            {
                landing_page_image = CmsJson.Text(data, "landing_page_image") ?? "",
                campaigns = (data["campaigns"] as JsonArray ?? []).OfType<JsonObject>().Select(CMSCampaign.Read).ToArray(),
            },
        };
    }
}

public sealed class CMSLocalContent
{
    public string landing_page_image { get; set; } = "";
    public CMSCampaign[] campaigns { get; set; } = [];
}

/// <summary>One campaign of the localised data; every icon path is relative to the answer's base URL.</summary>
public sealed class CMSCampaign
{
    public string id { get; set; } = "";
    public string name { get; set; } = "";
    public string text { get; set; } = "";
    public string colour_override { get; set; } = "";
    public CMSCampaignColour[] colour_overrides { get; set; } = [];
    public string asset_type_logo_accessories { get; set; } = "";
    public string asset_type_logo_accessories_floor { get; set; } = "";
    public string asset_type_logo_bottom { get; set; } = "";
    public string asset_type_logo_eyes { get; set; } = "";
    public string asset_type_logo_facial_hair { get; set; } = "";
    public string asset_type_logo_glasses { get; set; } = "";
    public string asset_type_logo_hair { get; set; } = "";
    public string asset_type_logo_mouth { get; set; } = "";
    public string asset_type_logo_onesie { get; set; } = "";
    public string asset_type_logo_shoes { get; set; } = "";
    public string asset_type_logo_top { get; set; } = "";
    public string asset_type_logo_pets_floor { get; set; } = "";

    /// <summary>A member missing or not a text reads as empty; colour entries without a text colour are left out.</summary>
    internal static CMSCampaign Read(JsonObject o) => new()
    {
        id = CmsJson.Text(o, "id") ?? "",
        name = CmsJson.Text(o, "name") ?? "",
        text = CmsJson.Text(o, "text") ?? "",
        colour_override = CmsJson.Text(o, "colour_override") ?? "",
        colour_overrides = (o["colour_overrides"] as JsonArray ?? []).OfType<JsonObject>()
            .Select(c => CmsJson.Text(c, "colour")).OfType<string>().Select(c => new CMSCampaignColour { colour = c }).ToArray(),
        asset_type_logo_accessories = CmsJson.Text(o, "asset_type_logo_accessories") ?? "",
        asset_type_logo_accessories_floor = CmsJson.Text(o, "asset_type_logo_accessories_floor") ?? "",
        asset_type_logo_bottom = CmsJson.Text(o, "asset_type_logo_bottom") ?? "",
        asset_type_logo_eyes = CmsJson.Text(o, "asset_type_logo_eyes") ?? "",
        asset_type_logo_facial_hair = CmsJson.Text(o, "asset_type_logo_facial_hair") ?? "",
        asset_type_logo_glasses = CmsJson.Text(o, "asset_type_logo_glasses") ?? "",
        asset_type_logo_hair = CmsJson.Text(o, "asset_type_logo_hair") ?? "",
        asset_type_logo_mouth = CmsJson.Text(o, "asset_type_logo_mouth") ?? "",
        asset_type_logo_onesie = CmsJson.Text(o, "asset_type_logo_onesie") ?? "",
        asset_type_logo_shoes = CmsJson.Text(o, "asset_type_logo_shoes") ?? "",
        asset_type_logo_top = CmsJson.Text(o, "asset_type_logo_top") ?? "",
        asset_type_logo_pets_floor = CmsJson.Text(o, "asset_type_logo_pets_floor") ?? "",
    };
}

public sealed class CMSCampaignColour
{
    public string colour { get; set; } = "";
}

internal static class CmsJson
{
    /// <summary>The member when it is a JSON text; null when missing or of another type.</summary>
    public static string? Text(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
}
