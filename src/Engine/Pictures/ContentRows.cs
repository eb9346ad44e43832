using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>
/// Where a premultiplied picture has pixels that are not fully transparent, block by block of rows: the first and
/// last such column of every block of <see cref="BlockRows"/> rows. A picture drawn turned through these blocks
/// (<see cref="Clip"/>) is sampled only where it can show something: a figure on a canvas wider than its legs and
/// taller than its head leaves much of its rectangle transparent.
/// </summary>
internal sealed class ContentRows
{
    public const int BlockRows = 8;

    /// <summary>Pictures of at least this many pixels are scanned in bands on several cores.</summary>
    private const int ParallelFromPixels = 400_000;

    /// <summary>Per block: the first and last column with pixels (Left -1: none).</summary>
    private readonly (int Left, int Right)[] _blocks;
    private readonly int _height;

    private ContentRows((int Left, int Right)[] blocks, int height) => (_blocks, _height) = (blocks, height);

    /// <summary>Scans a picture whole.</summary>
    public static ContentRows Scan(SKPixmap pixels) => Rescan(pixels, null, []);

    /// <summary>
    /// Scans again only the blocks a change touched: <paramref name="earlier"/> is the picture this one was copied
    /// from, and <paramref name="changed"/> the y-down areas painted since (all of it without an earlier scan).
    /// </summary>
    public static ContentRows Rescan(SKPixmap pixels, ContentRows? earlier, IReadOnlyList<SKRect> changed)
    {
        var (w, h) = (pixels.Width, pixels.Height);
        var count = (h + BlockRows - 1) / BlockRows;
        var blocks = new (int Left, int Right)[count];
        var again = new bool[count];
        if (earlier is null || earlier._height != h) Array.Fill(again, true);
        else
        {
            Array.Copy(earlier._blocks, blocks, count);
            foreach (var area in changed)
            {
                var first = Math.Max(0, (int)MathF.Floor(area.Top) / BlockRows);
                var last = Math.Min(count - 1, ((int)MathF.Ceiling(area.Bottom) - 1) / BlockRows);
                for (var b = first; b <= last; b++) again[b] = true;
            }
        }
        void ScanBlock(int b)
        {
            if (!again[b]) return;
            var found = PixelBounds.Scan(pixels, b * BlockRows, Math.Min(h, (b + 1) * BlockRows));
            blocks[b] = found.Top < 0 ? (-1, -1) : (found.Left, found.Right);
        }
        if ((long)w * h < ParallelFromPixels) for (var b = 0; b < count; b++) ScanBlock(b);
        else Parallel.For(0, count, ScanBlock);
        return new ContentRows(blocks, h);
    }

    /// <summary>
    /// The blocks with pixels, each widened by <paramref name="reach"/> picture pixels on every side, as one area
    /// in the coordinates the picture's <paramref name="source"/> rectangle is drawn into <paramref name="dest"/>
    /// (null when the picture has no pixels). Outside it, sampling that reads no further than the reach from a point
    /// gives only transparency.
    /// </summary>
    public SKPath? Clip(SKRect source, SKRect dest, float reach)
    {
        var kx = dest.Width / source.Width;
        var ky = dest.Height / source.Height;
        using var path = new SKPathBuilder();
        var any = false;
        for (var b = 0; b < _blocks.Length; b++)
        {
            var (left, right) = _blocks[b];
            if (left < 0) continue;
            // Neighbouring blocks with the same columns make one rectangle.
            var first = b;
            while (b + 1 < _blocks.Length && _blocks[b + 1] == (left, right)) b++;
            var top = first * BlockRows - reach;
            var bottom = Math.Min(_height, (b + 1) * BlockRows) + reach;
            path.AddRect(new SKRect(
                dest.Left + (left - reach - source.Left) * kx, dest.Top + (top - source.Top) * ky,
                dest.Left + (right + 1 + reach - source.Left) * kx, dest.Top + (bottom - source.Top) * ky), SKPathDirection.Clockwise);
            any = true;
        }
        return any ? path.Detach() : null;
    }
}
