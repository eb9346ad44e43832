using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The picture area of the result screen: the three backgrounds, the avatar, the caption, the business status
/// panel and the logos that only recorded GIFs show. Its capture, gallery and recording operations are in the
/// other parts of this class.
/// </summary>
public sealed partial class AvatarResultsDisplay : Component
{
    public const string StillBackgroundFolder = "GamePage/OutputPage/";
    public const string AnimatedBackgroundFolder = "/BackGif/";

    public Image? ImageStatic;
    public Image? ImageAnimated;
    public Image? ImageNone;
    public LanguageTextAsset? TextCaption;
    public Element? BusinesAvatarStatusPanel;
    public Text? BusinessAvatarStatus;
    public Text? BusinessAvatarCode;
    public Element? logosForGif;
    /// <summary>The art behind the whole screen, which follows the view: the power type's art, or the plain background.</summary>
    [Optional] public Image? ScreenBackdrop;
    [Optional] public Sprite? PlainBackdrop;
    /// <summary>A short flash over the picture when a save completes.</summary>
    [Optional] public SaveFlash? SavedFlash;

    private AvatarDisplay? _avatarDisplay;
    private AvatarResultsGifPlayer? _gifPlayer;
    private Element? _avatarWrap;
    private Sprite? _stillBackground;
    private Action? _saveGifOnComplete;
    private Action? _saveGifOnFailed;

    public AvatarDisplay? AvatarDisplay => _avatarDisplay;
    public Element? AvatarWrap => _avatarWrap;

    protected override void Awake()
    {
        _avatarDisplay = Element.GetComponentInChildren<AvatarDisplay>(includeInactive: true);
        _gifPlayer = FindObjectOfType<AvatarResultsGifPlayer>(true);
        _avatarWrap = Element.Children.FirstOrDefault(c => c.Name == "AvatarWrap");
        if (_avatarWrap is null) Debug.LogError("[AvatarResultsDisplay] the picture area has no AvatarWrap");
        BusinesAvatarStatusPanel?.SetActive(false);
        logosForGif?.SetActive(false);
    }

    /// <summary>
    /// Readies what the result screen shows first for a power type while that screen is built ahead: the still
    /// background at the sizes it is drawn, the caption and the labels of the buttons a child sees, in the language's
    /// font (the editor calls this once a type is chosen, before the result screen opens and shows them). Labels set
    /// as the screen wakes would otherwise be rasterised in the frame that opens it.
    /// </summary>
    public static void PrepareForPowerType(string powertype)
    {
        const string screen = "AvatarCreatorResult";
        ScreenManager.PrepareRasterAhead(screen, StillBackgroundFolder + powertype, "ScreenBackdrop", "PictureArea/ImageStatic");
        ScreenManager.PrepareTextsAhead(screen,
            [
                ("PictureArea/Caption", LanguageCntrl.ShownCopy(powertype)),
                ("OptionsBar/ButtonSaveAvatar/Label", LanguageCntrl.ShownCopy("Save To Pictures")),
                ("OptionsBar/ButtonEditAvatar/Label", LanguageCntrl.ShownCopy("result_edit")),
                ("OptionsBar/ButtonHome/Label", LanguageCntrl.ShownCopy("result_home")),
            ],
            LanguageCntrl.LanguageFont);
    }

    /// <summary>
    /// Rasterises the figure's pictures ahead at the size the result screen draws its figure, while that screen is
    /// built ahead: it opens with them ready instead of standing in the editor's size until they are made, which holds
    /// both sizes as it opens.
    /// </summary>
    public static void PrepareFigure(AvatarDisplay shown) =>
        ScreenManager.PrepareSizedAhead("AvatarCreatorResult", shown.ShownVectorPictures(), tree =>
            tree.Find("PictureArea/AvatarWrap/AvatarDisplay") is { } figure
                ? (Math.Max(1, (int)MathF.Round(figure.RectTransform.WorldRect.Width)), Math.Max(1, (int)MathF.Round(figure.RectTransform.WorldRect.Height)))
                : null);

    public void SetPowerType(string powertype)
    {
        if (string.IsNullOrEmpty(powertype))
        {
            SetViewState(VIEW_STATE.NONE);
            SetCaptionVisible(false);
            return;
        }
        _stillBackground = Resources.Load<Sprite>(StillBackgroundFolder + powertype);
        if (_stillBackground is null) Debug.LogError($"[AvatarResultsDisplay] no still background for '{powertype}'");
        if (ImageStatic is not null) ImageStatic.Sprite = _stillBackground;
        _gifPlayer?.PlayGif(AnimatedBackgroundFolder + powertype.Replace(" ", "") + ".gif");
        if (TextCaption is not null)
        {
            TextCaption.copyId = powertype;
            TextCaption.SetText();
        }
    }

    public void SetViewState(VIEW_STATE viewstate)
    {
        ImageStatic?.Element.SetActive(viewstate == VIEW_STATE.STATIC);
        ImageAnimated?.Element.SetActive(viewstate == VIEW_STATE.ANIMATED);
        ImageNone?.Element.SetActive(viewstate == VIEW_STATE.NONE);
        if (ScreenBackdrop is not null)
            ScreenBackdrop.Sprite = viewstate == VIEW_STATE.NONE || _stillBackground is null ? PlainBackdrop : _stillBackground;
    }

    public void SetCaptionVisible(bool value)
    {
        if (TextCaption is null) return;
        TextCaption.Element.SetActive(value);
        TextCaption.Enabled = value;
    }

    public void SetAvatar(AvatarStructure avatarStructure) => _avatarDisplay?.RenderAvatar(avatarStructure);

    public void ShowAvatarBusinessStatus(string status, string code)
    {
        BusinesAvatarStatusPanel?.SetActive(true);
        LanguageCntrl.SetCopy(BusinessAvatarStatus, status, false);
        if (BusinessAvatarCode is not null) BusinessAvatarCode.Value = code;
    }

    /// <summary>The sparkle that tells the user a save completed.</summary>
    public void PlaySavedFeedback() => SavedFlash?.Play();
}
