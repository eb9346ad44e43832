using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Finds the palette colour a part's thumbnail shows: the entry that most of the thumbnail's opaque pixels match.
/// Shading, highlights and outlines match no entry, so the flat fill of the colourable region decides.
/// </summary>
public static class ThumbnailColour
{
    /// <summary>Per channel, in 0..255: room for anti-aliased edges and rounding in the artwork.</summary>
    private const int Tolerance = 6;
    /// <summary>A colour has to cover this share of the opaque pixels to count as the one shown.</summary>
    private const float MinShare = 0.03f;

    /// <summary>The palette entry the picture shows, or null when no entry covers a noticeable part of it.</summary>
    public static Color? Find(Texture2D picture, IReadOnlyList<Color> palette)
    {
        if (palette.Count == 0) return null;
        var targets = palette.Select(c => (R: Byte(c.R), G: Byte(c.G), B: Byte(c.B))).ToArray();
        var counts = new int[targets.Length];
        var opaque = 0;
        foreach (var p in picture.Bitmap.Pixels)
        {
            if (p.Alpha < 250) continue;
            opaque++;
            for (var i = 0; i < targets.Length; i++)
            {
                var t = targets[i];
                if (Math.Abs(p.Red - t.R) <= Tolerance && Math.Abs(p.Green - t.G) <= Tolerance && Math.Abs(p.Blue - t.B) <= Tolerance)
                {
                    counts[i]++;
                    break;
                }
            }
        }
        var best = Array.IndexOf(counts, counts.Max());
        return counts[best] > 0 && counts[best] >= MinShare * opaque ? palette[best] : null;
    }

    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
