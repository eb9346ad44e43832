/*
 * Saves the sink's in-memory bitmaps as one sheet per group, plus a separate half-size PNG for
 * each picture at least 1000 pixels wide.
 */
using SkiaSharp;
using UiArtGen.Drawing;

namespace UiArtGen.Output;

/// <summary>Writes one contact sheet per group of pictures, for looking the art over.</summary>
public static class Previews
{
    public static void Write(AssetSink sink, string directory)
    {
        Directory.CreateDirectory(directory);
        foreach (var (group, items) in sink.Previews)
        {
            // A single side over 600 pixels gives the whole group the larger cells. Max would
            // throw on an empty list, but AddPreview puts an item in each list it creates.
            var cell = items.Max(i => Math.Max(i.Item2.Width, i.Item2.Height)) > 600 ? 360 : 200;
            using var sheet = Raster.ContactSheet(items, cell, Math.Min(6, items.Count));
            Raster.SavePng(sheet, Path.Combine(directory, group + ".png"));
            foreach (var (label, picture) in items.Where(i => i.Item2.Width >= 1000))
            {
                using var half = picture.Resize(new SKImageInfo(picture.Width / 2, picture.Height / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
                Raster.SavePng(half, Path.Combine(directory, $"{group}_{label.Replace(' ', '_')}.png"));
            }
        }
    }
}
