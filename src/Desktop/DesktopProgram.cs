using Tamblewick.Engine;

namespace Tamblewick.Desktop;

/// <summary>
/// The program: reads the settings, opens the window (or runs headless), starts the app's first screen and runs
/// frames until the window closes, the app quits, or a requested screenshot is saved.
/// Exit codes: 0 done, 1 failed (no window, screenshot not saved), 2 wrong settings.
/// </summary>
public static class DesktopProgram
{
    public const int BadSettings = 2;

    public static int Run(string[] args, Action<EngineHost> boot)
    {
        StartTrace.Mark("program entered");
        // Before the window's driver and the boot start their threads.
        NativeHeap.Configure();
        if (!DesktopSettings.TryLoad(args, out var settings, out var error))
        {
            Console.Error.WriteLine($"tamblewick: {error}");
            return BadSettings;
        }
        if (settings.Help)
        {
            Console.WriteLine(CommandLine.HelpText());
            return FrameLoop.Ok;
        }

        StartTrace.Mark("settings read");
        List<ScriptStep>? steps = null;
        if (settings.Script.Length > 0 && !TryReadScript(settings.Script, out steps)) return FrameLoop.Failed;

        var options = settings.ToHostOptions();
        StartProfile.Begin(options.DataFolder);
        options.ScreenSize = ExpectedScreenSize(settings);
        // A scripted run prints its steps; the app's log goes to its file only.
        options.LogToConsole = steps is null;
        ComponentTypes.ScanAhead();
        var booting = ParallelBoot.Start(options, settings.Verbose, openSound: !settings.Headless, boot);

        IFrameDriver driver;
        try
        {
            driver = settings.Headless
                ? new HeadlessDriver(settings.Window ?? HeadlessDriver.DefaultSize)
                : new WindowDriver(new WindowOptions { Size = settings.Window, Fullscreen = settings.Fullscreen, Kiosk = settings.Kiosk });
        }
        catch (WindowUnavailableException ex)
        {
            booting.Abandon();
            Console.Error.WriteLine($"tamblewick: {ex.Message}");
            return FrameLoop.Failed;
        }
        catch (WindowSettingException ex)
        {
            booting.Abandon();
            Console.Error.WriteLine($"tamblewick: {ex.Message}");
            return BadSettings;
        }
        StartTrace.Mark("window open");

        using (driver)
        {
            using var host = booting.Join();
            StartTrace.Mark("boot joined");
            if (booting.Audio is { } audio && driver is WindowDriver window) window.Adopt(audio);
            driver.Attach(host);
            StartTrace.Mark("driver attached");
            ScriptRunner? script = null;
            if (steps is not null)
            {
                var input = new SyntheticInput();
                host.Input.Backend = host.Input.Backend is { } device ? new CombinedInput(device, input) : input;
                script = new ScriptRunner(host, input, steps, Console.Out);
            }
            return FrameLoop.Run(host, driver, new RunPlan
            {
                Screenshot = settings.Screenshot,
                ScreenshotAfter = settings.ScreenshotAfter,
                IgnoreAppQuit = settings.Kiosk && script is null,
                Script = script,
            });
        }
    }

    /// <summary>
    /// The screen the app is booted for before its window exists; the driver sets the real one (a monitor's size,
    /// a high-DPI framebuffer) before the first frame, and every screen lays itself out again for it.
    /// </summary>
    private static System.Numerics.Vector2 ExpectedScreenSize(DesktopSettings settings)
    {
        var size = settings.Window ?? (settings.Headless ? HeadlessDriver.DefaultSize : WindowLayout.Minimum);
        return Stage.Size(Stage.Fit(new System.Numerics.Vector2(size.Width, size.Height)));
    }

    private static bool TryReadScript(string path, out List<ScriptStep>? steps)
    {
        steps = null;
        try
        {
            steps = ScriptParser.Parse(File.ReadAllText(path));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"tamblewick: cannot read the script {path}: {ex.Message}");
            return false;
        }
    }
}
