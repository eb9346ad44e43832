using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Shows the part download of the start-up screen: a bar and "n of N" while parts are downloaded, nothing before
/// the feed is read or when no part needs fetching. Reads the downloader's counts once a frame; touches nothing else.
/// </summary>
public sealed class DownloadProgress : Component
{
    public const string CopyId = "downloader_progress";

    public Element? Panel;
    public Image? Fill;
    public Text? Label;

    private DownloaderAvatarAssets? _downloader;
    private (int Done, int Total) _shown = (-1, -1);

    protected override void Start() => Panel?.SetActive(false);

    protected override void Update()
    {
        if (_downloader is null || !_downloader.IsAlive) _downloader = FindObjectOfType<DownloaderAvatarAssets>();
        var downloading = _downloader is { IsAlive: true, DownloadingParts: true, PartsTotal: > 0 };
        if (Panel is not null && Panel.ActiveSelf != downloading) Panel.SetActive(downloading);
        if (!downloading) return;
        var counts = (_downloader!.PartsDone, _downloader.PartsTotal);
        if (counts == _shown) return;
        Show(counts.PartsDone, counts.PartsTotal);
    }

    /// <summary>Fills the bar and writes "n of N" in the selected language.</summary>
    public void Show(int done, int total)
    {
        _shown = (done, total);
        if (Fill is not null) Fill.FillAmount = (float)done / total;
        var text = LanguageCntrl.GetCopy(CopyId).Replace("{0}", done.ToString(), StringComparison.Ordinal)
            .Replace("{1}", total.ToString(), StringComparison.Ordinal);
        LanguageCntrl.SetCopyText(Label, text, false);
    }
}
