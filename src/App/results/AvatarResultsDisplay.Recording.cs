/*
 * Wraps the GIF player's recording in the screen changes it needs and undoes them afterwards.
 * RecordGif shows the logos, switches the canvas to the main camera, notes the avatar's place and
 * hands the avatar over. The player's completion event brings control back to handleGifRecorded,
 * which restores the screen and passes the file to the gallery. finishGifSave then reports the
 * result through the callbacks kept in fields meanwhile.
 */
using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>Recording the animated view as a GIF and saving it to the gallery.</summary>
public sealed partial class AvatarResultsDisplay
{
    private WrapPlace? _wrapPlace;

    /// <summary>Where the avatar sits in the picture area, to put it back exactly after a recording.</summary>
    private sealed record WrapPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, int SiblingIndex);

    /// <summary>Prepares the screen, records and saves a GIF; later calls exactly one of the two callbacks.</summary>
    public void RecordGif(Action? onComplete, Action? onFailed)
    {
        _saveGifOnComplete = onComplete;
        _saveGifOnFailed = onFailed;
        if (_gifPlayer is null || _avatarWrap is null)
        {
            finishGifSave(false);
            return;
        }
        logosForGif?.SetActive(true);
        var canvas = Element.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas is not null)
        {
            // The recorder films through the main camera, so the canvas has to be drawn by it
            // during the recording.
            canvas.RenderMode = CanvasRenderMode.Camera;
            canvas.WorldCamera = Camera.main;
        }
        // Added for each recording and removed in the handler, so one finished file is handled
        // once.
        _gifPlayer.OnDownloadComplete += handleGifRecorded;
        var rt = _avatarWrap.RectTransform;
        // Taken before the player's RecordGif, which moves the avatar under another parent.
        _wrapPlace = new WrapPlace(rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta, _avatarWrap.SiblingIndex);
        _gifPlayer.RecordGif(_avatarWrap);
    }

    public void handleGifRecorded(string path)
    {
        if (_gifPlayer is not null) _gifPlayer.OnDownloadComplete -= handleGifRecorded;
        logosForGif?.SetActive(false);
        var canvas = Element.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas is not null) canvas.RenderMode = CanvasRenderMode.Overlay;
        restoreWrap();
        // A null or empty path counts as a failed recording; the screen is already restored by
        // then.
        if (string.IsNullOrEmpty(path))
        {
            finishGifSave(false);
            return;
        }
        StartTask(AndroidSaveToGallery(path, GalleryNames.GalleryFileName(DateTime.Now, ".gif"), finishGifSave));
    }

    /// <summary>
    /// The parent comes first, as the sibling index and the anchored values are relative to it. The
    /// avatar is inactive during the move, so no half-restored place is shown.
    /// </summary>
    private void restoreWrap()
    {
        if (_avatarWrap is null) return;
        _avatarWrap.SetActive(false);
        _avatarWrap.SetParent(Element);
        var rt = _avatarWrap.RectTransform;
        if (_wrapPlace is { } p)
        {
            rt.SetAnchors(p.AnchorMin, p.AnchorMax);
            rt.Pivot = p.Pivot;
            rt.AnchoredPosition = p.Position;
            rt.SizeDelta = p.Size;
            _avatarWrap.SetSiblingIndex(p.SiblingIndex);
        }
        rt.LocalScale = Vector2.One;
        _avatarWrap.SetActive(true);
        _wrapPlace = null;
    }

    /// <summary>
    /// The fields are cleared before the call, so a callback that starts a new recording does not
    /// have its own callbacks wiped.
    /// </summary>
    private void finishGifSave(bool saved)
    {
        var callback = saved ? _saveGifOnComplete : _saveGifOnFailed;
        _saveGifOnComplete = null;
        _saveGifOnFailed = null;
        callback?.Invoke();
    }
}
