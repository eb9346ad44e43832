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

    private bool _movedOn;
    private bool _contentUnreachable;

    protected override void Start()
    {
        assetsComplete = false;
        cmsdataComplete = false;
        if (AppController.InternetAvailable)
        {
            AppController.DownloadCMSAppData(handleCmsDataDownloaded);
            AppController.DownloadAvatarAssets(handleAssetsDownloaded);
        }
        else
        {
            cmsdataComplete = true;
            assetsComplete = true;
        }
    }

    protected override void Update()
    {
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
