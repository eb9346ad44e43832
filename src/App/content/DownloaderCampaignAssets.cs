using System.Collections;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>One icon of a campaign to fetch: the campaign, the layer and the icon's path relative to the base URL.</summary>
public readonly record struct CampaignIconDownload(string CampaignId, AVATAR_LAYER Layerid, string IconUrl);

/// <summary>
/// Builds one campaign's record from the server's entry and downloads its layer icons, side by side, into the
/// campaign's folder as PNG files; reports the finished record once. Lives as a child of the CMS data downloader.
/// </summary>
public sealed class DownloaderCampaignAssets : Component
{
    private const string Tag = "[DownloaderCampaignAssets]";

    /// <summary>The icons a campaign can carry, in the order they are walked.</summary>
    public static readonly (AVATAR_LAYER Layer, Func<CMSCampaign, string> Path)[] IconTable =
    [
        (AVATAR_LAYER.ACCESSORY, c => c.asset_type_logo_accessories),
        (AVATAR_LAYER.ACCESSORY_FLOOR, c => c.asset_type_logo_accessories_floor),
        (AVATAR_LAYER.BOTTOM, c => c.asset_type_logo_bottom),
        (AVATAR_LAYER.EYE, c => c.asset_type_logo_eyes),
        (AVATAR_LAYER.FACIAL, c => c.asset_type_logo_facial_hair),
        (AVATAR_LAYER.GLASSES, c => c.asset_type_logo_glasses),
        (AVATAR_LAYER.HAIR, c => c.asset_type_logo_hair),
        (AVATAR_LAYER.MOUTH, c => c.asset_type_logo_mouth),
        (AVATAR_LAYER.ONESIE, c => c.asset_type_logo_onesie),
        (AVATAR_LAYER.SHOE, c => c.asset_type_logo_shoes),
        (AVATAR_LAYER.TOP, c => c.asset_type_logo_top),
        (AVATAR_LAYER.PETS_FLOOR, c => c.asset_type_logo_pets_floor),
    ];

    private CMSCampaign? _campaign;
    private AppCampaign _appCampaign = new();
    private Action<AppCampaign>? _onComplete;
    private readonly List<CampaignIconDownload> _downloadLayerIcons = new();
    private string campaignFolderRoot = "";
    private string campaignFolder = "";
    private string campaignFolderIcons = "";

    /// <summary>Builds the record and fetches its icons; <paramref name="onComplete"/> is called exactly once, perhaps before this returns.</summary>
    public void StartCampaignDownload(CMSCampaign campaign, string baseUrl, Action<AppCampaign> onComplete)
    {
        _campaign = campaign;
        _onComplete = onComplete;
        _appCampaign = new AppCampaign
        {
            Id = campaign.id,
            Name = campaign.name,
            ButtonText = campaign.text,
            LayerIcons = new(),
            LayerSprites = new(),
            Colours = campaign.colour_override == "1" ? campaign.colour_overrides.Select(c => c.colour).ToArray() : null,
        };

        var usableId = IsUsableFolderName(campaign.id);
        if (usableId)
        {
            campaignFolderRoot = Application.PersistentDataPath + "/appcampaigns/";
            campaignFolder = campaignFolderRoot + campaign.id + "/";
            campaignFolderIcons = campaignFolderRoot + campaign.id + "/icons/";
            Directory.CreateDirectory(campaignFolderIcons);
        }
        else
        {
            Debug.LogWarning($"{Tag} the campaign id \"{campaign.id}\" cannot name a folder; its icons are not fetched");
        }

        foreach (var (layer, path) in IconTable) _downloadLayerIcons.Add(new CampaignIconDownload(campaign.id, layer, path(campaign)));
        foreach (var icon in _downloadLayerIcons.ToList())
        {
            if (usableId && icon.IconUrl.Length > 0 && AppUtils.ValidateURL(baseUrl + icon.IconUrl)) StartTask(DownloadIcon(icon, baseUrl + icon.IconUrl));
            else FinishIcon(icon, null);
        }
    }

    /// <summary>
    /// A campaign id names a folder only when it is one plain name: not empty, not a dot name, and without
    /// separators, a drive colon or control characters.
    /// </summary>
    public static bool IsUsableFolderName(string id) =>
        id.Length > 0 && id is not ("." or "..") && id.IndexOfAny(['/', '\\', ':', '\0']) < 0 && !id.Any(char.IsControl);

    private string StoredIconPath(AVATAR_LAYER layer) => campaignFolderIcons + layer + ".png";

    private IEnumerator DownloadIcon(CampaignIconDownload icon, string url)
    {
        var request = WebRequest.Get(url).Send();
        yield return request;
        if (request.Error is not null)
        {
            Debug.LogWarning($"{Tag} {icon.CampaignId} {icon.Layerid} icon failed: {request.Error}");
            FinishIcon(icon, null);
            yield break;
        }
        var path = StoredIconPath(icon.Layerid);
        var storing = StoredPictures.StoreInBackground(request.Bytes, path);
        yield return new WaitUntil(() => storing.IsCompleted);
        if (storing.Result is not null) Debug.LogWarning($"{Tag} {icon.CampaignId} {icon.Layerid} icon not stored: {storing.Result}");
        FinishIcon(icon, storing.Result is null ? path : null);
    }

    private void FinishIcon(CampaignIconDownload icon, string? storedPath)
    {
        _appCampaign.LayerIcons[icon.Layerid] = storedPath;
        _downloadLayerIcons.Remove(icon);
        if (_downloadLayerIcons.Count == 0 && _onComplete is not null)
        {
            var onComplete = _onComplete;
            _onComplete = null;
            onComplete(_appCampaign);
        }
    }
}
