using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>Sizes the cells of the grid layout on its element from the parent's rectangle, when its screen starts.</summary>
public abstract class GridCellAdapter : Component
{
    protected override void Start() => Resize();

    /// <summary>Sets the grid's cells (and spacing, where the adapter sets it) from the parent's size now.</summary>
    public void Resize()
    {
        var grid = GetComponent<GridLayoutGroup>();
        var parent = Element.Parent;
        if (grid is null || parent is null) return;
        Size(grid, parent.RectTransform.Size);
    }

    protected abstract void Size(GridLayoutGroup grid, Vector2 parent);
}

/// <summary>
/// Square cells as tall as the parent less 6, a tenth of that apart; sized again on the first frame after the
/// screen's pixel count changes (a rotation or a window resize).
/// </summary>
public sealed class ItemPrefSizeCtrl : GridCellAdapter
{
    public long prevScreenSize;

    protected override void Start()
    {
        prevScreenSize = ScreenMetrics.Current.Pixels;
        Resize();
    }

    protected override void Update()
    {
        var pixels = ScreenMetrics.Current.Pixels;
        if (pixels == prevScreenSize) return;
        prevScreenSize = pixels;
        Resize();
    }

    protected override void Size(GridLayoutGroup grid, Vector2 parent)
    {
        var side = parent.Y - 6;
        grid.CellSize = new Vector2(side, side);
        grid.Spacing = new Vector2(0.1f * side, 0);
    }
}

/// <summary>Five square cells across the parent's width (less 6).</summary>
public sealed class ParentItemSizeCtrl : GridCellAdapter
{
    protected override void Size(GridLayoutGroup grid, Vector2 parent)
    {
        var side = (parent.X - 6) / 5;
        grid.CellSize = new Vector2(side, side);
    }
}

/// <summary>Portrait cells as tall as the parent, four fifths as wide (the avatar's shape).</summary>
public sealed class AvatarObjCtrl : GridCellAdapter
{
    protected override void Size(GridLayoutGroup grid, Vector2 parent) =>
        grid.CellSize = new Vector2(0.8f * parent.Y, parent.Y);
}

/// <summary>A list of wide rows: six sevenths of the parent's width, an eighth of its height, h/21 apart.</summary>
public sealed class OutItemContentSizeCtrl : GridCellAdapter
{
    public float width;
    public float height;
    public float space;

    protected override void Size(GridLayoutGroup grid, Vector2 parent)
    {
        width = parent.X * 6 / 7;
        height = parent.Y * 0.125f;
        space = parent.Y / 21;
        grid.CellSize = new Vector2(width, height);
        grid.Spacing = new Vector2(0, space);
    }
}
