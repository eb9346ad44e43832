using System.Diagnostics;
using System.Runtime.CompilerServices;
using Tamblewick.App;
using Tamblewick.Desktop;
using Tamblewick.Engine;

namespace Tamblewick.User.Bench;

/// <summary>
/// The app as the program runs it: a frame driver (headless or the window), a host on a temporary data folder,
/// the app booted on its first screen, and frames run the way the program's loop runs them.
/// </summary>
public sealed class Session : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tw-user-bench-" + Guid.NewGuid().ToString("N"));

    public Session(string mode, WindowSize size)
    {
        // As the program does first.
        NativeHeap.Configure();
        Driver = mode == "window"
            ? new WindowDriver(new WindowOptions { Size = size })
            : new HeadlessDriver(size);
        var options = new HostOptions
        {
            DataFolder = _data, AssetsFolder = Repo.Assets, ScreenSize = Driver.ScreenSize, LogToConsole = false,
            ForceOffline = true, SystemLanguage = "English",
        };
        Host = new EngineHost(options);
        Driver.Attach(Host);
        Host.Input.Backend = Host.Input.Backend is { } device ? new CombinedInput(device, Input) : Input;
        AppStart.Boot(Host);
    }

    public IFrameDriver Driver { get; }
    public EngineHost Host { get; }
    public SyntheticInput Input { get; } = new();
    public int FramesBuilt { get; private set; }
    /// <summary>Garbage collections that ran while a frame was on the app thread (up to its drawing's end).</summary>
    public int CollectionsInFrames { get; private set; }

    /// <summary>
    /// One turn of the program's loop; returns the app thread's time up to the frame's end (input, the engine's
    /// step and the renderer's drawing), not the wait for the next frame's time that follows.
    /// </summary>
    public TimeSpan Frame(bool force = false)
    {
        var start = Stopwatch.GetTimestamp();
        var took = TimeSpan.Zero;
        var collections = GC.CollectionCount(0);
        var built = FrameLoop.RunFrame(Host, Driver, force, _ =>
        {
            took = Stopwatch.GetElapsedTime(start);
            CollectionsInFrames += GC.CollectionCount(0) - collections;
        });
        if (built) FramesBuilt++;
        return took;
    }

    /// <summary>Garbage collections run while waiting for the next frame's time, as the window's loop runs them.</summary>
    public CollectionBetweenFrames Between { get; } = new();

    /// <summary>Waits until the next frame is due, as the window does after a frame (which the window's driver already did).</summary>
    public void WaitForFrameTime(TimeSpan left)
    {
        if (left <= TimeSpan.Zero) return;
        var began = Stopwatch.GetTimestamp();
        Between.RunIfDue(left);
        var rest = left - Stopwatch.GetElapsedTime(began);
        if (rest > TimeSpan.Zero) Thread.Sleep(rest);
    }

    /// <summary>A frame built and drawn whether or not anything changed.</summary>
    public TimeSpan ForcedFrame() => Frame(force: true);

    /// <summary>Runs loop turns until the condition holds (false after the given seconds of frame time).</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 30)
    {
        var until = Host.Clock.Now + seconds;
        while (!condition())
        {
            if (Host.Clock.Now > until) return false;
            Frame();
        }
        return true;
    }

    public void RunFor(double seconds)
    {
        var until = Host.Clock.Now + seconds;
        while (Host.Clock.Now < until) Frame();
    }

    public Element? Find(string path) => ElementLookup.Find(Host.Scene.Roots, path, true);

    /// <summary>From the splash to the editor: opening it as the landing screen's button does.</summary>
    public void OpenEditor()
    {
        RunUntil(() => Find("ButtonAccept") is not null);
        AppController.ShowAvatarCreatorScreen(null);
        RunUntil(() => Find("AvatarCreator/EditPanel") is not null);
    }

    public void Dispose()
    {
        Host.Dispose();
        Driver.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Where the repository's files are, found from this source file (benchmarks run from a build folder).</summary>
public static class Repo
{
    public static string Root { get; } = Find();
    public static string Assets => Path.Combine(Root, "assets");

    private static string Find([CallerFilePath] string thisFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", ".."));
}

/// <summary>Process facts: CPU time, this thread's CPU time, peak resident memory.</summary>
public static class ProcessFacts
{
    public static TimeSpan Cpu()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    /// <summary>Peak resident set size in MB (VmHWM), 0 where /proc is missing.</summary>
    public static double PeakMegabytes()
    {
        const string path = "/proc/self/status";
        if (!File.Exists(path)) return 0;
        var line = File.ReadLines(path).FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        return line is null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
    }

    /// <summary>Resident set size in MB (VmRSS) after a full garbage collection with finalisers run.</summary>
    public static double ResidentAfterCollect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return Resident();
    }

    /// <summary>Resident set size in MB (VmRSS), 0 where /proc is missing.</summary>
    public static double Resident()
    {
        const string path = "/proc/self/status";
        if (!File.Exists(path)) return 0;
        var line = File.ReadLines(path).FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return line is null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
    }

    public static TimeSpan SinceProcessStart()
    {
        using var p = Process.GetCurrentProcess();
        return DateTime.Now - p.StartTime;
    }
}
