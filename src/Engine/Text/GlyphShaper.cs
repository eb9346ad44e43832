using System.Collections.Concurrent;
using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Tamblewick.Engine;

/// <summary>Glyphs of one shaped stretch: ids, pen positions from the stretch's left edge, and its advance.</summary>
public sealed record ShapedGlyphs(ushort[] Glyphs, SKPoint[] Positions, float Width);

/// <summary>
/// Shapes text with HarfBuzz: kerning, ligatures, Arabic joining and every script's rules, in the direction given.
/// The whole line is handed over as context, so letters join across a change of font inside a word.
/// One shaper per typeface, used by one thread at a time.
/// </summary>
public static class GlyphShaper
{
    private static readonly ConcurrentDictionary<SKTypeface, SKShaper> Shapers = new();

    public static ShapedGlyphs Shape(string line, int start, int length, SKFont font, bool rightToLeft)
    {
        if (length <= 0) return new ShapedGlyphs([], [], 0);
        var shaper = Shapers.GetOrAdd(font.Typeface, t => new SKShaper(t));
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(line, start, length);
        buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.GuessSegmentProperties();
        SKShaper.Result result;
        lock (shaper) result = shaper.Shape(buffer, 0, 0, font);
        var glyphs = new ushort[result.Codepoints.Length];
        for (var i = 0; i < glyphs.Length; i++) glyphs[i] = (ushort)result.Codepoints[i];
        return new ShapedGlyphs(glyphs, result.Points, result.Width);
    }
}
