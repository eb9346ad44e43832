using SkiaSharp;

namespace UiArtGen.Drawing;

/// <summary>
/// Turns lettering into SVG path data at generation time, so the pictures carry shapes
/// and do not depend on a font being installed where they are shown.
/// </summary>
public static class TextPaths
{
    private static readonly string[] BoldFontFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    ];

    private static SKTypeface BoldTypeface()
    {
        foreach (var file in BoldFontFiles)
        {
            if (File.Exists(file))
            {
                return SKTypeface.FromFile(file);
            }
        }

        return SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold)
               ?? throw new InvalidOperationException("DejaVu Sans Bold is needed to draw the lettering");
    }

    /// <summary>One glyph outline per letter, each drawn with its baseline origin at (0, 0).</summary>
    public sealed record Letter(char Char, string PathData, double Advance, SKRect Bounds);

    public static IReadOnlyList<Letter> Letters(string text, float size)
    {
        using var typeface = BoldTypeface();
        using var font = new SKFont(typeface, size);
        var letters = new List<Letter>();
        foreach (var ch in text)
        {
            var s = ch.ToString();
            using var path = font.GetTextPath(s, new SKPoint(0, 0));
            var advance = font.MeasureText(s);
            letters.Add(new Letter(ch, path.ToSvgPathData(), advance, path.Bounds));
        }

        return letters;
    }

    /// <summary>A whole word as one path with its left baseline at (0, 0), and its width.</summary>
    public static (string PathData, SKRect Bounds) Word(string text, float size)
    {
        using var typeface = BoldTypeface();
        using var font = new SKFont(typeface, size);
        using var path = font.GetTextPath(text, new SKPoint(0, 0));
        return (path.ToSvgPathData(), path.Bounds);
    }
}
