/*
 * Checks rich text layout from spans to finished lines: where lines break, how large they come out
 * and which points hit a link. The wrapping tests lay spans out at a chosen width and compare the
 * joined run texts of each line. The capital-letter test goes on to rasterise the layout and
 * compares its ink with the same words drawn as plain text.
 */
using System.Numerics;

namespace Tamblewick.Engine.Tests.Web;

public sealed class RichTextLayoutTests
{
    private static readonly RichTextStyle Style = new(null, 20, Color.Black, Color.White);

    private static string[] LineTexts(RichTextLayout layout) =>
        layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))).ToArray();

    [Fact]
    public void Words_wrap_at_spaces_and_a_word_of_two_styles_stays_whole()
    {
        // "ccc" is one word, its last two letters bold; a box that has room for "aaa bbb c" must not split it.
        var spans = new[] { new RichSpan("aaa bbb c"), new RichSpan("cc", Bold: true), new RichSpan(" eee") };
        var oneLine = RichTextLayout.LayOut(spans, Style, 10000);
        // Measuring the text in a very wide box ties the limit to the font's real widths. With 3
        // to spare the first "c" would fit, so breaking at the span edge would give "aaa bbb c"
        // and "cc eee".
        var width = RichTextLayout.LayOut([new RichSpan("aaa bbb c")], Style, 10000).Lines[0].Width;

        var wrapped = RichTextLayout.LayOut(spans, Style, width + 3);

        Assert.Equal(["aaa bbb ccc eee"], LineTexts(oneLine));
        Assert.Equal(["aaa bbb", "ccc eee"], LineTexts(wrapped));
        Assert.True(wrapped.Height > oneLine.Height);
    }

    [Fact]
    public void Breaks_start_new_lines_and_a_word_wider_than_the_box_breaks_between_characters()
    {
        var layout = RichTextLayout.LayOut([new RichSpan("one\ntwo"), new RichSpan(" " + new string('w', 40))], Style, 120);

        Assert.Equal("one", LineTexts(layout)[0]);
        Assert.Equal("two", LineTexts(layout)[1]);
        Assert.True(layout.Lines.Count > 3);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 120.5f));
        // Joining all lines after "one" and "two" must give back the 40 letters, so no break may
        // lose or repeat one, or keep the leading space.
        Assert.Equal(new string('w', 40), string.Concat(LineTexts(layout).Skip(2)));
    }

    [Fact]
    public void A_capital_s_marks_on_the_first_line_stay_inside_the_block()
    {
        using var host = new Pictures.PictureTestHost();
        var font = new FontAsset { Name = "Comfortaa", Families = ["Comfortaa"], Bold = true };
        var style = Style with { Font = font, FontSize = 40 };
        var layout = RichTextLayout.LayOut([new RichSpan("Über Åsa")], style, 1000);
        var plain = new TextRequest("Über Åsa", font, 40, Color.Black, TextAlign.MiddleCenter, false, false, 40, 40, 1000, 200);

        // The bitmap is only as tall as the layout, so a mark rising above the first line would be
        // cut off and lower the ink height. The plain text has 200 rows to spare.
        using var block = RichTextRenderer.Rasterise(layout, style, 1000, (int)MathF.Ceiling(layout.Height));
        using var roomy = TextRenderer.Rasterise(plain);

        Assert.InRange(InkHeight(block), InkHeight(roomy) - 1, InkHeight(roomy) + 1);
    }

    private static int InkHeight(Texture2D t)
    {
        // A row counts once one pixel has alpha above 0.3, which leaves out faint edges. Both end
        // rows are included: first 5 and last 9 give 5.
        var rows = Enumerable.Range(0, t.Height).Where(y => Enumerable.Range(0, t.Width).Any(x => t.GetPixel(x, y).A > 0.3f)).ToList();
        return rows.Count == 0 ? 0 : rows[^1] - rows[0] + 1;
    }

    [Fact]
    public void Only_linked_text_answers_to_the_pointer()
    {
        var layout = RichTextLayout.LayOut([new RichSpan("Read "), new RichSpan("the terms", Link: "http://127.0.0.1/t")], Style, 10000);

        var (link, box) = Assert.Single(layout.LinkBoxes());
        Assert.Equal("http://127.0.0.1/t", link);
        Assert.Equal(link, layout.LinkAt(box.Center));
        // Same height as the link but at x 2, inside "Read ", so only the horizontal position
        // decides.
        Assert.Null(layout.LinkAt(new Vector2(2, box.Center.Y)));
    }
}
