using System.Globalization;
using System.Text;
using Tamblewick.Engine;

namespace Tamblewick.App;

public delegate void HandleConfigUpdated();

/// <summary>
/// Holds the app configuration from the content server for the whole run: loaded from the data folder on first
/// use, written back after each completed CMS data download. Also runs the start-up version check, which clears
/// the stored caches on the first start of an installation.
/// </summary>
public static class ModelAppConfig
{
    public const string PrefVersion = "version";
    private const string Tag = "[ModelAppConfig]";

    private static AppConfig? _config;
    private static Sprite? _landingPageSprite;

    static ModelAppConfig() => EngineHost.Created += _ =>
    {
        _config = null;
        _landingPageSprite = null;
        OnConfigUpdated = null;
    };

    public static event HandleConfigUpdated? OnConfigUpdated;

    public static AppConfig Config => _config ??= LoadAppConfig();

    private static string _downloadedAssetsFolderBase => Application.PersistentDataPath + "/downloadedappassets/";

    private static string ConfigPath => Application.PersistentDataPath + "/appconfig/appconfigmodel";

    /// <summary>
    /// The folder of downloaded app pictures; created on every access when missing. A folder that cannot be made is
    /// logged and the path still returned: writing into it then fails where the writer handles failures.
    /// </summary>
    public static string DownloadedAssetsFolderBase
    {
        get
        {
            try
            {
                Directory.CreateDirectory(_downloadedAssetsFolderBase);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"{Tag} cannot create {_downloadedAssetsFolderBase}: {ex.Message}");
            }
            return _downloadedAssetsFolderBase;
        }
    }

    public static string? AppVersion
    {
        get => Config.LastestAppVersion;
        set => Config.LastestAppVersion = value;
    }

    public static AppCampaign[]? AppCampaigns
    {
        get => Config.AppCampaigns;
        set => Config.AppCampaigns = value;
    }

    public static string? LandingPageBackground
    {
        get => Config.LandingPageBackground;
        set => Config.LandingPageBackground = value;
    }

    public static Sprite? LandingPageBackgroundSprite
    {
        get => _landingPageSprite;
        set => _landingPageSprite = value;
    }

    /// <summary>The colours of every campaign with this id, in order; a text that does not parse gives white.</summary>
    public static Color[] GetCampaignColours(string campaignid)
    {
        var colours = new List<Color>();
        foreach (var campaign in AppCampaigns ?? [])
        {
            if (campaign?.Id != campaignid || campaign.Colours is not { Length: > 0 }) continue;
            foreach (var text in campaign.Colours)
            {
                Debug.Log(text);
                colours.Add(HtmlColour.TryParse(text, out var colour) ? colour : Color.White);
            }
        }
        return colours.ToArray();
    }

    public static void SetCampaignLayerSprite(string campaignid, AVATAR_LAYER layer, Sprite sprite)
    {
        var campaign = FindCampaign(campaignid);
        if (campaign is not null) campaign.LayerSprites[layer] = sprite;
    }

    public static string? GetCampaignLayerIcon(string campaignid, AVATAR_LAYER layer) =>
        FindCampaign(campaignid)?.LayerIcons.GetValueOrDefault(layer);

    public static Sprite? GetCampaignLayerIconSprite(string campaignid, AVATAR_LAYER layer) =>
        FindCampaign(campaignid)?.LayerSprites.GetValueOrDefault(layer);

    /// <summary>
    /// Stores the app's version as a number (1.4.12 gives 10412) under "version". On the installation's first start
    /// (no preference file at all, so no key either) the stored configuration, part table and saved avatars are
    /// removed. A preference file that exists but could not be read is no first start: nothing is removed.
    /// </summary>
    public static void CheckAppVersion()
    {
        var n = VersionNumber(Application.Version);
        if (!Preferences.HasKey(PrefVersion) && Preferences.IsNewStore)
        {
            Debug.Log("!! REMOVE CONFIGS !!");
            var root = Application.PersistentDataPath;
            DeleteIfPresent(root + "/appconfig/", root + "/appconfig/appconfigmodel");
            DeleteIfPresent(root + "/cmsdata/", root + "/cmsdata/cmsassetdata");
            BusinessController.RemoveSavedAvatars();
        }
        Preferences.SetInt(PrefVersion, n);
        Preferences.SaveInBackground();
    }

    /// <summary>The version parts joined, every one-character part after the first padded with "0".</summary>
    public static int VersionNumber(string? version)
    {
        var parts = (version ?? "").Split('.');
        var joined = new StringBuilder();
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part.Length == 0 || !part.All(char.IsAsciiDigit))
            {
                Debug.LogWarning($"{Tag} part '{part}' of the version text '{version}' is not a number; counted as 0");
                part = "0";
            }
            if (i > 0 && part.Length == 1) joined.Append('0');
            joined.Append(part);
        }
        if (int.TryParse(joined.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return n;
        Debug.LogWarning($"{Tag} the version text '{version}' gives no 32-bit number; stored as 0");
        return 0;
    }

    /// <summary>The stored configuration, or an empty one when there is none or it cannot be read.</summary>
    public static AppConfig LoadAppConfig()
    {
        var path = ConfigPath;
        if (!File.Exists(path)) return new AppConfig();
        var stored = CacheFile.Read<AppConfig>(path);
        if (stored is null)
        {
            Debug.LogError($"{Tag} {path} cannot be read; starting with an empty configuration");
            return new AppConfig();
        }
        foreach (var campaign in stored.AppCampaigns ?? [])
        {
            if (campaign is null) continue;
            campaign.LayerIcons ??= new();
            campaign.LayerSprites = new();
        }
        if (stored.AppCampaigns is not null) stored.AppCampaigns = stored.AppCampaigns.Where(c => c is not null).ToArray();
        return stored;
    }

    /// <summary>
    /// Writes the whole configuration (its folder created when missing); loaded icons are never stored. A failure
    /// is logged by the cache file and the run goes on with the configuration in memory.
    /// </summary>
    public static void SaveAppConfig()
    {
        CacheFile.Write(ConfigPath, Config);
    }

    /// <summary>
    /// As <see cref="SaveAppConfig"/>, off the app's thread (the write waits for the disk); the caller changes
    /// nothing in the configuration until the task has ended.
    /// </summary>
    public static Task SaveAppConfigInBackground()
    {
        var path = ConfigPath;
        var config = Config;
        return Task.Run(() => CacheFile.Write(path, config));
    }

    public static void DispatchUpdate() => OnConfigUpdated?.Invoke();

    private static AppCampaign? FindCampaign(string campaignid) =>
        AppCampaigns?.FirstOrDefault(c => c is not null && c.Id == campaignid);

    private static void DeleteIfPresent(string folder, string file)
    {
        if (!Directory.Exists(folder) || !File.Exists(file)) return;
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{Tag} cannot remove {file}: {ex.Message}");
        }
    }
}
