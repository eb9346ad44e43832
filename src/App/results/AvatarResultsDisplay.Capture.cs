using System.Collections;
using SkiaSharp;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>Snapshots of the picture area as PNG, and saving picture files to the gallery.</summary>
public sealed partial class AvatarResultsDisplay
{
    /// <summary>The screen rectangle a layout rectangle covers, from its centred pivot and accumulated scale.</summary>
    public static Rect LayoutRectToScreenSpace(RectTransform rt)
    {
        var size = rt.Size;
        var scale = rt.WorldScale;
        var w = size.X * scale.X;
        var h = size.Y * scale.Y;
        var position = rt.WorldPivot;
        return new Rect(position.X - w * 0.5f, position.Y - h * 0.5f, w, h);
    }

    /// <summary>The capture region: what <see cref="ImageStatic"/> covers, in every view.</summary>
    public Rect CaptureRegion => ImageStatic is null ? default : LayoutRectToScreenSpace(ImageStatic.RectTransform);

    /// <summary>PNG bytes of the capture region as the screen shows it; call at the end of a frame.</summary>
    public byte[] GetScreenShotBytes()
    {
        var region = CaptureRegion;
        var width = Math.Max(1, (int)region.Width);
        var height = Math.Max(1, (int)region.Height);
        var renderer = EngineHost.Current.Renderer;
        if (renderer is null) return PictureCodec.EncodePng(new Texture2D(width, height));
        using var screen = renderer.ReadPixels(new RectInt((int)region.X, (int)region.Y, width, height));
        // Red, green and blue only: the same pixels seen as opaque, so the PNG is written without an alpha channel.
        using var opaque = new SKBitmap();
        var pixels = screen.Bitmap;
        opaque.InstallPixels(new SKImageInfo(pixels.Width, pixels.Height, pixels.ColorType, SKAlphaType.Opaque), pixels.GetPixels(), pixels.RowBytes);
        return PictureCodec.EncodePng(opaque);
    }

    public IEnumerator TakeScreenShot(Action? onComplete, Action? onFailed)
    {
        yield return new WaitForEndOfFrame();
        Debug.Log("TakeScreenShot()");
        var bytes = GetScreenShotBytes();
        var now = DateTime.Now;
        var path = EngineHost.Current.Folders.PersistentDataPath + "/" + GalleryNames.SnapshotFileName(now);
        try
        {
            File.WriteAllBytes(path, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without the local file there is nothing to hand to the gallery: the save failed. A full disk may
            // leave a cut-short file, which is no picture.
            Debug.LogError($"[AvatarResultsDisplay] could not write {path}: {ex.Message}");
            try { File.Delete(path); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            onFailed?.Invoke();
            yield break;
        }
        var saved = false;
        yield return AndroidSaveToGallery(path, GalleryNames.GalleryFileName(now, ".png"), r => saved = r);
        if (saved) onComplete?.Invoke();
        else onFailed?.Invoke();
    }

    public IEnumerator GetEncodedScreenShot(Action<string> onComplete)
    {
        yield return new WaitForEndOfFrame();
        var bytes = GetScreenShotBytes();
        onComplete("data:image/png;base64," + Convert.ToBase64String(bytes));
    }

    /// <summary>Whether pictures may be written to the gallery; asks the user (and waits) when never asked.</summary>
    public IEnumerator CheckWritePermission(Action<bool> result)
    {
        var permission = GallerySaver.CheckPermission(GalleryAccess.Write, GalleryMedia.Image);
        Debug.Log("PERMISSION: " + permission);
        if (permission == GalleryPermission.ShouldAsk)
        {
            var request = GallerySaver.RequestPermission(GalleryAccess.Write, GalleryMedia.Image);
            yield return request;
            permission = request.Result;
        }
        result(permission == GalleryPermission.Granted);
    }

    /// <summary>
    /// Copies a picture file into the album; the result is false only when the permission is missing, as the
    /// copy itself finishes later and is only logged.
    /// </summary>
    public IEnumerator AndroidSaveToGallery(string sourcePath, string destName, Action<bool> result)
    {
        var allowed = false;
        yield return CheckWritePermission(r => allowed = r);
        if (!allowed)
        {
            Debug.Log("No writing permission !!!");
            result(false);
            yield break;
        }
        var permission = GallerySaver.SaveImageToGallery(sourcePath, GalleryNames.Album, destName,
            (success, path) => Debug.Log("Media save result: " + (success ? "True" : "False") + " " + path));
        Debug.Log("Permission result: " + permission);
        result(true);
    }
}
