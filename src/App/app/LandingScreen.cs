using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>The home screen: its create button starts a new avatar.</summary>
public sealed class LandingScreen : Component
{
    public Button? ButtonCreateAvatar;

    protected override void Start() => ButtonCreateAvatar?.OnClick.AddListener(AppController.CreateNewAvatar);

    protected override void OnDestroy() => ButtonCreateAvatar?.OnClick.RemoveListener(AppController.CreateNewAvatar);
}
