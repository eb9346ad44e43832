using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>
/// A stretch of one line shaped with one typeface in one direction: its logical text, its left edge from the
/// line's start, its width and its glyphs.
/// </summary>
public sealed record TextRun(string Text, SKTypeface Typeface, float X, float Width, bool RightToLeft, ShapedGlyphs Glyphs);

/// <summary>One laid-out line: its runs in display order (left to right) and its width.</summary>
public sealed record TextLine(IReadOnlyList<TextRun> Runs, float Width);

/// <summary>
/// Lays text out in a box: paragraphs at line breaks, wrapping at spaces in reading order (inside a word when the
/// word alone is too wide), per-character font fallback, bidirectional ordering of each line, HarfBuzz shaping, and
/// best fit (the largest size between the minimum and maximum that fits).
/// </summary>
public sealed class TextLayout
{
    private TextLayout(float fontSize, IReadOnlyList<TextLine> lines, float ascent, float descent, float lineStep, bool brokeWords,
        float inkAbove, float inkBelow)
    {
        BrokeWords = brokeWords;
        InkAbove = inkAbove;
        InkBelow = inkBelow;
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
    /// <summary>True when a word too wide for the box had to be broken between its letters.</summary>
    public bool BrokeWords { get; }
    /// <summary>
    /// How far the glyphs reach above the first line's top and below the last line's bottom (0 when they stay
    /// inside): marks over capitals (Ü, Å, É) and stacked Arabic marks can rise above the capped ascent.
    /// </summary>
    public float InkAbove { get; }
    public float InkBelow { get; }

    private const float MaxAscent = 1.1f;
    private const float MaxDescent = 0.45f;
    /// <summary>A best-fit label stays on one line when that line's size is at least this share of the wrapped size.</summary>
    private const float OneLineShare = 0.85f;

    /// <summary>Lays out a label's request; with best fit, at the largest whole size that fits its box.</summary>
    public static TextLayout Create(in TextRequest request)
    {
        var typeface = FontResolver.Resolve(request.Font);
        var bold = request.Font?.Bold ?? false;
        if (!request.BestFit)
            return LayOut(request.Text, typeface, bold, request.FontSize, request.BoxWidth, request.Wrap, request.LineSpacing);

        // A size that keeps every word whole beats a larger one that breaks a word between its letters.
        var best = LargestFitting(request, typeface, bold, wholeWords: true)
                   ?? (request.Wrap ? LargestFitting(request, typeface, bold, wholeWords: false) : null);
        // A short label reads better on one line than broken in two at a size only a little larger.
        if (best is { Lines.Count: > 1 } wrapped && !request.Text.Contains('\n') &&
            LargestFitting(request with { Wrap = false }, typeface, bold, wholeWords: true) is { } oneLine &&
            oneLine.FontSize >= wrapped.FontSize * OneLineShare)
            best = oneLine;
        return best ?? LayOut(request.Text, typeface, bold, MathF.Max(1, MathF.Min(request.MinFontSize, request.MaxFontSize)),
            request.BoxWidth, request.Wrap, request.LineSpacing);
    }

    /// <summary>
    /// The layout at the largest whole size of the best-fit range that fits the box, if any. Larger sizes need more
    /// room, so the sizes that fit form a range from the minimum up: its top is searched from a guess (the size the
    /// box's room predicts from the layout at the maximum), which usually settles it in two or three layouts.
    /// </summary>
    private static TextLayout? LargestFitting(in TextRequest request, SKTypeface typeface, bool bold, bool wholeWords)
    {
        var min = (int)MathF.Max(1, MathF.Floor(MathF.Min(request.MinFontSize, request.MaxFontSize)));
        var max = (int)MathF.Max(min, MathF.Floor(request.MaxFontSize));
        var tried = new Dictionary<int, TextLayout>();
        var r = request;
        TextLayout At(int size)
        {
            if (!tried.TryGetValue(size, out var layout))
                tried[size] = layout = LayOut(r.Text, typeface, bold, size, r.BoxWidth, r.Wrap, r.LineSpacing);
            return layout;
        }
        bool Fits(int size)
        {
            var layout = At(size);
            return layout.FitsIn(r.BoxWidth, r.BoxHeight) && !(wholeWords && layout.BrokeWords);
        }

        if (Fits(max)) return At(max);
        var guess = max > min ? Math.Clamp(Guess(At(max), max, request), min, max - 1) : min - 1;
        var fits = LargestPassing(min - 1, max, guess, Fits);
        return fits >= min ? At(fits) : null;
    }

    /// <summary>
    /// The largest number that passes a test which passes up to some number and fails above it, knowing that
    /// <paramref name="passes"/> passes and <paramref name="fails"/> fails: the guess and its neighbour on the
    /// side it points to are asked first, then what is left is halved.
    /// </summary>
    private static int LargestPassing(int passes, int fails, int guess, Func<int, bool> test)
    {
        if (guess > passes && guess < fails)
        {
            if (test(guess)) passes = guess; else fails = guess;
        }
        var near = passes == guess ? guess + 1 : guess - 1;
        if (near > passes && near < fails)
        {
            if (test(near)) passes = near; else fails = near;
        }
        while (fails - passes > 1)
        {
            var middle = (passes + fails) / 2;
            if (test(middle)) passes = middle; else fails = middle;
        }
        return passes;
    }

    /// <summary>The size at which the text laid out at <paramref name="size"/> would about fill the box: wrapped text needs room by area, a line by its width.</summary>
    private static int Guess(TextLayout layout, int size, in TextRequest request)
    {
        var scale = 1f;
        if (layout.Height > request.BoxHeight && layout.Height > 0)
            scale = request.Wrap ? MathF.Sqrt(request.BoxHeight / layout.Height) : request.BoxHeight / layout.Height;
        if (layout.Width > request.BoxWidth && layout.Width > 0) scale = MathF.Min(scale, request.BoxWidth / layout.Width);
        return (int)MathF.Floor(size * scale);
    }

    /// <summary>True when the lines and every glyph's ink fit the box.</summary>
    public bool FitsIn(float boxWidth, float boxHeight) =>
        Width <= boxWidth + 0.5f && Height + InkAbove + InkBelow <= boxHeight + 0.5f;

    /// <summary>
    /// The block's top for an aligned <paramref name="top"/>, moved only as far as keeps its ink inside a box of
    /// <paramref name="boxHeight"/>; unchanged when the ink stays inside already or cannot fit at all.
    /// </summary>
    public float TopKeepingInkInside(float top, float boxHeight)
    {
        var lowest = boxHeight - Height - InkBelow;
        return lowest < InkAbove ? top : Math.Clamp(top, InkAbove, lowest);
    }

    /// <summary>Lays out text at one size; with wrap, lines are broken to fit <paramref name="boxWidth"/>.</summary>
    public static TextLayout LayOut(string text, SKTypeface typeface, bool bold, float fontSize, float boxWidth, bool wrap, float lineSpacing = 1f)
    {
        using var font = CreateFont(typeface, fontSize);
        font.GetFontMetrics(out var metrics);
        // Some fonts (Arabic ones above all) reserve room for stacked marks far above and below the letters, which
        // would leave lines far apart; lines are spaced at most as tall as letters with accents and descenders need,
        // and the marks a text really has beyond that are measured from its glyphs (InkAbove, InkBelow).
        var ascent = MathF.Min(-metrics.Ascent, MaxAscent * fontSize);
        var descent = MathF.Min(metrics.Descent, MaxDescent * fontSize);
        var spacing = MathF.Min(font.Spacing, (ascent + descent) * 1.2f);
        var lineStep = spacing * (lineSpacing <= 0 ? 1f : lineSpacing);
        using var lineMaker = new LineMaker(font, bold);
        var lines = new List<TextLine>();
        var broke = false;
        foreach (var paragraph in (text ?? "").Replace("\r\n", "\n").Split('\n'))
        {
            var rtl = Bidi.IsRightToLeftParagraph(paragraph);
            var texts = wrap ? Wrap(paragraph, boxWidth, t => lineMaker.Line(t, rtl).Width, ref broke) : [paragraph];
            foreach (var line in texts) lines.Add(lineMaker.Line(line, rtl));
        }
        var (above, below) = lines.Count == 0 ? (0f, 0f)
            : (MathF.Max(0, -lineMaker.InkExtent(lines[0]).Top - ascent), MathF.Max(0, lineMaker.InkExtent(lines[^1]).Bottom - descent));
        return new TextLayout(fontSize, lines, ascent, descent, lineStep, broke, above, below);
    }

    /// <summary>The font every measurement and drawing uses: antialiased, subpixel positioned, linear metrics.</summary>
    internal static SKFont CreateFont(SKTypeface typeface, float size) => new(typeface, size)
    {
        Subpixel = true,
        LinearMetrics = true,
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.Slight,
    };

    /// <summary>
    /// Breaks a paragraph into lines in reading order: greedily at spaces and after hyphens inside words (each line
    /// takes as many words as fit), inside words too wide alone. A line grows wider with each word, so how many words
    /// fit is searched from the count the words' own widths predict rather than measured one word at a time: two or
    /// three shaped candidates a line instead of one per word.
    /// </summary>
    private static List<string> Wrap(string paragraph, float maxWidth, Func<string, float> width, ref bool brokeWords)
    {
        var words = Words(paragraph);
        var space = width(" ");
        var lines = new List<string>();
        var current = "";
        var next = 0;
        while (next < words.Count)
        {
            var count = WordsThatFit(current, words, next, maxWidth, space, width);
            if (count > 0)
            {
                current = Join(current, words, next, count);
                next += count;
                if (next == words.Count) break;
            }
            if (current.Length > 0)
            {
                lines.Add(current);
                current = "";
                if (count > 0 || width(words[next].Text) <= maxWidth) continue;
            }
            var pieces = BreakWord(words[next++].Text, maxWidth, width);
            brokeWords = true;
            lines.AddRange(pieces.Take(pieces.Count - 1));
            current = pieces[^1];
        }
        if (current.Length > 0 || lines.Count == 0) lines.Add(current);
        return lines;
    }

    /// <summary>A stretch a line may end after: a word, or the part of a hyphenated word up to a hyphen.</summary>
    private readonly record struct Word(string Text, bool AfterHyphen);

    /// <summary>
    /// The paragraph's words between spaces, hyphenated words split after their hyphens where letters stand on both
    /// sides ("Surprends-" "moi", but "E-mail" whole), so a line can end there as in print.
    /// </summary>
    private static List<Word> Words(string paragraph)
    {
        var words = new List<Word>();
        foreach (var word in paragraph.Split(' '))
        {
            var start = 0;
            for (var i = 1; i < word.Length - 1; i++)
            {
                if (word[i] is not ('-' or '\u2010') || !LettersAround(word, i)) continue;
                words.Add(new Word(word[start..(i + 1)], start > 0));
                start = i + 1;
            }
            words.Add(new Word(word[start..], start > 0));
        }
        return words;
    }

    /// <summary>
    /// True when the hyphen at <paramref name="hyphen"/> has two letters just before it and three after it: a short
    /// ending such as a pronoun ("într-un", "Alege-ți") stays with its word.
    /// </summary>
    private static bool LettersAround(string word, int hyphen) =>
        hyphen >= 2 && hyphen + 3 < word.Length && char.IsLetter(word[hyphen - 2]) && char.IsLetter(word[hyphen - 1]) &&
        char.IsLetter(word[hyphen + 1]) && char.IsLetter(word[hyphen + 2]) && char.IsLetter(word[hyphen + 3]);

    /// <summary>How many of the words from <paramref name="from"/> on fit on the line after <paramref name="current"/>.</summary>
    private static int WordsThatFit(string current, List<Word> words, int from, float maxWidth, float space, Func<string, float> width)
    {
        // No words always fit; one past the last word never needs asking.
        var guess = 0;
        for (var sum = current.Length == 0 ? 0 : width(current); from + guess < words.Count; guess++)
        {
            var word = words[from + guess];
            sum += width(word.Text) + ((current.Length > 0 || guess > 0) && !word.AfterHyphen ? space : 0);
            if (sum > maxWidth) break;
        }
        return LargestPassing(0, words.Count - from + 1, guess, count => width(Join(current, words, from, count)) <= maxWidth);
    }

    /// <summary>The line <paramref name="current"/> with <paramref name="count"/> more words, one space between words.</summary>
    private static string Join(string current, List<Word> words, int from, int count)
    {
        var line = new StringBuilder(current);
        for (var i = from; i < from + count; i++)
        {
            if (line.Length > 0 && !words[i].AfterHyphen) line.Append(' ');
            line.Append(words[i].Text);
        }
        return line.ToString();
    }

    /// <summary>Pieces of a word that each fit (at least one character each), in reading order.</summary>
    private static List<string> BreakWord(string word, float maxWidth, Func<string, float> width)
    {
        var pieces = new List<string>();
        var piece = new StringBuilder();
        var e = StringInfo.GetTextElementEnumerator(word);
        while (e.MoveNext())
        {
            var element = e.GetTextElement();
            if (piece.Length > 0 && width(piece + element) > maxWidth)
            {
                pieces.Add(piece.ToString());
                piece.Clear();
            }
            piece.Append(element);
        }
        if (piece.Length > 0) pieces.Add(piece.ToString());
        return pieces;
    }

    /// <summary>Turns one line of logical text into shaped runs in display order, with per-character font fallback.</summary>
    private sealed class LineMaker(SKFont font, bool bold) : IDisposable
    {
        private readonly Dictionary<SKTypeface, SKFont> _fonts = new();
        private readonly Dictionary<(string, bool), TextLine> _made = new();

        public TextLine Line(string text, bool rightToLeftParagraph)
        {
            if (_made.TryGetValue((text, rightToLeftParagraph), out var made)) return made;
            var runs = new List<TextRun>();
            var x = 0f;
            foreach (var run in Bidi.VisualRuns(text, rightToLeftParagraph))
            {
                var pieces = FontPieces(text, run.Start, run.Length);
                if (run.RightToLeft) pieces.Reverse();
                foreach (var (start, length, face) in pieces)
                {
                    var glyphs = GlyphShaper.Shape(text, start, length, FontFor(face), run.RightToLeft);
                    runs.Add(new TextRun(text.Substring(start, length), face, x, glyphs.Width, run.RightToLeft, glyphs));
                    x += glyphs.Width;
                }
            }
            return _made[(text, rightToLeftParagraph)] = new TextLine(runs, x);
        }

        /// <summary>The highest and lowest ink of a line's glyphs from its baseline (y down).</summary>
        public (float Top, float Bottom) InkExtent(TextLine line)
        {
            var (top, bottom) = (0f, 0f);
            var longest = line.Runs.Count == 0 ? 0 : line.Runs.Max(r => r.Glyphs.Glyphs.Length);
            Span<SKRect> room = longest <= 256 ? stackalloc SKRect[longest] : new SKRect[longest];
            foreach (var run in line.Runs)
            {
                var glyphs = run.Glyphs.Glyphs;
                if (glyphs.Length == 0) continue;
                var bounds = room[..glyphs.Length];
                FontFor(run.Typeface).GetGlyphWidths(glyphs, Span<float>.Empty, bounds, null);
                for (var i = 0; i < glyphs.Length; i++)
                {
                    if (bounds[i].IsEmpty) continue;
                    var y = run.Glyphs.Positions[i].Y;
                    top = MathF.Min(top, y + bounds[i].Top);
                    bottom = MathF.Max(bottom, y + bounds[i].Bottom);
                }
            }
            return (top, bottom);
        }

        /// <summary>Stretches of one typeface each, in logical order; spaces and marks stay with the letters before them.</summary>
        private List<(int Start, int Length, SKTypeface Face)> FontPieces(string text, int from, int length)
        {
            var pieces = new List<(int, int, SKTypeface)>();
            var end = from + length;
            var start = from;
            SKTypeface? face = null;
            var i = from;
            while (i < end)
            {
                var rune = Rune.GetRuneAt(text, i);
                var keep = face is not null && (Rune.IsWhiteSpace(rune) || IsMark(rune)) && FontFor(face).ContainsGlyph(rune.Value);
                var f = keep ? face! : FontResolver.ForCharacter(font, rune.Value, bold);
                if (face is not null && f != face)
                {
                    pieces.Add((start, i - start, face));
                    start = i;
                }
                face = f;
                i += rune.Utf16SequenceLength;
            }
            if (face is not null) pieces.Add((start, end - start, face));
            return pieces;
        }

        private static bool IsMark(Rune r) => Rune.GetUnicodeCategory(r) is UnicodeCategory.NonSpacingMark
            or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark;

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
