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
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _localScale = Vector2.One;

    // World values are read many times a frame (drawing, hit tests, layout) and depend on every ancestor, so they
    // are kept until any rectangle anywhere changes: one counter for all, bumped by every real change.
    private static int _generation;
    private int _sizeStamp = -1, _scaleStamp = -1, _pivotStamp = -1;
    private Vector2 _size, _worldScale, _worldPivot;

    /// <summary>Forgets every rectangle's kept world values (a parent, the screen size or the host changed).</summary>
    internal static void Invalidate() => Interlocked.Increment(ref _generation);

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Invalidate();
    }

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }
    public Vector2 LocalScale { get => _localScale; set => Set(ref _localScale, value); }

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
            var generation = Volatile.Read(ref _generation);
            if (_sizeStamp == generation) return _size;
            _size = ComputeSize();
            _sizeStamp = generation;
            return _size;
        }
    }

    private Vector2 ComputeSize()
    {
        var parent = _element.Parent;
        if (parent is null) return ScreenSize / LocalScale;
        return (AnchorMax - AnchorMin) * parent.RectTransform.Size + SizeDelta;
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
            var generation = Volatile.Read(ref _generation);
            if (_scaleStamp == generation) return _worldScale;
            var parent = _element.Parent;
            _worldScale = parent is null ? LocalScale : parent.RectTransform.WorldScale * LocalScale;
            _scaleStamp = generation;
            return _worldScale;
        }
    }

    /// <summary>The pivot in screen pixels.</summary>
    public Vector2 WorldPivot
    {
        get
        {
            var generation = Volatile.Read(ref _generation);
            if (_pivotStamp == generation) return _worldPivot;
            var parent = _element.Parent;
            if (parent is null) _worldPivot = ScreenSize * Pivot;
            else
            {
                var pt = parent.RectTransform;
                _worldPivot = pt.WorldPivot + LocalPivotPosition * pt.WorldScale;
            }
            _pivotStamp = generation;
            return _worldPivot;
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
