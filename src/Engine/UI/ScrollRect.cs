using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>How a scroll view treats content dragged or flung past its ends.</summary>
public enum MovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past an end and springs back when released.</summary>
    Elastic,
    /// <summary>The content stops at its ends.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> by the pointer's movement;
/// on release the content keeps its velocity and slows down by <see cref="DecelerationRate"/> per second;
/// elastic ends spring back over about <see cref="Elasticity"/> seconds.
/// Normalised positions run from 0 (left, bottom) to 1 (right, top) over the scrollable range:
/// (viewMin − contentMin) / (contentSize − viewSize).
/// Movement runs in Update, which the frame loop calls after pointer events, so a drag and its velocity are
/// measured in the same frame. Put a <see cref="RectMask"/> on the viewport to clip the content.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const float RestingSpeed = 1f;

    public Element? Content;
    /// <summary>The visible area; the scroll view's own element when not set.</summary>
    [Optional] public Element? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public MovementType MovementType = MovementType.Elastic;
    /// <summary>Seconds an elastic end takes to pull the content back.</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>The share of its velocity the content keeps after one second of free movement.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Local units moved per unit of a scroll wheel's delta.</summary>
    public float ScrollSensitivity = 1f;

    private bool _dragging;
    private int _dragFinger;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _velocity;
    private Vector2 _previousPosition;
    private Vector2? _reported;

    /// <summary>Raised with the new normalised position whenever the content's position in the view changes.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>
    /// Raised when <see cref="ScrollIntoView"/> moved the content (the keyboard focus showed an entry): a glide the
    /// view plays by itself should give way to it, as it does to a drag.
    /// </summary>
    public UiEvent OnScrolledIntoView { get; } = new();

    /// <summary>The content's speed in its parent's local units per second.</summary>
    [RuntimeState]
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    public Element ViewElement => Viewport is { IsAlive: true } v ? v : Element;

    [RuntimeState]
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    [RuntimeState]
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    [RuntimeState]
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// Moves the content the shortest way that brings a rectangle (screen pixels, with a margin around it) inside
    /// the view, never past the content's ends; a rectangle larger than the view shows its start.
    /// </summary>
    public void ScrollIntoView(Rect screenRect, float margin = 0)
    {
        if (!IsActiveAndEnabled || !TryBounds(out var view, out var content)) return;
        var space = Content!.Parent!.RectTransform;
        var wanted = ToSpace(space, Rect.FromMinMax(screenRect.Min - new Vector2(margin), screenRect.Max + new Vector2(margin)));
        var delta = new Vector2(
            Horizontal ? ShiftToShow(view.XMin, view.XMax, wanted.XMin, wanted.XMax) : 0,
            Vertical ? ShiftToShow(view.YMin, view.YMax, wanted.YMin, wanted.YMax) : 0);
        if (delta == Vector2.Zero) return;
        if (MovementType != MovementType.Unrestricted) delta += CalculateOffset(view, content, delta);
        StopMovement();
        SetContentPosition(Content.RectTransform.AnchoredPosition + delta);
        ReportIfChanged();
        OnScrolledIntoView.Invoke();
    }

    private static float ShiftToShow(float viewMin, float viewMax, float min, float max)
    {
        if (min < viewMin || max - min > viewMax - viewMin) return viewMin - min;
        return max > viewMax ? viewMax - max : 0;
    }

    /// <summary>Ends any free movement (inertia or an elastic pull-back in progress).</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Scrolls by a wheel's delta: positive y shows what lies above, positive x what lies to the right. A view that
    /// scrolls only sideways takes an upright wheel as sideways, turning down towards the end of the row.
    /// </summary>
    public void OnScroll(Vector2 wheelDelta)
    {
        if (!IsActiveAndEnabled || !TryBounds(out var view, out var content)) return;
        if (Horizontal && !Vertical && wheelDelta.X == 0) wheelDelta = new Vector2(-wheelDelta.Y, 0);
        var delta = new Vector2(-wheelDelta.X, -wheelDelta.Y) * ScrollSensitivity;
        if (!Vertical) delta.Y = 0;
        if (!Horizontal) delta.X = 0;
        var position = Content!.RectTransform.AnchoredPosition + delta;
        if (MovementType != MovementType.Unrestricted)
            position += CalculateOffset(view, content, position - Content.RectTransform.AnchoredPosition);
        SetContentPosition(position);
        ReportIfChanged();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (_dragging || !IsActiveAndEnabled || Content is not { IsAlive: true, Parent: not null }) return;
        _dragging = true;
        _dragFinger = e.FingerId;
        _velocity = Vector2.Zero;
        _pointerStart = ContentSpace(e.Position);
        _contentStart = Content.RectTransform.AnchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || e.FingerId != _dragFinger || !TryBounds(out var view, out var content)) return;
        var current = Content!.RectTransform.AnchoredPosition;
        var position = _contentStart + (ContentSpace(e.Position) - _pointerStart);
        var offset = CalculateOffset(view, content, position - current);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.FingerId == _dragFinger) _dragging = false;
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void Update()
    {
        var dt = EngineHost.Current.Clock.DeltaTime;
        if (dt <= 0 || !TryBounds(out var view, out var content)) return;
        var rt = Content!.RectTransform;
        var position = rt.AnchoredPosition;
        var offset = CalculateOffset(view, content, Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            position = new Vector2(MoveFreely(position.X, offset.X, ref _velocity.X, dt),
                                   MoveFreely(position.Y, offset.Y, ref _velocity.Y, dt));
            if (MovementType == MovementType.Clamped)
            {
                var clamp = CalculateOffset(view, content, position - rt.AnchoredPosition);
                position += clamp;
                if (clamp.X != 0) _velocity.X = 0;
                if (clamp.Y != 0) _velocity.Y = 0;
            }
            SetContentPosition(position);
            // Still gliding or pulling back by more than half a pixel: the next frame moves it again.
            if (_velocity != Vector2.Zero || MathF.Abs(offset.X) > 0.5f || MathF.Abs(offset.Y) > 0.5f) RequestFrame();
        }
        if (_dragging && Inertia)
        {
            var measured = (rt.AnchoredPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1f, dt * 10f));
        }
        if (!Horizontal) _velocity.X = 0;
        if (!Vertical) _velocity.Y = 0;
        _previousPosition = rt.AnchoredPosition;
        ReportIfChanged();
    }

    /// <summary>One axis of free movement: an elastic pull-back while out of range, else inertia.</summary>
    private float MoveFreely(float position, float offset, ref float velocity, float dt)
    {
        if (MovementType == MovementType.Elastic && offset != 0)
        {
            var next = SmoothDamp(position, position + offset, ref velocity, MathF.Max(Elasticity, 1e-4f), dt);
            if (MathF.Abs(velocity) < RestingSpeed) velocity = 0;
            return next;
        }
        if (!Inertia)
        {
            velocity = 0;
            return position;
        }
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(velocity) < RestingSpeed) velocity = 0;
        return position + velocity * dt;
    }

    /// <summary>A critically damped spring towards the target that never overshoots it.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }

    /// <summary>How far content pulled past an end by <paramref name="overStretch"/> actually moves: less and less.</summary>
    private static float RubberDelta(float overStretch, float viewSize)
    {
        if (viewSize <= 0) return 0;
        return (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);
    }

    /// <summary>The move that brings content shifted by <paramref name="delta"/> back inside the view's range.</summary>
    private Vector2 CalculateOffset(Rect view, Rect content, Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        if (Horizontal) offset.X = AxisOffset(view.XMin, view.XMax, content.XMin + delta.X, content.XMax + delta.X);
        if (Vertical) offset.Y = AxisOffset(view.YMin, view.YMax, content.YMin + delta.Y, content.YMax + delta.Y);
        return offset;
    }

    private static float AxisOffset(float viewMin, float viewMax, float contentMin, float contentMax)
    {
        if (contentMin > viewMin) return viewMin - contentMin;
        if (contentMax < viewMax) return viewMax - contentMax;
        return 0;
    }

    private float GetNormalized(int axis) => TryBounds(out var view, out var content) ? Normalized(view, content, axis) : 0;

    private static float Normalized(Rect view, Rect content, int axis)
    {
        var (viewMin, viewSize) = Axis(view, axis);
        var (contentMin, contentSize) = Axis(content, axis);
        var hidden = contentSize - viewSize;
        if (hidden <= 0.001f) return viewMin > contentMin + 0.001f ? 1 : 0;
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (!TryBounds(out var view, out var content)) return;
        var (viewMin, viewSize) = Axis(view, axis);
        var (contentMin, contentSize) = Axis(content, axis);
        var targetMin = viewMin - value * (contentSize - viewSize);
        var move = targetMin - contentMin;
        if (MathF.Abs(move) <= 0.01f) return;
        var rt = Content!.RectTransform;
        var position = rt.AnchoredPosition;
        if (axis == 0) { position.X += move; _velocity.X = 0; }
        else { position.Y += move; _velocity.Y = 0; }
        rt.AnchoredPosition = position;
        ReportIfChanged();
    }

    private static (float Min, float Size) Axis(Rect r, int axis) => axis == 0 ? (r.XMin, r.Width) : (r.YMin, r.Height);

    private void SetContentPosition(Vector2 position)
    {
        var rt = Content!.RectTransform;
        var current = rt.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current) rt.AnchoredPosition = position;
    }

    private void ReportIfChanged()
    {
        if (!TryBounds(out var view, out var content)) return;
        var now = new Vector2(Normalized(view, content, 0), Normalized(view, content, 1));
        if (_reported is { } last && Vector2.DistanceSquared(last, now) < 1e-10f) return;
        var first = _reported is null;
        _reported = now;
        if (!first) OnValueChanged.Invoke(now);
    }

    private Vector2 ContentSpace(Vector2 screen) => Content!.Parent!.RectTransform.ScreenToLocal(screen);

    /// <summary>
    /// The view's and the content's rectangles in the content's parent space. Content smaller than the view is
    /// treated as filling it, placed by its pivot, so a short list rests where its pivot puts it.
    /// The content's own layout runs first, so rows added this frame count.
    /// </summary>
    private bool TryBounds(out Rect view, out Rect content)
    {
        view = content = default;
        if (Content is not { IsAlive: true, Parent: not null } c) return false;
        foreach (var component in c.Components)
            if (component is ILayoutController layout && component.Enabled) layout.ApplyLayout();
        var space = c.Parent.RectTransform;
        view = ToSpace(space, ViewElement.RectTransform.WorldRect);
        content = ToSpace(space, c.RectTransform.WorldRect);
        var pivot = c.RectTransform.Pivot;
        var excess = new Vector2(MathF.Max(0, view.Width - content.Width), MathF.Max(0, view.Height - content.Height));
        if (excess != Vector2.Zero)
            content = Rect.FromMinMax(content.Min - excess * pivot, content.Max + excess * (Vector2.One - pivot));
        return true;
    }

    private static Rect ToSpace(RectTransform space, Rect world) =>
        Rect.FromMinMax(space.ScreenToLocal(world.Min), space.ScreenToLocal(world.Max));
}
