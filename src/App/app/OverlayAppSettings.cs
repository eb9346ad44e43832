using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The settings overlay: the sound switch (its own component), the language picker and the terms and privacy
/// pages. Closing it after a language change while online fetches the server content for the new language
/// first, behind the busy indicator, and only then removes the overlay.
/// </summary>
public sealed class OverlayAppSettings : Component
{
    public Button? ButtonClose;
    public Button? ButtonTerms;
    public Button? ButtonPrivacy;
    /// <summary>The sound switch; <see cref="BtnAudioToggle"/> drives it, this overlay leaves it alone.</summary>
    public Button? ButtonSound;
    /// <summary>The language picker, whose open list the back key closes first.</summary>
    [Optional] public Dropdown? LanguagePicker;

    private bool _languageChanged;
    private bool _closing;

    protected override void Awake()
    {
        ButtonClose?.OnClick.AddListener(handleCloseSettings);
        ButtonTerms?.OnClick.AddListener(AppController.ShowTermsPolicy);
        ButtonPrivacy?.OnClick.AddListener(AppController.ShowPrivacyPolicy);
        _languageChanged = false;
        LanguageCntrl.OnLanguageChanged += handleLanguageChanged;
    }

    public void handleLanguageChanged() => _languageChanged = true;

    public void handleCloseSettings()
    {
        // The overlay stays alive, hidden, while the download runs; a second close must not start another one.
        if (_closing) return;
        if (!_languageChanged || !AppController.InternetAvailable)
        {
            Destroy(Element);
            return;
        }
        _closing = true;
        var canvas = Element.GetComponent<Canvas>();
        if (canvas is not null) canvas.Enabled = false;
        AppController.ShowBusyModal(true);
        AppController.DownloadCMSAppData(handleCmsDataDownloaded);
    }

    /// <summary>The download has reported (whatever its outcome): the busy indicator goes, then the overlay.</summary>
    public void handleCmsDataDownloaded(bool success)
    {
        // A screen change has already removed the overlay and its busy indicator.
        if (!IsAlive) return;
        AppController.ShowBusyModal(false);
        Destroy(Element);
    }

    /// <summary>The back key closes the open language list first, then the overlay.</summary>
    public void handleBackKey()
    {
        if (LanguagePicker is { IsExpanded: true } picker) picker.Hide();
        else handleCloseSettings();
    }

    protected override void OnDestroy()
    {
        ButtonClose?.OnClick.RemoveListener(handleCloseSettings);
        ButtonTerms?.OnClick.RemoveListener(AppController.ShowTermsPolicy);
        ButtonPrivacy?.OnClick.RemoveListener(AppController.ShowPrivacyPolicy);
        LanguageCntrl.OnLanguageChanged -= handleLanguageChanged;
    }
}
