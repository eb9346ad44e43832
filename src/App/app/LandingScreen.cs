using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The home screen: create, privacy and settings buttons; the saved-avatars and leave-business-mode buttons while a
/// business user is active; the server's background when there is one; the update notice once per run; the code
/// warning for staff; and the swipe code that opens the staff login.
/// </summary>
public sealed class LandingScreen : Component
{
    public Button? ButtonCreateAvatar;
    public Button? ButtonPrivacyPolicy;
    public Button? ButtonSettings;
    public Button? ButtonSavedAvatars;
    public Button? ButtonToggleBusinessMode;
    public Image? PageBackgroundImage;
    public Image? PageBackgroundImageCMS;

    private SwipeHandler? _swipeHandler;

    protected override void Start()
    {
        ButtonCreateAvatar?.OnClick.AddListener(AppController.CreateNewAvatar);
        HtmlPageReader.WarmUp(); // the policy links open a web page: have its parser ready
        ButtonPrivacyPolicy?.OnClick.AddListener(AppController.ShowPrivacyPolicy);
        ButtonSettings?.OnClick.AddListener(AppController.ShowSettings);
        ButtonToggleBusinessMode?.OnClick.AddListener(BusinessController.ToggleUserType);
        ButtonSavedAvatars?.OnClick.AddListener(AppController.ShowSavedAvatars);

        _swipeHandler = FindObjectOfType<SwipeHandler>();
        if (_swipeHandler is not null)
        {
            _swipeHandler.cheatRequired = AppController.AccessCode;
            _swipeHandler.OnMatchingCheatCode += handleBusinessModeUnlocked;
        }

        BusinessController.OnUserTypeChange += handleUserTypeSwitched;
        handleUserTypeSwitched(BusinessController.USER_TYPE);

        checkBackgroundState();
        ModelAppConfig.OnConfigUpdated += checkBackgroundState;

        if (!AppController.shownAppVersionMessage && NewerVersionKnown())
        {
            AppController.shownAppVersionMessage = true;
            AppController.ShowNotificationFromCopyId("update_available");
            return;
        }
        checkBusinessCodes();
    }

    protected override void OnDestroy()
    {
        ButtonCreateAvatar?.OnClick.RemoveListener(AppController.CreateNewAvatar);
        ButtonPrivacyPolicy?.OnClick.RemoveListener(AppController.ShowPrivacyPolicy);
        ButtonSettings?.OnClick.RemoveListener(AppController.ShowSettings);
        ButtonToggleBusinessMode?.OnClick.RemoveListener(BusinessController.ToggleUserType);
        ButtonSavedAvatars?.OnClick.RemoveListener(AppController.ShowSavedAvatars);
        if (_swipeHandler is not null) _swipeHandler.OnMatchingCheatCode -= handleBusinessModeUnlocked;
        BusinessController.OnUserTypeChange -= handleUserTypeSwitched;
        ModelAppConfig.OnConfigUpdated -= checkBackgroundState;
    }

    /// <summary>The business buttons show exactly while a business user is active.</summary>
    public void handleUserTypeSwitched(USER usertype)
    {
        var business = usertype == USER.BUSINESS;
        ButtonSavedAvatars?.Element.SetActive(business);
        ButtonToggleBusinessMode?.Element.SetActive(business);
    }

    /// <summary>The server's background when one has been loaded, else the built-in one.</summary>
    public void checkBackgroundState()
    {
        var sprite = ModelAppConfig.LandingPageBackgroundSprite;
        if (sprite is null)
        {
            PageBackgroundImageCMS?.Element.SetActive(false);
            PageBackgroundImage?.Element.SetActive(true);
            return;
        }
        if (PageBackgroundImageCMS is not null)
        {
            PageBackgroundImageCMS.Sprite = sprite;
            PageBackgroundImageCMS.Element.SetActive(true);
        }
        PageBackgroundImage?.Element.SetActive(false);
    }

    /// <summary>Warns staff who are logged in when fewer codes are left than the warning threshold.</summary>
    public void checkBusinessCodes()
    {
        if (!string.IsNullOrEmpty(BusinessController.USER_ID) &&
            BusinessController.NumberOfCodesRemaining < BusinessController.BusinessCodesWarning)
            BusinessController.CheckAndShowCodeWarning();
    }

    public void handleBusinessModeUnlocked(string code) => BusinessController.ShowLoginOverlay();

    /// <summary>
    /// True when the server named a latest version other than this app's. Until a download has brought one there
    /// is nothing to tell: a fresh offline installation must not claim that an update exists.
    /// </summary>
    private static bool NewerVersionKnown()
    {
        var latest = ModelAppConfig.AppVersion;
        return !string.IsNullOrEmpty(latest) && latest != Application.Version;
    }
}
