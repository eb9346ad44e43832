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
    }

    /// <summary>The CMS data download has reported; whether it succeeded does not matter here.</summary>
    public void handleCmsDataDownloaded(bool success)
    {
        Debug.Log("[SceneDownloader] handleCmsDataDownloaded");
        cmsdataComplete = true;
    }

    public void handleAssetsDownloaded()
    {
        Debug.Log("[SceneDownloader] handleAssetsDownloaded");
        assetsComplete = true;
    }
}
