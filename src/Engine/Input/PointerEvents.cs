using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>One pointer's state as the router hands it to handlers.</summary>
public sealed class PointerEventData
{
    public int FingerId { get; init; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    /// <summary>The topmost raycast target under the pointer when it went down.</summary>
    public Element? PressRaycast { get; internal set; }
    /// <summary>The element whose handlers got the press.</summary>
    public Element? PressTarget { get; internal set; }
    /// <summary>The rectangle of the element that takes the click, as it was when pressed (screen pixels).</summary>
    public Rect PressRect { get; internal set; }
    public Element? DragTarget { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>False once the pointer dragged: releasing it then clicks nothing.</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>Set by a handler to stop the same event reaching handlers further up.</summary>
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>A mouse pointer came to rest over the element, or left it (desktop hover).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(); }
public interface IPointerExitHandler { void OnPointerExit(); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>Receives wheel turns over its element or its children; the delta is in the element's layout units.</summary>
public interface IScrollHandler { void OnScroll(Vector2 delta); }

/// <summary>A component that receives raycasts: the pointer hits its element when its rectangle holds the point.</summary>
public interface IRaycastTarget
{
    bool RaycastTarget { get; }
    /// <summary>Whether the screen point hits this target (its world rectangle by default).</summary>
    bool HitTest(Vector2 screenPoint);
}

/// <summary>A component that stops raycasts from reaching its subtree (a canvas group that does not block).</summary>
public interface IRaycastFilter
{
    bool BlocksRaycasts { get; }
}

/// <summary>A component that clips raycasts of its subtree to its rectangle (masks).</summary>
public interface IRaycastClip
{
    Rect ClipRect { get; }
}
