using System.Diagnostics;
using Tamblewick.Engine;

namespace Tamblewick.Desktop;

/// <summary>What ends a run besides the app or the window: a screenshot after some seconds, or a frame count.</summary>
public sealed record RunPlan
{
    /// <summary>Save a PNG of the screen here once <see cref="ScreenshotAfter"/> seconds have run, then end.</summary>
    public string Screenshot { get; init; } = "";
    public double ScreenshotAfter { get; init; }
    /// <summary>End after this many frames (0: no limit).</summary>
    public long MaxFrames { get; init; }
    /// <summary>Kiosk: the app's own quit request does not end the program.</summary>
    public bool IgnoreAppQuit { get; init; }
    /// <summary>A script played against the app; the run ends with the script and takes its exit code.</summary>
    public ScriptRunner? Script { get; init; }
}

/// <summary>Runs frames until the window closes, the app quits, or the plan's screenshot or frame count is reached.</summary>
public static class FrameLoop
{
    public const int Ok = 0;
    public const int Failed = 1;

    /// <summary>How long a due screenshot waits in real time for the screen to stop changing.</summary>
    private static readonly TimeSpan LongestSettle = TimeSpan.FromSeconds(3);

    public static int Run(EngineHost host, IFrameDriver driver, RunPlan plan)
    {
        var toldKiosk = false;
        Stopwatch? settling = null;
        long frames = 0;
        var forceNext = false;
        // A window left idle sleeps until something is due: the screenshot's time is.
        if (plan.Screenshot.Length > 0) host.Schedule.RequestFrameAt(plan.ScreenshotAfter);
        while (!driver.CloseRequested)
        {
            if (plan.Script is { } script)
            {
                script.BeforeFrame();
                if (script.Finished) return script.ExitCode;
            }
            var code = -1;
            RunFrame(host, driver, forceNext, built =>
            {
                plan.Script?.AfterStep();
                // The picture is read from a frame drawn in this turn, so a due screenshot waits for one. It also waits
                // a moment for a screen still changing at once: a headless run's clock outruns the clip decoder, whose
                // first frame may not have arrived yet.
                if (!built || !ScreenshotDue(host, plan)) return;
                settling ??= Stopwatch.StartNew();
                if (host.Schedule.StillChanging && settling.Elapsed < LongestSettle) return;
                code = SaveScreenshot(host, plan.Screenshot) ? Ok : Failed;
            });
            forceNext = code < 0 && ScreenshotDue(host, plan);
            frames++;
            if (code >= 0) return code;
            if (plan.MaxFrames > 0 && frames >= plan.MaxFrames) return Ok;
            if (!host.QuitRequested || plan.Script is not null) continue;
            if (!plan.IgnoreAppQuit) return Ok;
            if (!toldKiosk) host.Log.Write("INFO", "[Desktop] kiosk mode: the app asked to quit; only the window manager closes the window");
            toldKiosk = true;
        }
        return Ok;
    }

    /// <summary>
    /// One turn of the loop: the driver's frame around the host's tick, which builds a frame only when something
    /// could change it (<paramref name="force"/>: always); <paramref name="beforePresent"/> runs while the frame's
    /// pixels can still be read. True when a frame was built.
    /// </summary>
    public static bool RunFrame(EngineHost host, IFrameDriver driver, bool force = false, Action<bool>? beforePresent = null)
    {
        var dt = driver.BeginFrame(host);
        var built = true;
        if (force) host.Step(dt);
        else built = host.Tick(dt);
        beforePresent?.Invoke(built);
        driver.EndFrame(host);
        return built;
    }

    private static bool ScreenshotDue(EngineHost host, RunPlan plan) =>
        plan.Screenshot.Length > 0 && host.Clock.Now >= plan.ScreenshotAfter - 1e-9;

    /// <summary>Reads the whole frame just drawn and writes it as PNG; false (and a logged error) when it cannot.</summary>
    public static bool SaveScreenshot(EngineHost host, string path)
    {
        if (host.Renderer is null)
        {
            host.Log.Write("ERROR", "[Desktop] no renderer, no screenshot");
            return false;
        }
        try
        {
            var full = ScreenCapture.SavePng(host, path);
            host.Log.Report($"[Desktop] screenshot saved to {full}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            host.Log.Write("ERROR", $"[Desktop] cannot save the screenshot to {path}: {ex.Message}");
            return false;
        }
    }
}
