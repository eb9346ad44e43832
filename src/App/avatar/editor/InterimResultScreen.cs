using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// A simple result screen: the user avatar large in front of its power type's still background (the plain
/// background alone for no power type) with the power type's caption, and buttons to edit the avatar again or go home.
/// </summary>
public sealed class InterimResultScreen : Component
{
    public const string BackgroundFolder = "GamePage/OutputPage/";

    public Image? ImageBackground;
    public AvatarDisplay? Display;
    public LanguageTextAsset? Caption;
    public Button? ButtonEditAvatar;
    public Button? ButtonHome;

    protected override void Start()
    {
        var avatar = AppController.UserAvatar;
        var powerType = avatar.PowerType ?? "";
        var background = powerType.Length > 0 ? Resources.Load<Sprite>(BackgroundFolder + powerType) : null;
        if (ImageBackground is not null)
        {
            ImageBackground.Sprite = background;
            ImageBackground.Element.SetActive(background is not null);
        }
        if (Caption is not null)
        {
            Caption.copyId = powerType;
            Caption.SetText();
            Caption.Element.SetActive(powerType.Length > 0);
        }
        Display?.RenderAvatar(avatar);
        ButtonEditAvatar?.OnClick.AddListener(handleEditAvatar);
        ButtonHome?.OnClick.AddListener(AppController.ShowLandingPage);
    }

    protected override void OnDestroy()
    {
        ButtonEditAvatar?.OnClick.RemoveListener(handleEditAvatar);
        ButtonHome?.OnClick.RemoveListener(AppController.ShowLandingPage);
    }

    private static void handleEditAvatar() => AppController.ShowAvatarCreatorScreen(AppController.UserAvatar);
}
