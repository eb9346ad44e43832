using System.Diagnostics;

namespace Tamblewick.Engine;

/// <summary>
/// A step log of the program's start for finding where the time to the first frame goes. Off unless the
/// environment variable TW_START_TRACE is set; then every <see cref="Mark"/> records the milliseconds since the
/// process started, the thread, the methods the JIT compiled so far (all threads) and its time, and the step, and <see cref="Finish"/> writes them to standard error (lines
/// starting with "[start]") once the first frame is on screen. Marks cost nothing when it is off.
/// </summary>
public static class StartTrace
{
    public const string Variable = "TW_START_TRACE";
    /// <summary>The step that ends the log; a benchmark reading standard error waits for it.</summary>
    public const string FirstFrame = "first frame on screen";

    private static readonly bool On = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));
    private static readonly List<(double Ms, string Thread, string Step, long Jitted, double JitMs)> Steps = [];
    private static readonly double StartedMs = On ? MillisecondsSinceProcessStart() : 0;
    private static readonly long Origin = Stopwatch.GetTimestamp();
    private static bool _finished;

    public static bool Enabled => On;

    public static void Mark(string step)
    {
        if (!On) return;
        var ms = StartedMs + Stopwatch.GetElapsedTime(Origin).TotalMilliseconds;
        var thread = Thread.CurrentThread.Name ?? $"#{Environment.CurrentManagedThreadId}";
        lock (Steps)
            if (!_finished)
                Steps.Add((ms, thread, step, System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds));
    }

    /// <summary>Marks the first frame and writes the log, once.</summary>
    public static void Finish()
    {
        if (!On) return;
        Mark(FirstFrame);
        lock (Steps)
        {
            if (_finished) return;
            _finished = true;
            var previous = 0.0;
            Console.Error.WriteLine($"[start] {"ms",8} {"step ms",7}  {"thread",-14} {"jitted",6} {"jit ms",7}  step");
            foreach (var (ms, thread, step, jitted, jitMs) in Steps.OrderBy(s => s.Ms))
            {
                Console.Error.WriteLine($"[start] {ms,8:F1} {ms - previous,7:F1}  {thread,-14} {jitted,6} {jitMs,7:F1}  {step}");
                previous = ms;
            }
            Console.Error.WriteLine($"[start] peak memory {PeakMegabytes():F0} MB");
        }
    }

    /// <summary>Peak resident memory (VmHWM) in MB, 0 where /proc is missing.</summary>
    private static double PeakMegabytes()
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return line is null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Milliseconds from the process's start (as the kernel saw it) to now; the kernel counts start times in clock
    /// ticks, so this is exact to about 10 ms. 0 where /proc is missing.
    /// </summary>
    private static double MillisecondsSinceProcessStart()
    {
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            // Fields after the command name (which may hold spaces) start after its closing parenthesis.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var startTicks = double.Parse(fields[19], System.Globalization.CultureInfo.InvariantCulture);
            var uptime = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            return Math.Max(0, uptime * 1000 - startTicks * 10);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return 0;
        }
    }
}
