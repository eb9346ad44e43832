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
        if (CurrentArea is not { } area || parent is null || FittedSize(area) is not { } size) return;
        var a = area.RectTransform.WorldRect;
        var p = parent.RectTransform.WorldRect;
        var scale = parent.RectTransform.WorldScale;
        if (scale.X <= 0 || scale.Y <= 0) return;
        var r = RectTransform;
        r.SetAnchors(Vector2.Zero, Vector2.Zero);
        r.Pivot = new Vector2(0.5f, 0);
        var bottom = a.Y - size.Y * EmptyBottom;
        r.AnchoredPosition = new Vector2((a.Center.X - p.X) / scale.X, (bottom - p.Y) / scale.Y);
        r.SizeDelta = new Vector2(size.X / scale.X, size.Y / scale.Y);
    }

    /// <summary>
    /// The pixel size the avatar of a screen's tree is drawn at in its editing area (where the editor opens), read
    /// before the tree is laid out; none when the tree has no fitted avatar.
    /// </summary>
    public static (int Width, int Height)? EditingPixelSize(Element tree) =>
        tree.GetComponentInChildren<AvatarFitter>(includeInactive: true) is { EditArea: { } area } fitter && fitter.FittedSize(area) is { } size
            ? (Math.Max(1, (int)MathF.Round(size.X)), Math.Max(1, (int)MathF.Round(size.Y)))
            : null;

    /// <summary>
    /// The size in screen pixels the avatar takes in the area: the figure fills its height unless the picture would
    /// be wider than the area. None for an empty area.
    /// </summary>
    public Vector2? FittedSize(Element area)
    {
        var a = area.RectTransform.WorldRect;
        if (a.Height <= 0 || a.Width <= 0) return null;
        var used = 1 - Math.Clamp(EmptyTop + EmptyBottom, 0f, 0.9f);
        var height = a.Height / used;
        var width = height * Aspect;
        if (width > a.Width) (width, height) = (a.Width, a.Width / Aspect);
        return new Vector2(width, height);
    }
}
