using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>
/// Play without a mouse. Tab and Shift+Tab, and the left and right arrows, step through the controls a person
/// could touch now (interactable, with nothing over their centre; an entry of a scroll view counts while the
/// view can be touched, and is scrolled into sight when it gets the focus) in reading order (see
/// <see cref="ReadingOrder"/>); up and down move to the nearest control in a row above or below, or, with none
/// there, scroll the page (a long text). Enter and Space press the focused control as a tap does. A ring
/// (<see cref="FocusRing"/>) above everything shows the focus; a touch hides it until the next key. While a text
/// field is being typed in the keys are the field's, but Tab still moves on. Shortcuts with Ctrl and the back key
/// are left to the app. An overlay marked with a <see cref="FocusScope"/> takes the focus when it opens while the
/// keyboard is in use and gives it back to the control that opened it when it closes.
/// Lives on a root of its own that survives screen loads and draws last; runs its update first, since it is
/// made before any screen, so a key that opens a text field is not also typed into it.
/// </summary>
public sealed class KeyboardFocus : Component, IDrawable
{
    /// <summary>The canvas order of the ring's root, above every screen and overlay.</summary>
    public const int RingSortingOrder = 30000;

    /// <summary>Frames an opened overlay is waited for (sliding in) before the focus waits for frames built anyway.</summary>
    private const int ScopeWaitFrames = 30;

    private Selectable? _focused;
    private Rect? _ring;
    private bool _keyboardInUse;
    private readonly List<(FocusScope Scope, Selectable? Opener)> _scopes = new();
    private readonly List<FocusScope> _entering = new();
    private int _enterWait;
    private Selectable? _returnTo;

    /// <summary>Whether the current language reads right to left (rows then run from the right).</summary>
    public Func<bool> RightToLeft { get; set; } = static () => false;

    /// <summary>The control with the focus, while it lives and is shown.</summary>
    public Selectable? Focused => _focused is { IsAlive: true } f && f.Element.ActiveInHierarchy ? f : null;

    /// <summary>The ring's outer rectangle as last drawn (screen pixels), or none when no ring was drawn.</summary>
    public Rect? RingRect => _ring;

    /// <summary>Adds keyboard focus to the running host, on a root of its own kept across screens.</summary>
    public static KeyboardFocus Start(Func<bool>? rightToLeft = null)
    {
        var root = new Element("KeyboardFocus") { SurvivesScreenLoads = true };
        EngineHost.Current.Scene.Add(root);
        root.AddComponent(new Canvas { SortingOrder = RingSortingOrder });
        var focus = new KeyboardFocus();
        if (rightToLeft is not null) focus.RightToLeft = rightToLeft;
        root.AddComponent(focus);
        return focus;
    }

    protected internal override void Update()
    {
        var host = EngineHost.Current;
        foreach (var t in host.Input.Touches)
            if (t.Phase == TouchPhase.Began) (_focused, _keyboardInUse) = (null, false);
        FollowScopes(host);
        foreach (var key in host.Input.KeysThisFrame)
        {
            if (key.Ctrl) continue;
            _keyboardInUse = true;
            Handle(host, key);
        }
    }

    /// <summary>The keyboard focus of the running host, if it has one.</summary>
    internal static KeyboardFocus? Of(EngineHost host) => host.Scene.FindObjectOfType<KeyboardFocus>(false);

    /// <summary>An overlay opened: it takes the focus once laid out, if the keyboard is in use.</summary>
    internal void ScopeOpened(FocusScope scope)
    {
        _scopes.RemoveAll(s => s.Scope == scope);
        _scopes.Add((scope, _focused));
        if (!_keyboardInUse) return;
        _entering.Add(scope);
        _enterWait = ScopeWaitFrames;
        RequestFrame();
    }

    /// <summary>An overlay closed: with the focus inside it (or gone with it), the control that opened it gets it back.</summary>
    internal void ScopeClosed(FocusScope scope)
    {
        _entering.Remove(scope);
        var at = _scopes.FindIndex(s => s.Scope == scope);
        if (at < 0) return;
        var opener = _scopes[at].Opener;
        _scopes.RemoveAt(at);
        var focusLeft = _focused is not { IsAlive: true } f || !f.Element.ActiveInHierarchy || IsInside(f.Element, scope.Element);
        if (!_keyboardInUse || !focusLeft || opener is null) return;
        _returnTo = opener;
        RequestFrame();
    }

    /// <summary>
    /// Moves the focus into an opened overlay, or back to its opener, on the frame after the change, when the
    /// rectangles are laid out and a touch test tells what can be reached.
    /// </summary>
    private void FollowScopes(EngineHost host)
    {
        if (!_keyboardInUse)
        {
            _entering.Clear();
            _returnTo = null;
            return;
        }
        if (_returnTo is { } back)
        {
            _returnTo = null;
            if (back.IsAlive && back.Element.ActiveInHierarchy && IsFocusable(host, back)) MoveTo(host, back);
        }
        if (_entering.Count == 0) return;
        _entering.RemoveAll(s => !s.IsActiveAndEnabled);
        if (_entering.Count == 0) return;
        // The overlay opened last wins; one still sliding in is tried again on the next frames.
        var scope = _entering[^1];
        if (FirstIn(host, scope) is { } target)
        {
            _entering.Clear();
            MoveTo(host, target);
        }
        else if (_enterWait-- > 0) RequestFrame();
    }

    private Selectable? FirstIn(EngineHost host, FocusScope scope)
    {
        if (scope.First is { IsAlive: true } first && first.Element.ActiveInHierarchy && IsFocusable(host, first)) return first;
        foreach (var slot in Arrange(host, out _))
            if (IsInside(slot.Item.Element, scope.Element) && IsFocusable(host, slot.Item)) return slot.Item;
        return null;
    }

    private static bool IsInside(Element e, Element ancestor)
    {
        for (Element? at = e; at is not null; at = at.Parent)
            if (at == ancestor) return true;
        return false;
    }

    private void Handle(EngineHost host, KeyPress key)
    {
        if (InputField.Focused is { } typing)
        {
            if (key.Key != Key.Tab) return;
            typing.DeactivateInputField();
            _focused = typing;
        }
        var rightToLeft = RightToLeft();
        switch (key.Key)
        {
            case Key.Tab: Step(host, key.Shift ? -1 : 1, wrap: true); break;
            case Key.Right: Step(host, rightToLeft ? -1 : 1, wrap: false); break;
            case Key.Left: Step(host, rightToLeft ? 1 : -1, wrap: false); break;
            case Key.Down: StepRow(host, 1); break;
            case Key.Up: StepRow(host, -1); break;
            case Key.Enter or Key.Space: Press(host); break;
        }
    }

    private void Step(EngineHost host, int direction, bool wrap)
    {
        var slots = Arrange(host, out var at);
        if (slots.Count == 0) return;
        int next;
        if (at < 0) next = direction > 0 ? 0 : slots.Count - 1;
        else if (wrap) next = (at + direction + slots.Count) % slots.Count;
        else next = Math.Clamp(at + direction, 0, slots.Count - 1);
        // The focused control may have stopped taking touches; it keeps its place in the order but is passed over.
        if (next == at && !IsFocusable(host, slots[next].Item)) return;
        MoveTo(host, slots[next].Item);
    }

    private void StepRow(EngineHost host, int direction)
    {
        var slots = Arrange(host, out var at);
        if (slots.Count == 0) return;
        if (at < 0)
        {
            MoveTo(host, slots[direction > 0 ? 0 : ^1].Item);
            return;
        }
        // The nearest control in a row above (or below), with sideways distance counted as much as height, so a
        // button stacked under another goes to that one and not to a slightly nearer one across the screen.
        var from = slots[at];
        var candidates = slots.Where(s => Math.Sign(s.Row - from.Row) == direction).ToList();
        if (candidates.Count == 0)
        {
            ScrollPage(host, direction);
            return;
        }
        var target = candidates.MinBy(s => Walk(s.Rect.Center - from.Rect.Center));
        MoveTo(host, target.Item);
    }

    /// <summary>
    /// With no control above or below, up and down scroll the largest list or page a person could touch now (a
    /// long text with nothing to press in it), two wheel notches at a time.
    /// </summary>
    private static void ScrollPage(EngineHost host, int direction)
    {
        var page = host.Scene.FindObjectsOfType<ScrollRect>(false)
            .Where(s => s.Vertical && TouchReach.TouchedAt(host, s.ViewElement, within: s.Element) is { } hit && host.Frame.Pointers.PressReaches(hit))
            .MaxBy(s => s.ViewElement.RectTransform.WorldRect.Height);
        if (page is null) return;
        page.OnScroll(new Vector2(0, -direction * 2 * host.Frame.Pointers.WheelStep));
        RequestFrame();
    }

    private static float Walk(Vector2 d) => MathF.Abs(d.X) + MathF.Abs(d.Y);

    /// <summary>The focusable controls in reading order, with the focused one in its place even when it is not.</summary>
    private List<ReadingSlot<Selectable>> Arrange(EngineHost host, out int focusedAt)
    {
        var current = Focused;
        var items = new List<(Selectable, Rect, object?, Rect)>();
        foreach (var s in host.Scene.FindObjectsOfType<Selectable>(false))
        {
            if (s != current && !IsFocusable(host, s)) continue;
            var scroll = ScrollOf(s);
            items.Add((s, PlaceOf(s), scroll, scroll?.ViewElement.RectTransform.WorldRect ?? default));
        }
        var slots = ReadingOrder.Arrange(items, RightToLeft());
        focusedAt = current is null ? -1 : slots.FindIndex(x => x.Item == current);
        return slots;
    }

    /// <summary>
    /// Where a control reads: a control inside another (a lock on a layer button) reads at the outer one's place,
    /// straight after it, rather than in a row of its own.
    /// </summary>
    private static Rect PlaceOf(Selectable s)
    {
        var place = s.Element;
        for (var e = s.Element.Parent; e is not null; e = e.Parent)
            if (e.GetComponent<Selectable>() is not null) place = e;
        return place.RectTransform.WorldRect;
    }

    /// <summary>Interactable, and reachable by a touch at its centre, or through the scroll view it is listed in.</summary>
    private static bool IsFocusable(EngineHost host, Selectable s)
    {
        if (!s.IsInteractable()) return false;
        var hit = TouchReach.TouchedAt(host, s.Element);
        if (hit is null && ScrollOf(s) is { } scroll) hit = TouchReach.TouchedAt(host, scroll.ViewElement, within: scroll.Element);
        return hit is not null && host.Frame.Pointers.PressReaches(hit);
    }

    private static ScrollRect? ScrollOf(Selectable s) =>
        s.Element.Parent?.GetComponentInParent<ScrollRect>() is { IsActiveAndEnabled: true } scroll ? scroll : null;

    private void MoveTo(EngineHost host, Selectable target)
    {
        _focused = target;
        var margin = FocusRing.BandWidth(host.ScreenSize) * 3;
        for (var scroll = ScrollOf(target); scroll is not null; scroll = scroll.Element.Parent?.GetComponentInParent<ScrollRect>())
            scroll.ScrollIntoView(FocusRing.Around(target.Element), margin);
        // A text field takes the typing from the next frame on, so the key that brought the focus is not typed.
        if (target is InputField field) host.MainThread.Post(() => { if (field.IsAlive && _focused == field) field.ActivateInputField(); });
        RequestFrame();
    }

    /// <summary>Presses and releases the focused control and clicks it, as a tap on its centre does.</summary>
    private void Press(EngineHost host)
    {
        if (Focused is not { } target || !target.IsInteractable()) return;
        if (target is InputField field)
        {
            host.MainThread.Post(() => { if (field.IsAlive) field.ActivateInputField(); });
            return;
        }
        var centre = target.RectTransform.WorldRect.Center;
        var data = new PointerEventData
        {
            FingerId = -1, Position = centre, PressPosition = centre, PressRaycast = target.Element,
            PressTarget = target.Element, PressRect = target.RectTransform.WorldRect, EligibleForClick = true,
        };
        var handlers = target.Element.ComponentList.Where(c => c.IsActiveAndEnabled).ToArray();
        foreach (var h in handlers.OfType<IPointerDownHandler>()) h.OnPointerDown(data);
        foreach (var h in handlers.OfType<IPointerUpHandler>()) h.OnPointerUp(data);
        foreach (var h in handlers.OfType<IPointerClickHandler>())
            if (((Component)h).IsActiveAndEnabled) h.OnPointerClick(data);
        RequestFrame();
    }

    /// <summary>Draws the ring around the focused control while a person could touch it where it is now.</summary>
    public void Draw(DrawContext context)
    {
        _ring = null;
        if (Focused is not { } target) return;
        var host = EngineHost.Current;
        if (TouchReach.TouchedAt(host, target.Element) is null) return;
        var rect = FocusRing.Around(target.Element);
        FocusRing.Draw(context.List, rect, host.ScreenSize);
        _ring = FocusRing.Outer(rect, host.ScreenSize);
    }
}
