/*
 * Parses a page with AngleSharp and flattens its element tree into one ordered list of blocks,
 * plus a map from anchor names to block indexes. Each read makes its own reader, which walks the
 * body recursively and collects text and inline elements as spans in one buffer. Reaching a
 * block-level element, or its end, flushes that buffer into a block. The order of steps therefore
 * matters: flush the pending text, mark the anchor, gather the children, flush again. The walk's
 * state belongs to that one reader, so pages can be read on worker threads.
 */
using System.Text;
using AngleSharp.Dom;
using AngleSharp.Html.Parser;

namespace Tamblewick.Engine;

/// <summary>
/// Reads an HTML page into the blocks the web view shows: headings, paragraphs, bold and italic text, lists, links
/// (made absolute against the page's address), simple tables and rules. Scripts, styles, forms, pictures and
/// embedded content are left out, so nothing a page brings can run or fetch anything.
/// </summary>
public static class HtmlPageReader
{
    /// <summary>Blocks beyond this many are dropped, so an enormous page cannot stall the app.</summary>
    public const int MaxBlocks = 2000;

    /// <summary>
    /// Names are compared with the parser's lower-case local names. A match drops the whole
    /// subtree, so paragraphs inside a form disappear with it.
    /// </summary>
    private static readonly HashSet<string> Skipped =
    [
        "head", "script", "style", "noscript", "template", "iframe", "object", "embed", "svg", "canvas", "img", "picture",
        "video", "audio", "form", "input", "button", "select", "textarea", "map",
    ];

    /// <summary>
    /// These elements end the running paragraph both before and after themselves. A tag that is in
    /// neither set and has no case of its own in the walk, such as span, is read as inline content
    /// and joins the text around it.
    /// </summary>
    private static readonly HashSet<string> Containers =
    [
        "html", "body", "div", "section", "article", "main", "header", "footer", "nav", "aside", "figure", "figcaption",
        "address", "blockquote", "dl", "dt", "dd", "details", "summary", "center", "p",
    ];

    private static int _warmedUp;

    /// <summary>
    /// Reads a tiny page once on a worker thread, so the parser's first-use cost is paid before anyone opens a page
    /// (screens that offer policy links call this when they start).
    /// </summary>
    public static void WarmUp()
    {
        // The exchange returns the previous value, so of several callers at once just the first
        // sees 0 and goes on.
        if (Interlocked.Exchange(ref _warmedUp, 1) == 1) return;
        // The sample holds a heading, bold text, a link, a list and a table, so the code for each
        // of these runs once. The result is discarded.
        _ = Task.Run(() => Read("<html><head><title>t</title></head><body><h1>a</h1><p>b <b>c</b> <a href=\"#d\">d</a></p><ul><li>e</li></ul><table><tr><td>f</td></tr></table></body></html>", "http://localhost/"));
    }

    /// <summary>
    /// Null markup reads as an empty page. A page address that is not absolute leaves the reader
    /// without a base, and relative links then stay as they were written.
    /// </summary>
    public static WebPage Read(string html, string pageUrl)
    {
        var document = new HtmlParser().ParseDocument(html ?? "");
        Uri.TryCreate(pageUrl, UriKind.Absolute, out var baseUri);
        var reader = new Reader(baseUri);
        if (document.Body is not null) reader.Block(document.Body, 0);
        // Text that follows the last block, as the b in "<p>a</p>b", is still in the buffer here
        // and would be lost without this flush.
        reader.Flush();
        var title = document.Title?.Trim() ?? "";
        // A page with a missing or blank title takes the text of its first heading, or stays
        // untitled when it has none.
        if (title.Length == 0) title = reader.Blocks.FirstOrDefault(b => b.Kind == WebBlockKind.Heading)?.PlainText ?? "";
        return new WebPage(Collapse(title).Trim(), reader.Blocks, reader.Anchors);
    }

    /// <summary>Each run of white space as one space, kept at the ends too, since it separates the text from its neighbours.</summary>
    private static string Collapse(string text)
    {
        var sb = new StringBuilder(text.Length);
        var space = false;
        foreach (var c in text)
        {
            // A space is only noted here and written before the next visible character or at the
            // end, so " a \n b" becomes " a b". No-break spaces count as white space too.
            if (char.IsWhiteSpace(c)) { space = true; continue; }
            if (space) sb.Append(' ');
            space = false;
            sb.Append(c);
        }
        if (space) sb.Append(' ');
        return sb.ToString();
    }

    private sealed class Reader(Uri? baseUri)
    {
        /// <summary>
        /// Shared by paragraphs, headings, list items and table cells, so whoever starts one of
        /// these relies on the previous one having emptied it through TakeInline.
        /// </summary>
        private readonly List<RichSpan> _inline = new();

        public List<WebBlock> Blocks { get; } = new();
        /// <summary>
        /// The value can equal the number of blocks when nothing follows the named element, so
        /// users must check it against the list. Names are case-sensitive.
        /// </summary>
        public Dictionary<string, int> Anchors { get; } = new(StringComparer.Ordinal);

        private bool Full => Blocks.Count >= MaxBlocks;

        /// <summary>Reads the children of a block-level element; inline content between blocks becomes paragraphs.</summary>
        public void Block(IElement element, int listDepth)
        {
            foreach (var node in element.ChildNodes)
            {
                if (Full) return;
                if (node is IText text) { Inline(text, default); continue; }
                if (node is not IElement child) continue;
                var tag = child.LocalName;
                if (Skipped.Contains(tag)) continue;
                switch (tag)
                {
                    case "h1" or "h2" or "h3" or "h4" or "h5" or "h6":
                        // The pending text must become a block before the anchor is marked: with 4
                        // blocks and loose text waiting, the flush makes it 5, and the heading's
                        // own index is then 5.
                        Flush();
                        MarkAnchor(child);
                        InlineChildren(child, new Style(Bold: false, Italic: false, Link: null, Pre: false));
                        Flush(WebBlockKind.Heading, level: tag[1] - '0');
                        break;
                    case "ul" or "ol":
                        Flush();
                        MarkAnchor(child);
                        List(child, listDepth + 1, tag == "ol");
                        break;
                    case "table":
                        Flush();
                        MarkAnchor(child);
                        Table(child);
                        break;
                    case "hr":
                        Flush();
                        Blocks.Add(new WebBlock(WebBlockKind.Rule, []));
                        break;
                    case "pre":
                        Flush();
                        MarkAnchor(child);
                        // Preformatted text ends up as an ordinary paragraph block whose line
                        // breaks and inner spaces are kept.
                        InlineChildren(child, new Style(false, false, null, Pre: true));
                        Flush();
                        break;
                    default:
                        // Nested containers leave no trace of their own: an empty one adds no
                        // block, and its anchor points at whatever block comes next.
                        if (Containers.Contains(tag))
                        {
                            Flush();
                            MarkAnchor(child);
                            Block(child, listDepth);
                            Flush();
                        }
                        else Inline(child, default);
                        break;
                }
            }
        }

        private void List(IElement list, int depth, bool ordered)
        {
            // A start of 3 numbers the items 3., 4. and so on; a missing or unreadable start gives
            // 1.
            var number = ordered && int.TryParse(list.GetAttribute("start"), out var start) ? start : 1;
            foreach (var item in list.Children)
            {
                if (Full) return;
                if (item.LocalName != "li")
                {
                    // A list placed directly inside a list, without an item around it, is read one
                    // level deeper.
                    if (item.LocalName is "ul" or "ol") List(item, depth + 1, item.LocalName == "ol");
                    continue;
                }
                MarkAnchor(item);
                var marker = ordered ? $"{number++}." : depth % 2 == 1 ? "•" : "◦";
                // Nested lists wait until the item's own text is flushed, so the parent's block
                // comes before those of its children.
                var nested = new List<IElement>();
                foreach (var node in item.ChildNodes)
                {
                    if (node is IElement { LocalName: "ul" or "ol" } sub) nested.Add(sub);
                    else if (node is IText t) Inline(t, default);
                    else if (node is IElement e && !Skipped.Contains(e.LocalName))
                    {
                        // Paragraphs inside an item read as one item, a space apart.
                        if (Containers.Contains(e.LocalName) && _inline.Count > 0) _inline.Add(new RichSpan(" "));
                        Inline(e, default);
                    }
                }
                // An item that holds just a nested list is kept although it has no text, so its
                // marker still shows and the numbering has no gap.
                Flush(WebBlockKind.ListItem, level: depth, marker: marker, keepEmpty: true);
                foreach (var sub in nested) List(sub, depth + 1, sub.LocalName == "ol");
            }
        }

        private void Table(IElement table)
        {
            var rows = new List<IReadOnlyList<WebCell>>();
            // The search goes to any depth because rows usually sit inside a thead or tbody, not
            // directly under the table.
            foreach (var row in table.QuerySelectorAll("tr"))
            {
                if (row.Closest("table") != table) continue; // rows of a table inside a cell belong to that table
                var inHead = row.ParentElement?.LocalName == "thead";
                var cells = new List<WebCell>();
                foreach (var cell in row.Children.Where(c => c.LocalName is "td" or "th"))
                {
                    var header = inHead || cell.LocalName == "th";
                    InlineChildren(cell, new Style(header, false, null, false));
                    // Taking the spans empties the buffer for the next cell. An empty cell is
                    // still added, which keeps the later cells in their columns.
                    cells.Add(new WebCell(TakeInline(), header));
                }
                if (cells.Count > 0) rows.Add(cells);
            }
            if (rows.Count > 0) Blocks.Add(new WebBlock(WebBlockKind.Table, [], Rows: rows));
        }

        private void InlineChildren(IElement element, Style style)
        {
            foreach (var node in element.ChildNodes)
            {
                if (node is IText text) Inline(text, style);
                else if (node is IElement child) Inline(child, style);
            }
        }

        /// <summary>
        /// The style is passed by value, so a change made for one element reaches its descendants
        /// but not its siblings. In bold text inside a link, the spans carry both.
        /// </summary>
        private void Inline(INode node, Style style)
        {
            if (node is IText text)
            {
                // Preformatted text keeps its white space apart from unified line ends; other text
                // that collapses to nothing adds no span.
                var value = style.Pre ? text.Data.Replace("\r\n", "\n") : Collapse(text.Data);
                if (value.Length > 0) _inline.Add(new RichSpan(value, style.Bold, style.Italic, style.Link));
                return;
            }
            if (node is not IElement element || Skipped.Contains(element.LocalName)) return;
            MarkAnchor(element);
            switch (element.LocalName)
            {
                case "br":
                    _inline.Add(new RichSpan("\n", style.Bold, style.Italic, style.Link));
                    return;
                case "b" or "strong" or "th":
                    style = style with { Bold = true };
                    break;
                case "i" or "em" or "cite" or "var":
                    style = style with { Italic = true };
                    break;
                case "a":
                    var href = Resolve(element.GetAttribute("href"));
                    // An anchor without a usable address keeps the style it was given, so its text
                    // stays plain unless an outer link applies.
                    if (href is not null) style = style with { Link = href };
                    break;
                case "ul" or "ol" or "table" or "hr":
                    // A block inside inline content (a list in a cell) is read as its text.
                    break;
            }
            InlineChildren(element, style);
        }

        /// <summary>
        /// Returns null for a blank address. On a page at path /a/b, "c" resolves to /a/c, and "#d"
        /// to the page's own address with that fragment, which lets WebView.FollowLink recognise a
        /// jump within the page.
        /// </summary>
        private string? Resolve(string? href)
        {
            if (string.IsNullOrWhiteSpace(href)) return null;
            href = href.Trim();
            if (baseUri is not null && Uri.TryCreate(baseUri, href, out var absolute)) return absolute.ToString();
            return Uri.TryCreate(href, UriKind.Absolute, out var plain) ? plain.ToString() : href;
        }

        /// <summary>
        /// Records the index the next block will get, which is the block now being gathered: a name
        /// met inside a paragraph or a table cell points at that paragraph or table. The first use
        /// of a duplicate name wins.
        /// </summary>
        private void MarkAnchor(IElement element)
        {
            foreach (var name in new[] { element.Id, element.LocalName == "a" ? element.GetAttribute("name") : null })
                if (!string.IsNullOrEmpty(name)) Anchors.TryAdd(name, Blocks.Count);
        }

        public void Flush() => Flush(WebBlockKind.Paragraph);

        private void Flush(WebBlockKind kind, int level = 0, string marker = "", bool keepEmpty = false)
        {
            // The buffer is emptied even when the block is then dropped, so its text cannot run
            // into the next one.
            var spans = TakeInline();
            if (spans.Count == 0 && !keepEmpty) return;
            if (Full) return;
            Blocks.Add(new WebBlock(kind, spans, level, marker));
        }

        /// <summary>The inline spans gathered so far, without leading and trailing white space; empty when only white space.</summary>
        private List<RichSpan> TakeInline()
        {
            var spans = _inline.ToList();
            _inline.Clear();
            // This also covers an empty buffer. Past this point at least one span has visible
            // text, so the trimming loops cannot empty the list and indexing its ends is valid.
            if (spans.All(s => string.IsNullOrWhiteSpace(s.Text))) return [];
            while (spans.Count > 0 && string.IsNullOrWhiteSpace(spans[0].Text)) spans.RemoveAt(0);
            while (spans.Count > 0 && string.IsNullOrWhiteSpace(spans[^1].Text)) spans.RemoveAt(spans.Count - 1);
            spans[0] = spans[0] with { Text = spans[0].Text.TrimStart(' ') };
            spans[^1] = spans[^1] with { Text = spans[^1].Text.TrimEnd(' ') };
            return spans;
        }
    }

    /// <summary>
    /// The default value is plain text without a link, which is what loose text between blocks is
    /// read with.
    /// </summary>
    private readonly record struct Style(bool Bold, bool Italic, string? Link, bool Pre);
}
