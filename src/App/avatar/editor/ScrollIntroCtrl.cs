using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Plays a short intro on a scroll view whenever its content is rebuilt or it becomes active: the content starts
/// <see cref="startPosition"/> into its range and glides back to its start (the left end, the right end in a
/// right-to-left language, or the top) with an ease-out within <see cref="duration"/>.
/// </summary>
public sealed class ScrollIntroCtrl : Component
{
    /// <summary>Moves the vertical axis (towards the top); false moves the horizontal one (towards the left end).</summary>
    public bool vertical = true;
    public float duration = 1f;
    public float lifetime;
    public bool active = true;
    /// <summary>How far from its start the content begins the intro.</summary>
    public float startPosition = 0.35f;

    [Optional] public ScrollRect? scrollRect;

    protected override void Awake()
    {
        scrollRect ??= GetComponent<ScrollRect>();
        // The keyboard showing an entry takes over the row, as a drag does.
        scrollRect?.OnScrolledIntoView.AddListener(() => active = false);
    }

    protected override void OnEnable() => TriggerIntro();

    /// <summary>Starts the intro over.</summary>
    public void TriggerIntro()
    {
        lifetime = 0;
        active = true;
        if (scrollRect is null) return;
        if (vertical)
        {
            scrollRect.VerticalNormalizedPosition = 1 - startPosition;
            return;
        }
        scrollRect.HorizontalNormalizedPosition = RowStart + (1 - 2 * RowStart) * startPosition;
        GetComponent<AvatarEditorUIScroller>()?.ClearTarget();
    }

    protected override void Update()
    {
        if (!active || scrollRect is null) return;
        lifetime = ScrollEasing.Advance(lifetime, Time.DeltaTime, duration);
        var f = ScrollEasing.Fraction(lifetime);
        var done = lifetime >= duration;
        if (done) active = false;
        else RequestFrame();
        if (vertical) scrollRect.VerticalNormalizedPosition = done ? 1 : 1 - startPosition + startPosition * f;
        else scrollRect.HorizontalNormalizedPosition = RowStart + (1 - 2 * RowStart) * (done ? 0 : startPosition - startPosition * f);
    }

    /// <summary>A row's start: its left end, or its right end in a right-to-left language.</summary>
    private static float RowStart => LanguageCntrl.IsRightToLeft ? 1 : 0;
}
