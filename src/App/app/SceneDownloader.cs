using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The start-up download screen: when online it runs the CMS data download and the avatar part download side by
/// side, and on the first frame on which both have reported it moves on to the terms or landing screen.
/// </summary>
public sealed class SceneDownloader : Component
{
    public bool assetsComplete;
    public bool cmsdataComplete;

    /// <summary>The spinner's frames (as its layout names them), vector art that is parsed when the screen is built.</summary>
    private static readonly string[] SpinnerFrames = Enumerable.Range(0, 8).Select(i => "UI/busy_" + i).ToArray();

    private bool _movedOn;

    /// <summary>
    /// Has every picture of the spinner rasterised on a worker at the size the screen shows it, once the screen is
    /// built ahead (see <see cref="NextScreens"/>), so no frame of the spinner's turn paints one. The rasters stay with
    /// the screen's own pictures, which free them.
    /// </summary>
    internal static void PrepareSpinnerAhead()
    {
        foreach (var key in SpinnerFrames) ScreenManager.PrepareRasterAhead("Downloader", key, "Busy");
    }

    private bool _contentUnreachable;
    private bool _downloadsToStart;

    protected override void Start()
    {
        assetsComplete = false;
        cmsdataComplete = false;
        // The downloads start on the screen's first update, not in the frame that opens it: their first run
        // (request set-up, the feed's parsing code) would otherwise add to the frame that shows the screen.
        _downloadsToStart = AppController.InternetAvailable;
        if (!_downloadsToStart)
        {
            cmsdataComplete = true;
            assetsComplete = true;
        }
    }

    protected override void Update()
    {
        if (_downloadsToStart)
        {
            _downloadsToStart = false;
            AppController.DownloadCMSAppData(handleCmsDataDownloaded);
            AppController.DownloadAvatarAssets(handleAssetsDownloaded);
            return;
        }
        if (_movedOn || !cmsdataComplete || !assetsComplete) return;
        _movedOn = true;
        AppController.ShowBusyModal(false);
        AppController.HandleSplashFinished();
        // The user goes on with what the device has; say so when the server could not be reached.
        if (_contentUnreachable) AppController.ShowNotificationFromCopyId("NoInternetConnection");
    }

    /// <summary>The CMS data download has reported; false means the server could not be reached.</summary>
    public void handleCmsDataDownloaded(bool success)
    {
        Debug.Log("[SceneDownloader] handleCmsDataDownloaded");
        cmsdataComplete = true;
        _contentUnreachable = !success;
    }

    public void handleAssetsDownloaded()
    {
        Debug.Log("[SceneDownloader] handleAssetsDownloaded");
        assetsComplete = true;
    }
}
