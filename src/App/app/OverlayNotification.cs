using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>One localised message with a close button; closing destroys the overlay.</summary>
public sealed class OverlayNotification : Component
{
    public Text? TextMessage;
    public Button? ButtonClose;

    protected override void Awake() => ButtonClose?.OnClick.AddListener(handleClose);

    public void SetMessageFromId(string copyid) => LanguageCntrl.SetCopy(TextMessage, copyid, false);

    /// <summary>Shows the text unchanged, in the language's font and, for Arabic, shaped.</summary>
    public void SetMessage(string copy) => LanguageCntrl.ApplyCopyToText(TextMessage, copy, false);

    public void handleClose() => Destroy(Element);

    protected override void OnDestroy() => ButtonClose?.OnClick.RemoveListener(handleClose);
}
