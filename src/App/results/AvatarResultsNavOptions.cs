using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>The options bar of the result screen: home, edit, save, and the business save and e-mail buttons.</summary>
public sealed class AvatarResultsNavOptions : Component
{
    public Button? ButtonHome;
    public Button? ButtonEditAvatar;
    public Button? ButtonSaveAvatar;
    public Button? ButtonBusinessSave;
    public Button? ButtonBusinessEmail;

    private string _savedStatus = "Save To Pictures";

    public event HandleSaveAvatar? OnSaveAvatar;
    public event HandleSaveAvatar? OnEmailAvatar;

    /// <summary>The copy id the save button's label shows.</summary>
    public string SavedStatus => _savedStatus;

    protected override void Awake()
    {
        ButtonHome?.OnClick.AddListener(handleReturnHome);
        ButtonEditAvatar?.OnClick.AddListener(handleEditAvatar);
        ButtonSaveAvatar?.OnClick.AddListener(handleSaveAvatar);
        ButtonBusinessSave?.OnClick.AddListener(handleSaveAvatar);
        ButtonBusinessEmail?.Element.SetActive(false);
        BusinessController.OnUserTypeChange += handleUserTypeSwitched;
        handleUserTypeSwitched(BusinessController.USER_TYPE);
        LanguageCntrl.OnLanguageChanged += showSavedStatus;
        showSavedStatus();
    }

    public void handleReturnHome() => AppController.ShowLandingPage();

    /// <summary>Back to the editor with the same avatar object.</summary>
    public void handleEditAvatar() => AppController.ShowAvatarCreatorScreen(AppController.UserAvatar);

    public void handleSaveAvatar() => OnSaveAvatar?.Invoke();

    public void handleEmailAvatar() => OnEmailAvatar?.Invoke();

    /// <summary>The save button's label shows the copy of <paramref name="value"/>; the business save keeps its own.</summary>
    public void SetSavedStatus(string value)
    {
        _savedStatus = value;
        showSavedStatus();
    }

    public void HideSaveButton()
    {
        ButtonSaveAvatar?.Element.SetActive(false);
        ButtonBusinessSave?.Element.SetActive(false);
    }

    public void ShowEmailButton()
    {
        if (ButtonBusinessEmail is not null)
        {
            ButtonBusinessEmail.OnClick.RemoveListener(handleEmailAvatar);
            ButtonBusinessEmail.OnClick.AddListener(handleEmailAvatar);
            ButtonBusinessEmail.Element.SetActive(true);
        }
        if (ButtonEditAvatar is not { Element.ActiveSelf: true } edit) return;
        edit.Element.SetActive(false);
        // Home stands alone under the e-mail button now: in the middle, not beside an empty half.
        if (ButtonHome?.RectTransform is { } home) home.AnchoredPosition = home.AnchoredPosition with { X = 0 };
    }

    /// <summary>Shows the save button of the current user type; the controller's type counts, not the argument.</summary>
    public void handleUserTypeSwitched(USER usertype)
    {
        var business = BusinessController.USER_TYPE == USER.BUSINESS;
        ButtonBusinessSave?.Element.SetActive(business);
        ButtonSaveAvatar?.Element.SetActive(!business);
    }

    private void showSavedStatus()
    {
        var label = ButtonSaveAvatar?.Element.GetComponentInChildren<Text>(includeInactive: true);
        LanguageCntrl.SetCopy(label, _savedStatus, false);
    }

    protected override void OnDestroy()
    {
        ButtonHome?.OnClick.RemoveListener(handleReturnHome);
        ButtonEditAvatar?.OnClick.RemoveListener(handleEditAvatar);
        ButtonSaveAvatar?.OnClick.RemoveListener(handleSaveAvatar);
        ButtonBusinessSave?.OnClick.RemoveListener(handleSaveAvatar);
        ButtonBusinessEmail?.OnClick.RemoveListener(handleEmailAvatar);
        BusinessController.OnUserTypeChange -= handleUserTypeSwitched;
        LanguageCntrl.OnLanguageChanged -= showSavedStatus;
    }
}
