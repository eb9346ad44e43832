using System.Text.Json.Serialization;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>The configuration that comes from the content server, kept in "/appconfig/appconfigmodel".</summary>
[Serializable]
public sealed class AppConfig
{
    /// <summary>Absolute path of the stored landing background picture, or null.</summary>
    public string? LandingPageBackground { get; set; }
    /// <summary>The app version the server last reported, or null.</summary>
    public string? LastestAppVersion { get; set; }
    /// <summary>Null before the first completed download.</summary>
    public AppCampaign[]? AppCampaigns { get; set; }
}

/// <summary>One campaign: its own range of parts, category button, palette and layer icons.</summary>
[Serializable]
public sealed class AppCampaign
{
    /// <summary>The server's campaign id; also the campaign's folder name and the campaign field of its parts.</summary>
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    /// <summary>The label of the campaign's category button.</summary>
    public string ButtonText { get; set; } = "";
    /// <summary>The campaign's palette as colour texts, or null when it keeps the layer palettes.</summary>
    public string[]? Colours { get; set; }
    /// <summary>Per layer, the absolute path of the stored icon, or null when there is none.</summary>
    public Dictionary<AVATAR_LAYER, string?> LayerIcons { get; set; } = new();
    /// <summary>The loaded icons; filled at run time and never stored.</summary>
    [JsonIgnore]
    public Dictionary<AVATAR_LAYER, Sprite> LayerSprites { get; set; } = new();
}
