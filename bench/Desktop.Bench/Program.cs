using System.Diagnostics;
using System.Runtime.InteropServices;
using Tamblewick.Engine;

namespace Tamblewick.Desktop.Bench;

/// <summary>
/// Frame time of an editor-like canvas in the window (GPU renderer) next to the headless software renderer.
/// `xvfb-run -a -s "-screen 0 1280x2048x24" dotnet run -c Release --project bench/Desktop.Bench -- [--frames 300] [--size 540x960]`
/// Prints, per mode: frames a second, wall and CPU milliseconds per frame (CPU of the whole process, which under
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
        var frames = 300;
        var sizes = new List<WindowSize>();
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var n) && n > 0) frames = n;
            else if (args[i] == "--size" && WindowSize.TryParse(args[i + 1], out var s)) sizes.Add(s);
            else { Console.Error.WriteLine($"unknown argument {args[i]}"); return 2; }
        }
        if (sizes.Count == 0) sizes.AddRange([new WindowSize(540, 960), new WindowSize(1080, 1920)]);

        Console.WriteLine($"editor-like canvas, {frames} frames after a warm-up of {WarmUpFrames} frames and {WarmUpTime.TotalSeconds} s, {Environment.ProcessorCount} cores");
        Console.WriteLine($"{"mode",-34} {"size",-10} {"elements",8} {"draws",6} {"fps",8} {"wall ms",8} {"cpu ms",8} {"app ms",8} {"step ms",8}");
        foreach (var size in sizes)
        {
            Print("engine only (no renderer)", size, () => new NoRenderer(size), frames);
            Print("headless (software renderer)", size, () => new HeadlessDriver(size), frames);
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Console.WriteLine("  (no DISPLAY: window figures skipped; run under xvfb-run)");
                continue;
            }
            Print("window, unpaced, no vsync (GPU)", size, () => new WindowDriver(new WindowOptions { Size = size, VSync = false, TargetFps = 0 }), frames);
            Print("window, 60 fps with vsync (GPU)", size, () => new WindowDriver(new WindowOptions { Size = size }), frames);
        }
        return 0;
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
