using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>Starts the app in a running engine host: the splash screen is the first screen.</summary>
public static class AppStart
{
    public const string FirstScreen = "Splash";

    public static void Boot(EngineHost host)
    {
        if (!ReferenceEquals(EngineHost.Current, host))
            throw new InvalidOperationException("the app boots in the current engine host");
        // The editor opens after the splash and terms; its code, and that of the window's renderer, is compiled by
        // then, off the frame thread.
        var renderer = host.Renderer?.GetType().Assembly;
        CodeWarmup.Start(renderer is null || renderer == typeof(EngineHost).Assembly
            ? [typeof(AppStart).Assembly, typeof(EngineHost).Assembly]
            : [typeof(AppStart).Assembly, typeof(EngineHost).Assembly, renderer]);
        ScreenManager.WorkAhead("renderer warm-up", TimeSpan.FromSeconds(1), SoftwareRendererWarmup.Run);
        KioskIdleWatch.StartWhenKiosk();
        NextScreens.Follow();
        KeyboardFocus.Start(() => LanguageCntrl.IsRightToLeft);
        StartTrace.Mark("boot: services started, first screen next");
        ScreenManager.LoadScreen(FirstScreen);
    }
}
