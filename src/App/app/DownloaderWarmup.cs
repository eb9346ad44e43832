using System.Collections;
using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The splash has no text; the "Downloader" screen after it has the app's first labels and starts the downloads.
/// Once the splash's first frame is on screen (nothing of this competes with it), the part catalogue is read on a
/// worker, the language's choice is readied on another, and once it is the language is chosen and the screen's
/// copy loaded (on the app thread, as copy always is); the spinner's pictures are rasterised with the screen built
/// ahead; then a worker compiles the layouts of the screen and of the downloads it starts, readies the label font
/// (looked up, shaped and rasterised at the screen's size), when the screen will download sends one request on the
/// loopback through the app's HTTP client, and readies the web page reader, so the frames that open the screen (and
/// the terms page after it) and start the downloads do not wait for that.
/// </summary>
public static class DownloaderWarmup
{
    private static readonly string[] Layouts =
        [ScreenManager.ScreenFolder + "Downloader", "prefabs/DownloaderAvatarAssets", "prefabs/DownloaderCmsData"];

    // What the "Downloader" layout draws: its scaler's reference and match and the message's and the progress label's
    // font sizes, in layout units.
    private static readonly Vector2 LayoutReference = new(1080, 1920);
    private const float LayoutMatch = 0.5f;
    private static readonly float[] LabelSizes = [56, 44];

    /// <summary>A task for the splash: waits for the first frame, then starts the warm-up.</summary>
    public static IEnumerator AfterFirstFrame()
    {
        // A task started by a start hook resumes from a plain frame wait in that same frame, before it is drawn;
        // the frame's end comes after the first frame is on screen.
        yield return new WaitForEndOfFrame();
        // The part catalogue is read and parsed on a worker from now on; the screen's first step needs it.
        AvatarAssetDictionary.PrefetchDatabase();
        SceneDownloader.PrepareSpinnerAhead();
        // Choosing the language and loading its copy first costs ~30-60 ms in one frame (JSON readers compiled,
        // the platform's culture list read); a worker does that first.
        var booting = EngineHost.Current;
        var readersWarm = Task.Run(() =>
        {
            try { LanguageCntrl.WarmChoice(booting); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { /* only a head start */ }
        });
        do yield return null; while (!readersWarm.IsCompleted);
        // The choice (~3 ms) and the rest below each have a frame of their own.
        _ = LanguageCntrl.SelectedLanguage;
        yield return null;
        var sample = LanguageCntrl.LangParseTxt(LanguageCntrl.getLanguageJSON(), "downloader_message") + " 0123456789 /";
        var font = LanguageCntrl.LanguageFont;
        var host = EngineHost.Current;
        var downloads = AppController.InternetAvailable && ApiController.HasServer;
        var scale = CanvasScaler.ScaleFactor(LayoutReference, LayoutMatch, host.ScreenSize);
        BackgroundThreads.Start("downloader warm-up", ThreadPriority.BelowNormal, () =>
        {
            try
            {
                foreach (var layout in Layouts) LayoutInstantiator.TryPrepare(layout, host.Resources);
                TextWarmup.Warm(font, sample, LabelSizes.Select(size => size * scale));
                // Label rasters cached after the host went away (and cleared its labels) are not left behind.
                if (host.IsDisposed) TextRenderer.ClearCache();
                if (downloads && !host.IsDisposed) WebRequestWarmup.Run();
                // The terms and landing screens' policy links read web pages: the reader's first use (~100 methods
                // compiled) ran beside the terms page's opening frame.
                if (!host.IsDisposed) HtmlPageReader.WarmUp();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Only a head start: the screen does the same work when it opens and reports its own problems.
            }
        });
    }
}
