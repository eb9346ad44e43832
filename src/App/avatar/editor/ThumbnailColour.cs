using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SkiaSharp;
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
        var bitmap = picture.Bitmap;
        var count = bitmap.Width * bitmap.Height;
        var pixels = ArrayPool<uint>.Shared.Rent(count);
        try
        {
            // Unpremultiplied, one packed colour a pixel (blue in the low byte), as Skia converts them.
            var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Bgra8888, SKAlphaType.Unpremul);
            var pinned = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                using var source = bitmap.PeekPixels();
                if (!source.ReadPixels(info, pinned.AddrOfPinnedObject(), info.RowBytes)) return null;
            }
            finally
            {
                pinned.Free();
            }
            var targets = new int[palette.Count * 3];
            for (var i = 0; i < palette.Count; i++)
                (targets[3 * i], targets[3 * i + 1], targets[3 * i + 2]) = (Byte(palette[i].R), Byte(palette[i].G), Byte(palette[i].B));
            var counts = new int[palette.Count];
            var opaque = Count(pixels.AsSpan(0, count), targets, counts);
            var best = 0;
            for (var i = 1; i < counts.Length; i++)
                if (counts[i] > counts[best]) best = i;
            return counts[best] > 0 && counts[best] >= MinShare * opaque ? palette[best] : null;
        }
        finally
        {
            ArrayPool<uint>.Shared.Return(pixels);
        }
    }

    /// <summary>
    /// Counts the opaque pixels, and for each palette entry those that match it (the first entry that matches
    /// takes a pixel). Compiled optimised at once: a tap waits for this loop over every pixel of the thumbnail.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Count(ReadOnlySpan<uint> pixels, int[] targets, int[] counts)
    {
        var opaque = 0;
        foreach (var p in pixels)
        {
            if (p >> 24 < 250) continue;
            opaque++;
            var (r, g, b) = ((int)(p >> 16) & 0xFF, (int)(p >> 8) & 0xFF, (int)p & 0xFF);
            for (var i = 0; i < counts.Length; i++)
            {
                if (Math.Abs(r - targets[3 * i]) <= Tolerance && Math.Abs(g - targets[3 * i + 1]) <= Tolerance && Math.Abs(b - targets[3 * i + 2]) <= Tolerance)
                {
                    counts[i]++;
                    break;
                }
            }
        }
        return opaque;
    }

    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
