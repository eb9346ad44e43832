using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The application controller: moves the user between screens, opens the shared overlays, starts the content
/// downloads, holds the avatar being worked on, remembers whether the terms were accepted and forwards screen and
/// button events to analytics. Its state lives for the run; a new engine host starts it empty.
/// </summary>
public static class AppController
{
    public const string PrefUserHasAcceptedTerms = "userhasacceptedterms";
    public const string DefaultPrivacyPageUrl = "https://www.tamblewick.example/privacy/children/";
    public const string DefaultTermsPageUrl = "https://www.tamblewick.example/tamblewick-terms";
    public const string DefaultAccessCode = "432214";

    private static AvatarStructure? _userAvatar;
    private static OverlayConfirmAction? _confirmationPopup;
    private static OverlayNotification? _overlayNotification;

    /// <summary>Set by the landing screen once it has shown the update notice in this run.</summary>
    public static bool shownAppVersionMessage;

    static AppController() => EngineHost.Created += _ => Reset();

    /// <summary>The avatar being created, edited or shown; a new default avatar on first read.</summary>
    public static AvatarStructure UserAvatar => _userAvatar ??= new AvatarStructure();

    public static void SetUserAvatar(AvatarStructure avatarStructure) => _userAvatar = avatarStructure;

    /// <summary>True when the internet is reachable through carrier data or a local area network.</summary>
    public static bool InternetAvailable => Application.InternetReachability is
        NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The privacy policy page; a setting of the build.</summary>
    public static string PrivacyPageUrl => SettingOr("PrivacyPageUrl", DefaultPrivacyPageUrl);

    /// <summary>The terms page; a setting of the build.</summary>
    public static string TermsPageUrl => SettingOr("TermsPageUrl", DefaultTermsPageUrl);

    /// <summary>
    /// The six swipe digits (1 to 4) that open the staff login; a setting. A setting of another shape turns the
    /// gesture off (empty), rather than falling back to the well-known default.
    /// </summary>
    public static string AccessCode
    {
        get
        {
            var code = SettingOr("AccessCode", DefaultAccessCode).Trim();
            if (code.Length == SwipeHandler.CodeLength && code.All(c => c is >= '1' and <= '4')) return code;
            Debug.LogError("[AppController] the AccessCode setting must be six digits from 1 to 4; the gesture code is off");
            return "";
        }
    }

    public static DownloaderAvatarAssets? DownloadAvatarAssets(Action onComplete)
    {
        var downloader = CreateTemplate<DownloaderAvatarAssets>("prefabs/DownloaderAvatarAssets");
        if (downloader is null)
        {
            onComplete();
            return null;
        }
        downloader.StartDownload(onComplete);
        return downloader;
    }

    public static DownloaderCmsData? DownloadCMSAppData(Action<bool> onComplete)
    {
        var downloader = CreateTemplate<DownloaderCmsData>("prefabs/DownloaderCmsData");
        if (downloader is null)
        {
            onComplete(false);
            return null;
        }
        downloader.FetchData(onComplete);
        return downloader;
    }

    /// <summary>Where start-up goes after the downloads: the landing screen once the terms were accepted, else the terms.</summary>
    public static void HandleSplashFinished()
    {
        if (UserHasAcceptedTerms) ShowLandingPage();
        else LoadScreen("PrivacyandTerms");
    }

    public static void ShowLandingPage() => LoadScreen("Landing");

    public static void CreateNewAvatar() => ShowAvatarCreatorScreen(null);

    public static void EditExistingAvatar(AvatarStructure editAvatar) => ShowAvatarCreatorScreen(editAvatar);

    /// <summary>Opens the editor on the given avatar (the object itself) or on a new default one.</summary>
    public static void ShowAvatarCreatorScreen(AvatarStructure? editAvatar)
    {
        _userAvatar = editAvatar ?? new AvatarStructure();
        LoadScreen("AvatarCreator");
    }

    /// <summary>Opens the result screen; none keeps the current avatar.</summary>
    public static void ShowAvatarCreatorResultScreen(AvatarStructure? editAvatar)
    {
        if (editAvatar is not null) _userAvatar = editAvatar;
        LoadScreen("AvatarCreatorResult");
    }

    /// <summary>The saved business avatars of the staff user logged in, or a notice when there are none.</summary>
    public static void ShowSavedAvatars()
    {
        if (BusinessController.GetSavedBusinessAvatars(BusinessController.USER_ID).Length > 0) LoadScreen("SavedAvatars");
        else ShowNotificationFromCopyId("NoSavedAvatars");
    }

    /// <summary>A new settings overlay on every call.</summary>
    public static void ShowSettings() => CreateTemplate("prefabs/OverlayAppSettings");

    /// <summary>Asks a yes/no question; an open confirmation is reused with the new question and callbacks.</summary>
    public static void ConfirmAction(string copyid, Action? onConfirm, Action? onCancel)
    {
        if (!EngineObject.Alive(_confirmationPopup))
            _confirmationPopup = CreateTemplate<OverlayConfirmAction>("prefabs/OverlayConfirmAction");
        _confirmationPopup?.ConfirmAction(copyid, onConfirm, onCancel);
    }

    public static void CancelAction()
    {
        if (!EngineObject.Alive(_confirmationPopup)) return;
        EngineObject.Destroy(_confirmationPopup!.Element);
        _confirmationPopup = null;
    }

    /// <summary>Shows a localised message; while one is open a second is dropped.</summary>
    public static void ShowNotificationFromCopyId(string copyid)
    {
        if (EngineObject.Alive(_overlayNotification)) return;
        _overlayNotification = CreateTemplate<OverlayNotification>("prefabs/OverlayNotification");
        _overlayNotification?.SetMessageFromId(copyid);
    }

    /// <summary>Shows a text as it is; while a notification is open a second is dropped.</summary>
    public static void ShowNotificationMessage(string message)
    {
        if (EngineObject.Alive(_overlayNotification)) return;
        _overlayNotification = CreateTemplate<OverlayNotification>("prefabs/OverlayNotification");
        _overlayNotification?.SetMessage(message);
    }

    /// <summary>Shows or removes the busy indicator; it is found in the scene, not remembered.</summary>
    public static void ShowBusyModal(bool value)
    {
        var busy = EngineObject.FindObjectOfType<OverlayBusy>();
        if (value && busy is null) CreateTemplate("prefabs/OverlayBusy");
        else if (!value && busy is not null) EngineObject.Destroy(busy.Element);
    }

    public static void ShowPrivacyPolicy() => loadWebview(PrivacyPageUrl, LanguageCntrl.SelectedLanguage.code ?? "");

    public static void ShowAnalyticsPolicy() => ShowPrivacyPolicy();

    public static void ShowTermsPolicy() => loadWebview(TermsPageUrl, LanguageCntrl.SelectedLanguage.code ?? "");

    public static void loadWebview(string url, string locale)
    {
        var overlay = CreateTemplate("prefabs/OverlayCanvasWebview");
        var webview = overlay?.GetComponentInChildren<IWebviewOverlay>(includeInactive: true);
        if (webview is null) Debug.LogError($"[AppController] prefabs/OverlayCanvasWebview has no web page overlay; cannot show {url}");
        else webview.LoadWebview(url, locale);
    }

    /// <summary>Stores the acceptance and writes the preference store at once.</summary>
    public static void AcceptTerms()
    {
        Preferences.SetInt(PrefUserHasAcceptedTerms, 1);
        Preferences.SaveInBackground();
    }

    public static bool UserHasAcceptedTerms =>
        Preferences.HasKey(PrefUserHasAcceptedTerms) && Preferences.GetInt(PrefUserHasAcceptedTerms) == 1;

    public static void TrackState(string state) => Analytics.TrackState(state, null);

    public static void TrackAction(string action) => Analytics.TrackAction(action, null);

    private static T? CreateTemplate<T>(string key) where T : class
    {
        var element = CreateTemplate(key);
        if (element is null) return null;
        var component = element.GetComponentInChildren<T>(includeInactive: true);
        if (component is null) Debug.LogError($"[AppController] template {key} has no {typeof(T).Name}");
        return component;
    }

    /// <summary>A template above the current screen, or none (the engine has logged why) when it cannot be built.</summary>
    private static Element? CreateTemplate(string key)
    {
        try
        {
            return Templates.Create(key, null);
        }
        catch (LayoutException)
        {
            return null;
        }
    }

    /// <summary>Loads a screen; a screen that cannot be built leaves the current one in place (the engine has logged why).</summary>
    private static void LoadScreen(string name)
    {
        try
        {
            ScreenManager.LoadScreen(name);
        }
        catch (LayoutException)
        {
        }
    }

    private static string SettingOr(string name, string fallback)
    {
        var value = Application.Setting(name);
        return string.IsNullOrWhiteSpace(value) ? fallback : value;
    }

    private static void Reset()
    {
        _userAvatar = null;
        _confirmationPopup = null;
        _overlayNotification = null;
        shownAppVersionMessage = false;
    }
}

/// <summary>The component of the web page overlay template that shows one page.</summary>
public interface IWebviewOverlay
{
    void LoadWebview(string url, string locale);
}
