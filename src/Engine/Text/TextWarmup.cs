namespace Tamblewick.Engine;

/// <summary>
/// Readies text drawing (on a worker) before the first screen with labels needs it: the font is looked up among the
/// system's fonts (the first lookup reads fontconfig's configuration and font list), its shaper is made (it reads
/// the font's tables) and a sample is laid out and rasterised at each size through the label cache, which also
/// compiles that code and fills the glyph caches. Typefaces and shapers stay cached, and so do the small sample
/// rasters, as labels' rasters do. Without it the frame that shows the app's first label waits for all of that.
/// </summary>
public static class TextWarmup
{
    /// <summary>Lays out and rasterises the sample at each size (any thread).</summary>
    public static void Warm(FontAsset? font, string sample, IEnumerable<float> sizes)
    {
        foreach (var size in sizes)
        {
            var request = new TextRequest(sample, font, size, Color.Black, TextAlign.MiddleCenter, Wrap: true, BestFit: false,
                MinFontSize: 0, MaxFontSize: 0, BoxWidth: (int)(size * 16), BoxHeight: (int)(size * 3));
            TextRenderer.Render(request);
        }
    }
}
