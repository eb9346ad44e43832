using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The "PrivacyandTerms" screen: the terms page, where ticking the box enables the accept button and three links
/// open the terms, privacy and analytics policies, then the permissions page, whose continue button opens the
/// landing screen. Accepting is stored at once.
/// </summary>
public sealed class TermsPageCtrl : Component, IFillsLabelsAhead
{
    public Element? ScreenAcceptTerms;
    public Element? ScreenAcceptPermissions;
    public Button? ButtonAcceptTerms;
    public Toggle? ToggleTerms;
    public Element? Bullet;
    public Text? textTermsTitle;
    public Text? termsPrivacy;
    public Text? termsReadMore;
    public Text? termsFindOutMore;
    /// <summary>Link text to the analytics part of the privacy policy.</summary>
    [Optional] public Text? termsAnalyticsPolicy;
    public Text? termsAcceptTerms;
    public Text? termsBtnContnue;
    public Text? permissionsTitle;
    public Text? permissionsType;
    public Text? permissionsWarning;
    public Text? permissionsBtnContinue;

    protected override void Start()
    {
        ScreenAcceptTerms?.SetActive(true);
        ScreenAcceptPermissions?.SetActive(false);
        if (ButtonAcceptTerms is not null) ButtonAcceptTerms.Interactable = false;
        AppController.TrackState("SCREEN_TERMS");
        HtmlPageReader.WarmUp(); // the policy links open a web page: have its parser ready
        SetText();
    }

    /// <summary>Fills every label from the copy of the selected language.</summary>
    public void SetText()
    {
        FillLabels(quiet: false);
        if (LanguageCntrl.SelectedLanguage.type != LanguageType.ARABIC) return;
        MoveRight(ToggleTerms?.Element, 670);
        MoveRight(Bullet, 750);
    }

    /// <summary>
    /// The labels as <see cref="SetText"/> fills them, on the page built ahead (a worker), once the copy is loaded;
    /// the permissions page's too, which shows after the terms are accepted.
    /// </summary>
    public IEnumerable<Text> FillLabelsAhead()
    {
        if (!LanguageCntrl.CopyReady) return [];
        FillLabels(quiet: true);
        return new[] { textTermsTitle, termsPrivacy, termsReadMore, termsFindOutMore, termsAnalyticsPolicy, termsAcceptTerms, termsBtnContnue,
            permissionsTitle, permissionsType, permissionsWarning, permissionsBtnContinue }.OfType<Text>();
    }

    private void FillLabels(bool quiet)
    {
        string Copy(string id) => LanguageCntrl.GetCopy(id, quiet);
        LanguageCntrl.SetCopy(textTermsTitle, "terms_header", true, quiet);
        SetPlain(termsPrivacy, Copy("terms_line_one") + "\n\n" + Copy("terms_line_two"));
        SetPlain(termsReadMore, Copy("terms_read_more_one"));
        SetPlain(termsFindOutMore, Copy("terms_privacy_policy_one"));
        SetPlain(termsAnalyticsPolicy, Copy("terms_analytics_policy"));
        SetPlain(termsAcceptTerms, Copy("terms_read_agreed_one"));
        LanguageCntrl.SetCopy(termsBtnContnue, "terms_btn_accept", false, quiet);
        LanguageCntrl.SetCopy(permissionsTitle, "permissions_header", true, quiet);
        SetPlain(permissionsType, Copy("permissions_request"));
        SetPlain(permissionsWarning, Copy("permissions_warning_one") + "\n\n" +
                                     Copy("permissions_warning_two") + " " +
                                     Copy("permissions_warning_three"));
        LanguageCntrl.SetCopy(permissionsBtnContinue, "permissions_btn_accept", false, quiet);

        MatchLinkSizes();

        if (LanguageCntrl.SelectedLanguage.type != LanguageType.ARABIC) return;
        foreach (var label in new[] { termsPrivacy, termsReadMore, termsFindOutMore, termsAnalyticsPolicy, termsAcceptTerms, permissionsType, permissionsWarning })
        {
            if (label is null) continue;
            label.Value = LanguageCntrl.PrepareArabic(label.Value);
            label.Alignment = TextAlign.MiddleRight;
        }
    }

    /// <summary>The accept button is usable exactly while the box is ticked.</summary>
    public void HandleToggleTerms()
    {
        if (ButtonAcceptTerms is not null && ToggleTerms is not null) ButtonAcceptTerms.Interactable = ToggleTerms.IsOn;
    }

    public void HandleViewTerms()
    {
        AppController.TrackAction("BUTTON_TERMS_READ_MORE");
        AppController.ShowTermsPolicy();
    }

    public void HandleViewPrivacy()
    {
        AppController.TrackAction("BUTTON_PRIVACY_READ_MORE");
        AppController.ShowPrivacyPolicy();
    }

    public void HandleViewAnalytics()
    {
        AppController.TrackAction("BUTTON_ANALYTICS_READ_MORE");
        AppController.ShowAnalyticsPolicy();
    }

    public void HandleAcceptTerms()
    {
        AppController.TrackAction("BUTTON_ACCEPT_TERMS");
        AppController.AcceptTerms();
        ScreenAcceptTerms?.SetActive(false);
        ScreenAcceptPermissions?.SetActive(true);
    }

    public void HandleAcceptPermissions()
    {
        AppController.TrackAction("BUTTON_CONFIRM_PERMISSIONS");
        ScreenAcceptPermissions?.SetActive(false);
        AppController.ShowLandingPage();
    }

    /// <summary>The three links share one size: the largest at which the longest of them still fits.</summary>
    private void MatchLinkSizes()
    {
        var links = new[] { termsReadMore, termsFindOutMore, termsAnalyticsPolicy }.OfType<Text>().ToList();
        if (links.Count == 0) return;
        var size = links.Min(l => l.DrawnFontSize);
        foreach (var link in links)
        {
            link.BestFit = false;
            link.FontSize = size;
        }
    }

    /// <summary>Body labels keep the font their layout gave them.</summary>
    private static void SetPlain(Text? label, string text)
    {
        if (label is not null) label.Value = text;
    }

    private static void MoveRight(Element? element, float amount)
    {
        if (element is null) return;
        var rt = element.RectTransform;
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X + amount, rt.AnchoredPosition.Y);
    }
}
