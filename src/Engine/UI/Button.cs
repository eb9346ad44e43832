namespace Tamblewick.Engine;

/// <summary>A push button: <see cref="OnClick"/> fires when a press is released inside it, and never while it is not interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public Button() => PressSquash = ToySquash;

    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
