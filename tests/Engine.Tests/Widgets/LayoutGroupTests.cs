/*
 * Checks where grid, column and row layouts put their children and how a container grows around
 * them. Each test builds a fresh scene, sets the group's properties, adds children and runs frames
 * before it measures. Corner turns world rectangles into distances from the group's top-left
 * corner, and Grid builds the setup shared by the grid placement tests. The expected numbers
 * follow from padding, sizes and spacing.
 */
using System.Numerics;

namespace Tamblewick.Engine.Tests.Widgets;

public sealed class LayoutGroupTests
{
    /// <summary>A child's top-left corner measured right and down from the group's top-left corner.</summary>
    private static Vector2 Corner(Element group, Element child)
    {
        var g = group.RectTransform.WorldRect;
        var c = child.RectTransform.WorldRect;
        // World Y grows upwards, so the downward distance is the group's top minus the child's
        // top.
        return new Vector2(c.XMin - g.XMin, g.YMax - c.YMax);
    }

    private static (Element Group, List<Element> Cells) Grid(WidgetScene scene, int count, Action<GridLayoutGroup> setup)
    {
        var group = scene.Add("Grid", new Vector2(400, 300));
        var grid = group.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        // The left padding is 20 and the top padding 30. With cells of 100 by 50 and gaps of 10
        // and 5, columns start at 20, 130 and 240, and rows at 30 and 85.
        grid.Padding = new RectOffset(20, 0, 30, 0);
        // Runs after the defaults above, so a test can override them.
        setup(grid);
        // Children start with odd anchors and pivots; the grid must place them all the same.
        var cells = Enumerable.Range(0, count)
            .Select(i => WidgetScene.Add(group, "Cell" + i, new Vector2(7, 7), new Vector2(1, 0), new Vector2(i % 2, 0.3f)))
            .ToList();
        scene.Frames();
        return (group, cells);
    }

    /// <summary>
    /// From the upper left, cell 4 falls in the second column and second row: 20 + 110 = 130 and 30
    /// + 55 = 85. From the lower right, cell 0 takes the third column of the second row: 240 and
    /// 85. The block of cells stays against the left and top padding; the start corner changes the
    /// order of filling, not the place of the block.
    /// </summary>
    [Theory]
    // five cells in three fixed columns: two rows, the second with two cells
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 0, 20, 30)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 4, 130, 85)]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, 0, 240, 85)]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, 3, 240, 30)]
    [InlineData(GridCorner.UpperRight, GridAxis.Horizontal, 1, 130, 30)]
    // filled by columns, three columns hold two rows: cell 1 goes below cell 0
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, 1, 20, 85)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, 4, 240, 30)]
    public void FixedColumnGridPlacesCellsFromItsStartCorner(GridCorner corner, GridAxis axis, int index, float x, float y)
    {
        using var scene = new WidgetScene();
        var (group, cells) = Grid(scene, 5, g =>
        {
            g.StartCorner = corner;
            g.StartAxis = axis;
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 3;
        });
        var at = Corner(group, cells[index]);
        Assert.Equal(x, at.X, 3);
        Assert.Equal(y, at.Y, 3);
        // Cells are created 7 by 7, so this size comes from the grid.
        Assert.Equal(new Vector2(100, 50), cells[index].RectTransform.Size);
    }

    [Fact]
    public void FlexibleGridFitsAsManyColumnsAsTheWidthHoldsAndSkipsInactiveChildren()
    {
        using var scene = new WidgetScene();
        var (group, cells) = Grid(scene, 5, _ => { });
        cells[1].SetActive(false);
        scene.Frames();
        // (400 − 20 + 10) / 110 → three columns; the inactive cell takes no place.
        Assert.Equal(new Vector2(240, 30), Corner(group, cells[3]));
        // Cell 4 is now the fourth active child, so it opens the second row.
        Assert.Equal(new Vector2(20, 85), Corner(group, cells[4]));
    }

    [Fact]
    public void ScrollContentGrowsWithItsChildren()
    {
        using var scene = new WidgetScene();
        var view = scene.Add("Scroll", new Vector2(300, 120));
        view.AddComponent<Image>();
        // The content starts with no width, so the widths checked below come from ResizeToFit.
        var content = WidgetScene.Add(view, "Content", new Vector2(0, 120), new Vector2(0, 1), new Vector2(0, 1));
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 0);
        grid.Padding = new RectOffset(20, 20, 10, 10);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.ResizeToFit = true;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;
        for (var i = 0; i < 4; i++) WidgetScene.Add(content, "Item" + i, new Vector2(10, 10));
        scene.Frames();
        // Width is 20 + 4 * 100 + 3 * 10 + 20 = 470, and height is 10 + 100 + 10 = 120.
        Assert.Equal(new Vector2(470, 120), content.RectTransform.Size);

        // A row built in the same frame counts at once: the position is measured against the grown content.
        WidgetScene.Add(content, "Item4", new Vector2(10, 10));
        // No frame runs between adding the item and this line, so setting the position must bring
        // the content up to its new width first.
        scroll.HorizontalNormalizedPosition = 1f;
        Assert.Equal(580f, content.RectTransform.Size.X, 3);
        // Scrolled fully to the right, the content sits at the view's width minus its own: 300 -
        // 580 = -280. The old width of 470 would give -170.
        Assert.Equal(-280f, content.RectTransform.AnchoredPosition.X, 3);

        EngineObject.Destroy(content.Children[0]);
        // Unlike the added item, the removal is measured after a frame has run.
        scene.Frames();
        Assert.Equal(470f, content.RectTransform.Size.X, 3);
    }

    [Fact]
    public void VerticalGroupStacksChildrenAndGrowsToHoldThem()
    {
        using var scene = new WidgetScene();
        var column = scene.Add("Column", new Vector2(300, 10));
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new RectOffset(5, 5, 8, 2);
        // Children take the width inside the padding, 300 - 5 - 5 = 290, and keep their own
        // heights. As they fill that width, centring them does not shift them.
        group.ChildControlWidth = true;
        group.ChildAlignment = TextAlign.UpperCenter;
        group.ResizeToFit = true;
        var a = WidgetScene.Add(column, "A", new Vector2(50, 40));
        var b = WidgetScene.Add(column, "B", new Vector2(80, 60));
        scene.Frames();
        Assert.Equal(new Vector2(300, 8 + 40 + 10 + 60 + 2), column.RectTransform.Size);
        Assert.Equal(new Vector2(5, 8), Corner(column, a));
        // The top padding, the height of A and one gap come first: 8 + 40 + 10 = 58.
        Assert.Equal(new Vector2(5, 58), Corner(column, b));
        Assert.Equal(new Vector2(290, 60), b.RectTransform.Size);
    }

    [Fact]
    public void HorizontalGroupAlignsARowThatDoesNotFill()
    {
        using var scene = new WidgetScene();
        var row = scene.Add("Row", new Vector2(400, 100));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 20;
        group.ChildAlignment = TextAlign.MiddleRight;
        var a = WidgetScene.Add(row, "A", new Vector2(100, 40));
        var b = WidgetScene.Add(row, "B", new Vector2(60, 100));
        scene.Frames();
        // The row needs 100 + 20 + 60 = 180 of 400, so right alignment starts it at 220. A is
        // centred in the height: (100 - 40) / 2 = 30.
        Assert.Equal(new Vector2(400 - 180, 30), Corner(row, a));
        Assert.Equal(new Vector2(400 - 60, 0), Corner(row, b));
    }
}
