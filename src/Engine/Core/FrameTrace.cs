using System.Diagnostics;

namespace Tamblewick.Engine;

/// <summary>
/// Where a slow frame's time goes. Off unless the environment variable TW_FRAME_TRACE is set; then every frame
/// longer than 8 ms (or TW_FRAME_TRACE_MS) on the app thread writes one line to standard error (starting with
/// "[frame]"): the frame count, the current screen, its milliseconds and those the app thread ran on a core (Linux),
/// the milliseconds of each step of the frame, the methods the JIT compiled in it (all threads; "from N": the count
/// before it, to find them in the list the runtime writes with DOTNET_JitStdOutFile and DOTNET_JitDisasmSummary=1),
/// the app thread's time compiling, and how long garbage collections paused it; every component hook and first
/// raster of 1 ms or more writes a line too ("[hook]", "[raster]", "[text]"). Every frame in which a garbage
/// collection ran writes a "[gc]" line (as do collections between frames): which generation, its pause, what it kept, and how much the app thread and all threads
/// allocated since the collection before; a frame whose app-thread allocations reach 1 MB writes an "[alloc]" line.
/// Costs nothing when it is off.
/// </summary>
public static class FrameTrace
{
    public const string Variable = "TW_FRAME_TRACE";
    /// <summary>Frames from this long are written; TW_FRAME_TRACE_MS sets another bound (a tap's frames, say).</summary>
    private static readonly double SlowMs =
        double.TryParse(Environment.GetEnvironmentVariable("TW_FRAME_TRACE_MS"), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var ms) && ms > 0 ? ms : 8;

    private static readonly bool On = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));
    private static readonly List<(string Step, double Ms)> Steps = [];
    private static long _frameStart, _stepStart, _jitted, _appAllocated;
    private static long _collections, _appAtCollection, _allAtCollection;
    private static TimeSpan _paused, _jitTime;

    public static bool Enabled => On;

    public static void BeginFrame(long frame)
    {
        if (!On) return;
        Collections($"between frames, before #{frame}");
        Steps.Clear();
        _frameStart = _stepStart = Stopwatch.GetTimestamp();
        _jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
        _jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        _paused = GC.GetTotalPauseDuration();
        _appAllocated = GC.GetAllocatedBytesForCurrentThread();
        _cpuAtStart = ThreadCpuMs();
    }

    private static double _cpuAtStart;

    /// <summary>
    /// The calling thread's CPU time in milliseconds (Linux; 0 elsewhere): a slow frame that ran much less than it
    /// lasted waited for a core, a lock or the disk, not for its own work.
    /// </summary>
    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            return clock_gettime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID
    private readonly record struct TimeSpec(long Seconds, long Nanoseconds);
    [System.Runtime.InteropServices.DllImport("libc")] private static extern int clock_gettime(int clock, out TimeSpec time);

    /// <summary>Ends the step that ran since the last mark.</summary>
    public static void Step(string name)
    {
        if (!On) return;
        var now = Stopwatch.GetTimestamp();
        Steps.Add((name, Stopwatch.GetElapsedTime(_stepStart, now).TotalMilliseconds));
        _stepStart = now;
    }

    /// <summary>A time stamp for <see cref="Ended"/>, 0 when the trace is off.</summary>
    public static long Begins() => On ? Stopwatch.GetTimestamp() : 0;

    /// <summary>One line for a piece of work (a component hook, a raster) that took 1 ms or more.</summary>
    public static void Ended(long began, string kind, string what)
    {
        if (!On) return;
        var ms = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        if (ms >= 1) Console.Error.WriteLine($"[{kind}] {what} {ms:F1} ms");
    }

    public static void HookEnded(long began, Component component, string hook)
    {
        if (On) Ended(began, "hook", $"{component.GetType().Name}.{hook} on {component.Name}");
    }

    /// <summary>Ends a step that handled a number of things (rasters painted).</summary>
    public static void Step(string name, int count)
    {
        if (On) Step($"{count} {name}");
    }

    public static void EndFrame(long frame, string screen)
    {
        if (!On) return;
        var total = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        var appMb = (GC.GetAllocatedBytesForCurrentThread() - _appAllocated) / 1048576.0;
        Collections($"in frame #{frame} {screen}");
        if (appMb >= 1) Console.Error.WriteLine($"[alloc] #{frame} {screen} app thread {appMb:F1} MB");
        if (total < SlowMs) return;
        // Steps under half a millisecond are left out, unless they tell more than their time (a redraw's regions).
        var steps = string.Join(' ', Steps.Where(s => s.Ms >= 0.5 || s.Step.EndsWith(")", StringComparison.Ordinal)).Select(s => $"{s.Step} {s.Ms:F1}"));
        var jitted = System.Runtime.JitInfo.GetCompiledMethodCount() - _jitted;
        var jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - _jitTime).TotalMilliseconds;
        var paused = (GC.GetTotalPauseDuration() - _paused).TotalMilliseconds;
        var ran = ThreadCpuMs() - _cpuAtStart;
        Console.Error.WriteLine($"[frame] #{frame} {screen} {total:F1} ms (on a core {ran:F1}): {steps}; {jitted} methods JIT (from {_jitted}; app thread compiling {jitMs:F1} ms); GC paused {paused:F1} ms; app thread allocated {appMb:F1} MB");
    }

    /// <summary>A line for the collections since the last look, with what was allocated before them.</summary>
    private static void Collections(string when)
    {
        var count = GC.CollectionCount(0);
        if (count == _collections) return;
        var app = GC.GetAllocatedBytesForCurrentThread();
        var all = GC.GetTotalAllocatedBytes();
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        Console.Error.WriteLine($"[gc] {when}: {count - _collections} collection(s), last gen{info.Generation} " +
            $"paused {info.PauseDurations[0].TotalMilliseconds:F1} ms, promoted {info.PromotedBytes / 1048576.0:F1} MB, " +
            $"heap {info.HeapSizeBytes / 1048576.0:F0} MB; allocated since the one before: app thread " +
            $"{(app - _appAtCollection) / 1048576.0:F1} MB, all threads {(all - _allAtCollection) / 1048576.0:F1} MB");
        _collections = count;
        _appAtCollection = app;
        _allAtCollection = all;
    }
}
