using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The saved-avatars screen: the current staff user's business avatars side by side in a horizontal scroll view,
/// the code and status of the one in view, delete (after a question), home, and send the pending ones.
/// </summary>
public sealed class ScreenSavedAvatars : Component
{
    public Template AvatarDisplayTemplate = new("prefabs/SavedAvatarDisplay");
    public Element? AvatarDisplayContainer;
    public ScrollRect? AvatarScrollContainer;
    public Text? AvatarCode;
    public Text? AvatarStatus;
    public Button? ButtonDeleteAvatar;
    public Button? ButtonHome;
    public Button? ButtonSendAvatars;
    [Optional] public Button? ButtonPrevious;
    [Optional] public Button? ButtonNext;

    public SavedAvatarData[] savedAvatars = [];

    protected override void Start()
    {
        savedAvatars = BusinessController.GetSavedBusinessAvatars(BusinessController.USER_ID);
        foreach (var record in savedAvatars)
        {
            // Without a container there is nowhere to put displays, but the records stay loaded,
            // so the code and status labels still work.
            if (AvatarDisplayContainer is null) break;
            var element = Templates.Create(AvatarDisplayTemplate, AvatarDisplayContainer);
            // The name ties the display to its record; handleConfirmDeleteAvatar finds the display
            // to destroy by it.
            element.Name = record.BusinessCode;
            element.GetComponentInChildren<AvatarDisplay>(includeInactive: true)?.RenderAvatar(new AvatarStructure(record.AvatarCostume));
        }
        AvatarScrollContainer?.OnValueChanged.AddListener(handleContainerUpdated);
        ButtonDeleteAvatar?.OnClick.AddListener(handleDeleteAvatar);
        ButtonHome?.OnClick.AddListener(handleReturnHome);
        ButtonSendAvatars?.OnClick.AddListener(handleSendPendingAvatars);
        ButtonPrevious?.OnClick.AddListener(showPrevious);
        ButtonNext?.OnClick.AddListener(showNext);
        updateAvatarInfoDisplay();
    }

    /// <summary>Scrolls so that the avatar at <paramref name="index"/> fills the view.</summary>
    public void ShowAvatar(int index)
    {
        // With one record the division below would be by zero, and with none Math.Clamp would
        // throw because its maximum is below its minimum.
        if (AvatarScrollContainer is null || savedAvatars.Length < 2) return;
        AvatarScrollContainer.StopMovement();
        // Spreads the indexes evenly from 0 to 1. With four avatars, index 2 gives 2/3, which
        // IndexAt maps back as floor(2.67) = 2; index 3 gives 1, where floor(4) is clamped to 3.
        // The clamp here keeps previous on the first avatar and next on the last one in place.
        AvatarScrollContainer.HorizontalNormalizedPosition = Math.Clamp(index, 0, savedAvatars.Length - 1) / (float)(savedAvatars.Length - 1);
        updateAvatarInfoDisplay();
    }

    private void showPrevious() => ShowAvatar(AvatarInView - 1);

    private void showNext() => ShowAvatar(AvatarInView + 1);

    /// <summary>The index of the avatar in view for a horizontal position from 0 (left end) to 1 (right end).</summary>
    public static int IndexAt(float position, int count) =>
        count == 0 ? 0 : Math.Clamp((int)MathF.Floor(position * count), 0, count - 1);

    /// <summary>
    /// Also 0 when there are no records, so check the length before indexing with it.
    /// </summary>
    public int AvatarInView => IndexAt(AvatarScrollContainer?.HorizontalNormalizedPosition ?? 0, savedAvatars.Length);

    public void updateAvatarInfoDisplay()
    {
        if (savedAvatars.Length == 0)
        {
            LanguageCntrl.SetCopyText(AvatarCode, "", false);
            LanguageCntrl.SetCopyText(AvatarStatus, "", false);
            return;
        }
        var avatar = savedAvatars[AvatarInView];
        // The code as issued (as on the result screen): Arabic digits would make it a different code to type.
        if (AvatarCode is not null) AvatarCode.Value = avatar.BusinessCode;
        // The two statuses the app stores are copy ids: shown in the user's language, as on the result screen.
        var status = avatar.SentStatus is BusinessController.StatusSent or BusinessController.StatusPending ? LanguageCntrl.GetCopy(avatar.SentStatus) : avatar.SentStatus;
        LanguageCntrl.SetCopyText(AvatarStatus, status, false);
    }

    public void handleContainerUpdated(Vector2 position) => updateAvatarInfoDisplay();

    public void handleDeleteAvatar() => AppController.ConfirmAction("delete_avatar", handleConfirmDeleteAvatar, null);

    public void handleConfirmDeleteAvatar()
    {
        if (savedAvatars.Length > 0)
        {
            // Taken before the records are reloaded, since the same index may then mean another
            // avatar.
            var code = savedAvatars[AvatarInView].BusinessCode;
            BusinessController.DeleteSavedAvatar(BusinessController.USER_ID, code);
            // Loops over a copy, so destroying a display cannot disturb the enumeration.
            foreach (var display in AvatarDisplayContainer?.Children.ToArray() ?? [])
                if (display.Name == code) Destroy(display);
        }
        savedAvatars = BusinessController.GetSavedBusinessAvatars(BusinessController.USER_ID);
        updateAvatarInfoDisplay();
    }

    public void handleReturnHome() => AppController.ShowLandingPage();

    public void handleSendPendingAvatars()
    {
        if (!AppController.InternetAvailable)
        {
            AppController.ShowNotificationFromCopyId("NoInternetConnection");
            return;
        }
        // Shown before the send starts, so the completion callback hides it even if it comes at
        // once.
        AppController.ShowBusyModal(true);
        BusinessController.SendAllPendingAvatars(handleSendAllPendingComplete);
    }

    public void handleSendAllPendingComplete()
    {
        AppController.ShowBusyModal(false);
        // The screen may be gone when the send ends; the busy modal is hidden before this check so
        // that it does not stay up.
        if (!IsAlive) return;
        savedAvatars = BusinessController.GetSavedBusinessAvatars(BusinessController.USER_ID);
        updateAvatarInfoDisplay();
    }

    protected override void OnDestroy()
    {
        AvatarScrollContainer?.OnValueChanged.RemoveListener(handleContainerUpdated);
        ButtonDeleteAvatar?.OnClick.RemoveListener(handleDeleteAvatar);
        ButtonHome?.OnClick.RemoveListener(handleReturnHome);
        ButtonSendAvatars?.OnClick.RemoveListener(handleSendPendingAvatars);
        ButtonPrevious?.OnClick.RemoveListener(showPrevious);
        ButtonNext?.OnClick.RemoveListener(showNext);
    }
}
