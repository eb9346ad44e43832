using System.Diagnostics;
using Tamblewick.Bench;

namespace Tamblewick.User.Bench;

/// <summary>
/// What a user waits for, each figure from a fresh process so nothing is warm that a user would meet cold:
/// start to first frame, start to the terms screen, the first editor open, the first tap on each built-in part,
/// the worst frame and peak memory of the scripted walk-through, idle cost, frames with drawing included, PNG
/// snapshot encoding, and scrolling a row of 14 parts against one of 1,000.
/// `dotnet run -c Release --project bench/User.Bench` (headless figures); under `xvfb-run -a -s "-screen 0 1280x2048x24"`
/// the window figures are added. `-- --only walk` runs one group.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!ReleaseCheck.Passes(typeof(Program).Assembly)) return 2;
        if (args.Length >= 2 && args[0] == "--child") return Child.Run(args[1], args.Skip(2).ToArray());
        var only = args.Length >= 2 && args[0] == "--only" ? args[1] : "";
        var window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!window) Console.WriteLine("(no DISPLAY: window figures skipped; run under xvfb-run for them)");
        Console.WriteLine($"{Environment.ProcessorCount} cores, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC");
        Console.WriteLine($"{"figure",-58} {"value",10}  unit");
        foreach (var (group, child, childArgs) in Plan(window))
        {
            if (only.Length > 0 && group != only) continue;
            foreach (var line in RunChild(child, childArgs)) Console.WriteLine(line);
        }
        return 0;
    }

    private static IEnumerable<(string Group, string Child, string[] Args)> Plan(bool window)
    {
        var modes = window ? new[] { "headless", "window" } : ["headless"];
        foreach (var m in modes) yield return ("start", "start", [m]);
        yield return ("editor", "editor", []);
        yield return ("editor", "editor", ["paced"]);
        if (window) yield return ("editor", "editor", ["paced", "window", "540x960"]);
        foreach (var m in modes)
            foreach (var size in new[] { "540x960", "1080x1920" })
                yield return ("taps", "taps", [m, size]);
        foreach (var m in modes)
        {
            yield return ("walk", "walk", [m]);
            yield return ("walk", "walk", [m, "paced"]);
        }
        foreach (var m in modes)
            foreach (var size in new[] { "540x960", "1080x1920" })
            {
                yield return ("idle", "idle", [m, size]);
                yield return ("frames", "frames", [m, size]);
            }
        yield return ("png", "png", []);
        yield return ("cycles", "cycles", ["hosts", "8"]);
        yield return ("cycles", "cycles", ["editor", "8"]);
        foreach (var parts in new[] { "14", "1000" }) yield return ("row", "row", [parts]);
    }

    /// <summary>Runs this program again for one measurement and returns its figure lines.</summary>
    private static List<string> RunChild(string child, string[] args)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(Program).Assembly.Location);
        info.ArgumentList.Add("--child");
        info.ArgumentList.Add(child);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (p.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith(Figures.Prefix, StringComparison.Ordinal)) lines.Add(line[Figures.Prefix.Length..]);
        p.WaitForExit();
        if (p.ExitCode != 0) lines.Add($"{child} {string.Join(' ', args)}: failed with exit code {p.ExitCode}: {Last(stderr.Result)}");
        return lines;
    }

    private static string Last(string text) => text.Trim().Split('\n').LastOrDefault() ?? "";
}

/// <summary>Figure lines a child prints for the parent to collect.</summary>
public static class Figures
{
    public const string Prefix = "@figure ";

    public static void Print(string name, double value, string unit) =>
        Console.WriteLine($"{Prefix}{name,-58} {value,10:F2}  {unit}");
}
