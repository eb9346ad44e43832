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

    /// <summary>The spinner's frames, vector art that is parsed when the screen is built.</summary>
    private static readonly string[] SpinnerFrames = Enumerable.Range(0, 8).Select(i => "UI/busy_" + i).ToArray();

    private bool _movedOn;

    /// <summary>
    /// Parses the spinner's pictures into the resource cache and draws a throwaway raster of each at the pixel size
    /// it will be drawn (any thread), so the frames that open this screen and turn the spinner find them parsed and
    /// the vector-art code loaded and compiled, instead of doing that themselves. The screen's own rasters stay with
    /// the pictures it shows, which free them.
    /// </summary>
    internal static void PrepareSpinner(ResourceStore resources, int pixelSide)
    {
        foreach (var key in SpinnerFrames)
        {
            // Read apart from the resource cache, so what the screen loads and holds is left as it is.
            var path = resources.FindFile(key, ResourceStore.SpriteExtensions);
            if (path is null || !path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) continue;
            using var sample = SvgPicture.FromFile(path);
            sample?.Rasterise(pixelSide, pixelSide);
        }
        foreach (var key in SpinnerFrames) resources.Load<Sprite>(key);
    }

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
