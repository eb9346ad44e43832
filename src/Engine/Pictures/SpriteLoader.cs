using System.Numerics;
using System.Text;

namespace Tamblewick.Engine;

/// <summary>
/// Turns picture files into sprites: raster pictures (PNG, JPEG, WebP, GIF's first frame) become a sprite over the
/// whole texture, SVG artwork a vector sprite; both with the pivot at the centre and 100 pixels per unit.
/// </summary>
public static class SpriteLoader
{
    /// <summary>The file extensions this loader reads, lower case with the dot.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".png", ".jpg", ".jpeg", ".webp", ".gif", ".svg"];

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A sprite from a picture file, or null when it is missing or no picture (logged).</summary>
    public static Sprite? LoadFile(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            if (PictureLimits.CheckFileLength(new FileInfo(path).Length) is { } tooLong)
            {
                Debug.LogWarning($"[SpriteLoader] {path} is refused: {tooLong}");
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[SpriteLoader] cannot read {path}: {ex.Message}");
            return null;
        }
        return FromBytes(bytes, path);
    }

    /// <summary>A sprite from picture bytes (SVG recognised by its content), or null when they are no picture (logged).</summary>
    public static Sprite? FromBytes(byte[] bytes, string nameForLogs)
    {
        if (PictureLimits.CheckFileLength(bytes.Length) is { } tooLong)
        {
            Debug.LogWarning($"[SpriteLoader] {nameForLogs} is refused: {tooLong}");
            return null;
        }
        if (LooksLikeSvg(bytes))
        {
            var svg = SvgPicture.FromText(Encoding.UTF8.GetString(bytes), nameForLogs);
            if (svg is not null) return new Sprite(svg, Centre) { Name = nameForLogs };
        }
        else if (PictureLimits.Check(bytes) is { } refusal)
        {
            Debug.LogWarning($"[SpriteLoader] {nameForLogs} is refused: {refusal}");
            return null;
        }
        else
        {
            var texture = PictureCodec.Decode(bytes, nameForLogs);
            if (texture is not null)
                return new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), Centre) { Name = nameForLogs };
        }
        Debug.LogWarning($"[SpriteLoader] not a picture: {nameForLogs}");
        return null;
    }

    /// <summary>True for text that starts (after a byte order mark and white space) with an XML or svg tag.</summary>
    public static bool LooksLikeSvg(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        var head = Encoding.UTF8.GetString(bytes[..Math.Min(bytes.Length, 1024)]).TrimStart();
        return head.StartsWith("<?xml", StringComparison.Ordinal) || head.StartsWith("<svg", StringComparison.Ordinal) ||
               (head.StartsWith('<') && head.Contains("<svg", StringComparison.Ordinal));
    }
}
