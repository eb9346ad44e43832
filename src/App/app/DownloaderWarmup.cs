using System.Collections;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The splash has no text; the "Downloader" screen after it has the app's first labels and starts the downloads.
/// Once the splash's first frame is on screen, its copy is loaded (on the app thread, as copy always is), then a
/// worker compiles the layouts of the screen and of the downloads it starts and readies the label font (looked up,
/// shaped and rasterised), so the frames that open the screen and start the downloads do not wait for that.
/// </summary>
public static class DownloaderWarmup
{
    private static readonly string[] Layouts =
        [ScreenManager.ScreenFolder + "Downloader", "prefabs/DownloaderAvatarAssets", "prefabs/DownloaderCmsData"];

    /// <summary>A task for the splash: waits for the first frame, then starts the warm-up.</summary>
    public static IEnumerator AfterFirstFrame()
    {
        // A task started by a start hook resumes from a plain frame wait in that same frame, before it is drawn;
        // the frame's end comes after the first frame is on screen.
        yield return new WaitForEndOfFrame();
        yield return null;
        var sample = LanguageCntrl.LangParseTxt(LanguageCntrl.getLanguageJSON(), "downloader_message") + " 0123456789 /";
        var font = LanguageCntrl.LanguageFont;
        var resources = EngineHost.Current.Resources;
        new Thread(() =>
        {
            try
            {
                foreach (var layout in Layouts) LayoutInstantiator.TryPrepare(layout, resources);
                TextWarmup.Warm(font, sample, [56, 44]);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Only a head start: the screen does the same work when it opens and reports its own problems.
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "downloader warm-up",
        }.Start();
    }
}
