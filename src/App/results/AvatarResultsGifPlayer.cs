/*
 * Loops through two jobs on one named background player: showing the animated background, and
 * filming it with the avatar on top. RecordGif takes the avatar into the overlay and starts a
 * coroutine that halts the background, waits, resumes it and starts the recorder on the main
 * camera. From there the recorder's callbacks drive the work: full recording progress triggers the
 * save, and the saved file raises OnDownloadComplete. The listener is expected to take the avatar
 * back out of the overlay.
 */
using System.Collections;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Plays the animated power-type background and records the picture area as a GIF: the avatar moves into
/// <see cref="BackgroundOverlay"/> for the recording, the progress shows in <see cref="SaveProgressText"/>,
/// and <see cref="OnDownloadComplete"/> gives the written file's path.
/// </summary>
public sealed class AvatarResultsGifPlayer : Component
{
    public const string BackgroundPlayer = "AAA";
    public const string Recorder = "Cam1";

    public Image? GifDisplayImage;
    public Image? BackgroundOverlay;
    public Text? SaveProgressText;

    public event HandleDownloadComplete? OnDownloadComplete;

    protected override void Awake()
    {
        if (BackgroundOverlay is not null) BackgroundOverlay.Enabled = false;
        SaveProgressText?.Element.SetActive(false);
    }

    /// <summary>
    /// The path is joined without a separator, so gifurl must begin with a slash, as "/BackGif/"
    /// does.
    /// </summary>
    public void PlayGif(string gifurl)
    {
        var path = EngineHost.Current.Folders.StreamingAssetsPath + gifurl;
        Debug.Log(path);
        if (GifDisplayImage is null) return;
        GifDisplayImage.Element.SetActive(true);
        GifPlayer.PlayGif(path, GifDisplayImage, BackgroundPlayer, handleGifLoadProgress, false);
    }

    public void StopGif()
    {
        GifPlayer.StopPlayer(BackgroundPlayer);
        GifDisplayImage?.Element.SetActive(false);
    }

    public void handleGifLoadProgress(float progress)
    {
        if (progress == 1f) Debug.Log("GIF LOADED");
    }

    /// <summary>Moves the avatar into the overlay, keeping its place on the screen, and starts recording.</summary>
    public void RecordGif(Element wrap)
    {
        if (BackgroundOverlay is null) return;
        // The overlay's element stays inactive while the avatar moves in; startRecording activates
        // it.
        BackgroundOverlay.Element.SetActive(false);
        BackgroundOverlay.Enabled = true;
        ElementPlacement.MoveKeepingPlace(wrap, BackgroundOverlay.Element);
        StartTask(startRecording());
    }

    private IEnumerator startRecording()
    {
        BackgroundOverlay?.Element.SetActive(true);
        showProgress(0);
        SaveProgressText?.Element.SetActive(true);
        // The background stands still during the one-second wait and resumes just before the
        // recorder starts.
        GifPlayer.StopPlayer(BackgroundPlayer);
        GifRecorder.SetRecordSettings(1f, 1f, 500, 500, GifRecorder.GetRecordDuration(), 10, 0, 100);
        yield return new WaitForSeconds(1f);
        GifPlayer.ResumePlayer(BackgroundPlayer);
        var camera = Camera.main;
        if (camera is null)
        {
            Debug.LogError("[AvatarResultsGifPlayer] the screen has no camera to record");
            yield break;
        }
        GifRecorder.StartRecording(camera, Recorder,
            new GifRecordCallbacks(OnRecordProgress1, OnRecordDurationMax1, OnPreProcessingDone1, OnFileSaveProgress1, OnFileSaved1),
            autoClear: false);
    }

    /// <summary>
    /// Recording fills the first half of the shown progress and saving the second. A recording
    /// progress of 0.5 shows 25%, and 0.25 gives 12.5, which rounds to 12%. Reaching 1 ends the
    /// recording and starts writing the file.
    /// </summary>
    public void OnRecordProgress1(float progress)
    {
        showProgress(Percent(progress * 0.5f));
        if (progress >= 1f) GifRecorder.StopAndSaveRecording(Recorder, "");
    }

    public void OnRecordDurationMax1() { }

    public void OnPreProcessingDone1() { }

    public void OnFileSaveProgress1(int id, float progress)
    {
        // Continues from 50%: a save progress of 0 shows 50%, 0.5 shows 75% and 1 shows 100%.
        var text = progressText(Percent(progress * 0.5f + 0.5f));
        Debug.Log(text);
        if (SaveProgressText is not null) LanguageCntrl.SetCopyText(SaveProgressText, text, false);
    }

    public void OnFileSaved1(int id, string path)
    {
        // The recorder was started with autoClear off, so it is cleared here, once the file is
        // written.
        GifRecorder.ClearRecorder(Recorder);
        // Raised before the overlay is hidden, so the listener has moved the avatar back to its
        // own parent by the time the overlay goes inactive.
        OnDownloadComplete?.Invoke(path);
        SaveProgressText?.Element.SetActive(false);
        BackgroundOverlay?.Element.SetActive(false);
    }

    /// <summary>A share as a whole percentage, halves going to the even neighbour.</summary>
    public static int Percent(float share) => (int)Math.Round(share * 100.0, MidpointRounding.ToEven);

    private void showProgress(int percent)
    {
        if (SaveProgressText is not null) LanguageCntrl.SetCopyText(SaveProgressText, progressText(percent), false);
    }

    /// <summary>
    /// Only the word is translated; the number is appended, giving for example the copy of "Saving"
    /// followed by " 25%". That is why callers set it as ready text, not as a copy id.
    /// </summary>
    private static string progressText(int percent) => LanguageCntrl.GetCopy("Saving") + " " + percent + "%";
}
