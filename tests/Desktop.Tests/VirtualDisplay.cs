using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tamblewick.Desktop.Tests;

/// <summary>
/// A display for window tests: the one in DISPLAY when set (as under xvfb-run), else an Xvfb this process starts
/// on a free display number. Tests skip only when there is neither.
/// </summary>
public static class VirtualDisplay
{
    private static readonly Lazy<string?> Display = new(Start);
    private static Process? _xvfb;

    public static string? Name => Display.Value;

    public static string SkipReason => "no display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb xauth)";

    private static string? Start()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return existing;
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb is null) return null;
        for (var n = 90; n <= 140; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var process = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (process is null) continue;
            process.ErrorDataReceived += (_, _) => { };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            for (var i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{n}") && !process.HasExited; i++) Thread.Sleep(50);
            if (process.HasExited) continue;
            _xvfb = process;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            var name = $":{n}";
            // Native code (GLFW) reads the process environment, not .NET's copy of it.
            Environment.SetEnvironmentVariable("DISPLAY", name);
            setenv("DISPLAY", name, 1);
            return name;
        }
        return null;
    }

    private static void Stop()
    {
        try
        {
            // SIGTERM, so the server removes its lock and socket files.
            if (_xvfb is { HasExited: false } x && kill(x.Id, 15) == 0) x.WaitForExit(2000);
        }
        catch (InvalidOperationException)
        {
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}

/// <summary>
/// A test that needs a real window; skipped with the reason when no display (or tool it needs) can be had, except
/// in CI (CI=true), where a missing virtual screen must fail the run rather than pass it unseen.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Name is null) SkipUnlessCi(VirtualDisplay.SkipReason);
    }

    /// <summary>CI promises every window test runs: the environment variable CI set to true (as CI services set it).</summary>
    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    // In CI the test runs, and fails on what is missing.
    private void SkipUnlessCi(string reason)
    {
        if (!InCi) Skip ??= reason;
    }

    /// <summary>The test plays sound into ALSA's null device, so it needs the ALSA library.</summary>
    public bool NeedsAlsa
    {
        get => false;
        init
        {
            var found = new[] { "/usr/lib/x86_64-linux-gnu/libasound.so.2", "/usr/lib/aarch64-linux-gnu/libasound.so.2", "/usr/lib/libasound.so.2" }
                .Any(File.Exists);
            if (value && !found) SkipUnlessCi("the ALSA library is not installed (apt-get install libasound2)");
        }
    }

    /// <summary>The test sends real pointer events with xdotool, so it needs that too.</summary>
    public bool NeedsXdotool
    {
        get => false;
        init
        {
            if (value && !File.Exists("/usr/bin/xdotool")) SkipUnlessCi("xdotool is not installed (apt-get install xdotool)");
        }
    }
}
