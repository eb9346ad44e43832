using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Builds the screens a screen leads to while it shows (see <see cref="ScreenManager.BuildAhead"/>), so the tap that
/// opens one does not wait for its tree: the "Downloader" screen and the terms or landing screen during the splash,
/// the editor while the terms and landing screens show, the result screen while the editor shows, and so on. Only
/// the tree is built ahead, with the pictures the editor's rows load first and the avatar's pictures rasterised at
/// the size the editor draws them; each screen wakes when it is opened.
/// </summary>
public static class NextScreens
{
    private const string EditorScreen = "AvatarCreator";
    private const string ResultScreen = "AvatarCreatorResult";
    private static bool _listening;
    // The splash shows while the program starts; its next screens wait until the first frames are out.
    private static readonly TimeSpan AfterStart = TimeSpan.FromSeconds(0.5);
    // The result screen opens with a figure and a backdrop to show and no tap to wait for: working out and starting
    // what its next screens need, and the workers doing it beside the app thread, doubled its opening frames.
    private static readonly TimeSpan AfterResultOpens = TimeSpan.FromSeconds(0.5);

    private static string AfterDownloader => AppController.UserHasAcceptedTerms ? "Landing" : "PrivacyandTerms";

    /// <summary>The screens the named screen can lead to, the likeliest first.</summary>
    public static IReadOnlyList<string> After(string screen) => screen switch
    {
        "Splash" => ["Downloader", AfterDownloader],
        "Downloader" => [AfterDownloader],
        "PrivacyandTerms" => ["Landing", "AvatarCreator"],
        "Landing" => ["AvatarCreator"],
        "AvatarCreator" => ["AvatarCreatorResult"],
        "AvatarCreatorResult" => ["Landing", "AvatarCreator"],
        "SavedAvatars" => ["Landing"],
        _ => [],
    };

    /// <summary>
    /// Working out which of the editor's pictures to load ahead (below, as the terms or landing screen opens) is the
    /// first use of the catalogue's tables and lookups and of the editor's and display's code: ~12 ms in that screen's
    /// first frame. While the splash shows, a worker does it once and drops the result, unless a download will change
    /// the catalogue meanwhile (the screen then works it out as it opens).
    /// </summary>
    private static void WarmEditorPictureChoice()
    {
        if (AppController.InternetAvailable && ApiController.HasServer) return;
        ScreenManager.WorkAhead("editor pictures warm-up", AfterStart, () =>
        {
            try
            {
                _ = AvatarEditorUI.PicturesLoadedFirst();
                _ = AvatarDisplay.PicturesShownFirst(new AvatarStructure());
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Only a head start: the screen works the pictures out itself.
            }
        });
    }

    /// <summary>From now on every loaded screen has its next screens built ahead (once per process).</summary>
    public static void Follow()
    {
        if (_listening) return;
        _listening = true;
        ScreenManager.ScreenLoaded += screen =>
        {
            if (screen == AppStart.FirstScreen) WarmEditorPictureChoice();
            if (screen == ResultScreen) LaterOnThisScreen(AfterResultOpens, () => ReadyNextScreens(screen));
            else ReadyNextScreens(screen);
        };
    }

    private static void ReadyNextScreens(string screen)
    {
        var nextScreens = After(screen);
        foreach (var next in nextScreens) ScreenManager.BuildAhead(next, screen == AppStart.FirstScreen || screen == EditorScreen ? AfterStart : TimeSpan.Zero);
        // The editor's rows and avatar load their pictures as it opens: those are parsed ahead too, and what it opens
        // with is rasterised ahead. All is asked for from a worker: the first calls compiled ~2 ms of code in the
        // frame that opened the screen.
        if (!nextScreens.Contains(EditorScreen)) return;
        var (rowPictures, avatarPictures) = (AvatarEditorUI.PicturesLoadedFirst(), AvatarDisplay.PicturesShownFirst(AppController.UserAvatar));
        ScreenManager.WorkAhead("editor pictures ahead", TimeSpan.Zero, () =>
        {
            try
            {
                ScreenManager.LoadPicturesAhead(rowPictures);
                AvatarEditorUI.PrepareOpeningAhead(EditorScreen);
                ScreenManager.LoadOwnPicturesAhead(avatarPictures, EditorScreen, AvatarFitter.EditingPixelSize);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Only a head start: the editor loads what it does not find.
            }
        });
    }

    /// <summary>Runs the work on the app thread after the delay, unless another screen was loaded meanwhile.</summary>
    private static void LaterOnThisScreen(TimeSpan delay, Action work)
    {
        var load = ScreenManager.Loads;
        var mainThread = EngineHost.Current.MainThread;
        ScreenManager.WorkAhead("next screens later", delay, () => mainThread.Post(() =>
        {
            if (ScreenManager.Loads == load) work();
        }));
    }
}
