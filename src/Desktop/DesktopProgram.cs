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

        IFrameDriver driver;
        try
        {
            driver = settings.Headless
                ? new HeadlessDriver(settings.Window ?? HeadlessDriver.DefaultSize)
                : new WindowDriver(new WindowOptions { Size = settings.Window, Fullscreen = settings.Fullscreen, Kiosk = settings.Kiosk });
        }
        catch (WindowUnavailableException ex)
        {
            Console.Error.WriteLine($"tamblewick: {ex.Message}");
            return FrameLoop.Failed;
        }
        catch (WindowSettingException ex)
        {
            Console.Error.WriteLine($"tamblewick: {ex.Message}");
            return BadSettings;
        }

        List<ScriptStep>? steps = null;
        if (settings.Script.Length > 0 && !TryReadScript(settings.Script, out steps)) return FrameLoop.Failed;

        using (driver)
        {
            var options = settings.ToHostOptions();
            options.ScreenSize = driver.ScreenSize;
            // A scripted run prints its steps; the app's log goes to its file only.
            options.LogToConsole = steps is null;
            using var host = new EngineHost(options);
            host.Log.Verbose = settings.Verbose;
            host.Log.OpenFile(Path.Combine(host.Folders.PersistentDataPath, "logs", "app.log"));
            driver.Attach(host);
            ScriptRunner? script = null;
            if (steps is not null)
            {
                var input = new SyntheticInput();
                host.Input.Backend = host.Input.Backend is { } device ? new CombinedInput(device, input) : input;
                script = new ScriptRunner(host, input, steps, Console.Out);
            }
            boot(host);
            return FrameLoop.Run(host, driver, new RunPlan
            {
                Screenshot = settings.Screenshot,
                ScreenshotAfter = settings.ScreenshotAfter,
                IgnoreAppQuit = settings.Kiosk && script is null,
                Script = script,
            });
        }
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
