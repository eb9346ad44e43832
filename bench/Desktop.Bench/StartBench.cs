using System.Diagnostics;
using System.Runtime.CompilerServices;
using Tamblewick.Engine;

namespace Tamblewick.Desktop.Bench;

/// <summary>
/// Start to first frame of the real program, as a user starts it: `-- --start [N]` publishes the program twice
/// (plain, compiled by the JIT as it runs, and ReadyToRun as `dotnet publish -r linux-x64` makes it) and starts
/// each N times (default 7, alternating) in a window (540x960, offline) and headless. Each build starts twice over:
/// "first" starts get a fresh data folder (a first start ever); "later" starts share a data folder that one earlier
/// start, run to its end (a screenshot after 3 s), left behind, as every start after a user's first has it (with the
/// record of what the start compiled). Timed from the moment the process is started to the line the program writes
/// once its first frame is on screen (TW_START_TRACE), so loading the runtime counts; the step log of the median start
/// and the peak memory at the first frame are printed too.
/// </summary>
public static class StartBench
{
    public static int Run(int starts)
    {
        var work = Path.Combine(Path.GetTempPath(), "tw-start-bench-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var builds = new List<(string Name, string Program)>();
            foreach (var (name, r2r) in new[] { ("plain build (JIT)", false), ("published, ReadyToRun", true) })
            {
                var folder = Path.Combine(work, r2r ? "r2r" : "jit");
                if (!Publish(folder, r2r)) return 1;
                builds.Add((name, Path.Combine(folder, "tamblewick")));
            }
            var window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            var modes = window ? new[] { "window", "headless" } : ["headless"];
            if (!window) Console.WriteLine("(no DISPLAY: window figures skipped; run under xvfb-run)");
            Console.WriteLine($"start to first frame, {starts} starts each, {Environment.ProcessorCount} cores, load {Load()}");
            Console.WriteLine($"{"build",-24} {"mode",-9} {"starts",-6} {"median ms",10} {"min",7} {"max",7} {"peak MB",8}");
            foreach (var mode in modes)
            {
                var earlier = builds.ToDictionary(b => b.Name, b => UsedDataFolder(b.Program, mode, work));
                foreach (var later in new[] { false, true })
                {
                    var results = builds.ToDictionary(b => b.Name, _ => new List<Start>());
                    for (var i = 0; i < starts; i++)
                        foreach (var (name, program) in builds)
                            if (StartOnce(program, mode, work, later ? earlier[name] : null) is { } start) results[name].Add(start);
                    var kind = later ? "later" : "first";
                    foreach (var (name, list) in results)
                    {
                        if (list.Count == 0) { Console.WriteLine($"{name,-24} {mode,-9} {kind,-6} no start reached its first frame"); continue; }
                        var ordered = list.OrderBy(s => s.Ms).ToList();
                        var median = ordered[ordered.Count / 2];
                        Console.WriteLine($"{name,-24} {mode,-9} {kind,-6} {median.Ms,10:F1} {ordered[0].Ms,7:F1} {ordered[^1].Ms,7:F1} {median.PeakMb,8:F0}");
                        _medians.Add(($"{name}, {kind} start", mode, median));
                    }
                }
            }
            foreach (var (name, mode, start) in _medians)
            {
                Console.WriteLine();
                Console.WriteLine($"step log of the median start, {name}, {mode}:");
                foreach (var line in start.Steps) Console.WriteLine("  " + line);
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Filled while the table prints and read once both modes are done, which keeps the logs below
    /// the last row.
    /// </summary>
    private static readonly List<(string, string, Start)> _medians = [];

    /// <summary>
    /// Steps holds the trace lines without their tag, in the order they arrived; PeakMb stays 0
    /// when no memory line was read.
    /// </summary>
    private sealed record Start(double Ms, double PeakMb, List<string> Steps);

    private static bool Publish(string folder, bool readyToRun)
    {
        var info = new ProcessStartInfo("dotnet", ["publish", DesktopProject(), "-c", "Release", "-o", folder, "--nologo", "-v", "q"])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // ReadyToRun is only switched off by name, for the plain build; here it has to follow from
        // the project's settings for this runtime identifier. Leaving the runtime out of the
        // folder makes the program start on the installed one.
        if (readyToRun) { info.ArgumentList.Add("-r"); info.ArgumentList.Add("linux-x64"); info.ArgumentList.Add("--self-contained"); info.ArgumentList.Add("false"); }
        else info.ArgumentList.Add("-p:PublishReadyToRun=false");
        using var p = Process.Start(info)!;
        // Stdout is read in the background while stderr is read to its end. Reading one after the
        // other could hang, with dotnet blocked on a full pipe that nobody empties.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return true;
        Console.Error.WriteLine($"dotnet publish failed: {output.Result}{errors}");
        return false;
    }

    /// <summary>A data folder as a start that ran to its end leaves it (it saved a screenshot after 3 s and quit).</summary>
    private static string UsedDataFolder(string program, string mode, string work)
    {
        var data = Path.Combine(work, "used-" + Guid.NewGuid().ToString("N")[..8]);
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in StartArguments(mode, data).Concat(["--screenshot", Path.Combine(data, "end.png"), "--after", "3"])) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return data;
    }

    private static string[] StartArguments(string mode, string data) =>
        mode == "headless" ? ["--window", "540x960", "--offline", "--data-dir", data, "--headless"] : ["--window", "540x960", "--offline", "--data-dir", data];

    /// <summary>One start, in the given data folder (kept) or a fresh one (deleted after).</summary>
    private static Start? StartOnce(string program, string mode, string work, string? used)
    {
        var data = used ?? Path.Combine(work, "data-" + Guid.NewGuid().ToString("N")[..8]);
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in StartArguments(mode, data)) info.ArgumentList.Add(a);
        info.Environment[StartTrace.Variable] = "1";
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        var steps = new List<string>();
        double? ms = null;
        double peak = 0;
        while (p.StandardError.ReadLine() is { } line)
        {
            if (!line.StartsWith("[start]", StringComparison.Ordinal)) continue;
            if (line.Contains(StartTrace.FirstFrame, StringComparison.Ordinal)) ms ??= clock.Elapsed.TotalMilliseconds;
            steps.Add(line["[start]".Length..].Trim());
            if (line.Contains("peak memory", StringComparison.Ordinal))
            {
                peak = double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[^2], System.Globalization.CultureInfo.InvariantCulture);
                break;
            }
        }
        try { p.Kill(); } catch (InvalidOperationException) { }
        p.WaitForExit();
        if (used is null)
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return ms is { } took ? new Start(took, peak, steps) : null;
    }

    /// <summary>
    /// The first field of /proc/loadavg is the one-minute average: "0.52 0.58 0.59 ..." gives
    /// "0.52". Without that file the header shows "?".
    /// </summary>
    private static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    /// <summary>
    /// The compiler fills in this source file's path, so the source tree must still be where it was
    /// built: /x/bench/Desktop.Bench/StartBench.cs leads to /x/src/Desktop/Desktop.csproj.
    /// </summary>
    private static string DesktopProject([CallerFilePath] string thisFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", "..", "src", "Desktop", "Desktop.csproj"));
}
