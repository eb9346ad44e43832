using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The CMS data download of the start-up screen and the settings overlay. This version keeps the configuration the
/// device already has and reports completion at once; it survives screen loads until it has reported.
/// </summary>
public sealed class DownloaderCmsData : Component
{
    protected override void Awake() => Templates.KeepAcrossScreens(Element);

    /// <summary>Calls <paramref name="onComplete"/> exactly once, then removes the downloader.</summary>
    public void FetchData(Action<bool> onComplete)
    {
        Debug.Log("[CMSDataFetch] Fetch Data");
        onComplete(true);
        Destroy(Element);
    }
}
