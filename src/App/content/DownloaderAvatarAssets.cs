using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The avatar part download of the start-up screen. This version keeps the parts the device already has and
/// reports completion at once; it survives screen loads until it has reported.
/// </summary>
public sealed class DownloaderAvatarAssets : Component
{
    protected override void Awake() => Templates.KeepAcrossScreens(Element);

    /// <summary>Calls <paramref name="onComplete"/> exactly once, then removes the downloader.</summary>
    public void StartDownload(Action onComplete)
    {
        Debug.Log("[AvatarAssetDownloader] Fetch Avatar Assets");
        Debug.Log("[AvatarAssetDownloader] Fetch Avatar Assets Complete");
        Debug.Log("DISPATCH COMPLETE");
        onComplete();
        Destroy(Element);
    }
}
