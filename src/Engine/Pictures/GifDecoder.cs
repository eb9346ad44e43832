using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>One frame of an animated picture, fully composited, and how long it shows.</summary>
public sealed record GifFrame(Texture2D Texture, float DurationSeconds);

/// <summary>
/// Decodes every frame of an animated GIF (or animated WebP) into whole pictures: Skia applies each frame's
/// disposal method as long as we hand it the frame it depends on, already composited.
/// </summary>
public static class GifDecoder
{
    /// <summary>Browsers show frames that ask for 10 ms or less for 100 ms; so do we.</summary>
    public const float ShortFrameSeconds = 0.1f;
    /// <summary>A limit on decoded pixels (frames × width × height) so a hostile file cannot exhaust memory.</summary>
    public const long MaxTotalPixels = 256L * 1024 * 1024;

    /// <summary>The frames in order; empty when the bytes are no picture. A still picture gives one frame.</summary>
    public static List<GifFrame> Decode(byte[]? bytes, string name = "")
    {
        var frames = new List<GifFrame>();
        if (bytes is null || bytes.Length == 0) return frames;
        try
        {
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
            if (codec is null) return frames;
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            var frameInfos = codec.FrameInfo;
            var count = Math.Max(1, frameInfos.Length);
            if (info.Width <= 0 || info.Height <= 0 || (long)info.Width * info.Height * count > MaxTotalPixels) return frames;

            var bitmaps = new List<SKBitmap>(count);
            for (var i = 0; i < count; i++)
            {
                var bitmap = new SKBitmap(info);
                var required = i < frameInfos.Length ? frameInfos[i].RequiredFrame : -1;
                if (required >= 0 && required < bitmaps.Count) CopyPixels(bitmaps[required], bitmap);
                else { bitmap.Erase(SKColors.Transparent); required = -1; }
                var result = codec.GetPixels(info, bitmap.GetPixels(), new SKCodecOptions(i, required));
                if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput or SKCodecResult.ErrorInInput))
                {
                    bitmap.Dispose();
                    break;
                }
                bitmaps.Add(bitmap);
                var ms = i < frameInfos.Length ? frameInfos[i].Duration : 0;
                frames.Add(new GifFrame(new Texture2D(bitmap) { Name = $"{name}#{i}" }, ms <= 10 ? ShortFrameSeconds : ms / 1000f));
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            foreach (var f in frames) f.Texture.Dispose();
            frames.Clear();
        }
        return frames;
    }

    private static void CopyPixels(SKBitmap from, SKBitmap to)
    {
        using var pixmap = from.PeekPixels();
        pixmap.ReadPixels(to.Info, to.GetPixels(), to.RowBytes);
    }
}
