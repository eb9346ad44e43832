using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Loads the stored landing background at start, without any network, so the landing screen can show it offline.
/// Placed on a start-up screen; it leaves that screen so the load goes on across screen loads, and goes when done.
/// </summary>
public sealed class DownloaderLandingPage : Component
{
    protected override void Awake()
    {
        if (Element.Parent is not null) Element.SetParent(null);
        Templates.KeepAcrossScreens(Element);
        var path = ModelAppConfig.LandingPageBackground;
        Debug.Log("bg path: " + path);
        if (string.IsNullOrEmpty(path))
        {
            Destroy(Element);
            return;
        }
        StartTask(AppUtils.LoadSpriteFromFileSystem(path, sprite => handleLoaded(path, sprite)));
    }

    private void handleLoaded(string path, Sprite? sprite)
    {
        // A CMS download that ended first has set or cleared the newer picture; that one stays.
        if (ModelAppConfig.LandingPageBackground == path && ModelAppConfig.LandingPageBackgroundSprite is null)
            ModelAppConfig.LandingPageBackgroundSprite = sprite;
        Destroy(Element);
    }
}
