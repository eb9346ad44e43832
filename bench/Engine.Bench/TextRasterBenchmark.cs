/*
 * Times TextRenderer.Rasterise on three fixed requests, disposing each result inside the measured
 * call so rasters don't pile up between runs.
 */
using BenchmarkDotNet.Attributes;

namespace Tamblewick.Engine.Bench;

/// <summary>Laying out and rasterising one label, uncached: a short button label and a wrapped best-fit paragraph.</summary>
[MemoryDiagnoser]
public class TextRasterBenchmark
{
    private static readonly TextRequest Button =
        new("Create avatar", null, 48, Color.Black, TextAlign.MiddleCenter, false, false, 10, 48, 400, 80);

    private static readonly TextRequest Paragraph = new(
        "Before you start, please read the terms and the privacy notice. You can change your choice in the settings at any time.",
        null, 48, Color.Black, TextAlign.UpperLeft, true, true, 12, 48, 900, 300);

    /// <summary>
    /// Copies Button and changes only the text, so the two results differ by the text alone. Static
    /// fields initialise in textual order, so Button must stay above.
    /// </summary>
    private static readonly TextRequest Arabic = Button with { Text = "أنشئ صورتك الرمزية الآن" };

    [Benchmark]
    public void ButtonLabel() => TextRenderer.Rasterise(Button).Dispose();

    [Benchmark]
    public void BestFitParagraph() => TextRenderer.Rasterise(Paragraph).Dispose();

    [Benchmark]
    public void ShapedArabicLabel() => TextRenderer.Rasterise(Arabic).Dispose();
}
