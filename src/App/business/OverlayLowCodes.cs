/*
 * Runs the low-code warning as a chain of callbacks: the send button uploads the pending avatars,
 * their completion requests new codes, and the answer to that request decides whether the overlay
 * closes or comes back with a fresh count. Being offline skips straight to that last step. The
 * canvas and the busy overlay are switched together at both ends of the chain.
 */
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Warns staff that codes run low and offers to send the pending avatars (then refill the codes) or to view the
/// saved avatars. While it works, its canvas is switched off and the busy overlay covers the screen.
/// </summary>
public sealed class OverlayLowCodes : Component, IBusinessCodeCountOverlay
{
    public Text? TextMessageCodeCount;
    public Button? ButtonClose;
    public Button? ButtonViewAvatars;
    public Button? ButtonSendAvatars;
    public Element? MainPage;
    public Element? ProgressPage;

    private Canvas? _canvas;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        ButtonClose?.OnClick.AddListener(handleClose);
        ButtonSendAvatars?.OnClick.AddListener(handleSendAvatars);
        ButtonViewAvatars?.OnClick.AddListener(handleViewAvatars);
    }

    /// <summary>
    /// Every "[XX]" in the copy becomes the count in culture-invariant digits, so 7 gives "7".
    /// </summary>
    public void SetCodeCount(int codeCount) =>
        LanguageCntrl.SetCopyText(TextMessageCodeCount, OverlayNewCodes.CodeCountCopy("low_codes_warning", codeCount), false);

    public void handleSendAvatars()
    {
        SetCanvasOn(false);
        AppController.ShowBusyModal(true);
        if (AppController.InternetAvailable)
        {
            BusinessController.SendAllPendingAvatars(handleSendAllPendingComplete);
            return;
        }
        AppController.ShowNotificationFromCopyId("NoInternetConnection");
        // No request was made; calling the last step directly lifts the busy overlay and shows the
        // warning again.
        handleBusinessCodesRecieved(false);
    }

    public void handleSendAllPendingComplete()
    {
        // Uploads may finish after this overlay was destroyed; then no codes are requested.
        if (IsAlive) StartTask(BusinessController.RequestNewBusinessCodes(handleBusinessCodesRecieved, -1));
    }

    /// <summary>
    /// The remaining count decides, not the success flag; a count equal to the threshold keeps the
    /// warning open.
    /// </summary>
    public void handleBusinessCodesRecieved(bool success)
    {
        AppController.ShowBusyModal(false);
        if (BusinessController.NumberOfCodesRemaining > BusinessController.BusinessCodesWarning)
        {
            BusinessController.ShowNewCodesAdded();
            Destroy(Element);
            return;
        }
        SetCodeCount(BusinessController.NumberOfCodesRemaining);
        SetCanvasOn(true);
    }

    public void handleViewAvatars() => AppController.ShowSavedAvatars();

    public void handleClose() => Destroy(Element);

    private void SetCanvasOn(bool on)
    {
        if (_canvas is not null) _canvas.Enabled = on;
    }

    /// <summary>
    /// Mirrors Awake: a listener added there needs its removal here.
    /// </summary>
    protected override void OnDestroy()
    {
        ButtonClose?.OnClick.RemoveListener(handleClose);
        ButtonSendAvatars?.OnClick.RemoveListener(handleSendAvatars);
        ButtonViewAvatars?.OnClick.RemoveListener(handleViewAvatars);
    }
}
