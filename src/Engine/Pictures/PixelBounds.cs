using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>
/// Where a premultiplied picture has pixels that are not fully transparent, found row by row so that bands of rows
/// can be scanned on several threads (or by whoever just painted them) and put together.
/// </summary>
internal static class PixelBounds
{
    /// <summary>The rows and columns with pixels among some rows (Top -1: none).</summary>
    public readonly record struct Rows(int Top, int Bottom, int Left, int Right);

    /// <summary>Scans rows <paramref name="from"/> to <paramref name="to"/> of a 32-bit premultiplied bitmap.</summary>
    public static Rows Scan(SKBitmap bitmap, int from, int to) => Scan(bitmap.GetPixelSpan(), bitmap.Width, bitmap.RowBytes, from, to);

    /// <summary>Scans rows <paramref name="from"/> to <paramref name="to"/> of a 32-bit premultiplied pixmap.</summary>
    public static Rows Scan(SKPixmap pixmap, int from, int to) => Scan(pixmap.GetPixelSpan(), pixmap.Width, pixmap.RowBytes, from, to);

    private static Rows Scan(ReadOnlySpan<byte> bytes, int w, int rowBytes, int from, int to)
    {
        // Premultiplied pixels: a transparent one is all zero, so whole rows are scanned as plain numbers.
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(bytes);
        var rowLength = rowBytes / 4;
        int top = -1, bottom = -1, left = w, right = -1;
        for (var y = from; y < to; y++)
        {
            var row = pixels.Slice(y * rowLength, w);
            var first = row.IndexOfAnyExcept(0u);
            if (first < 0) continue;
            if (top < 0) top = y;
            bottom = y;
            left = Math.Min(left, first);
            right = Math.Max(right, row.LastIndexOfAnyExcept(0u));
        }
        return new Rows(top, bottom, left, right);
    }

    /// <summary>
    /// The bounds of bands scanned in order from the top of a w × h picture, with a pixel around them for sampling
    /// (empty when nothing shows).
    /// </summary>
    public static SKRectI Union(IReadOnlyList<Rows> bands, int w, int h)
    {
        int top = -1, bottom = -1, left = w, right = -1;
        foreach (var f in bands)
        {
            if (f.Top < 0) continue;
            if (top < 0) top = f.Top;
            bottom = f.Bottom;
            left = Math.Min(left, f.Left);
            right = Math.Max(right, f.Right);
        }
        if (top < 0) return SKRectI.Empty;
        return new SKRectI(Math.Max(0, left - 1), Math.Max(0, top - 1), Math.Min(w, right + 2), Math.Min(h, bottom + 2));
    }
}
