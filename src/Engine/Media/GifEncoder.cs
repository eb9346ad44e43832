namespace Tamblewick.Engine;

/// <summary>
/// Writes RGB frames of one size as an animated GIF: one shared palette of 255 colours (the last index is
/// transparent), each later frame cut to the rectangle that changed and its unchanged pixels left transparent
/// over the kept previous frame, and the frames compressed side by side on the thread pool. Safe to run off
/// the app's thread; progress goes to the callback from whichever thread finished a frame.
/// </summary>
public static class GifEncoder
{
    private const int Transparent = 255;

    /// <param name="frames">RGB bytes (3 a pixel), top row first, all <paramref name="width"/> × <paramref name="height"/>.</param>
    /// <param name="delayCentiseconds">How long each frame shows.</param>
    /// <param name="loopCount">0 repeats for ever.</param>
    /// <param name="progress">0 to 1 as the frames are done.</param>
    public static byte[] Encode(IReadOnlyList<byte[]> frames, int width, int height, int delayCentiseconds, int loopCount,
                                Action<float>? progress = null)
    {
        if (frames.Count == 0) throw new ArgumentException("no frames to encode", nameof(frames));
        if (width is <= 0 or > 65535 || height is <= 0 or > 65535) throw new ArgumentException("frame size out of range");
        foreach (var f in frames)
            if (f.Length < width * height * 3) throw new ArgumentException("a frame is smaller than its size says", nameof(frames));

        var palette = GifPalette.Build(frames, Transparent);
        progress?.Invoke(0.1f);

        var indexed = new byte[frames.Count][];
        Parallel.For(0, frames.Count, i => indexed[i] = MapFrame(frames[i], width * height, palette));

        var done = 0;
        var blocks = new byte[frames.Count][];
        Parallel.For(0, frames.Count, i =>
        {
            blocks[i] = EncodeFrame(indexed, i, width, height, delayCentiseconds);
            var n = Interlocked.Increment(ref done);
            progress?.Invoke(n == frames.Count ? 1f : 0.1f + 0.9f * n / frames.Count);
        });

        using var output = new MemoryStream();
        WriteHeader(output, width, height, palette, loopCount);
        foreach (var block in blocks) output.Write(block);
        output.WriteByte(0x3B);
        return output.ToArray();
    }

    private static byte[] MapFrame(byte[] rgb, int pixels, GifPalette palette)
    {
        var result = new byte[pixels];
        for (var p = 0; p < pixels; p++)
        {
            var o = p * 3;
            result[p] = palette.Map(rgb[o], rgb[o + 1], rgb[o + 2]);
        }
        return result;
    }

    private static void WriteHeader(Stream s, int width, int height, GifPalette palette, int loopCount)
    {
        s.Write("GIF89a"u8);
        WriteShort(s, width);
        WriteShort(s, height);
        s.WriteByte(0xF7); // global table of 256 entries, 8 bits of colour resolution
        s.WriteByte(0);
        s.WriteByte(0);
        var table = new byte[256 * 3];
        Array.Copy(palette.Colours, table, palette.Count * 3);
        s.Write(table);
        s.Write([0x21, 0xFF, 0x0B]);
        s.Write("NETSCAPE2.0"u8);
        s.Write([0x03, 0x01]);
        WriteShort(s, Math.Clamp(loopCount, 0, 65535));
        s.WriteByte(0);
    }

    /// <summary>Graphic control, image descriptor and LZW data of one frame.</summary>
    private static byte[] EncodeFrame(byte[][] indexed, int i, int width, int height, int delay)
    {
        var current = indexed[i];
        int x0 = 0, y0 = 0, x1 = width - 1, y1 = height - 1;
        byte[] pixels;
        var usesTransparency = i > 0;
        if (i == 0)
        {
            pixels = current;
        }
        else
        {
            var previous = indexed[i - 1];
            if (!ChangedBounds(previous, current, width, height, out x0, out y0, out x1, out y1))
            {
                x0 = y0 = x1 = y1 = 0; // nothing changed: one transparent pixel keeps the frame's time
            }
            var w = x1 - x0 + 1;
            pixels = new byte[w * (y1 - y0 + 1)];
            var k = 0;
            for (var y = y0; y <= y1; y++)
            {
                var row = y * width;
                for (var x = x0; x <= x1; x++, k++)
                    pixels[k] = current[row + x] == previous[row + x] ? (byte)Transparent : current[row + x];
            }
        }

        using var s = new MemoryStream(pixels.Length / 2 + 64);
        s.Write([0x21, 0xF9, 0x04, (byte)(0x04 | (usesTransparency ? 1 : 0))]); // disposal: keep the frame
        WriteShort(s, Math.Clamp(delay, 0, 65535));
        s.WriteByte(Transparent);
        s.WriteByte(0);
        s.WriteByte(0x2C);
        WriteShort(s, x0);
        WriteShort(s, y0);
        WriteShort(s, x1 - x0 + 1);
        WriteShort(s, y1 - y0 + 1);
        s.WriteByte(0);
        s.WriteByte(8);
        GifLzw.Write(s, pixels);
        return s.ToArray();
    }

    private static bool ChangedBounds(byte[] a, byte[] b, int width, int height, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = width; y0 = height; x1 = -1; y1 = -1;
        for (var y = 0; y < height; y++)
        {
            var row = y * width;
            for (var x = 0; x < width; x++)
            {
                if (a[row + x] == b[row + x]) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                y1 = y;
            }
        }
        return x1 >= 0;
    }

    private static void WriteShort(Stream s, int v)
    {
        s.WriteByte((byte)(v & 0xFF));
        s.WriteByte((byte)(v >> 8));
    }
}

/// <summary>GIF's variable-length LZW over 8-bit indices, written as data sub-blocks ending with an empty one.</summary>
internal static class GifLzw
{
    private const int MaxCode = 4095;
    /// <summary>Slots of the code table: a power of two over twice the codes, so a probe seldom goes past one.</summary>
    private const int TableBits = 13;
    private const int TableMask = (1 << TableBits) - 1;

    public static void Write(Stream s, byte[] pixels)
    {
        const int clear = 256, end = 257;
        // The code of each (prefix code, next index) pair seen, in an open-addressed table of 8,192 slots (48 KB)
        // rather than one entry for every possible pair (2 MB for each frame encoded side by side).
        var pairs = new int[1 << TableBits];
        var codes = new short[1 << TableBits];
        Array.Fill(pairs, -1);
        var bits = new BitWriter(s);
        var codeSize = 9;
        var next = 258;
        bits.Write(clear, codeSize);
        if (pixels.Length == 0)
        {
            bits.Write(end, codeSize);
            bits.Finish();
            return;
        }
        int prefix = pixels[0];
        for (var p = 1; p < pixels.Length; p++)
        {
            var k = pixels[p];
            var pair = (prefix << 8) | k;
            var slot = (int)(((uint)pair * 0x9E3779B1u) >> (32 - TableBits));
            while (pairs[slot] >= 0 && pairs[slot] != pair) slot = (slot + 1) & TableMask;
            if (pairs[slot] == pair)
            {
                prefix = codes[slot];
                continue;
            }
            bits.Write(prefix, codeSize);
            pairs[slot] = pair;
            codes[slot] = (short)next;
            // The decoder's table lags one code behind, so widen once the new code no longer fits.
            if (next == 1 << codeSize && codeSize < 12) codeSize++;
            next++;
            if (next > MaxCode)
            {
                bits.Write(clear, codeSize);
                Array.Fill(pairs, -1);
                codeSize = 9;
                next = 258;
            }
            prefix = k;
        }
        bits.Write(prefix, codeSize);
        bits.Write(end, codeSize);
        bits.Finish();
    }

    /// <summary>Packs codes least significant bit first into sub-blocks of at most 255 bytes.</summary>
    private sealed class BitWriter(Stream s)
    {
        private readonly byte[] _block = new byte[255];
        private int _blockLength;
        private int _buffer;
        private int _count;

        public void Write(int code, int size)
        {
            _buffer |= code << _count;
            _count += size;
            while (_count >= 8)
            {
                Put((byte)(_buffer & 0xFF));
                _buffer >>= 8;
                _count -= 8;
            }
        }

        public void Finish()
        {
            if (_count > 0) Put((byte)(_buffer & 0xFF));
            _buffer = 0;
            _count = 0;
            if (_blockLength > 0) Flush();
            s.WriteByte(0);
        }

        private void Put(byte b)
        {
            _block[_blockLength++] = b;
            if (_blockLength == 255) Flush();
        }

        private void Flush()
        {
            s.WriteByte((byte)_blockLength);
            s.Write(_block, 0, _blockLength);
            _blockLength = 0;
        }
    }
}
