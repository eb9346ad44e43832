using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing.Processors.Quantization;
using SkiaSharp;

namespace UiArtGen.Drawing;

/// <summary>
/// Encodes rendered frames as an animated GIF with one global colour table, so colours do
/// not flicker between frames. Frame delays are spread in whole hundredths so that the
/// loop lasts exactly its intended length.
/// </summary>
public static class GifWriter
{
    /// <param name="repeatCount">0 repeats for ever; 1 plays the animation once.</param>
    public static void Write(string path, IReadOnlyList<SKBitmap> frames, double seconds, ushort repeatCount)
    {
        var width = frames[0].Width;
        var height = frames[0].Height;
        using var gif = new Image<Rgba32>(width, height);
        var meta = gif.Metadata.GetGifMetadata();
        meta.RepeatCount = repeatCount;
        meta.ColorTableMode = GifColorTableMode.Global;

        var totalHundredths = (int)Math.Round(seconds * 100);
        var given = 0;
        for (var i = 0; i < frames.Count; i++)
        {
            var end = (int)Math.Round((i + 1) * (double)totalHundredths / frames.Count);
            var delay = end - given;
            given = end;
            using var frame = Image.LoadPixelData<Rgba32>(frames[i].Bytes, width, height);
            frame.Frames.RootFrame.Metadata.GetGifMetadata().FrameDelay = delay;
            gif.Frames.AddFrame(frame.Frames.RootFrame);
        }

        gif.Frames.RemoveFrame(0);
        var encoder = new GifEncoder
        {
            ColorTableMode = GifColorTableMode.Global,
            Quantizer = new WuQuantizer(new QuantizerOptions { Dither = null, MaxColors = 256 }),
        };
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        gif.SaveAsGif(path, encoder);
    }
}
