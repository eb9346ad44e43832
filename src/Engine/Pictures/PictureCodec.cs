using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>
/// Decodes picture files (PNG, JPEG, WebP, the first frame of a GIF) into textures and encodes textures as PNG.
/// Pictures come from a server, so anything undecodable, or beyond <see cref="PictureLimits"/>, gives null instead of
/// an exception.
/// </summary>
public static class PictureCodec
{

    /// <summary>A texture at the picture's own size, or null when the bytes are no picture we can read.</summary>
    public static Texture2D? Decode(byte[]? bytes, string name = "")
    {
        var bitmap = DecodeBitmap(bytes, name);
        return bitmap is null ? null : new Texture2D(bitmap) { Name = name };
    }

    /// <summary>A texture from a picture file, or null when it is missing or undecodable.</summary>
    public static Texture2D? DecodeFile(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            if (PictureLimits.CheckFileLength(new FileInfo(path).Length) is { } tooLong)
            {
                Debug.LogWarning($"[PictureCodec] {path} is refused: {tooLong}");
                return null;
            }
            return Decode(File.ReadAllBytes(path), path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[PictureCodec] cannot read {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>The size and format a picture's header declares, read without decoding its pixels; null when it is no picture.</summary>
    public static (int Width, int Height, string Format)? Probe(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return null;
        try
        {
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
            return codec is null ? null : (codec.Info.Width, codec.Info.Height, codec.EncodedFormat.ToString().ToLowerInvariant());
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>
    /// The picture as PNG bytes for storing, or null when it is no picture or beyond the limits (refused from its
    /// header, before any pixel is decoded). A PNG that decodes completely is kept as it came, so storing it costs
    /// no encoding; any other picture is decoded and encoded as PNG. Safe to call from any thread.
    /// </summary>
    public static byte[]? ToPng(byte[]? bytes, string name = "")
    {
        if (DecodesCompletelyAsPng(bytes)) return bytes;
        using var bitmap = DecodeBitmap(bytes, name, out var complete, out var format);
        if (bitmap is null) return null;
        return complete && format == SKEncodedImageFormat.Png ? bytes : EncodePng(bitmap);
    }

    /// <summary>
    /// True when the bytes are a PNG within the limits whose pixels decode completely. The pixels go into a pooled
    /// managed buffer, not a new native bitmap: checking many downloaded pictures then takes no fresh native
    /// memory per picture (each such block would be mapped, zeroed and unmapped again).
    /// </summary>
    private static bool DecodesCompletelyAsPng(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0 || PictureLimits.CheckFileLength(bytes.Length) is not null) return false;
        try
        {
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
            if (codec is null || codec.EncodedFormat != SKEncodedImageFormat.Png || PictureLimits.Check(codec) is not null) return false;
            var size = codec.Info.Size;
            if (size.Width <= 0 || size.Height <= 0) return false;
            var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            var pixels = System.Buffers.ArrayPool<byte>.Shared.Rent(info.BytesSize);
            try
            {
                var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
                try
                {
                    return codec.GetPixels(info, handle.AddrOfPinnedObject(), new SKCodecOptions(0)) == SKCodecResult.Success;
                }
                finally
                {
                    handle.Free();
                }
            }
            finally
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(pixels);
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return false;
        }
    }

    /// <summary>Decodes into a premultiplied RGBA8888 bitmap (first frame of an animation), or null.</summary>
    internal static SKBitmap? DecodeBitmap(byte[]? bytes, string name = "") => DecodeBitmap(bytes, name, out _, out _);

    /// <summary>As <see cref="DecodeBitmap(byte[], string)"/>, but null for a truncated or damaged file too.</summary>
    internal static SKBitmap? DecodeCompleteBitmap(byte[]? bytes, string name = "")
    {
        var bitmap = DecodeBitmap(bytes, name, out var complete, out _);
        if (complete) return bitmap;
        bitmap?.Dispose();
        return null;
    }

    private static SKBitmap? DecodeBitmap(byte[]? bytes, string name, out bool complete, out SKEncodedImageFormat format)
    {
        complete = false;
        format = default;
        if (bytes is null || bytes.Length == 0) return null;
        if (PictureLimits.CheckFileLength(bytes.Length) is { } tooLong)
        {
            LogRefusal(name, tooLong);
            return null;
        }
        try
        {
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
            if (codec is null) return null;
            var size = codec.Info.Size;
            if (size.Width <= 0 || size.Height <= 0) return null;
            if (PictureLimits.Check(codec) is { } refusal)
            {
                LogRefusal(name, refusal);
                return null;
            }
            var bitmap = new SKBitmap(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            bitmap.Erase(SKColors.Transparent);
            var result = codec.GetPixels(bitmap.Info, bitmap.GetPixels(), new SKCodecOptions(0));
            complete = result == SKCodecResult.Success;
            format = codec.EncodedFormat;
            // A truncated file still gives the rows that arrived, as browsers show it.
            if (result is SKCodecResult.Success or SKCodecResult.IncompleteInput or SKCodecResult.ErrorInInput) return bitmap;
            bitmap.Dispose();
            return null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return null;
        }
    }

    private static void LogRefusal(string name, string reason) =>
        Debug.LogWarning($"[PictureCodec] {(name.Length > 0 ? name : "a picture")} is refused: {reason}");

    public static byte[] EncodePng(Texture2D texture) => EncodePng(texture.Bitmap);

    /// <summary>
    /// Snapshots are flat cartoon art: the Sub filter alone and fast zlib compression encode them about three times
    /// faster than the defaults for files a little larger.
    /// </summary>
    private static readonly SKPngEncoderOptions FastPng = new(SKPngEncoderFilterFlags.Sub, 1);

    public static byte[] EncodePng(SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(FastPng) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    /// <summary>A texture with a copy of a rectangle (origin bottom left); parts outside the source stay transparent.</summary>
    public static Texture2D CopyRect(Texture2D source, RectInt rect) =>
        new(CopyRect(source.Bitmap, rect)) { Name = source.Name };

    /// <summary>A bitmap with a copy of a rectangle of a top-row-first bitmap, the rectangle given bottom-left based.</summary>
    internal static SKBitmap CopyRect(SKBitmap source, RectInt rect)
    {
        var target = new SKBitmap(new SKImageInfo(Math.Max(1, rect.Width), Math.Max(1, rect.Height), SKColorType.Rgba8888, SKAlphaType.Premul));
        target.Erase(SKColors.Transparent);
        var top = source.Height - rect.Y - rect.Height;
        using var canvas = new SKCanvas(target);
        using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
        using var image = SKImage.FromPixels(source.PeekPixels());
        canvas.DrawImage(image, -rect.X, -top, new SKSamplingOptions(SKFilterMode.Nearest), paint);
        return target;
    }
}
