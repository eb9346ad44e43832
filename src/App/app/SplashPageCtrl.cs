using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The first screen: runs the install check, opts analytics in and tracks the splash; when the clip ends it opens
/// the "Downloader" screen. The splash lasts exactly as long as its clip.
/// </summary>
public sealed class SplashPageCtrl : Component
{
    public ClipPlayer? videoPlayer;

    protected override void Awake()
    {
        ModelAppConfig.CheckAppVersion();
        Analytics.SetContext("Tamblewick");
        Analytics.SetPrivacyOptIn();
        AppController.TrackState("SCREEN_SPLASH");
    }

    protected override void Start() => StartTask(DownloaderWarmup.AfterFirstFrame());

    protected override void OnEnable()
    {
        if (videoPlayer is not null) videoPlayer.LoopPointReached += handleVideoComplete;
    }

    protected override void OnDisable()
    {
        if (videoPlayer is not null) videoPlayer.LoopPointReached -= handleVideoComplete;
    }

    public void handleVideoComplete(ClipPlayer player)
    {
        player.LoopPointReached -= handleVideoComplete;
        try
        {
            ScreenManager.LoadScreen("Downloader");
        }
        catch (LayoutException)
        {
            // The engine has logged why the screen cannot be built; the splash stays rather than the frame failing.
        }
    }
}
