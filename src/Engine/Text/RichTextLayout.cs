using System.Globalization;
using System.Numerics;
using System.Text;
using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>A stretch of text with one look: plain, bold, italic, or a link to an address.</summary>
public sealed record RichSpan(string Text, bool Bold = false, bool Italic = false, string? Link = null);

/// <summary>How a block of rich text looks; the font size in pixels.</summary>
public readonly record struct RichTextStyle(FontAsset? Font, float FontSize, Color Color, Color LinkColor, float LineSpacing = 1.25f,
    bool Centred = false);

/// <summary>
/// One stretch of a laid-out line drawn with one typeface. A face the system lacks in bold or italic is drawn
/// emboldened or slanted instead (<see cref="FakeBold"/>, <see cref="FakeItalic"/>).
/// </summary>
public sealed record RichRun(string Text, SKTypeface Typeface, bool FakeBold, bool FakeItalic, float X, float Width, string? Link);

/// <summary>A laid-out line: its runs, left edge and width.</summary>
public sealed record RichLine(IReadOnlyList<RichRun> Runs, float Left, float Width);

/// <summary>
/// Lays out spans of differently styled text in a box of a given width: words wrap at spaces whatever their style,
/// a word of several styles stays whole, a word wider than the box breaks between characters, and "\n" starts a
/// new line. Characters the font lacks come from a system font that has them.
/// </summary>
public sealed class RichTextLayout
{
    private RichTextLayout(List<RichLine> lines, float ascent, float descent, float lineStep, float fontSize)
    {
        Lines = lines;
        Ascent = ascent;
        Descent = descent;
        LineStep = lineStep;
        FontSize = fontSize;
        Height = lines.Count == 0 ? 0 : ascent + descent + (lines.Count - 1) * lineStep;
    }

    public IReadOnlyList<RichLine> Lines { get; }
    public float Ascent { get; }
    public float Descent { get; }
    public float LineStep { get; }
    public float FontSize { get; }
    public float Height { get; }

    /// <summary>The link under a point of the box (x right, y down from the top), or none.</summary>
    public string? LinkAt(Vector2 point)
    {
        foreach (var (link, box) in LinkBoxes())
            if (box.Contains(point)) return link;
        return null;
    }

    /// <summary>The rectangle of every linked run (y down from the box's top), a line high.</summary>
    public IEnumerable<(string Link, Rect Box)> LinkBoxes()
    {
        for (var i = 0; i < Lines.Count; i++)
        {
            var top = i * LineStep - (LineStep - Ascent - Descent) / 2;
            foreach (var run in Lines[i].Runs)
                if (run.Link is not null) yield return (run.Link, new Rect(Lines[i].Left + run.X, top, run.Width, LineStep));
        }
    }

    public static RichTextLayout LayOut(IReadOnlyList<RichSpan> spans, in RichTextStyle style, float boxWidth)
    {
        using var fonts = new FontSet(style.Font, style.FontSize);
        var regular = fonts.For(false, false);
        regular.Font.GetFontMetrics(out var metrics);
        var lineStep = regular.Font.Spacing * (style.LineSpacing <= 0 ? 1f : style.LineSpacing);
        var builder = new LineBuilder(fonts, boxWidth, style.Centred);
        foreach (var item in Tokenise(spans)) builder.Add(item);
        var lines = builder.Finish();
        // Marks over a capital on the first line (Ü, Å) can rise above the font's ascent: the block starts lower.
        var ascent = lines.Count == 0 ? -metrics.Ascent : MathF.Max(-metrics.Ascent, InkAbove(lines[0], fonts));
        return new RichTextLayout(lines, ascent, metrics.Descent, lineStep, style.FontSize);
    }

    /// <summary>How far the line's glyphs rise above its baseline.</summary>
    private static float InkAbove(RichLine line, FontSet fonts)
    {
        var top = 0f;
        foreach (var run in line.Runs)
        {
            fonts.FontFor(run.Typeface, run.FakeBold, run.FakeItalic).MeasureText(run.Text, out var bounds);
            top = MathF.Min(top, bounds.Top);
        }
        return -top;
    }

    /// <summary>Words (each a list of pieces of one span), single spaces between them, and line breaks.</summary>
    private static IEnumerable<Token> Tokenise(IReadOnlyList<RichSpan> spans)
    {
        var word = new List<(string Text, RichSpan Span)>();
        var piece = new StringBuilder();
        foreach (var span in spans)
        {
            foreach (var c in span.Text)
            {
                if (c is ' ' or '\n' or '\t')
                {
                    if (piece.Length > 0) { word.Add((piece.ToString(), span)); piece.Clear(); }
                    if (word.Count > 0) { yield return new Token(word.ToList(), null, false); word.Clear(); }
                    yield return c == '\n' ? new Token(null, null, true) : new Token(null, span, false);
                }
                else piece.Append(c);
            }
            if (piece.Length > 0) { word.Add((piece.ToString(), span)); piece.Clear(); }
        }
        if (word.Count > 0) yield return new Token(word, null, false);
    }

    /// <summary>A word, a space (with the span it belongs to) or a line break.</summary>
    private sealed record Token(List<(string Text, RichSpan Span)>? Word, RichSpan? Space, bool Break);

    private sealed class LineBuilder(FontSet fonts, float boxWidth, bool centred)
    {
        private readonly List<RichLine> _lines = new();
        private readonly List<RichRun> _runs = new();
        private float _x;
        private RichSpan? _space;

        public void Add(Token token)
        {
            if (token.Break) { EndLine(); return; }
            if (token.Space is not null)
            {
                if (_runs.Count > 0) _space ??= token.Space;
                return;
            }
            var pieces = token.Word!.SelectMany(p => fonts.Runs(p.Text, p.Span)).ToList();
            var width = pieces.Sum(p => p.Width);
            var spaceRun = _space is null ? null : fonts.Runs(" ", _space).First();
            _space = null;
            if (_runs.Count > 0 && _x + (spaceRun?.Width ?? 0) + width > boxWidth)
            {
                EndLine();
                spaceRun = null;
            }
            if (spaceRun is not null) Place(spaceRun);
            if (width <= boxWidth || _runs.Count > 0)
            {
                foreach (var p in pieces) Place(p);
                return;
            }
            // A word wider than the box on a line of its own breaks between characters.
            foreach (var p in token.Word!)
            {
                foreach (var element in TextElements(p.Text))
                {
                    var one = fonts.Runs(element, p.Span).ToList();
                    var w = one.Sum(r => r.Width);
                    if (_runs.Count > 0 && _x + w > boxWidth) EndLine();
                    foreach (var r in one) Place(r);
                }
            }
        }

        public List<RichLine> Finish()
        {
            if (_runs.Count > 0) EndLine();
            return _lines;
        }

        private void Place(RichRun run)
        {
            // Runs of one typeface and link that touch are drawn as one.
            if (_runs.Count > 0 && _runs[^1] is var last && last.Typeface == run.Typeface && last.FakeBold == run.FakeBold &&
                last.FakeItalic == run.FakeItalic && last.Link == run.Link)
                _runs[^1] = last with { Text = last.Text + run.Text, Width = last.Width + run.Width };
            else _runs.Add(run with { X = _x });
            _x += run.Width;
        }

        private void EndLine()
        {
            var left = centred ? MathF.Max(0, (boxWidth - _x) / 2) : 0;
            _lines.Add(new RichLine(_runs.ToList(), left, _x));
            _runs.Clear();
            _x = 0;
            _space = null;
        }

        private static IEnumerable<string> TextElements(string s)
        {
            var e = StringInfo.GetTextElementEnumerator(s);
            while (e.MoveNext()) yield return e.GetTextElement();
        }
    }

    /// <summary>The four faces of one font at one size, with per-character fallback.</summary>
    internal sealed class FontSet(FontAsset? font, float size) : IDisposable
    {
        private readonly Dictionary<(bool, bool), Face> _faces = new();
        private readonly Dictionary<(SKTypeface, bool, bool), SKFont> _fonts = new();

        public Face For(bool bold, bool italic)
        {
            if (_faces.TryGetValue((bold, italic), out var face)) return face;
            var typeface = FontResolver.Resolve(font?.Families ?? (IReadOnlyList<string>)[], bold || (font?.Bold ?? false), italic);
            var fakeBold = bold && !typeface.IsBold;
            var fakeItalic = italic && !typeface.IsItalic;
            return _faces[(bold, italic)] = new Face(FontFor(typeface, fakeBold, fakeItalic), fakeBold, fakeItalic, bold, italic);
        }

        public SKFont FontFor(SKTypeface typeface, bool fakeBold, bool fakeItalic)
        {
            if (_fonts.TryGetValue((typeface, fakeBold, fakeItalic), out var f)) return f;
            f = TextLayout.CreateFont(typeface, size);
            f.Embolden = fakeBold;
            f.SkewX = fakeItalic ? -0.22f : 0;
            return _fonts[(typeface, fakeBold, fakeItalic)] = f;
        }

        /// <summary>The text of one span split where the typeface that draws it changes.</summary>
        public IEnumerable<RichRun> Runs(string text, RichSpan span)
        {
            var face = For(span.Bold, span.Italic);
            var start = 0;
            SKTypeface? current = null;
            for (var i = 0; i < text.Length;)
            {
                var rune = Rune.GetRuneAt(text, i);
                var t = FontResolver.ForCharacter(face.Font, rune.Value, face.Bold, face.Italic);
                if (current is not null && t != current)
                {
                    yield return Run(text[start..i], current, face, span.Link);
                    start = i;
                }
                current = t;
                i += rune.Utf16SequenceLength;
            }
            if (current is not null) yield return Run(text[start..], current, face, span.Link);
        }

        private RichRun Run(string text, SKTypeface typeface, Face face, string? link)
        {
            var font = FontFor(typeface, face.FakeBold, face.FakeItalic);
            return new RichRun(text, typeface, face.FakeBold, face.FakeItalic, 0, font.MeasureText(text, (SKPaint?)null), link);
        }

        public void Dispose()
        {
            foreach (var f in _fonts.Values) f.Dispose();
        }
    }

    internal sealed record Face(SKFont Font, bool FakeBold, bool FakeItalic, bool Bold, bool Italic);
}
