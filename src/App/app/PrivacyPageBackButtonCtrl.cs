using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The back key on the terms screen: it closes an open policy page first, then asks whether to leave the app,
/// and pressed again it takes the question away.
/// </summary>
public sealed class PrivacyPageBackButtonCtrl : Component
{
    public Element? popupConfirmQuit;

    protected override void Update()
    {
        // An open overlay (the policy page) takes the key itself, which closes it.
        if (Input.BackKeyDown && !OverlayBackKey.BackKeyTaken) handleBackButton();
    }

    public void handleBackButton()
    {
        if (popupConfirmQuit is { ActiveSelf: true })
        {
            popupConfirmQuit.SetActive(false);
            return;
        }
        var webview = FindObjectOfType<OverlayCanvasWebview>(includeInactive: true);
        if (webview is not null)
        {
            webview.HandleCloseWebview();
            return;
        }
        popupConfirmQuit?.SetActive(true);
    }

    /// <summary>Hides the question (its stay button).</summary>
    public void HideQuitQuestion() => popupConfirmQuit?.SetActive(false);

    public void QuitApplication() => Application.Quit();
}
