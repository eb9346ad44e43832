/*
 * Turns SVG text into bitmaps, and bitmaps into PNG files or a labelled contact sheet. Render
 * produces RGBA bytes with unpremultiplied alpha, the channel order GifWriter reads from its
 * frames. The bitmaps returned by Render and ContactSheet belong to the caller, who must dispose
 * them; bitmaps passed in are only read.
 */
using System.Text;
using SkiaSharp;
using Svg.Skia;

namespace UiArtGen.Drawing;

/// <summary>Rasterises SVG text with Svg.Skia, the same renderer the app uses.</summary>
public static class Raster
{
    public static SKBitmap Render(string svgText, int width, int height)
    {
        using var svg = new SKSvg();
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(svgText));
        var picture = svg.Load(stream) ?? throw new InvalidOperationException("SVG did not load");
        var bounds = picture.CullRect;
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // The axes scale separately, so a different aspect ratio stretches the drawing: 100x50
        // rendered at 200x200 is scaled by 2 and 4.
        canvas.Scale(width / bounds.Width, height / bounds.Height);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }

    public static void SavePng(SKBitmap bitmap, string path)
    {
        // File.Create does not make missing folders, so the directory has to exist first.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>Lays pictures out on a grid over a checkerboard, so transparent edges are visible.</summary>
    public static SKBitmap ContactSheet(IReadOnlyList<(string Label, SKBitmap Picture)> items, int cell, int columns)
    {
        // Rounds up so a part-filled last row still gets space: 7 items in 3 columns give 9 / 3 =
        // 3 rows.
        var rows = (items.Count + columns - 1) / columns;
        var sheet = new SKBitmap(columns * cell, rows * (cell + 24));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0xE8, 0xE4, 0xF0));
        using var checker = new SKPaint { Color = new SKColor(0xD4, 0xD0, 0xDE) };
        for (var y = 0; y < sheet.Height; y += 16)
        {
            // Odd rows start 16 pixels in, which staggers the squares into a checkerboard.
            for (var x = (y / 16) % 2 * 16; x < sheet.Width; x += 32)
            {
                canvas.DrawRect(x, y, 16, 16, checker);
            }
        }

        using var font = new SKFont(SKTypeface.Default, 14);
        using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        for (var i = 0; i < items.Count; i++)
        {
            var (label, picture) = items[i];
            var ox = i % columns * cell;
            var oy = i / columns * (cell + 24);
            // The smaller ratio keeps the proportions and leaves at least 4 pixels on each side: a
            // 200x100 picture in a 108 cell scales by 0.5 to 100x50.
            var scale = Math.Min((cell - 8f) / picture.Width, (cell - 8f) / picture.Height);
            var w = picture.Width * scale;
            var h = picture.Height * scale;
            var dest = SKRect.Create(ox + (cell - w) / 2, oy + (cell - h) / 2, w, h);
            using var image = SKImage.FromBitmap(picture);
            canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            canvas.DrawText(label, ox + 4, oy + cell + 16, SKTextAlign.Left, font, ink);
        }

        return sheet;
    }
}
