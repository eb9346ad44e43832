using System.Diagnostics;
using System.Runtime.InteropServices;
using Tamblewick.Engine;

namespace Tamblewick.Desktop.Bench;

/// <summary>
/// Frame time of an editor-like canvas in the window (GPU renderer) next to the headless software renderer.
/// `xvfb-run -a -s "-screen 0 1280x2048x24" dotnet run -c Release --project bench/Desktop.Bench -- [--frames 300] [--size 540x960]`
/// `-- --start [N]`: start to first frame of the published program instead (see <see cref="StartBench"/>).
/// Every mode runs in a fresh process. Prints, per mode: frames a second, wall and CPU milliseconds per frame (CPU of the whole process, which under
/// Xvfb includes Mesa's software rasteriser threads), CPU milliseconds of the app's own thread (engine, layout,
/// draw list, GL command submission), and the wall time of the engine's step.
/// </summary>
public static class Program
{
    private const int WarmUpFrames = 60;
    /// <summary>Warm-up lasts at least this long too, so the JIT has compiled the hot paths fully.</summary>
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(1.5);

    public static int Main(string[] args)
    {
        if (!Tamblewick.Bench.ReleaseCheck.Passes(typeof(Program).Assembly)) return 2;
        if (args.Length >= 1 && args[0] == "--start") return StartBench.Run(args.Length >= 2 && int.TryParse(args[1], out var count) && count > 0 ? count : 7);
        var frames = 300;
        var sizes = new List<WindowSize>();
        var only = -1;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var n) && n > 0) frames = n;
            else if (args[i] == "--size" && WindowSize.TryParse(args[i + 1], out var s)) sizes.Add(s);
            else if (args[i] == "--mode" && int.TryParse(args[i + 1], out var m)) only = m;
            else { Console.Error.WriteLine($"unknown argument {args[i]}"); return 2; }
        }
        if (only >= 0 && sizes.Count == 1) return PrintOne(only, sizes[0], frames);
        if (sizes.Count == 0) sizes.AddRange([new WindowSize(540, 960), new WindowSize(1080, 1920)]);

        Console.WriteLine($"editor-like canvas, {frames} frames after a warm-up of {WarmUpFrames} frames and {WarmUpTime.TotalSeconds} s, {Environment.ProcessorCount} cores");
        Console.WriteLine($"{"mode",-34} {"size",-10} {"elements",8} {"draws",6} {"fps",8} {"wall ms",8} {"cpu ms",8} {"app ms",8} {"step ms",8}");
        var window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        foreach (var size in sizes)
        {
            for (var mode = 0; mode < Modes.Length; mode++)
                if (mode < 2 || window) RunAlone(mode, size, frames);
            if (!window) Console.WriteLine("  (no DISPLAY: window figures skipped; run under xvfb-run)");
        }
        return 0;
    }

    private static readonly string[] Modes =
        ["engine only (no renderer)", "headless (software renderer)", "window, unpaced, no vsync (GPU)", "window, 60 fps with vsync (GPU)"];

    private static IFrameDriver Open(int mode, WindowSize size) => mode switch
    {
        0 => new NoRenderer(size),
        1 => new HeadlessDriver(size),
        2 => new WindowDriver(new WindowOptions { Size = size, VSync = false, TargetFps = 0 }),
        _ => new WindowDriver(new WindowOptions { Size = size }),
    };

    private static int PrintOne(int mode, WindowSize size, int frames)
    {
        Print(Modes[Math.Clamp(mode, 0, Modes.Length - 1)], size, () => Open(mode, size), frames);
        return 0;
    }

    /// <summary>
    /// Each measurement runs in a process of its own: a window opened after another one closed in the same process
    /// could crash inside the native libraries, and a fresh process keeps one mode's warm caches from the next.
    /// </summary>
    private static void RunAlone(int mode, WindowSize size, int frames)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "--mode", mode.ToString(), "--size", size.ToString(), "--frames", frames.ToString() }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        while (p.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith(Modes[mode], StringComparison.Ordinal) || line.StartsWith("  ", StringComparison.Ordinal)) Console.WriteLine(line);
        p.WaitForExit();
        if (p.ExitCode != 0) Console.WriteLine($"{Modes[mode],-34} {size,-10} failed with exit code {p.ExitCode}");
    }

    private static void Print(string mode, WindowSize size, Func<IFrameDriver> open, int frames)
    {
        var r = Measure(open, frames);
        Console.WriteLine($"{mode,-34} {size,-10} {r.Elements,8} {r.Draws,6} {r.Fps,8:F1} {r.WallMs,8:F2} {r.CpuMs,8:F2} {r.ThreadCpuMs,8:F2} {r.StepMs,8:F2}");
    }

    private static Result Measure(Func<IFrameDriver> open, int frames)
    {
        using var driver = open();
        var data = Path.Combine(Path.GetTempPath(), "tw-desktop-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new EngineHost(new HostOptions { DataFolder = data, ScreenSize = driver.ScreenSize, LogToConsole = false });
            driver.Attach(host);
            var elements = EditorLikeCanvas.Build(host);
            var warmUp = Stopwatch.StartNew();
            for (var i = 0; i < WarmUpFrames || warmUp.Elapsed < WarmUpTime; i++) Frame(host, driver);

            var uploadsBefore = (driver as WindowDriver)?.Renderer.Textures.Uploads ?? 0;
            var process = Process.GetCurrentProcess();
            var cpuBefore = process.TotalProcessorTime;
            var threadBefore = ThreadCpu();
            var wall = Stopwatch.StartNew();
            var step = TimeSpan.Zero;
            for (var i = 0; i < frames; i++) step += Frame(host, driver);
            wall.Stop();
            process.Refresh();
            var cpu = process.TotalProcessorTime - cpuBefore;
            var threadCpu = ThreadCpu() - threadBefore;
            var uploads = ((driver as WindowDriver)?.Renderer.Textures.Uploads ?? 0) - uploadsBefore;
            if (uploads > 0) Console.WriteLine($"  {uploads} texture uploads during the measured frames");
            return new Result(elements, host.Frame.LastDrawList.Count, frames / wall.Elapsed.TotalSeconds,
                wall.Elapsed.TotalMilliseconds / frames, cpu.TotalMilliseconds / frames, threadCpu.TotalMilliseconds / frames,
                step.TotalMilliseconds / frames);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static TimeSpan Frame(EngineHost host, IFrameDriver driver)
    {
        var start = Stopwatch.GetTimestamp();
        host.Step(driver.BeginFrame(host));
        var stepped = Stopwatch.GetElapsedTime(start);
        driver.EndFrame(host);
        return stepped;
    }

    /// <summary>Frames built (layout, draw list) but drawn by nobody: the engine's share of a frame.</summary>
    private sealed class NoRenderer(WindowSize size) : IFrameDriver
    {
        public System.Numerics.Vector2 ScreenSize { get; } = new(size.Width, size.Height);
        public bool CloseRequested => false;
        public void Attach(EngineHost host) => host.ScreenSize = ScreenSize;
        public float BeginFrame(EngineHost host) => HeadlessDriver.FrameTime;
        public void EndFrame(EngineHost host) { }
        public void Dispose() { }
    }

    private readonly record struct Result(int Elements, int Draws, double Fps, double WallMs, double CpuMs, double ThreadCpuMs, double StepMs);

    /// <summary>CPU time of the calling thread (user and system), from getrusage(RUSAGE_THREAD).</summary>
    private static TimeSpan ThreadCpu()
    {
        if (!OperatingSystem.IsLinux() || getrusage(1, out var u) != 0) return TimeSpan.Zero;
        return TimeSpan.FromMicroseconds((u.UserSeconds + u.SystemSeconds) * 1_000_000.0 + u.UserMicros + u.SystemMicros);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        private readonly long _r0, _r1, _r2, _r3, _r4, _r5, _r6, _r7, _r8, _r9, _r10, _r11, _r12, _r13;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, out RUsage usage);
}
