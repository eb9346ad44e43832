using System.Runtime.CompilerServices;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

/// <summary>A headless run of the real app with the repository's assets, and the screens it went through.</summary>
internal sealed class AppHost : IDisposable
{
    public AppHost(TestHostOptions? options = null, Action? beforeBoot = null, bool boot = true)
    {
        options ??= new TestHostOptions();
        if (string.IsNullOrEmpty(options.AssetsFolder)) options.AssetsFolder = RepoAssetsFolder();
        Test = new TestHost(options);
        ScreenManager.ScreenLoaded += Record;
        beforeBoot?.Invoke();
        if (boot) AppStart.Boot(Test.Host);
    }

    public TestHost Test { get; }

    /// <summary>Each screen loaded, with the frame count at the time.</summary>
    public List<(string Screen, long Frame)> Screens { get; } = new();

    public string CurrentScreen => ScreenManager.CurrentScreen;

    public IReadOnlyList<AnalyticsEvent> Analytics => Test.Host.Analytics.Events;

    public bool RunUntilScreen(string name, float maxSeconds = 10f) => Test.RunUntil(() => CurrentScreen == name, maxSeconds);

    public int Count<T>() where T : class => Test.Host.Scene.FindObjectsOfType<T>(true).Count;

    /// <summary>Runs frames until the condition holds, letting real time pass for work done off the app's thread (file reads).</summary>
    public static bool WaitFor(TestHost host, Func<bool> condition, float realSeconds = 5f)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            host.RunFrames(1);
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>The repository's assets folder, found from this source file (builds may live outside the tree).</summary>
    public static string RepoAssetsFolder([CallerFilePath] string thisFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", "..", "assets"));

    private void Record(string screen) => Screens.Add((screen, Test.Host.Clock.FrameCount));

    public void Dispose()
    {
        ScreenManager.ScreenLoaded -= Record;
        Test.Dispose();
    }
}
