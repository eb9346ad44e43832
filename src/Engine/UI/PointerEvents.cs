namespace Tamblewick.Engine;

/// <summary>
/// Raises layout-bindable events for the pointer on its element: press, release and click. The element needs a
/// raycast target (an image) below or on it, and presses go to the nearest handler, so a control inside it that
/// handles presses itself keeps them.
/// </summary>
public class PointerEvents : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UiEvent OnDown { get; } = new();
    public UiEvent OnUp { get; } = new();
    public UiEvent OnClick { get; } = new();

    public void OnPointerDown(PointerEventData e) => OnDown.Invoke();
    public void OnPointerUp(PointerEventData e) => OnUp.Invoke();
    public void OnPointerClick(PointerEventData e) => OnClick.Invoke();
}
