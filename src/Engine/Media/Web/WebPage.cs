namespace Tamblewick.Engine;

public enum WebBlockKind { Heading, Paragraph, ListItem, Table, Rule }

/// <summary>A table cell: its text, and whether it heads a row or column.</summary>
public sealed record WebCell(IReadOnlyList<RichSpan> Spans, bool Header);

/// <summary>
/// One block of a page as the web view lays it out: a heading (level 1 to 6), a paragraph, a list item (its marker
/// and nesting depth from 1), a table (rows of cells) or a rule.
/// </summary>
public sealed record WebBlock(WebBlockKind Kind, IReadOnlyList<RichSpan> Spans, int Level = 0, string Marker = "",
    IReadOnlyList<IReadOnlyList<WebCell>>? Rows = null)
{
    public string PlainText => string.Concat(Spans.Select(s => s.Text)).Trim();
}

/// <summary>A page read for showing: its title, its blocks in order, and the block each named anchor points at.</summary>
public sealed record WebPage(string Title, IReadOnlyList<WebBlock> Blocks, IReadOnlyDictionary<string, int> Anchors)
{
    public static WebPage Empty { get; } = new("", [], new Dictionary<string, int>());
}
