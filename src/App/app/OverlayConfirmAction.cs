/*
 * Holds one question at a time: ConfirmAction sets the text and stores two callbacks, and a click
 * runs the matching one, then CloseWindow, which drops both and destroys the element.
 */
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>A localised yes/no question; each button runs its own callback once and closes the overlay.</summary>
public sealed class OverlayConfirmAction : Component
{
    public Text? TitleBox;
    [Optional] public Text? btnTextYes;
    [Optional] public Text? btnTextNo;
    public Button? ButtonConfirm;
    public Button? ButtonCancel;

    private Action? _onConfirm;
    private Action? _onCancel;

    protected override void OnEnable()
    {
        // Paired with the removal in OnDisable, so showing the overlay again does not register a
        // handler twice.
        ButtonConfirm?.OnClick.AddListener(HandleClickConfirm);
        ButtonCancel?.OnClick.AddListener(HandleClickCancel);
    }

    protected override void OnDisable()
    {
        ButtonConfirm?.OnClick.RemoveListener(HandleClickConfirm);
        ButtonCancel?.OnClick.RemoveListener(HandleClickCancel);
    }

    /// <summary>Shows the question and replaces the callbacks of an earlier one.</summary>
    public void ConfirmAction(string copyid, Action? onConfirm, Action? onCancel)
    {
        LanguageCntrl.SetCopy(TitleBox, copyid, false);
        // Either may be null; that button then only closes the overlay.
        _onConfirm = onConfirm;
        _onCancel = onCancel;
    }

    public void HandleClickConfirm()
    {
        var callback = _onConfirm;
        // Runs before CloseWindow, so a question the callback sets on this same overlay is lost
        // with it.
        callback?.Invoke();
        CloseWindow();
    }

    public void HandleClickCancel()
    {
        Debug.Log("HandleClickCancel");
        var callback = _onCancel;
        callback?.Invoke();
        CloseWindow();
    }

    /// <summary>
    /// Called directly, it closes without running either callback.
    /// </summary>
    public void CloseWindow()
    {
        _onConfirm = null;
        _onCancel = null;
        Destroy(Element);
    }
}
