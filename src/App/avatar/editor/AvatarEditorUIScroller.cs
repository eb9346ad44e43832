using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Turns a horizontal row of buttons into a paged row: the previous and next arrows step it one button pitch
/// left or right with an ease-out glide. Presses in a row step from the last target, not from where the row is
/// seen; a drag forgets the target, so the next press snaps from wherever the drag left the row. The row is
/// measured every frame, so after a window resize a row that fits hides its arrows and one that overflows shows them.
/// </summary>
public sealed class AvatarEditorUIScroller : Component, IBeginDragHandler
{
    public const float NoTarget = -1f;

    /// <summary>Seconds one step takes.</summary>
    public float duration = 0.5f;

    [Optional] public ScrollRect? scrollRect;
    [Optional] public GridLayoutGroup? glg;
    /// <summary>The row's arrow buttons, shown only while the row is wider than its view.</summary>
    [Optional] public Element? PrevArrow;
    [Optional] public Element? NextArrow;

    /// <summary>The width of the scroll view's rectangle, kept current every frame (the window may be resized).</summary>
    public float scrollWidth;
    /// <summary>The width of the row's content, kept current every frame.</summary>
    public float contentWidth;
    /// <summary>The pitch of one button: the grid's cell width plus its spacing, kept current every frame.</summary>
    public float itemWidth;
    /// <summary>The horizontal position the row is moving to, or <see cref="NoTarget"/>.</summary>
    public float normalizedPosition = NoTarget;
    public bool active;
    public float scrollTime;

    protected override void Start()
    {
        scrollRect ??= GetComponent<ScrollRect>();
        glg ??= Element.GetComponentInChildren<GridLayoutGroup>(includeInactive: true);
        scrollRect?.OnScrolledIntoView.AddListener(ClearTarget);
        Measure();
    }

    protected override void Update()
    {
        Measure();
        if (!active || scrollRect is null) return;
        scrollTime = ScrollEasing.Advance(scrollTime, Time.DeltaTime, duration);
        if (scrollTime < duration)
        {
            var f = Math.Clamp(ScrollEasing.Fraction(scrollTime), 0f, 1f);
            var p = scrollRect.HorizontalNormalizedPosition;
            scrollRect.HorizontalNormalizedPosition = p + f * (normalizedPosition - p);
            RequestFrame();
            return;
        }
        active = false;
        scrollRect.HorizontalNormalizedPosition = normalizedPosition;
    }

    public void OnPressPrev() => Step(-1);

    public void OnPressNext() => Step(+1);

    /// <summary>A drag takes over: the target is forgotten and a running step ends.</summary>
    public void OnBeginDrag(PointerEventData e) => ClearTarget();

    /// <summary>Forgets the target and ends a running step (a drag, an intro or the keyboard took over the row).</summary>
    public void ClearTarget()
    {
        normalizedPosition = NoTarget;
        active = false;
    }

    private void Step(int direction)
    {
        // Buttons created this frame are not laid out yet; the step must count them.
        if (glg is { IsAlive: true }) glg.ApplyLayout();
        Measure();
        if (scrollRect is null || contentWidth <= scrollWidth || itemWidth <= 0) return;
        scrollRect.StopMovement();
        var steps = (contentWidth - scrollWidth) / itemWidth;
        var step = 1f / steps;
        if (normalizedPosition == NoTarget)
            normalizedPosition = (int)(scrollRect.HorizontalNormalizedPosition * steps) * step;
        normalizedPosition = direction < 0 ? MathF.Max(0, normalizedPosition - step) : MathF.Min(1, normalizedPosition + step);
        active = true;
        scrollTime = 0;
    }

    private void Measure()
    {
        scrollWidth = RectTransform.Size.X;
        if (scrollRect?.Content is { IsAlive: true } content) contentWidth = content.RectTransform.Size.X;
        if (glg is { IsAlive: true }) itemWidth = glg.CellSize.X + glg.Spacing.X;
        var overflows = contentWidth > scrollWidth;
        if (PrevArrow is { IsAlive: true } prev && prev.ActiveSelf != overflows) prev.SetActive(overflows);
        if (NextArrow is { IsAlive: true } next && next.ActiveSelf != overflows) next.SetActive(overflows);
    }
}
