namespace Tamblewick.Engine.Tests.Pictures;

/// <summary>
/// Writes small GIF files for tests: a four-colour palette, frames as sub-rectangles with a delay and a disposal
/// method. The LZW stream sends a clear code after every two pixels, so the code width never grows past 3 bits.
/// </summary>
public static class TinyGif
{
    public const byte Red = 0, Blue = 1, Green = 2, Black = 3;

    public sealed record Frame(int X, int Y, int Width, int Height, byte ColourIndex, int DelayCentiseconds, int Disposal);

    public static byte[] Write(int width, int height, params Frame[] frames)
    {
        var o = new List<byte>();
        o.AddRange("GIF89a"u8.ToArray());
        Short(o, width); Short(o, height);
        o.Add(0x91); // global palette of 4 colours
        o.Add(0); o.Add(0);
        o.AddRange(new byte[] { 255, 0, 0, 0, 0, 255, 0, 255, 0, 0, 0, 0 });
        foreach (var f in frames)
        {
            o.AddRange(new byte[] { 0x21, 0xF9, 4, (byte)(f.Disposal << 2) });
            Short(o, f.DelayCentiseconds);
            o.Add(0); o.Add(0);
            o.Add(0x2C);
            Short(o, f.X); Short(o, f.Y); Short(o, f.Width); Short(o, f.Height);
            o.Add(0);
            o.Add(2); // minimum code size
            var data = Lzw(Enumerable.Repeat(f.ColourIndex, f.Width * f.Height).ToArray());
            for (var i = 0; i < data.Count; i += 255)
            {
                var n = Math.Min(255, data.Count - i);
                o.Add((byte)n);
                o.AddRange(data.GetRange(i, n));
            }
            o.Add(0);
        }
        o.Add(0x3B);
        return o.ToArray();
    }

    private static List<byte> Lzw(byte[] pixels)
    {
        const int clear = 4, end = 5;
        var bits = new BitWriter();
        for (var i = 0; i < pixels.Length; i++)
        {
            if (i % 2 == 0) bits.Write(clear, 3);
            bits.Write(pixels[i], 3);
        }
        bits.Write(end, 3);
        return bits.Bytes();
    }

    private static void Short(List<byte> o, int v) { o.Add((byte)v); o.Add((byte)(v >> 8)); }

    private sealed class BitWriter
    {
        private readonly List<byte> _bytes = new();
        private int _acc, _count;

        public void Write(int code, int width)
        {
            _acc |= code << _count;
            _count += width;
            while (_count >= 8) { _bytes.Add((byte)_acc); _acc >>= 8; _count -= 8; }
        }

        public List<byte> Bytes()
        {
            if (_count > 0) _bytes.Add((byte)_acc);
            return _bytes;
        }
    }
}
