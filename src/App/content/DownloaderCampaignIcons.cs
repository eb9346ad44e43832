using Tamblewick.Engine;

namespace Tamblewick.App;

public delegate void HandlerIcondsLoaded();

/// <summary>One stored icon file to load into a campaign's pictures.</summary>
public readonly record struct CampignIconLoadData(string campaignid, string iconFilePath, AVATAR_LAYER iconLayer);

/// <summary>
/// Loads every stored campaign icon, strictly one after another, into its campaign's <see cref="AppCampaign.LayerSprites"/>;
/// raises <see cref="OnIconsLoaded"/> once when all are loaded and then removes itself.
/// </summary>
public sealed class DownloaderCampaignIcons : Component
{
    private readonly List<CampignIconLoadData> _iconLoads = new();

    public event HandlerIcondsLoaded? OnIconsLoaded;

    protected override void Awake() => Templates.KeepAcrossScreens(Element);

    public void StartDownload()
    {
        _iconLoads.Clear();
        foreach (var campaign in ModelAppConfig.AppCampaigns ?? [])
            foreach (var (layer, _) in DownloaderCampaignAssets.IconTable)
                if (campaign.LayerIcons.GetValueOrDefault(layer) is { Length: > 0 } path) _iconLoads.Add(new(campaign.Id, path, layer));
        LoadNext();
    }

    private void LoadNext()
    {
        if (_iconLoads.Count == 0)
        {
            OnIconsLoaded?.Invoke();
            Destroy(Element);
            return;
        }
        StartTask(AppUtils.LoadSpriteFromFileSystem(_iconLoads[0].iconFilePath, handleIconLoaded));
    }

    private void handleIconLoaded(Sprite? sprite)
    {
        var first = _iconLoads[0];
        if (sprite is not null) ModelAppConfig.SetCampaignLayerSprite(first.campaignid, first.iconLayer, sprite);
        _iconLoads.RemoveAt(0);
        LoadNext();
    }
}
