using System.Collections;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The CMS data download of the start-up screen and the settings overlay. This version keeps the configuration the
/// device already has: offline it reports at once, online it reports on the next frame, as a request would at the
/// earliest. It survives screen loads until it has reported.
/// </summary>
public sealed class DownloaderCmsData : Component
{
    protected override void Awake() => Templates.KeepAcrossScreens(Element);

    /// <summary>Calls <paramref name="onComplete"/> exactly once, then removes the downloader.</summary>
    public void FetchData(Action<bool> onComplete)
    {
        Debug.Log("[CMSDataFetch] Fetch Data");
        if (AppController.InternetAvailable) StartTask(ReportNextFrame(onComplete));
        else Report(onComplete);
    }

    private IEnumerator ReportNextFrame(Action<bool> onComplete)
    {
        yield return null;
        Report(onComplete);
    }

    private void Report(Action<bool> onComplete)
    {
        onComplete(true);
        Destroy(Element);
    }
}
