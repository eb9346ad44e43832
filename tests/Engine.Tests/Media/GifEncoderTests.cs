/*
 * Encodes raw RGB frames with GifEncoder and reads the bytes back with GifDecoder, and with
 * SkiaSharp's codec for size and looping. Frames makes gradients with more colours than a GIF
 * palette holds, so these are compared by Psnr against a threshold. Pictures of a few colours must
 * come back exactly, for which Psnr returns 99. Every pixel buffer is laid out row by row from the
 * top, three bytes to a pixel.
 */
using SkiaSharp;
using Tamblewick.Engine.Tests.Pictures;

namespace Tamblewick.Engine.Tests.Media;

public class GifEncoderTests
{
    /// <summary>A moving gradient with a still block in the middle: colourful, and partly unchanged between frames.</summary>
    private static List<byte[]> Frames(int count, int w, int h)
    {
        var frames = new List<byte[]>();
        for (var f = 0; f < count; f++)
        {
            var px = new byte[w * h * 3];
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Byte offset of the pixel: at width 120, x 5 and y 2 give (2 * 120 + 5) * 3 =
                // 735.
                var o = (y * w + x) * 3;
                // The bounds are strict: at 120 by 90 the still block covers x 41 to 79 and y 31
                // to 59.
                var still = x > w / 3 && x < 2 * w / 3 && y > h / 3 && y < 2 * h / 3;
                // Red moves by 9 a frame and wraps: at x 119 of 120 it is 252 in frame 0 and 261 %
                // 256 = 5 in frame 1, a hard edge that travels.
                px[o] = (byte)(still ? 200 : (x * 255 / w + f * 9) % 256);
                px[o + 1] = (byte)(still ? 60 : y * 255 / h);
                px[o + 2] = (byte)(still ? 90 : ((x + y) * 128 / (w + h) + f * 4) % 256);
            }
            frames.Add(px);
        }
        return frames;
    }

    /// <summary>
    /// Signal-to-noise ratio in decibels over all three channels; higher is closer. An error of 8
    /// in every channel gives a mean square of 64 and about 30.1, just over the limit of 30 used
    /// below. Identical pictures would divide by zero, so they return 99.
    /// </summary>
    private static double Psnr(byte[] expected, SKBitmap actual)
    {
        double sum = 0;
        var n = 0;
        for (var y = 0; y < actual.Height; y++)
        for (var x = 0; x < actual.Width; x++)
        {
            var c = actual.GetPixel(x, y);
            var o = (y * actual.Width + x) * 3;
            double dr = c.Red - expected[o], dg = c.Green - expected[o + 1], db = c.Blue - expected[o + 2];
            sum += dr * dr + dg * dg + db * db;
            n += 3;
        }
        var mse = sum / n;
        return mse == 0 ? 99 : 10 * Math.Log10(255.0 * 255 / mse);
    }

    [Fact]
    public void A_real_decoder_reads_every_frame_at_its_size_and_time_looping_for_ever_and_close_to_the_source()
    {
        using var host = new PictureTestHost();
        var frames = Frames(12, 120, 90);
        var progress = new List<float>();
        // The lock allows the callback to come from several threads; the order of the values is
        // therefore not checked, only that the highest is 1.
        var bytes = GifEncoder.Encode(frames, 120, 90, 10, 0, p => { lock (progress) progress.Add(p); });

        using var codec = SKCodec.Create(new MemoryStream(bytes));
        Assert.Equal(new SKSizeI(120, 90), codec.Info.Size);
        // Skia reports endless looping as -1.
        Assert.Equal(-1, codec.RepetitionCount);
        var decoded = GifDecoder.Decode(bytes);
        Assert.Equal(12, decoded.Count);
        Assert.All(decoded, f => Assert.Equal(0.1f, f.DurationSeconds, 3));
        for (var i = 0; i < frames.Count; i++)
        {
            // Later frames hold only what changed; the decoder composites them over the kept previous frame.
            var bitmap = decoded[i].Texture.Bitmap;
            Assert.True(Psnr(frames[i], bitmap) > 30, $"frame {i}");
        }
        Assert.Equal(1f, progress.Max());
    }

    [Fact]
    public void Few_colours_come_back_exactly_and_unchanged_frames_cost_almost_nothing()
    {
        using var host = new PictureTestHost();
        var px = new byte[64 * 64 * 3];
        var colours = new[] { (255, 0, 0), (0, 128, 255), (43, 43, 58), (255, 255, 255) };
        for (var p = 0; p < 64 * 64; p++)
        {
            // Runs of seven pixels, moved on by one colour per row: p = 70 gives (10 + 1) % 4 = 3,
            // white.
            var (r, g, b) = colours[(p / 7 + p / 64) % colours.Length];
            px[p * 3] = (byte)r; px[p * 3 + 1] = (byte)g; px[p * 3 + 2] = (byte)b;
        }
        var one = GifEncoder.Encode([px], 64, 64, 10, 1);
        var ten = GifEncoder.Encode(Enumerable.Repeat(px, 10).ToList(), 64, 64, 10, 1);

        var decoded = GifDecoder.Decode(ten);
        Assert.Equal(10, decoded.Count);
        Assert.Equal(99, Psnr(px, decoded[9].Texture.Bitmap));
        // Nine repeated frames may add fewer than 360 bytes together, though each stands for 4096
        // pixels.
        Assert.True(ten.Length < one.Length + 9 * 40, $"{ten.Length} bytes for ten frames, {one.Length} for one");
    }

    [Fact]
    public void Random_pixels_that_fill_the_code_table_many_times_come_back_exactly()
    {
        using var host = new PictureTestHost();
        var colours = new[] { (255, 0, 0), (0, 128, 255), (43, 43, 58), (255, 255, 255), (12, 200, 40), (250, 180, 0) };
        // A fixed seed gives the same pixels on every run, so a failure can be repeated.
        var random = new Random(7);
        var px = new byte[200 * 150 * 3];
        for (var p = 0; p < 200 * 150; p++)
        {
            var (r, g, b) = colours[random.Next(colours.Length)];
            px[p * 3] = (byte)r; px[p * 3 + 1] = (byte)g; px[p * 3 + 2] = (byte)b;
        }

        var decoded = GifDecoder.Decode(GifEncoder.Encode([px], 200, 150, 10, 0));

        // One channel off by one in a single pixel would already give about 97.7, so 99 here means
        // an exact match.
        Assert.Equal(99, Psnr(px, Assert.Single(decoded).Texture.Bitmap));
    }

    /// <summary>
    /// The first case has a valid size but no frames, the second ten frames but a size of zero.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    public void Bad_sizes_or_no_frames_are_refused(int frameCount, int size)
    {
        var frames = Enumerable.Range(0, frameCount).Select(_ => new byte[400]).ToList();
        Assert.Throws<ArgumentException>(() => GifEncoder.Encode(frames, size, size, 10, 0));
    }
}
