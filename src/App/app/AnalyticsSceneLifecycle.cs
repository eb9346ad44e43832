using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>Collects analytics lifecycle data while its screen is shown and the app is not paused.</summary>
public sealed class AnalyticsSceneLifecycle : Component
{
    protected override void OnEnable() => Analytics.LifecycleStart();

    protected override void OnDisable() => Analytics.LifecyclePause();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Analytics.LifecyclePause();
        else Analytics.LifecycleStart();
    }
}
