using System.Text;
using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>A stretch of one line drawn with one typeface; X is its left edge from the line's start.</summary>
public sealed record TextRun(string Text, SKTypeface Typeface, float X, float Width);

/// <summary>One laid-out line: its runs left to right and its width.</summary>
public sealed record TextLine(IReadOnlyList<TextRun> Runs, float Width);

/// <summary>
/// Lays text out in a box: paragraphs at line breaks, wrapping at spaces (inside a word when the word alone is too
/// wide), per-character font fallback, and best fit (the largest size between the minimum and maximum that fits).
/// Text that right-to-left shaping has put in left-to-right display order wraps from its end, so its first
/// logical words stay on the top line.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(float fontSize, IReadOnlyList<TextLine> lines, float ascent, float descent, float lineStep)
    {
        FontSize = fontSize;
        Lines = lines;
        Ascent = ascent;
        Descent = descent;
        LineStep = lineStep;
        Width = lines.Count == 0 ? 0 : lines.Max(l => l.Width);
        Height = lines.Count == 0 ? 0 : ascent + descent + (lines.Count - 1) * lineStep;
    }

    public float FontSize { get; }
    public IReadOnlyList<TextLine> Lines { get; }
    /// <summary>Distance from a line's top to its baseline, and from the baseline to its bottom.</summary>
    public float Ascent { get; }
    public float Descent { get; }
    /// <summary>Distance between the baselines of two lines.</summary>
    public float LineStep { get; }
    /// <summary>The size of the laid-out text: the widest line, and the lines' height.</summary>
    public float Width { get; }
    public float Height { get; }

    /// <summary>Lays out a label's request; with best fit, at the largest whole size that fits its box.</summary>
    public static TextLayout Create(in TextRequest request)
    {
        var typeface = FontResolver.Resolve(request.Font);
        var bold = request.Font?.Bold ?? false;
        if (!request.BestFit)
            return LayOut(request.Text, typeface, bold, request.FontSize, request.BoxWidth, request.Wrap, request.LineSpacing);

        var min = (int)MathF.Max(1, MathF.Floor(MathF.Min(request.MinFontSize, request.MaxFontSize)));
        var max = (int)MathF.Max(min, MathF.Floor(request.MaxFontSize));
        TextLayout? best = null;
        // Larger sizes need more room, so the sizes that fit form a range from the minimum up: search its top.
        while (min <= max)
        {
            var size = (min + max) / 2;
            var layout = LayOut(request.Text, typeface, bold, size, request.BoxWidth, request.Wrap, request.LineSpacing);
            if (layout.FitsIn(request.BoxWidth, request.BoxHeight)) { best = layout; min = size + 1; }
            else max = size - 1;
        }
        return best ?? LayOut(request.Text, typeface, bold, MathF.Max(1, MathF.Min(request.MinFontSize, request.MaxFontSize)),
            request.BoxWidth, request.Wrap, request.LineSpacing);
    }

    public bool FitsIn(float boxWidth, float boxHeight) => Width <= boxWidth + 0.5f && Height <= boxHeight + 0.5f;

    /// <summary>Lays out text at one size; with wrap, lines are broken to fit <paramref name="boxWidth"/>.</summary>
    public static TextLayout LayOut(string text, SKTypeface typeface, bool bold, float fontSize, float boxWidth, bool wrap, float lineSpacing = 1f)
    {
        using var font = CreateFont(typeface, fontSize);
        font.GetFontMetrics(out var metrics);
        var ascent = -metrics.Ascent;
        var descent = metrics.Descent;
        var lineStep = font.Spacing * (lineSpacing <= 0 ? 1f : lineSpacing);
        using var measurer = new Measurer(font, bold);
        var lines = new List<TextLine>();
        foreach (var paragraph in (text ?? "").Replace("\r\n", "\n").Split('\n'))
        {
            var texts = wrap ? Wrap(paragraph, boxWidth, measurer) : [paragraph];
            foreach (var line in texts) lines.Add(measurer.Line(line));
        }
        return new TextLayout(fontSize, lines, ascent, descent, lineStep);
    }

    /// <summary>The font every measurement and drawing uses: antialiased, subpixel positioned, linear metrics.</summary>
    internal static SKFont CreateFont(SKTypeface typeface, float size) => new(typeface, size)
    {
        Subpixel = true,
        LinearMetrics = true,
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.Slight,
    };

    private static List<string> Wrap(string paragraph, float maxWidth, Measurer m)
    {
        var words = paragraph.Split(' ');
        var fromEnd = IsDisplayOrderRightToLeft(paragraph);
        if (fromEnd) Array.Reverse(words);
        var lines = new List<string>();
        var current = new List<string>();
        var currentWidth = 0f;
        var space = m.Width(" ");
        foreach (var word in words)
        {
            var w = m.Width(word);
            var needed = current.Count == 0 ? w : currentWidth + space + w;
            if (needed <= maxWidth)
            {
                current.Add(word);
                currentWidth = needed;
                continue;
            }
            if (current.Count > 0)
            {
                lines.Add(Join(current, fromEnd));
                current.Clear();
                currentWidth = 0;
            }
            if (w <= maxWidth) { current.Add(word); currentWidth = w; continue; }
            // A word wider than the box is broken between characters.
            var pieces = BreakWord(word, maxWidth, m, fromEnd);
            for (var i = 0; i < pieces.Count - 1; i++) lines.Add(pieces[i]);
            current.Add(pieces[^1]);
            currentWidth = m.Width(pieces[^1]);
        }
        if (current.Count > 0 || lines.Count == 0) lines.Add(Join(current, fromEnd));
        return lines;
    }

    private static string Join(List<string> words, bool reversed)
    {
        if (!reversed) return string.Join(' ', words);
        var copy = words.ToArray();
        Array.Reverse(copy);
        return string.Join(' ', copy);
    }

    /// <summary>Pieces of a word that each fit (at least one character each), in reading order of the lines.</summary>
    private static List<string> BreakWord(string word, float maxWidth, Measurer m, bool fromEnd)
    {
        var elements = TextElements(word);
        if (fromEnd) elements.Reverse();
        var pieces = new List<string>();
        var piece = new List<string>();
        foreach (var e in elements)
        {
            piece.Add(e);
            if (piece.Count > 1 && m.Width(Concat(piece, fromEnd)) > maxWidth)
            {
                piece.RemoveAt(piece.Count - 1);
                pieces.Add(Concat(piece, fromEnd));
                piece.Clear();
                piece.Add(e);
            }
        }
        if (piece.Count > 0) pieces.Add(Concat(piece, fromEnd));
        return pieces;
    }

    private static string Concat(List<string> parts, bool reversed) =>
        reversed ? string.Concat(Enumerable.Reverse(parts)) : string.Concat(parts);

    private static List<string> TextElements(string s)
    {
        var list = new List<string>();
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) list.Add(e.GetTextElement());
        return list;
    }

    /// <summary>True for a paragraph of shaped Arabic (presentation forms), which is stored in display order.</summary>
    internal static bool IsDisplayOrderRightToLeft(string text)
    {
        foreach (var c in text)
            if (c is >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF') return true;
        return false;
    }

    /// <summary>Measures text and splits it into runs of one typeface each.</summary>
    private sealed class Measurer(SKFont font, bool bold) : IDisposable
    {
        private readonly Dictionary<SKTypeface, SKFont> _fonts = new();

        public float Width(string text) => Line(text).Width;

        public TextLine Line(string text)
        {
            var runs = new List<TextRun>();
            var x = 0f;
            var start = 0;
            SKTypeface? face = null;
            var i = 0;
            while (i < text.Length)
            {
                var rune = Rune.GetRuneAt(text, i);
                var f = FontResolver.ForCharacter(font, rune.Value, bold);
                if (face is not null && f != face)
                {
                    x = AddRun(runs, text[start..i], face, x);
                    start = i;
                }
                face = f;
                i += rune.Utf16SequenceLength;
            }
            if (face is not null) x = AddRun(runs, text[start..], face, x);
            return new TextLine(runs, x);
        }

        private float AddRun(List<TextRun> runs, string text, SKTypeface face, float x)
        {
            var w = FontFor(face).MeasureText(text, (SKPaint?)null);
            runs.Add(new TextRun(text, face, x, w));
            return x + w;
        }

        public SKFont FontFor(SKTypeface face)
        {
            if (face == font.Typeface) return font;
            if (!_fonts.TryGetValue(face, out var f)) _fonts[face] = f = CreateFont(face, font.Size);
            return f;
        }

        public void Dispose()
        {
            foreach (var f in _fonts.Values) f.Dispose();
        }
    }
}
