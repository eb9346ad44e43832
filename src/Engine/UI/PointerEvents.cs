namespace Tamblewick.Engine;

/// <summary>
/// Raises layout-bindable events for the pointer on its element: press, release and click. The element needs a
/// raycast target (an image) on or below it. Presses go to the nearest handler, so a control inside that handles
/// presses itself keeps them; with <see cref="IncludeChildren"/> the press and release events fire for every
/// pointer that goes down anywhere in the element's subtree (a scroll area full of buttons), while clicks still
/// come only from the pointer routing.
/// </summary>
public class PointerEvents : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly HashSet<int> _held = new();

    public bool IncludeChildren { get; set; }

    public UiEvent OnDown { get; } = new();
    public UiEvent OnUp { get; } = new();
    public UiEvent OnClick { get; } = new();

    public void OnPointerDown(PointerEventData e)
    {
        if (!IncludeChildren) OnDown.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!IncludeChildren) OnUp.Invoke();
    }

    public void OnPointerClick(PointerEventData e) => OnClick.Invoke();

    protected internal override void Update()
    {
        if (!IncludeChildren) return;
        var host = EngineHost.Current;
        foreach (var t in host.Input.Touches)
        {
            if (t.Phase == TouchPhase.Began && IsInSubtree(PointerRouter.Raycast(host.Scene.Roots, t.Position)))
            {
                _held.Add(t.FingerId);
                OnDown.Invoke();
            }
            else if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled && _held.Remove(t.FingerId))
            {
                OnUp.Invoke();
            }
        }
    }

    protected internal override void OnDisable() => _held.Clear();

    private bool IsInSubtree(Element? hit)
    {
        for (var e = hit; e is not null; e = e.Parent)
            if (e == Element) return true;
        return false;
    }
}
