using System.Collections;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The avatar part download of the start-up screen (started only while online). This version keeps the parts the
/// device already has and reports on the next frame, as a request would at the earliest; it survives screen loads
/// until it has reported.
/// </summary>
public sealed class DownloaderAvatarAssets : Component
{
    protected override void Awake() => Templates.KeepAcrossScreens(Element);

    /// <summary>Calls <paramref name="onComplete"/> exactly once, then removes the downloader.</summary>
    public void StartDownload(Action onComplete)
    {
        Debug.Log("[AvatarAssetDownloader] Fetch Avatar Assets");
        StartTask(ReportNextFrame(onComplete));
    }

    private IEnumerator ReportNextFrame(Action onComplete)
    {
        yield return null;
        Debug.Log("[AvatarAssetDownloader] Fetch Avatar Assets Complete");
        Debug.Log("DISPATCH COMPLETE");
        onComplete();
        Destroy(Element);
    }
}
