using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing.Processors.Quantization;
using SkiaSharp;

namespace UiArtGen.Drawing;

/// <summary>
/// Encodes rendered frames as an animated GIF. One palette is built from a sample of all
/// frames and used for every frame, so colours neither flicker nor go missing in frames
/// that show something the first frame lacks. Frame delays are spread in whole hundredths
/// so that the animation lasts exactly its intended length. Pixels that did not change
/// since the previous frame are written as transparent over a kept frame, which shrinks
/// files whose motion stays around the edges.
/// </summary>
public static class GifWriter
{
    /// <param name="repeatCount">0 repeats for ever; 1 plays the animation once.</param>
    /// <param name="dither">
    /// Spreads soft gradients over neighbouring palette colours with a fixed 4x4 pattern instead of cutting them into
    /// bands; the pattern is tied to the pixel, so a still area stays the same from frame to frame.
    /// </param>
    public static void Write(string path, IReadOnlyList<SKBitmap> frames, double seconds, ushort repeatCount, bool dither = false)
    {
        var width = frames[0].Width;
        var height = frames[0].Height;
        var palette = SharedPalette(frames);
        var mapper = new NearestColour(palette, dither ? width : 0);
        var previous = mapper.Map(frames[0].Bytes);
        var expected = new List<byte[]> { previous };

        using var gif = Image.LoadPixelData<Rgba32>(previous, width, height);
        var meta = gif.Metadata.GetGifMetadata();
        meta.RepeatCount = repeatCount;
        meta.ColorTableMode = GifColorTableMode.Global;
        var delays = Delays(frames.Count, seconds);
        SetFrame(gif.Frames.RootFrame, delays[0]);
        for (var i = 1; i < frames.Count; i++)
        {
            var current = mapper.Map(frames[i].Bytes);
            var delta = (byte[])current.Clone();
            for (var p = 0; p < delta.Length; p += 4)
            {
                if (current[p] == previous[p] && current[p + 1] == previous[p + 1] && current[p + 2] == previous[p + 2])
                {
                    delta[p] = delta[p + 1] = delta[p + 2] = delta[p + 3] = 0;
                }
            }

            previous = current;
            expected.Add(current);
            using var frame = Image.LoadPixelData<Rgba32>(delta, width, height);
            SetFrame(frame.Frames.RootFrame, delays[i]);
            gif.Frames.AddFrame(frame.Frames.RootFrame);
        }

        // The clear colour goes last so the encoder finds it as the transparent index.
        palette = [.. palette, Color.Transparent];

        var encoder = new GifEncoder
        {
            ColorTableMode = GifColorTableMode.Global,
            Quantizer = new PaletteQuantizer(palette, new QuantizerOptions { Dither = null, MaxColors = palette.Length }),
        };
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        gif.SaveAsGif(path, encoder);
        VerifyDecodes(path, expected);
    }

    /// <summary>
    /// Decodes the file with Skia, compositing each frame onto the one it builds on as the
    /// app's player does, and fails if any frame differs from the colours that were meant.
    /// </summary>
    private static void VerifyDecodes(string path, List<byte[]> expected)
    {
        using var codec = SKCodec.Create(path) ?? throw new InvalidOperationException($"{path} does not decode");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var decoded = new List<SKBitmap>();
        try
        {
            for (var i = 0; i < codec.FrameCount; i++)
            {
                var bitmap = new SKBitmap(info);
                var required = codec.FrameInfo[i].RequiredFrame;
                if (required >= 0)
                {
                    decoded[required].CopyTo(bitmap);
                }
                else
                {
                    bitmap.Erase(SKColors.Transparent);
                }

                codec.GetPixels(info, bitmap.GetPixels(), new SKCodecOptions(i, required));
                decoded.Add(bitmap);
                var got = bitmap.Bytes;
                var want = expected[i];
                for (var p = 0; p < want.Length; p += 4)
                {
                    if (got[p] != want[p] || got[p + 1] != want[p + 1] || got[p + 2] != want[p + 2] || got[p + 3] != 255)
                    {
                        throw new InvalidOperationException($"{path}: frame {i} decodes differently at pixel {p / 4}");
                    }
                }
            }
        }
        finally
        {
            foreach (var b in decoded)
            {
                b.Dispose();
            }
        }
    }

    /// <summary>Reads a written GIF back with Skia, as the app does: frame count and total length in seconds.</summary>
    public static (int Frames, double Seconds) Inspect(string path)
    {
        using var codec = SKCodec.Create(path) ?? throw new InvalidOperationException($"{path} does not decode");
        var info = codec.FrameInfo;
        return (codec.FrameCount, info.Sum(f => f.Duration) / 1000.0);
    }

    private static void SetFrame(ImageFrame<Rgba32> frame, int delay)
    {
        var meta = frame.Metadata.GetGifMetadata();
        meta.FrameDelay = delay;
        meta.DisposalMethod = GifDisposalMethod.NotDispose;
    }

    /// <summary>Whole-hundredth delays whose sum is the clip length.</summary>
    public static int[] Delays(int count, double seconds)
    {
        var total = (int)Math.Round(seconds * 100);
        var delays = new int[count];
        var given = 0;
        for (var i = 0; i < count; i++)
        {
            var end = (int)Math.Round((i + 1) * (double)total / count);
            delays[i] = end - given;
            given = end;
        }

        return delays;
    }

    private static Color[] SharedPalette(IReadOnlyList<SKBitmap> frames)
    {
        var width = frames[0].Width;
        var height = frames[0].Height;
        var step = Math.Max(1, frames.Count / 8);
        var sampled = Enumerable.Range(0, frames.Count).Where(i => i % step == 0).ToList();
        using var montage = new Image<Rgba32>(width, height * sampled.Count);
        for (var k = 0; k < sampled.Count; k++)
        {
            using var frame = Image.LoadPixelData<Rgba32>(frames[sampled[k]].Bytes, width, height);
            var offset = k * height;
            frame.ProcessPixelRows(montage, (source, target) =>
            {
                for (var y = 0; y < source.Height; y++)
                {
                    source.GetRowSpan(y).CopyTo(target.GetRowSpan(offset + y));
                }
            });
        }

        var wu = new WuQuantizer(new QuantizerOptions { Dither = null, MaxColors = 255 });
        using var quantizer = wu.CreatePixelSpecificQuantizer<Rgba32>(Configuration.Default);
        using var indexed = quantizer.BuildPaletteAndQuantizeFrame(montage.Frames.RootFrame, montage.Bounds());
        return indexed.Palette.ToArray().Select(p => new Color(p)).ToArray();
    }

    /// <summary>Maps opaque pixels to their nearest palette colour, remembering answers per colour.</summary>
    /// <param name="ditherWidth">The frame width for ordered dithering; 0 maps every pixel to its nearest colour.</param>
    private sealed class NearestColour(Color[] palette, int ditherWidth)
    {
        private static readonly int[] Bayer = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];
        private readonly Rgba32[] _palette = palette.Select(c => c.ToPixel<Rgba32>()).ToArray();
        private readonly Dictionary<int, Rgba32> _cache = [];

        public byte[] Map(byte[] rgba)
        {
            var result = new byte[rgba.Length];
            for (var p = 0; p < rgba.Length; p += 4)
            {
                int r = rgba[p], g = rgba[p + 1], b = rgba[p + 2];
                if (ditherWidth > 0)
                {
                    var pixel = p / 4;
                    var offset = (Bayer[(pixel / ditherWidth % 4) * 4 + pixel % ditherWidth % 4] - 7.5) * 0.6;
                    r = Math.Clamp((int)Math.Round(r + offset), 0, 255);
                    g = Math.Clamp((int)Math.Round(g + offset), 0, 255);
                    b = Math.Clamp((int)Math.Round(b + offset), 0, 255);
                }
                var key = r << 16 | g << 8 | b;
                if (!_cache.TryGetValue(key, out var best))
                {
                    best = Nearest(r, g, b);
                    _cache[key] = best;
                }

                result[p] = best.R;
                result[p + 1] = best.G;
                result[p + 2] = best.B;
                result[p + 3] = 255;
            }

            return result;
        }

        private Rgba32 Nearest(int r, int g, int b)
        {
            var best = _palette[0];
            var bestDistance = int.MaxValue;
            foreach (var c in _palette)
            {
                var d = (c.R - r) * (c.R - r) + (c.G - g) * (c.G - g) + (c.B - b) * (c.B - b);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = c;
                }
            }

            return best;
        }
    }
}
