using System.Numerics;

namespace Tamblewick.Engine;

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }

/// <summary>The axis along which a grid fills its cells first.</summary>
public enum GridAxis { Horizontal, Vertical }

public enum GridConstraint
{
    /// <summary>As many columns (or rows) as fit in the rectangle.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>
/// Places the active children in cells of <see cref="CellSize"/>, filling from <see cref="StartCorner"/> along
/// <see cref="StartAxis"/>. With <see cref="LayoutGroup.ResizeToFit"/> the rectangle grows along the axis the
/// cell count does not fix: with a fixed row count (or a flexible grid filled vertically) its width, otherwise its
/// height, so the content of a horizontal or vertical scroll view holds all its cells.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public GridCorner StartCorner = GridCorner.UpperLeft;
    public GridAxis StartAxis = GridAxis.Horizontal;
    public GridConstraint Constraint = GridConstraint.Flexible;
    public int ConstraintCount = 2;

    /// <summary>
    /// The grid is laid out and sized as if it had at least this many cells, so a long row whose buttons are made
    /// a few at a time keeps its full length (and its scroll positions) from the start.
    /// </summary>
    public int ReservedCells { get; set; }

    /// <summary>True when the grid grows sideways (more children, more columns).</summary>
    public bool GrowsHorizontally =>
        Constraint == GridConstraint.FixedRowCount ||
        (Constraint == GridConstraint.Flexible && StartAxis == GridAxis.Vertical);

    public override void ApplyLayout()
    {
        var children = ActiveChildren();
        var n = children.Count;
        var cells = Math.Max(n, ReservedCells);
        var (columns, rows) = CellCounts(cells, RectTransform.Size);
        var perLine = StartAxis == GridAxis.Horizontal ? columns : rows;
        var lines = cells == 0 ? 0 : (cells + perLine - 1) / perLine;
        var usedX = StartAxis == GridAxis.Horizontal ? Math.Min(perLine, cells) : lines;
        var usedY = StartAxis == GridAxis.Horizontal ? lines : Math.Min(perLine, cells);
        var required = new Vector2(Span(usedX, CellSize.X, Spacing.X), Span(usedY, CellSize.Y, Spacing.Y));

        if (ResizeToFit)
        {
            var own = RectTransform.Size;
            RectTransform.SetSize(GrowsHorizontally
                ? new Vector2(required.X + Padding.Horizontal, own.Y)
                : new Vector2(own.X, required.Y + Padding.Vertical));
        }

        var size = RectTransform.Size;
        var startX = Padding.Left + (size.X - Padding.Horizontal - required.X) * AlignX;
        var startY = Padding.Top + (size.Y - Padding.Vertical - required.Y) * AlignY;
        var fromRight = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        var fromBottom = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (var i = 0; i < n; i++)
        {
            int x, y;
            if (StartAxis == GridAxis.Horizontal) { x = i % perLine; y = i / perLine; }
            else { x = i / perLine; y = i % perLine; }
            if (fromRight) x = usedX - 1 - x;
            if (fromBottom) y = usedY - 1 - y;
            Place(children[i], startX + (CellSize.X + Spacing.X) * x, startY + (CellSize.Y + Spacing.Y) * y, CellSize);
        }
    }

    /// <summary>Columns and rows for n children: the constraint fixes one, the other follows from n.</summary>
    private (int Columns, int Rows) CellCounts(int n, Vector2 size)
    {
        var count = Math.Max(1, ConstraintCount);
        var lines = Math.Max(1, n);
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                return (count, Ceiling(lines, count));
            case GridConstraint.FixedRowCount:
                return (Ceiling(lines, count), count);
            default:
                if (StartAxis == GridAxis.Horizontal)
                {
                    var columns = Fit(size.X - Padding.Horizontal, CellSize.X, Spacing.X);
                    return (columns, Ceiling(lines, columns));
                }
                var rows = Fit(size.Y - Padding.Vertical, CellSize.Y, Spacing.Y);
                return (Ceiling(lines, rows), rows);
        }
    }

    private static int Fit(float space, float cell, float spacing) =>
        cell + spacing <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((space + spacing + 0.001f) / (cell + spacing)));

    private static int Ceiling(int a, int b) => (a + b - 1) / b;

    private static float Span(int cells, float cell, float spacing) => cells <= 0 ? 0 : cells * cell + (cells - 1) * spacing;
}
