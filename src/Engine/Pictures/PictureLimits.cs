using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>
/// How large a picture the app decodes: files up to 16 MB, at most 4096 pixels a side and 64 MiB of decoded
/// pixels. The check reads only the picture's header, so a tiny file that claims a huge size is refused before
/// any pixel memory is taken. Whoever decodes pictures, on whatever thread, asks here first.
/// </summary>
public static class PictureLimits
{
    public const int MaxSide = 4096;
    public const long MaxFileBytes = 16L * 1024 * 1024;
    public const long MaxDecodedBytes = 64L * 1024 * 1024;
    private const int BytesPerPixel = 4;

    /// <summary>Why a picture file of this length may not be read, or null when it may.</summary>
    public static string? CheckFileLength(long length) =>
        length > MaxFileBytes ? $"the file has {length} bytes, more than the {MaxFileBytes} a picture may have" : null;

    /// <summary>Why these picture bytes may not be decoded (from the header alone), or null when they may.</summary>
    public static string? Check(byte[] bytes)
    {
        if (CheckFileLength(bytes.Length) is { } tooLong) return tooLong;
        try
        {
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
            return codec is null ? null : Check(codec);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return null; // not a picture at all: the decoder says so
        }
    }

    /// <summary>Why a picture with this header may not be decoded, or null when it may.</summary>
    internal static string? Check(SKCodec codec) => CheckSize(codec.Info.Width, codec.Info.Height);

    /// <summary>Why a picture of this size may not be decoded, or null when it may.</summary>
    public static string? CheckSize(int width, int height)
    {
        if (width > MaxSide || height > MaxSide) return $"it claims {width}x{height} pixels, more than {MaxSide} a side";
        if ((long)width * height * BytesPerPixel > MaxDecodedBytes)
            return $"its {width}x{height} pixels would take more than {MaxDecodedBytes / (1024 * 1024)} MiB decoded";
        return null;
    }
}
