using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>
/// An element's rectangle in the anchors-pivot-size model. Units are the parent's local units; y grows upwards.
/// A root rectangle (usually a canvas) covers the screen unless a canvas scaler sets it.
/// World values are in screen pixels with the origin at the bottom left.
/// </summary>
public sealed class RectTransform
{
    private readonly Element _element;

    internal RectTransform(Element element) => _element = element;

    public Element Element => _element;
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>Sets both anchors.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { AnchorMin = min; AnchorMax = max; }

    /// <summary>Stretches to fill the parent with no margins.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle in its own local units, relative to its pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The size in local units after anchors stretch it.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = _element.Parent;
            if (parent is null)
                return ScreenSize / LocalScale;
            var p = parent.RectTransform.Size;
            return (AnchorMax - AnchorMin) * p + SizeDelta;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (changes SizeDelta).</summary>
    public void SetSize(Vector2 size)
    {
        var parent = _element.Parent;
        var stretch = parent is null ? Vector2.Zero : (AnchorMax - AnchorMin) * parent.RectTransform.Size;
        SizeDelta = size - stretch;
    }

    /// <summary>The pivot's position in the parent's local space, relative to the parent's pivot.</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            var parent = _element.Parent;
            if (parent is null) return Vector2.Zero;
            var pr = parent.RectTransform.LocalRect;
            var aMin = pr.Min + pr.Size * AnchorMin;
            var aMax = pr.Min + pr.Size * AnchorMax;
            return aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        }
    }

    /// <summary>Accumulated scale from the root down to this element (screen pixels per local unit).</summary>
    public Vector2 WorldScale
    {
        get
        {
            var parent = _element.Parent;
            if (parent is null) return LocalScale;
            return parent.RectTransform.WorldScale * LocalScale;
        }
    }

    /// <summary>The pivot in screen pixels.</summary>
    public Vector2 WorldPivot
    {
        get
        {
            var parent = _element.Parent;
            if (parent is null) return ScreenSize * Pivot;
            var pt = parent.RectTransform;
            return pt.WorldPivot + LocalPivotPosition * pt.WorldScale;
        }
    }

    /// <summary>The rectangle in screen pixels, origin at the bottom left.</summary>
    public Rect WorldRect
    {
        get
        {
            var scale = WorldScale;
            var pivot = WorldPivot;
            var lr = LocalRect;
            var min = pivot + lr.Min * scale;
            return new Rect(min.X, min.Y, lr.Width * scale.X, lr.Height * scale.Y);
        }
    }

    /// <summary>Converts a screen point to this rectangle's local space (relative to the pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screen) => (screen - WorldPivot) / WorldScale;

    public Vector2 LocalToScreen(Vector2 local) => WorldPivot + local * WorldScale;

    private static Vector2 ScreenSize => EngineHost.HasCurrent ? EngineHost.Current.ScreenSize : new Vector2(1080, 1920);
}
