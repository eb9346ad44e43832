using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>
/// Sends touches to elements: the topmost raycast target under the pointer gets the press (handlers are looked
/// for from it upwards); a move beyond <see cref="DragThreshold"/> hands the pointer to the nearest drag handler
/// (a scroll view) and cancels the click; releasing over the pressed element clicks it. A wheel turn goes to the
/// nearest scroll handler at or above the topmost raycast target under the pointer.
/// </summary>
public sealed class PointerRouter
{
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<IOutsidePressCatcher> _catchers = new();

    /// <summary>Screen pixels a pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>
    /// Layout units one wheel notch scrolls. Layout units are scaled to the screen with the canvas, so a notch
    /// covers the same share of the view at any window size, as a drag does.
    /// </summary>
    public float WheelStep { get; set; } = 80f;

    public IReadOnlyDictionary<int, PointerEventData> Active => _pointers;

    /// <summary>
    /// An open popup (a dropdown's list) takes the next press outside itself: that press only closes it and reaches
    /// nothing beneath, so closing the list never also mutes the music or closes a panel.
    /// </summary>
    public void AddCatcher(IOutsidePressCatcher catcher)
    {
        if (!_catchers.Contains(catcher)) _catchers.Add(catcher);
    }

    public void RemoveCatcher(IOutsidePressCatcher catcher) => _catchers.Remove(catcher);

    /// <summary>Whether a press on this element (the topmost target) would reach it, or only close an open popup.</summary>
    public bool PressReaches(Element? hit) => _catchers.Count == 0 || _catchers[^1].Holds(hit);

    internal void Route(EngineHost host)
    {
        if (_catchers.Count > 0 && host.Input.TakeBackKey())
        {
            // The back key closes an open popup, as a press outside it would, and closes nothing beneath it.
            var catcher = _catchers[^1];
            _catchers.Remove(catcher);
            catcher.OnPressOutside();
        }
        foreach (var t in host.Input.Touches)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began: Press(host, t); break;
                case TouchPhase.Moved: Move(t); break;
                case TouchPhase.Ended: Release(host, t, cancelled: false); break;
                case TouchPhase.Canceled: Release(host, t, cancelled: true); break;
            }
        }
        if (host.Input.WheelDelta != Vector2.Zero) Scroll(host);
        Hover(host);
    }

    private Element? _hovered;
    private Vector2? _hoverPosition;

    /// <summary>
    /// True while a mouse pointer hovers something that takes a click and can take it now (the desktop shows a
    /// hand cursor then).
    /// </summary>
    public bool HoversClickable => _hovered is { IsAlive: true } e && e.ActiveInHierarchy && e.ComponentList.Any(IsClickableNow);

    private static bool IsClickableNow(Component c) => c is Selectable s ? s.IsInteractable() : c is IPointerClickHandler && c.IsActiveAndEnabled;

    /// <summary>
    /// Tells the element under a resting mouse pointer that it is hovered and the one it left that it is not. The
    /// scene is searched only when the pointer moved, a finger lifted or the hovered element went away, so a still
    /// frame costs nothing here.
    /// </summary>
    private void Hover(EngineHost host)
    {
        var position = host.Input.Touches.Count == 0 ? host.Input.HoverPosition : null;
        var stale = _hovered is not null && (!_hovered.IsAlive || !_hovered.ActiveInHierarchy);
        if (position == _hoverPosition && !stale) return;
        _hoverPosition = position;
        var target = position is { } p ? FindHandler<IPointerClickHandler>(Raycast(host.Scene.Roots, p)) : null;
        if (target == _hovered) return;
        var left = _hovered;
        _hovered = target;
        if (left is { IsAlive: true })
            foreach (var c in left.ComponentList.ToArray())
                if (c is IPointerExitHandler h) h.OnPointerExit();
        if (target is not null)
            foreach (var c in target.ComponentList.ToArray())
                if (c is IPointerEnterHandler h && c.IsActiveAndEnabled) h.OnPointerEnter();
    }

    private void Scroll(EngineHost host)
    {
        var target = FindHandler<IScrollHandler>(Raycast(host.Scene.Roots, host.Input.WheelPosition));
        if (target is null) return;
        var delta = host.Input.WheelDelta * WheelStep;
        foreach (var c in target.ComponentList.ToArray())
            if (c is IScrollHandler h && c.IsActiveAndEnabled) h.OnScroll(delta);
    }

    private void Press(EngineHost host, Touch t)
    {
        var hit = Raycast(host.Scene.Roots, t.Position);
        var data = new PointerEventData
        {
            FingerId = t.FingerId, Position = t.Position, PressPosition = t.Position, PressRaycast = hit,
            EligibleForClick = true,
        };
        _pointers[t.FingerId] = data;
        if (_catchers.Count > 0 && _catchers[^1] is var catcher && !catcher.Holds(hit))
        {
            // Swallowed: no handler gets the press, its release clicks nothing and it drags nothing.
            data.EligibleForClick = false;
            _catchers.Remove(catcher);
            catcher.OnPressOutside();
            return;
        }
        data.PressTarget = Execute<IPointerDownHandler>(hit, data, (h, d) => h.OnPointerDown(d))
                           ?? FindHandler<IPointerClickHandler>(hit);
        data.DragTarget = FindHandler<IDragHandler>(hit);
        if (FindHandler<IPointerClickHandler>(hit) is { } clickable) data.PressRect = clickable.RectTransform.WorldRect;
    }

    private void Move(Touch t)
    {
        if (!_pointers.TryGetValue(t.FingerId, out var data)) return;
        data.Delta = t.Position - data.Position;
        data.Position = t.Position;
        if (!data.Dragging && data.DragTarget is { IsAlive: true } &&
            Vector2.Distance(data.PressPosition, t.Position) >= DragThreshold)
        {
            data.Dragging = true;
            data.EligibleForClick = false;
            Invoke<IBeginDragHandler>(data.DragTarget, data, (h, d) => h.OnBeginDrag(d));
        }
        if (data.Dragging && data.DragTarget is { IsAlive: true })
            Invoke<IDragHandler>(data.DragTarget, data, (h, d) => h.OnDrag(d));
    }

    private void Release(EngineHost host, Touch t, bool cancelled)
    {
        if (!_pointers.Remove(t.FingerId, out var data)) return;
        data.Delta = t.Position - data.Position;
        data.Position = t.Position;
        if (data.PressTarget is { IsAlive: true } press)
        {
            Invoke<IPointerUpHandler>(press, data, (h, d) => h.OnPointerUp(d));
            if (!cancelled && data.EligibleForClick)
            {
                var releaseHit = Raycast(host.Scene.Roots, t.Position);
                var clickTarget = FindHandler<IPointerClickHandler>(releaseHit);
                var pressClick = FindHandler<IPointerClickHandler>(press);
                if (clickTarget == press || (clickTarget is not null && clickTarget == pressClick))
                    Invoke<IPointerClickHandler>(clickTarget, data, (h, d) => h.OnPointerClick(d));
                // A pressed button squashes, which can pull its edge back from under the finger: a release inside
                // the button as it was when pressed, over nothing else that takes a click, still clicks it.
                else if (pressClick is not null && data.PressRect.Contains(t.Position) && (clickTarget is null || IsAbove(clickTarget, pressClick)))
                    Invoke<IPointerClickHandler>(pressClick, data, (h, d) => h.OnPointerClick(d));
            }
        }
        if (data.Dragging && data.DragTarget is { IsAlive: true } drag)
            Invoke<IEndDragHandler>(drag, data, (h, d) => h.OnEndDrag(d));
    }

    /// <summary>Forgets every pointer (a screen load destroyed what they pressed).</summary>
    public void Reset()
    {
        _pointers.Clear();
        _catchers.Clear();
    }

    /// <summary>The topmost raycast target's element under a screen point, or none.</summary>
    public static Element? Raycast(IReadOnlyList<Element> roots, Vector2 point)
    {
        Element? hit = null;
        foreach (var root in FrameBuilder.DrawOrder(roots)) Walk(root, point, ref hit);
        return hit;
    }

    private static void Walk(Element e, Vector2 point, ref Element? hit)
    {
        if (!e.ActiveSelf || !e.IsAlive) return;
        foreach (var c in e.ComponentList)
        {
            if (!c.Enabled) continue;
            if (c is IRaycastFilter { BlocksRaycasts: false }) return;
            if (c is IRaycastClip clip && !clip.ClipRect.Contains(point)) return;
        }
        foreach (var c in e.ComponentList)
            if (c.Enabled && c is IRaycastTarget { RaycastTarget: true } rt && rt.HitTest(point)) { hit = e; break; }
        foreach (var child in e.ChildList) Walk(child, point, ref hit);
    }

    private static bool IsAbove(Element ancestor, Element e)
    {
        for (var p = e.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static Element? FindHandler<T>(Element? from) where T : class
    {
        for (var e = from; e is not null; e = e.Parent)
            if (e.ComponentList.Any(c => c is T && c.IsActiveAndEnabled)) return e;
        return null;
    }

    /// <summary>Calls the handlers of the nearest element from <paramref name="from"/> upwards that has any; returns it.</summary>
    private static Element? Execute<T>(Element? from, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(from);
        if (target is not null) Invoke(target, data, call);
        return target;
    }

    private static void Invoke<T>(Element target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        foreach (var c in target.ComponentList.ToArray())
            if (c is T h && c.IsActiveAndEnabled) call(h, data);
    }
}

/// <summary>A popup that closes on a press outside itself, and keeps that press from what lies beneath.</summary>
public interface IOutsidePressCatcher
{
    /// <summary>Whether a press on this element (the topmost target; none for empty space) is a press on the popup.</summary>
    bool Holds(Element? hit);

    void OnPressOutside();
}
