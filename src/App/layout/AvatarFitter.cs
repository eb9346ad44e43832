using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Makes the avatar as large as a free area allows: its picture (a canvas of <see cref="Aspect"/> width over height,
/// with empty room above the tallest part and below the floor line) is placed so the figure fills the area's height,
/// centred, and is never wider than the area. The area is the preview's while the preview panel shows,
/// the power panel's while that shows, else the editing area; the fit follows every resize.
/// </summary>
public sealed class AvatarFitter : Component, ILayoutController
{
    public Element? EditArea;
    [Optional] public Element? PreviewArea;
    [Optional] public Element? PreviewPanel;
    [Optional] public Element? PowerArea;
    [Optional] public Element? PowerPanel;
    public float Aspect = 0.8f;
    /// <summary>The share of the picture's height above the tallest part, which may rise above the area.</summary>
    public float EmptyTop = 0.18f;
    /// <summary>The share below the floor line, which may sink below the area's bottom.</summary>
    public float EmptyBottom = 0.06f;

    public Element? CurrentArea =>
        PreviewPanel is { ActiveInHierarchy: true } && PreviewArea is not null ? PreviewArea
        : PowerPanel is { ActiveInHierarchy: true } && PowerArea is not null ? PowerArea
        : EditArea;

    public void ApplyLayout()
    {
        var parent = Element.Parent;
        if (CurrentArea is not { } area || parent is null) return;
        var a = area.RectTransform.WorldRect;
        var p = parent.RectTransform.WorldRect;
        var scale = parent.RectTransform.WorldScale;
        if (a.Height <= 0 || a.Width <= 0 || scale.X <= 0 || scale.Y <= 0) return;
        var used = 1 - Math.Clamp(EmptyTop + EmptyBottom, 0f, 0.9f);
        var height = a.Height / used;
        var width = height * Aspect;
        if (width > a.Width) (width, height) = (a.Width, a.Width / Aspect);
        var r = RectTransform;
        r.SetAnchors(Vector2.Zero, Vector2.Zero);
        r.Pivot = new Vector2(0.5f, 0);
        var bottom = a.Y - height * EmptyBottom;
        r.AnchoredPosition = new Vector2((a.Center.X - p.X) / scale.X, (bottom - p.Y) / scale.Y);
        r.SizeDelta = new Vector2(width / scale.X, height / scale.Y);
    }
}
