namespace Tamblewick.Engine;

/// <summary>
/// One palette for every frame of an animation: a median cut over a 15-bit colour histogram of all frames,
/// refined by a few rounds of k-means on the same histogram, and a lazily filled 18-bit lookup from a colour to
/// its nearest palette entry. One palette keeps colours from flickering between frames and lets unchanged
/// pixels be left out of later frames.
/// </summary>
public sealed class GifPalette
{
    private const int Bins = 1 << 15;
    private const int RefineRounds = 3;
    private readonly int[] _lookup = new int[1 << 18];

    private GifPalette(byte[] colours, int count)
    {
        Colours = colours;
        Count = count;
        Array.Fill(_lookup, -1);
    }

    /// <summary>Entries as RGB triples.</summary>
    public byte[] Colours { get; }
    public int Count { get; }

    /// <summary>A palette of at most <paramref name="maxColours"/> entries for RGB frames (3 bytes a pixel).</summary>
    public static GifPalette Build(IReadOnlyList<byte[]> frames, int maxColours)
    {
        // A histogram (1 MB) for each of a few threads, not for each frame: counting is quick, a recording has many frames.
        var histogram = new Histogram();
        var threads = new ParallelOptions { MaxDegreeOfParallelism = Math.Min(4, Environment.ProcessorCount) };
        Parallel.For(0, frames.Count, threads, () => new Histogram(), (i, _, h) =>
        {
            h.Add(frames[i]);
            return h;
        }, h =>
        {
            lock (histogram) histogram.Merge(h);
        });

        var boxes = MedianCut(histogram, maxColours);
        var colours = new List<(double R, double G, double B)>();
        foreach (var box in boxes) colours.Add(histogram.Mean(box.Bins));
        Refine(histogram, colours);

        var bytes = new byte[colours.Count * 3];
        for (var i = 0; i < colours.Count; i++)
        {
            bytes[i * 3] = ToByte(colours[i].R);
            bytes[i * 3 + 1] = ToByte(colours[i].G);
            bytes[i * 3 + 2] = ToByte(colours[i].B);
        }
        return new GifPalette(bytes, colours.Count);
    }

    /// <summary>The nearest palette entry to a colour (within the 6 bits per channel the lookup keeps).</summary>
    public byte Map(byte r, byte g, byte b)
    {
        var key = ((r >> 2) << 12) | ((g >> 2) << 6) | (b >> 2);
        var found = _lookup[key];
        if (found >= 0) return (byte)found;
        found = Nearest(r, g, b);
        _lookup[key] = found; // a race writes the same value; int writes are atomic
        return (byte)found;
    }

    private int Nearest(int r, int g, int b)
    {
        var best = 0;
        var bestDistance = int.MaxValue;
        var c = Colours;
        for (var i = 0; i < Count; i++)
        {
            var dr = c[i * 3] - r;
            var dg = c[i * 3 + 1] - g;
            var db = c[i * 3 + 2] - b;
            var d = dr * dr + dg * dg + db * db;
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = i;
        }
        return best;
    }

    private static List<Box> MedianCut(Histogram histogram, int maxColours)
    {
        var used = new List<int>();
        for (var i = 0; i < Bins; i++) if (histogram.Count[i] > 0) used.Add(i);
        var boxes = new List<Box> { new(used) };
        if (used.Count == 0) return new List<Box> { new(new List<int> { 0 }) };
        while (boxes.Count < maxColours)
        {
            // Split the box with the most pixels times its widest side, so busy and spread-out regions get colours.
            Box? widest = null;
            double bestScore = 0;
            foreach (var box in boxes)
            {
                if (box.Bins.Count < 2) continue;
                var score = box.Score(histogram);
                if (score > bestScore) { bestScore = score; widest = box; }
            }
            if (widest is null) break;
            boxes.Remove(widest);
            var (a, b) = widest.Split(histogram);
            boxes.Add(a);
            boxes.Add(b);
        }
        return boxes;
    }

    /// <summary>Moves each colour to the mean of the histogram bins nearest to it.</summary>
    private static void Refine(Histogram histogram, List<(double R, double G, double B)> colours)
    {
        var used = new List<int>();
        for (var i = 0; i < Bins; i++) if (histogram.Count[i] > 0) used.Add(i);
        for (var round = 0; round < RefineRounds; round++)
        {
            var sums = new double[colours.Count * 4];
            var owner = new int[used.Count];
            Parallel.For(0, used.Count, u =>
            {
                var (r, g, b) = histogram.Mean(used[u]);
                var best = 0;
                var bestDistance = double.MaxValue;
                for (var i = 0; i < colours.Count; i++)
                {
                    var dr = colours[i].R - r;
                    var dg = colours[i].G - g;
                    var db = colours[i].B - b;
                    var d = dr * dr + dg * dg + db * db;
                    if (d < bestDistance) { bestDistance = d; best = i; }
                }
                owner[u] = best;
            });
            for (var u = 0; u < used.Count; u++)
            {
                var bin = used[u];
                var o = owner[u] * 4;
                sums[o] += histogram.SumR[bin];
                sums[o + 1] += histogram.SumG[bin];
                sums[o + 2] += histogram.SumB[bin];
                sums[o + 3] += histogram.Count[bin];
            }
            for (var i = 0; i < colours.Count; i++)
                if (sums[i * 4 + 3] > 0)
                    colours[i] = (sums[i * 4] / sums[i * 4 + 3], sums[i * 4 + 1] / sums[i * 4 + 3], sums[i * 4 + 2] / sums[i * 4 + 3]);
        }
    }

    private static byte ToByte(double v) => (byte)Math.Clamp((int)Math.Round(v), 0, 255);

    private static int Channel(int bin, int shift) => (bin >> shift) & 31;

    /// <summary>Pixel counts and colour sums per 5-bit-per-channel bin.</summary>
    private sealed class Histogram
    {
        public readonly long[] Count = new long[Bins];
        public readonly long[] SumR = new long[Bins];
        public readonly long[] SumG = new long[Bins];
        public readonly long[] SumB = new long[Bins];

        public void Add(byte[] rgb)
        {
            for (var p = 0; p + 2 < rgb.Length; p += 3)
            {
                int r = rgb[p], g = rgb[p + 1], b = rgb[p + 2];
                var bin = ((r >> 3) << 10) | ((g >> 3) << 5) | (b >> 3);
                Count[bin]++;
                SumR[bin] += r;
                SumG[bin] += g;
                SumB[bin] += b;
            }
        }

        public void Merge(Histogram other)
        {
            for (var i = 0; i < Bins; i++)
            {
                if (other.Count[i] == 0) continue;
                Count[i] += other.Count[i];
                SumR[i] += other.SumR[i];
                SumG[i] += other.SumG[i];
                SumB[i] += other.SumB[i];
            }
        }

        public (double R, double G, double B) Mean(int bin)
        {
            var n = Math.Max(1, Count[bin]);
            return (SumR[bin] / (double)n, SumG[bin] / (double)n, SumB[bin] / (double)n);
        }

        public (double R, double G, double B) Mean(List<int> bins)
        {
            double r = 0, g = 0, b = 0, n = 0;
            foreach (var bin in bins)
            {
                r += SumR[bin]; g += SumG[bin]; b += SumB[bin]; n += Count[bin];
            }
            if (n == 0) return (0, 0, 0);
            return (r / n, g / n, b / n);
        }
    }

    private sealed class Box(List<int> bins)
    {
        private double _score = -1;

        public List<int> Bins { get; } = bins;

        /// <summary>Widest side times pixel count, worked out once.</summary>
        public double Score(Histogram h)
        {
            if (_score < 0) _score = Spread(h, out _) * (double)Weight(h);
            return _score;
        }

        public long Weight(Histogram h)
        {
            long w = 0;
            foreach (var bin in Bins) w += h.Count[bin];
            return w;
        }

        /// <summary>The widest channel's extent (in bins) and which channel it is (its bit shift).</summary>
        public int Spread(Histogram h, out int shift)
        {
            shift = 10;
            var best = -1;
            foreach (var s in new[] { 10, 5, 0 })
            {
                int min = 31, max = 0;
                foreach (var bin in Bins)
                {
                    var c = Channel(bin, s);
                    if (c < min) min = c;
                    if (c > max) max = c;
                }
                if (max - min > best) { best = max - min; shift = s; }
            }
            return best;
        }

        /// <summary>Splits at the weighted median of the widest channel.</summary>
        public (Box, Box) Split(Histogram h)
        {
            Spread(h, out var shift);
            var sorted = Bins.OrderBy(b => Channel(b, shift)).ToList();
            var half = Weight(h) / 2.0;
            long running = 0;
            var cut = 1;
            for (var i = 0; i < sorted.Count - 1; i++)
            {
                running += h.Count[sorted[i]];
                cut = i + 1;
                if (running >= half) break;
            }
            return (new Box(sorted.GetRange(0, cut)), new Box(sorted.GetRange(cut, sorted.Count - cut)));
        }
    }
}
