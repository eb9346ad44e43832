/*
 * Checks how HTML text is turned into a flat list of blocks that hold styled spans, list markers
 * or table rows. Tests pass a body fragment to Read, which wraps it in a page and hands it to
 * HtmlPageReader.Read with a fixed base address; the test that needs a head section calls the
 * reader itself. The assertions then look at block kinds, joined text, links and anchor indexes.
 */
namespace Tamblewick.Engine.Tests.Web;

public sealed class HtmlPageReaderTests
{
    /// <summary>
    /// Relative links resolve against this address, so terms.html lands beside privacy.html in the
    /// policies folder.
    /// </summary>
    private const string Base = "http://127.0.0.1:5000/policies/privacy.html";

    private static WebPage Read(string body) => HtmlPageReader.Read("<html><body>" + body + "</body></html>", Base);

    [Theory]
    [InlineData("<h2>Your data</h2>", WebBlockKind.Heading, 2, "Your data")]
    [InlineData("<p>  One   two\n three </p>", WebBlockKind.Paragraph, 0, "One two three")]
    [InlineData("loose text <b>between</b> blocks", WebBlockKind.Paragraph, 0, "loose text between blocks")]
    [InlineData("<div><section><p>deep</p></section></div>", WebBlockKind.Paragraph, 0, "deep")]
    [InlineData("<hr>", WebBlockKind.Rule, 0, "")]
    public void Blocks_come_out_in_their_kind_with_white_space_collapsed(string html, WebBlockKind kind, int level, string text)
    {
        // Single also fails on extra blocks, so white space and wrapper elements must not yield
        // blocks of their own.
        var block = Assert.Single(Read(html).Blocks);
        Assert.Equal((kind, level, text), (block.Kind, block.Level, block.PlainText));
    }

    [Fact]
    public void Inline_styles_and_links_keep_their_spaces_and_links_become_absolute()
    {
        var spans = Assert.Single(Read("<p>We <strong>never</strong> <em>ask</em> for a <a href=\"terms.html#kept\">name</a>.</p>").Blocks).Spans;

        // Joining the spans shows that one space survives between styled words, whichever span
        // carries it.
        Assert.Equal("We never ask for a name.", string.Concat(spans.Select(s => s.Text)));
        Assert.Contains(spans, s => s is { Text: "never", Bold: true, Italic: false });
        Assert.Contains(spans, s => s is { Text: "ask", Italic: true });
        Assert.Contains(spans, s => s.Text == "name" && s.Link == "http://127.0.0.1:5000/policies/terms.html#kept");
    }

    [Fact]
    public void Lists_give_items_with_markers_and_depth_and_tables_give_rows_of_cells()
    {
        var page = Read("""
            <ol start="3"><li>Third<ul><li>inner <b>bold</b></li></ul></li><li><p>Fourth</p><p>more</p></li></ol>
            <table><thead><tr><th>What</th><th>Where</th></tr></thead>
            <tbody><tr><td>Pictures</td><td>Gallery</td></tr></tbody></table>
            """);

        var items = page.Blocks.Where(b => b.Kind == WebBlockKind.ListItem).Select(b => (b.Marker, b.Level, b.PlainText));
        // Numbering begins at the list's start value of 3. The nested item follows its parent as a
        // block of its own at depth 2, and its text is not repeated in the parent. Two paragraphs
        // in one item are joined with a space.
        Assert.Equal([("3.", 1, "Third"), ("◦", 2, "inner bold"), ("4.", 1, "Fourth more")], items);
        var table = page.Blocks.Single(b => b.Kind == WebBlockKind.Table);
        Assert.Equal([["What", "Where"], ["Pictures", "Gallery"]],
            table.Rows!.Select(r => r.Select(c => string.Concat(c.Spans.Select(s => s.Text))).ToArray()).ToArray());
        Assert.True(table.Rows![0].All(c => c.Header));
        Assert.DoesNotContain(table.Rows[1], c => c.Header);
    }

    [Fact]
    public void Scripts_styles_forms_and_pictures_are_left_out_and_anchors_point_at_their_block()
    {
        var page = HtmlPageReader.Read("""
            <html><head><title> The  page </title><style>p { color: red }</style></head><body>
            <script>alert('x')</script><noscript>turn on scripts</noscript><img src="http://elsewhere.example/a.png" alt="a picture">
            <form><input value="typed"><button>Send</button></form>
            <p>first</p><h2 id="privacy">Privacy</h2><p>second <a name="inline">here</a></p>
            </body></html>
            """, Base);

        Assert.Equal("The page", page.Title);
        Assert.Equal(["first", "Privacy", "second here"], page.Blocks.Select(b => b.PlainText));
        // An anchor maps to the index of the block that holds it: "first" is 0, the heading is 1,
        // and the name inside the last paragraph gives 2.
        Assert.Equal(1, page.Anchors["privacy"]);
        Assert.Equal(2, page.Anchors["inline"]);
    }

    [Fact]
    public void An_enormous_page_is_cut_at_the_block_limit()
    {
        // Fifty paragraphs go beyond the limit; the reader must return a shortened page rather
        // than throw.
        var page = Read(string.Concat(Enumerable.Repeat("<p>x</p>", HtmlPageReader.MaxBlocks + 50)));
        Assert.Equal(HtmlPageReader.MaxBlocks, page.Blocks.Count);
    }
}
