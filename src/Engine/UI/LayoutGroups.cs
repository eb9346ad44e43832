using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>Space kept free inside a layout group's rectangle, in local units.</summary>
public struct RectOffset
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public RectOffset(float left, float right, float top, float bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;

    public override readonly string ToString() => FormattableString.Invariant($"{Left},{Right},{Top},{Bottom}");
}

/// <summary>
/// Places the active children of its element. Children are driven from the parent's top-left corner
/// (their anchors are set to it); their pivots are respected. With <see cref="ResizeToFit"/> the group's own
/// rectangle grows or shrinks along its growing axis to hold every child, so a scroll view's content grows
/// with its rows.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController
{
    private static readonly Vector2 TopLeft = new(0, 1);

    public RectOffset Padding;

    // One number per side, for layouts, which set plain values.
    public float PaddingLeft { get => Padding.Left; set => Padding.Left = value; }
    public float PaddingRight { get => Padding.Right; set => Padding.Right = value; }
    public float PaddingTop { get => Padding.Top; set => Padding.Top = value; }
    public float PaddingBottom { get => Padding.Bottom; set => Padding.Bottom = value; }
    /// <summary>Where the children as a block sit inside the padded rectangle when they do not fill it.</summary>
    public TextAlign ChildAlignment = TextAlign.UpperLeft;
    public bool ResizeToFit;

    public abstract void ApplyLayout();

    private readonly List<RectTransform> _activeChildren = new();

    /// <summary>The children laid out, in order: a list kept by the group and refilled on each call (layout runs every frame).</summary>
    protected List<RectTransform> ActiveChildren()
    {
        _activeChildren.Clear();
        var children = Element.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i].IsAlive && children[i].ActiveSelf) _activeChildren.Add(children[i].RectTransform);
        return _activeChildren;
    }

    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    protected float AlignX => (int)ChildAlignment % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom.</summary>
    protected float AlignY => (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Puts a child's top-left corner at (x, y) below and right of the group's top-left corner.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        child.AnchorMin = TopLeft;
        child.AnchorMax = TopLeft;
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * size.X, -(y + (1 - child.Pivot.Y) * size.Y));
    }
}

/// <summary>Lays children out in a row (<see cref="HorizontalLayoutGroup"/>) or a column (<see cref="VerticalLayoutGroup"/>).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing;
    /// <summary>Sizes the children's widths: across a column each fills the width; along a row they share it equally.</summary>
    public bool ChildControlWidth;
    /// <summary>Sizes the children's heights: across a row each fills the height; along a column they share it equally.</summary>
    public bool ChildControlHeight;

    protected abstract bool IsVertical { get; }

    public override void ApplyLayout()
    {
        var children = ActiveChildren();
        var main = IsVertical ? 1 : 0;
        var controlMain = IsVertical ? ChildControlHeight : ChildControlWidth;
        var controlCross = IsVertical ? ChildControlWidth : ChildControlHeight;
        var padMain = IsVertical ? Padding.Vertical : Padding.Horizontal;
        var sizes = _sizes;
        sizes.Clear();
        foreach (var c in children) sizes.Add(c.Size);
        var gaps = Spacing * Math.Max(0, children.Count - 1);

        if (ResizeToFit && !controlMain)
        {
            var total = padMain + gaps + SumAlong(sizes, main);
            var own = RectTransform.Size;
            RectTransform.SetSize(IsVertical ? new Vector2(own.X, total) : new Vector2(total, own.Y));
        }

        var area = RectTransform.Size - new Vector2(Padding.Horizontal, Padding.Vertical);
        var mainArea = Get(area, main);
        var crossArea = Get(area, 1 - main);
        if (controlMain && children.Count > 0)
        {
            var share = MathF.Max(0, (mainArea - gaps) / children.Count);
            for (var i = 0; i < sizes.Count; i++) sizes[i] = With(sizes[i], main, share);
        }
        if (controlCross)
            for (var i = 0; i < sizes.Count; i++) sizes[i] = With(sizes[i], 1 - main, crossArea);

        var used = gaps + SumAlong(sizes, main);
        var alignMain = IsVertical ? AlignY : AlignX;
        var alignCross = IsVertical ? AlignX : AlignY;
        var cursor = (IsVertical ? Padding.Top : Padding.Left) + (mainArea - used) * alignMain;
        var crossStart = IsVertical ? Padding.Left : Padding.Top;
        for (var i = 0; i < children.Count; i++)
        {
            var size = sizes[i];
            var cross = crossStart + (crossArea - Get(size, 1 - main)) * alignCross;
            if (IsVertical) Place(children[i], cross, cursor, size);
            else Place(children[i], cursor, cross, size);
            cursor += Get(size, main) + Spacing;
        }
    }

    private readonly List<Vector2> _sizes = new();

    private static float SumAlong(List<Vector2> sizes, int axis)
    {
        var sum = 0f;
        foreach (var s in sizes) sum += Get(s, axis);
        return sum;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}

/// <summary>Children side by side from left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Children one below the other from top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}
