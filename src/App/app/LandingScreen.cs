using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>The home screen: its create button starts a new avatar, its settings button opens the settings.</summary>
public sealed class LandingScreen : Component
{
    public Button? ButtonCreateAvatar;
    public Button? ButtonSettings;

    protected override void Start()
    {
        ButtonCreateAvatar?.OnClick.AddListener(AppController.CreateNewAvatar);
        ButtonSettings?.OnClick.AddListener(AppController.ShowSettings);
    }

    protected override void OnDestroy()
    {
        ButtonCreateAvatar?.OnClick.RemoveListener(AppController.CreateNewAvatar);
        ButtonSettings?.OnClick.RemoveListener(AppController.ShowSettings);
    }
}
