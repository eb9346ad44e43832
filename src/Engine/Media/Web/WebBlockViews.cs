/*
 * Turns each block of a page into elements and later gives them positions and sizes. WebView
 * creates the parts once when it builds a page, then asks for a layout at that point and again
 * whenever the content's width changes, reusing the same elements. The layout finds the parts by
 * their position among the children, so the order in which they are created must match what it
 * expects. Each layout returns the block's height, which the view uses to stack the next block
 * below.
 */
using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>The elements that show one block of a page in a <see cref="WebView"/>, and their sizes at a width.</summary>
internal static class WebBlockViews
{
    /// <summary>
    /// Indexed by heading level minus one. At the default font size of 38 a level 1 heading is 58.9
    /// units, and levels 5 and 6 are as large as body text.
    /// </summary>
    private static readonly float[] HeadingScale = [1.55f, 1.32f, 1.16f, 1.05f, 1f, 1f];

    public static void Create(WebView view, WebBlock block, Element element)
    {
        switch (block.Kind)
        {
            case WebBlockKind.Heading:
                // The level is clamped, so one outside 1 to 6 takes the nearest scale instead of
                // failing on the index.
                Text(view, element, block.Spans.Select(s => s with { Bold = true }).ToList(),
                    view.FontSize * HeadingScale[Math.Clamp(block.Level, 1, 6) - 1]);
                break;
            case WebBlockKind.Paragraph:
                Text(view, element, block.Spans, view.FontSize);
                break;
            case WebBlockKind.ListItem:
                // The marker must be created before the text, because Layout takes child 0 as the
                // marker and child 1 as the text.
                Text(view, Child(element, "Marker"), [new RichSpan(block.Marker, Bold: true)], view.FontSize);
                Text(view, Child(element, "Text"), block.Spans, view.FontSize);
                break;
            case WebBlockKind.Rule:
                element.AddComponent(new Image { Color = view.RuleColor, RaycastTarget = false });
                break;
            case WebBlockKind.Table:
                for (var r = 0; r < block.Rows!.Count; r++)
                {
                    var row = Child(element, $"Row{r}");
                    // A row takes the header colour when its cells are all headers; one leading
                    // header cell is not enough. Of the other rows, those with an odd index are
                    // striped, so the first row below a header is tinted.
                    var header = block.Rows[r].All(c => c.Header);
                    if (header || r % 2 == 1)
                        row.AddComponent(new Image { Color = header ? view.HeaderCellColor : view.StripeColor, RaycastTarget = false });
                    for (var c = 0; c < block.Rows[r].Count; c++)
                        Text(view, Child(row, $"Cell{c}"), block.Rows[r][c].Spans, view.FontSize * 0.9f);
                }
                break;
        }
    }

    /// <summary>Sizes the block's parts for a width (local units) and returns the block's height.</summary>
    public static float Layout(WebView view, WebBlock block, Element element, float width)
    {
        switch (block.Kind)
        {
            case WebBlockKind.Rule:
                return 3;
            case WebBlockKind.ListItem:
                var indent = view.ListIndent * block.Level;
                var marker = element.Children[0];
                var text = element.Children[1];
                // Deep nesting in a narrow view could leave no room, so the text keeps a width of
                // at least 1.
                var textWidth = MathF.Max(1, width - indent);
                var height = Height(text, textWidth);
                // The marker fills the last 0.8 of an indent before the text: at level 2 with an
                // indent of 56, the text starts at 112 and the marker at 67.2.
                WebView.Place(marker.RectTransform, indent - view.ListIndent * 0.8f, 0, new Vector2(view.ListIndent * 0.8f, Height(marker, view.ListIndent)));
                WebView.Place(text.RectTransform, indent, 0, new Vector2(textWidth, height));
                return height;
            case WebBlockKind.Table:
                return LayoutTable(view, element, width);
            default:
                // Headings and paragraphs carry their text on the block's own element, so it is
                // measured directly.
                return Height(element, width);
        }
    }

    /// <summary>
    /// Columns share the width equally, and their number comes from the longest row, so shorter
    /// rows leave space at the right. Needs at least one row, which the page reader ensures by
    /// adding no table without rows. With a width of 600, 3 columns and a font size of 38, a cell
    /// is 200 wide with 13.3 of padding on each side, leaving 173.4 for text.
    /// </summary>
    private static float LayoutTable(WebView view, Element table, float width)
    {
        var columns = Math.Max(1, table.Children.Max(r => r.Children.Count));
        var pad = view.FontSize * 0.35f;
        var cellWidth = width / columns;
        var y = 0f;
        foreach (var row in table.Children)
        {
            var rowHeight = 0f;
            // The tallest cell decides the row's height, so the whole row is measured before any
            // of its cells is placed.
            foreach (var cell in row.Children) rowHeight = MathF.Max(rowHeight, Height(cell, cellWidth - 2 * pad));
            rowHeight += 2 * pad;
            for (var c = 0; c < row.Children.Count; c++)
            {
                var cell = row.Children[c];
                WebView.Place(cell.RectTransform, c * cellWidth + pad, pad, new Vector2(cellWidth - 2 * pad, rowHeight - 2 * pad));
            }
            // Cells are placed relative to their row and rows relative to the table, so moving the
            // block moves them all.
            WebView.Place(row.RectTransform, 0, y, new Vector2(width, rowHeight));
            y += rowHeight;
        }
        return y;
    }

    /// <summary>
    /// An element without text counts as having no height.
    /// </summary>
    private static float Height(Element element, float width) => element.GetComponent<RichText>()?.PreferredHeight(width) ?? 0;

    private static Element Child(Element parent, string name)
    {
        var child = new Element(name);
        child.SetParent(parent);
        return child;
    }

    private static void Text(WebView view, Element element, IReadOnlyList<RichSpan> spans, float fontSize)
    {
        var text = new RichText
        {
            Spans = spans, Font = view.Font, FontSize = fontSize, TextColor = view.TextColor, LinkColor = view.LinkColor,
        };
        element.AddComponent(text);
        // Connects taps on links to the view, which decides whether to scroll, load a page or
        // report the link as blocked.
        text.OnLinkClicked.AddListener(view.FollowLink);
    }
}
