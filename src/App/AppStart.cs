using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>Starts the app in a running engine host: the splash screen is the first screen.</summary>
public static class AppStart
{
    public const string FirstScreen = "Splash";

    public static void Boot(EngineHost host)
    {
        if (!ReferenceEquals(EngineHost.Current, host))
            throw new InvalidOperationException("the app boots in the current engine host");
        AvatarAssetDictionary.PrefetchDatabase();
        SceneDownloader.PrefetchPictures();
        // The editor opens after the splash and terms; its code is compiled by then, off the frame thread.
        CodeWarmup.Start(typeof(AppStart).Assembly, typeof(EngineHost).Assembly);
        KioskIdleWatch.StartWhenKiosk();
        KeyboardFocus.Start(() => LanguageCntrl.IsRightToLeft);
        StartTrace.Mark("boot: services started, first screen next");
        ScreenManager.LoadScreen(FirstScreen);
        WarmUpForTheDownloader();
    }

    /// <summary>
    /// The splash has no text; the "Downloader" screen after it has the app's first labels. Its copy is loaded and
    /// its layout and those of the downloads it starts are read now, and its font is readied on a worker, so the
    /// frames that open it and start the downloads do not wait for them.
    /// </summary>
    private static void WarmUpForTheDownloader()
    {
        var copy = LanguageCntrl.LangParseTxt(LanguageCntrl.getLanguageJSON(), "downloader_message");
        TextWarmup.Start(LanguageCntrl.LanguageFont, copy + " 0123456789 /", 56, 44);
        foreach (var layout in new[] { ScreenManager.ScreenFolder + "Downloader", "prefabs/DownloaderAvatarAssets", "prefabs/DownloaderCmsData" })
            LayoutInstantiator.TryPrepare(layout);
    }
}
