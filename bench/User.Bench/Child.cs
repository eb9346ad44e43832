using System.Diagnostics;
using Tamblewick.Desktop;
using Tamblewick.Engine;

namespace Tamblewick.User.Bench;

/// <summary>One measurement in a fresh process; prints its figures.</summary>
public static class Child
{
    private static readonly WindowSize Portrait = new(1080, 1920);
    private const string Assets = "AvatarCreator/EditPanel/AssetRow/Scroll/Content";
    private const string Layers = "AvatarCreator/EditPanel/LayerRow/Scroll/Content";

    public static int Run(string name, string[] args)
    {
        switch (name)
        {
            case "start": Start(args[0]); break;
            case "editor": Editor(args.Contains("paced"), args.Contains("window") ? "window" : "headless", args.Length > 0 && WindowSize.TryParse(args[^1], out var size) ? size : Portrait); break;
            case "taps": Taps(args[0], args.Length > 1 ? Size(args[1]) : Portrait); break;
            case "walk": Walk(args[0], args.Length > 1 && args[1] == "paced"); break;
            case "idle": Idle(args[0], Size(args[1])); break;
            case "frames": Frames(args[0], Size(args[1])); break;
            case "png": Png(); break;
            case "cycles": Cycles(args[0], int.Parse(args[1])); break;
            case "row": Row(int.Parse(args[0])); break;
            default: Console.Error.WriteLine($"unknown measurement {name}"); return 2;
        }
        return 0;
    }

    private static WindowSize Size(string text) => WindowSize.TryParse(text, out var s) ? s : Portrait;

    /// <summary>
    /// Process start to the first frame on screen, and to the terms screen taking taps without the splash clip's own
    /// playing time: start to first frame plus the time from the clip's end to the terms screen.
    /// </summary>
    private static void Start(string mode)
    {
        using var s = new Session(mode, Portrait);
        s.Frame();
        var first = ProcessFacts.SinceProcessStart();
        Figures.Print($"start to first frame ({mode})", first.TotalMilliseconds, "ms");
        Figures.Print($"first frame ({mode}): peak memory so far", ProcessFacts.PeakMegabytes(), "MB");
        s.RunUntil(() => s.Host.Scene.FindObjectOfType<ClipPlayer>(false) is not { IsPlaying: true }, 60);
        Figures.Print($"splash clip played ({mode}): peak memory so far", ProcessFacts.PeakMegabytes(), "MB");
        var afterClip = Stopwatch.StartNew();
        s.RunUntil(() => s.Find("ButtonAccept") is not null, 60);
        s.Frame();
        Figures.Print($"start to interactive terms screen, clip excluded ({mode})", (first + afterClip.Elapsed).TotalMilliseconds, "ms");
        Figures.Print($"terms screen ({mode}): peak memory so far", ProcessFacts.PeakMegabytes(), "MB");
    }

    /// <summary>
    /// The first editor open: the call that loads it plus its first frame, and the worst frame of its first second;
    /// then the same again (warm). At once: from the terms screen half a second of frames after it appeared, as fast
    /// as frames run. Paced: from the landing screen after it showed for <see cref="LandingLook"/> seconds at 60
    /// frames a second of real time, as a person taps its button; the reopen likewise after the landing screen again.
    /// Headless at 1080×1920 unless a mode and size are given (the window, 540×960).
    /// </summary>
    private static void Editor(bool paced, string mode, WindowSize size)
    {
        var name = (mode, size) == ("headless", Portrait) ? mode : $"{mode} {size}";
        if (paced) name += ", paced";
        using var s = new Session(mode, size);
        s.RunUntil(() => s.Find("ButtonAccept") is not null, 60);
        if (paced) Look(s);
        else s.RunFor(0.5);
        var start = Stopwatch.GetTimestamp();
        Tamblewick.App.AppController.ShowAvatarCreatorScreen(null);
        s.ForcedFrame();
        Figures.Print($"editor open: load and first frame ({name})", Stopwatch.GetElapsedTime(start).TotalMilliseconds, "ms");
        var worst = TimeSpan.Zero;
        for (var i = 0; i < 60; i++) worst = Max(worst, s.ForcedFrame());
        Figures.Print($"editor open ({name}): worst frame of the first second", worst.TotalMilliseconds, "ms");
        // The same again, warm: what the first open costs beyond compiling and first use of the code.
        if (paced) Look(s);
        start = Stopwatch.GetTimestamp();
        Tamblewick.App.AppController.ShowAvatarCreatorScreen(null);
        s.ForcedFrame();
        Figures.Print($"editor open again: load and first frame ({name})", Stopwatch.GetElapsedTime(start).TotalMilliseconds, "ms");
    }

    /// <summary>Seconds the landing screen shows before the paced editor open.</summary>
    private const double LandingLook = 2;

    /// <summary>The landing screen shown for a while, frames at 60 a second of real time.</summary>
    private static void Look(Session s)
    {
        Tamblewick.App.AppController.ShowLandingPage();
        var clock = Stopwatch.StartNew();
        for (var i = 1; i <= LandingLook * 60; i++)
        {
            s.Frame();
            var due = TimeSpan.FromSeconds(i / 60.0);
            s.WaitForFrameTime(due - clock.Elapsed);
        }
    }

    /// <summary>
    /// The first tap on built-in parts of every layer: press, then the release frame and the frames after it until
    /// the row settles; the worst single frame counts.
    /// </summary>
    private static void Taps(string mode, WindowSize size)
    {
        using var s = new Session(mode, size);
        s.OpenEditor();
        s.RunFor(1.2);
        var worstOverall = TimeSpan.Zero;
        var taps = 0;
        var collections = 0;
        foreach (var category in new[] { "ButtonSelf", "ButtonGear" })
        {
            Tap(s, s.Find($"AvatarCreator/EditPanel/CategoryBar/Categories/{category}/Tab")!);
            s.RunFor(1.2);
            var layers = s.Find(Layers)!.Children.Where(e => e.ActiveSelf).Select(e => e.Name).ToList();
            foreach (var layer in layers)
            {
                var layerButton = s.Find($"{Layers}/{layer}")!;
                ScrollIntoView(s, layerButton);
                Tap(s, layerButton);
                s.RunFor(1.2);
                // A tap beside the button would measure the previous layer's parts again.
                if (layerButton.GetComponent<Button>() is not { Interactable: false })
                    throw new InvalidOperationException($"the tap on layer {layer} did not choose it");
                var worst = TimeSpan.Zero;
                var parts = s.Find(Assets)!.Children.Where(e => e.ActiveSelf && InView(s, e)).Take(3).Select(e => e.Name).ToList();
                foreach (var part in parts)
                {
                    if (s.Find($"{Assets}/{part}") is not { } button) continue;
                    var before = s.CollectionsInFrames;
                    var tapped = Tap(s, button);
                    collections += s.CollectionsInFrames - before;
                    if (FrameTrace.Enabled) Console.Error.WriteLine($"[tap] {layer}/{part}: frames to #{s.Host.Clock.FrameCount}, worst {tapped.TotalMilliseconds:F1} ms");
                    worst = Max(worst, tapped);
                    taps++;
                    s.RunFor(0.4);
                }
                Figures.Print($"first tap ({mode} {size}), {layer} ({parts.Count} parts): worst frame", worst.TotalMilliseconds, "ms");
                worstOverall = Max(worstOverall, worst);
            }
        }
        Figures.Print($"first tap ({mode} {size}) on a built-in part: worst of {taps}", worstOverall.TotalMilliseconds, "ms");
        Figures.Print($"first tap ({mode} {size}): garbage collections in the tap frames", collections, "");
    }

    /// <summary>Scrolls a row so the button lies inside its view, as a child would before tapping it.</summary>
    private static void ScrollIntoView(Session s, Element button)
    {
        var content = button.Parent!;
        var scroll = content.Parent!.GetComponent<ScrollRect>()!;
        var view = scroll.Element.RectTransform.WorldRect;
        var at = button.RectTransform.WorldRect;
        if (at.XMin >= view.XMin && at.XMax <= view.XMax) return;
        var index = content.Children.ToList().IndexOf(button);
        scroll.HorizontalNormalizedPosition = index / (float)Math.Max(1, content.Children.Count - 1);
        scroll.StopMovement();
        s.RunFor(0.3);
    }

    private static bool InView(Session s, Element e) =>
        e.RectTransform.WorldRect.XMin >= 0 && e.RectTransform.WorldRect.XMax <= s.Host.ScreenSize.X;

    /// <summary>Press and release at an element's centre; the worst frame from the release to three frames after.</summary>
    private static TimeSpan Tap(Session s, Element e)
    {
        var at = e.RectTransform.WorldRect.Center;
        s.Input.Pointer(PointerEventKind.Down, at);
        s.Frame();
        s.Input.Pointer(PointerEventKind.Up, at);
        var worst = TimeSpan.Zero;
        for (var i = 0; i < 4; i++) worst = Max(worst, s.Frame());
        return worst;
    }

    /// <summary>
    /// The scripted first-run walk-through: the worst and 99th-percentile frame on the app thread, peak memory.
    /// Paced: at a person's pace, frames in real time (60 a second) and a look of <see cref="PersonPause"/> seconds
    /// before every touch, so work the app does while a screen shows has the time it has with a person.
    /// </summary>
    private static void Walk(string mode, bool paced)
    {
        var name = paced ? $"{mode}, paced" : mode;
        var shots = Path.Combine(Path.GetTempPath(), "tw-user-bench-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(shots);
        var steps = ScriptParser.Parse(File.ReadAllText(Path.Combine(Repo.Root, "tests", "scripts", "first-run.script")));
        using (var s = new Session(mode, new WindowSize(540, 960)))
        {
            var script = new ScriptRunner(s.Host, s.Input, steps, TextWriter.Null, shots) { TouchPause = paced ? PersonPause : 0 };
            var turn = Stopwatch.StartNew();
            var times = new List<double>();
            var cpu = ProcessFacts.Cpu();
            var wall = Stopwatch.StartNew();
            var peak = 0.0;
            var hwmSeen = 0.0;
            var diag = Environment.GetEnvironmentVariable("TW_MEM_DIAG") == "1";
            var trace = Environment.GetEnvironmentVariable("TW_MEM_TRACE") == "1";
            while (true)
            {
                script.BeforeFrame();
                if (script.Finished) break;
                times.Add(s.Frame().TotalMilliseconds);
                script.AfterStep();
                if (paced) s.WaitForFrameTime(TimeSpan.FromSeconds(1.0 / 60) - turn.Elapsed);
                turn.Restart();
                if (trace) Trace(times.Count, times[^1]);
                if (diag && ProcessFacts.PeakMegabytes() is var hwm && hwm > hwmSeen + 2)
                {
                    Console.Error.WriteLine($"frame {times.Count} {Tamblewick.Engine.ScreenManager.CurrentScreen}: peak {hwm:F0} MB, resident {ProcessFacts.Resident():F0} MB, frame {times[^1]:F1} ms");
                    hwmSeen = hwm;
                }
                if (diag && ProcessFacts.Resident() is var rss && rss > peak + 5)
                {
                    peak = rss;
                    Console.Error.WriteLine($"frame {times.Count} {Tamblewick.Engine.ScreenManager.CurrentScreen}:");
                    Report(times.Count);
                    if (s.Driver is WindowDriver w)
                    {
                        Console.Error.WriteLine($"   gpu: {w.Renderer.Textures.Count} textures, {w.Renderer.Textures.Bytes / 1e6:F1} MB");
                        var copies = w.Renderer.Textures.Describe().ToList();
                        Console.Error.WriteLine($"   gpu, not drawn this frame: {copies.Count(c => c.Unused > 0)} textures, {copies.Where(c => c.Unused > 0).Sum(c => c.Bytes) / 1e6:F1} MB");
                        foreach (var g in copies.GroupBy(c => (c.Name.Split('@', ':')[0], c.Unused > 0)).OrderByDescending(g => g.Sum(c => c.Bytes)).Take(15))
                            Console.Error.WriteLine($"     {g.Count(),4} {g.Sum(c => c.Bytes) / 1e6,7:F1} MB  {(g.Key.Item2 ? "unused" : "drawn ")} {g.Key.Item1}");
                    }
                    Maps();
                }
            }
            if (trace) MallocStats();
            if (trace) Console.Error.WriteLine($"gen0 collections {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}");
            var cpuShare = (ProcessFacts.Cpu() - cpu).TotalSeconds / wall.Elapsed.TotalSeconds * 100;
            if (script.Failed) Console.Error.WriteLine("the walk-through script failed");
            times.Sort();
            Figures.Print($"walk-through ({name}, 540x960): worst frame after the first", times.Count > 1 ? times[^2] : 0, "ms");
            Figures.Print($"walk-through ({name}): 99th percentile frame", times[(int)(times.Count * 0.99)], "ms");
            Figures.Print($"walk-through ({name}): frames built of loop turns ({times.Count})", s.FramesBuilt, "frames");
            if (mode == "window") Figures.Print($"walk-through ({name}): process CPU", cpuShare, "% core");
            Figures.Print($"walk-through ({name}): garbage collections in frames", s.CollectionsInFrames, "");
            if (paced && mode == "headless")
                Figures.Print($"walk-through ({name}): collections between frames ({s.Between.Runs}), longest", s.Between.Longest.TotalMilliseconds, "ms");
        }
        Figures.Print($"walk-through ({name}): peak memory", ProcessFacts.PeakMegabytes(), "MB");
        Directory.Delete(shots, recursive: true);
    }

    /// <summary>
    /// The editor left alone: CPU per second of real time (window) or per loop turn (headless), frames built, once
    /// the avatar has settled (it stays lively for a few seconds after the last input).
    /// </summary>
    private static void Idle(string mode, WindowSize size)
    {
        using var s = new Session(mode, size);
        s.OpenEditor();
        var motion = s.Host.Scene.FindObjectOfType<Tamblewick.App.AvatarMotion>(false);
        s.RunFor(3);
        s.RunUntil(() => motion is null || motion.Settled, 30);
        s.RunFor(0.5);
        var built = s.FramesBuilt;
        var cpu = ProcessFacts.Cpu();
        var wall = Stopwatch.StartNew();
        var turns = 0;
        if (mode == "window")
            while (wall.Elapsed.TotalSeconds < 5) { s.Frame(); turns++; }
        else
            for (; turns < 300; turns++) s.Frame();
        var used = ProcessFacts.Cpu() - cpu;
        if (mode == "window")
            Figures.Print($"idle editor (window {size}): CPU", used.TotalSeconds / wall.Elapsed.TotalSeconds * 100, "% core");
        else
            Figures.Print($"idle editor (headless {size}): CPU per loop turn", used.TotalMilliseconds / turns, "ms");
        Figures.Print($"idle editor ({mode} {size}): frames built of {turns} loop turns", s.FramesBuilt - built, "frames");
    }

    /// <summary>Editor frames built and drawn every turn: wall time of the app thread per frame.</summary>
    private static void Frames(string mode, WindowSize size)
    {
        using var s = new Session(mode, size);
        s.OpenEditor();
        s.RunFor(2);
        for (var i = 0; i < 30; i++) s.ForcedFrame();
        var total = TimeSpan.Zero;
        const int n = 120;
        var figure = s.Host.Scene.FindObjectOfType<FlattenedGroup>(false);
        var paints = figure?.Paints ?? 0;
        var cpu = ProcessFacts.Cpu();
        for (var i = 0; i < n; i++) total += s.ForcedFrame();
        cpu = ProcessFacts.Cpu() - cpu;
        Figures.Print($"editor frame, drawing included ({mode} {size})", total.TotalMilliseconds / n, "ms");
        Figures.Print($"editor frame, CPU of all threads ({mode} {size})", cpu.TotalMilliseconds / n, "ms");
        Figures.Print($"editor frames ({mode} {size}): avatar pictures painted of {n}", (figure?.Paints ?? 0) - paints, "frames");
    }

    /// <summary>
    /// A row of <paramref name="parts"/> hair parts (the built-in ones repeated): the frame that opens it, then a
    /// finger dragging it sideways for a second and the glide after it, every frame built and drawn.
    /// </summary>
    private static void Row(int parts)
    {
        using var s = new Session("headless", Portrait);
        s.OpenEditor();
        s.RunFor(1.2);
        var layer = s.Find($"{Layers}/HAIR")!;
        Tap(s, layer);
        s.RunFor(1.2);
        var shipped = Tamblewick.App.AvatarAssetDictionary.AsssetLayerMap[Tamblewick.App.AVATAR_LAYER.HAIR];
        var own = shipped.ToList();
        for (var i = 0; shipped.Count < parts; i++) shipped.Add(own[i % own.Count]);
        if (shipped.Count > parts) shipped.RemoveRange(parts, shipped.Count - parts);
        var ui = s.Host.Scene.FindObjectOfType<Tamblewick.App.AvatarEditorUI>(false)!;
        var start = Stopwatch.GetTimestamp();
        ui.handleLayerSelect(layer);
        var open = Stopwatch.GetElapsedTime(start) + s.ForcedFrame();
        Figures.Print($"row of {parts} parts: open (handler and first frame)", open.TotalMilliseconds, "ms");
        s.RunFor(2);

        var row = s.Find(Assets)!.Parent!;
        var at = row.RectTransform.WorldRect.Center;
        var times = new List<double>();
        s.Input.Pointer(PointerEventKind.Down, at);
        times.Add(s.ForcedFrame().TotalMilliseconds);
        for (var i = 1; i <= 60; i++)
        {
            s.Input.Pointer(PointerEventKind.Move, at - new System.Numerics.Vector2(i * 12, 0));
            times.Add(s.ForcedFrame().TotalMilliseconds);
        }
        s.Input.Pointer(PointerEventKind.Up, at - new System.Numerics.Vector2(60 * 12, 0));
        for (var i = 0; i < 90; i++) times.Add(s.ForcedFrame().TotalMilliseconds);
        Figures.Print($"row of {parts} parts: scrolling, mean frame", times.Average(), "ms");
        Figures.Print($"row of {parts} parts: scrolling, worst frame", times.Max(), "ms");
    }

    /// <summary>A 1080×1080 capture of the editor encoded as PNG: the first encode and the median of ten.</summary>
    private static void Png()
    {
        using var s = new Session("headless", Portrait);
        s.OpenEditor();
        s.RunFor(1.5);
        s.ForcedFrame();
        using var capture = s.Host.Renderer!.ReadPixels(new RectInt(0, 420, 1080, 1080));
        var times = new List<double>();
        for (var i = 0; i < 11; i++)
        {
            var start = Stopwatch.GetTimestamp();
            var bytes = capture.EncodeToPng();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (i == 0) Figures.Print("PNG snapshot 1080x1080: size", bytes.Length / 1024.0, "KB");
        }
        Figures.Print("PNG snapshot 1080x1080: first encode", times[0], "ms");
        var warm = times.Skip(1).Order().ToList();
        Figures.Print("PNG snapshot 1080x1080: median of ten", warm[warm.Count / 2], "ms");
    }

    /// <summary>
    /// Memory as screens and hosts come and go: resident memory after each of <paramref name="count"/> hosts booted,
    /// taken to the editor and disposed ("hosts"), or after each editor open and return to the landing screen in
    /// one host ("editor"). A steady figure means nothing is kept; a rising one is a leak.
    /// </summary>
    private static void Cycles(string kind, int count)
    {
        var resident = new List<double>();
        if (kind == "hosts")
            for (var i = 0; i < count; i++)
            {
                using (var s = new Session("headless", Portrait))
                {
                    s.OpenEditor();
                    s.RunFor(1.5);
                }
                resident.Add(ProcessFacts.ResidentAfterCollect());
                Report(i);
            }
        else
        {
            using var s = new Session("headless", Portrait);
            s.OpenEditor();
            for (var i = 0; i < count; i++)
            {
                Tamblewick.App.AppController.ShowLandingPage();
                s.RunFor(0.5);
                Tamblewick.App.AppController.ShowAvatarCreatorScreen(null);
                s.RunFor(1.5);
                resident.Add(ProcessFacts.ResidentAfterCollect());
                Report(i);
            }
        }
        Figures.Print($"{kind} cycles: resident memory after the first", resident[0], "MB");
        Figures.Print($"{kind} cycles: resident memory after {count}", resident[^1], "MB");
        Figures.Print($"{kind} cycles: growth per cycle after the first", (resident[^1] - resident[0]) / Math.Max(1, count - 1), "MB");
    }

    /// <summary>What is still held after a cycle (on the error stream): the largest groups of live pictures by file.</summary>
    private static void Report(int cycle)
    {
        var live = LivePictures.Snapshot();
        Console.Error.WriteLine($"cycle {cycle}: resident {ProcessFacts.Resident():F0} MB, managed {GC.GetTotalMemory(false) / 1e6:F0} MB (committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1e6:F0} MB), {LivePictures.Count} live pictures, {live.Count} reachable, {live.Sum(t => (long)t.Width * t.Height * 4) / 1e6:F1} MB, {live.Where(t => t.PixelsInMemory).Sum(t => (long)t.Width * t.Height * 4) / 1e6:F1} MB of them in memory");
        foreach (var g in live.Where(t => t.PixelsInMemory).GroupBy(t => t.Name.Split('@', ':')[0]).OrderByDescending(g => g.Sum(t => (long)t.Width * t.Height)).Take(30))
            Console.Error.WriteLine($"   {g.Count(),4} {g.Sum(t => (long)t.Width * t.Height * 4) / 1e6,7:F1} MB  {g.Key} {string.Join(' ', g.Take(20).Select(t => $"{t.Width}x{t.Height}"))}");
    }

    /// <summary>
    /// One line a frame (TW_MEM_TRACE=1): peak and resident memory, managed and pictures' bytes, the largest maps, and
    /// the C heap's bytes in use and free but kept.
    /// </summary>
    private static void Trace(int frame, double ms)
    {
        var rows = MapRows();
        var live = LivePictures.Snapshot();
        var info = GC.GetGCMemoryInfo();
        Console.Error.WriteLine($"t {frame} {Tamblewick.Engine.ScreenManager.CurrentScreen} {ms:F1}ms hwm {ProcessFacts.PeakMegabytes():F1} rss {ProcessFacts.Resident():F1} " +
            $"gc {GC.GetTotalMemory(false) / 1e6:F0}/{info.TotalCommittedBytes / 1e6:F0} pics {live.Where(t => t.PixelsInMemory).Sum(t => (long)t.Width * t.Height * 4) / 1e6:F1} " +
            $"anon {rows.GetValueOrDefault("[anon]") / 1024} heap {rows.GetValueOrDefault("[heap]") / 1024} jit {rows.GetValueOrDefault("memfd:doublemapper") / 1024} threads {Process.GetCurrentProcess().Threads.Count} {Malloc()}");
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_stats")]
    private static extern void MallocStats();

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    /// <summary>The C heap: bytes in its arenas in use and free (held, not returned), and in mapped blocks.</summary>
    private static string Malloc()
    {
        var m = MallInfo();
        return $"malloc used {m.Uordblks / 1e6:F1} free {m.Fordblks / 1e6:F1} mapped {m.Hblkhd / 1e6:F1} ({m.Hblks})";
    }

    /// <summary>Resident kB by mapped file name (anonymous regions as "[anon]").</summary>
    private static Dictionary<string, long> MapRows()
    {
        var rows = new Dictionary<string, long>();
        string name = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-') && !line.StartsWith("Rss", StringComparison.Ordinal))
                name = parts.Length >= 6 ? Path.GetFileName(parts[5]) : "[anon]";
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                rows[name] = rows.GetValueOrDefault(name) + long.Parse(parts[1]);
        }
        return rows;
    }

    private static void Maps()
    {
        var rows = MapRows();
        Console.Error.WriteLine("   maps: " + string.Join(", ", rows.OrderByDescending(r => r.Value).Take(Environment.GetEnvironmentVariable("TW_MEM_DIAG_ANON") == "1" ? 40 : 10).Select(r => $"{r.Key} {r.Value / 1024}M")));
        if (Environment.GetEnvironmentVariable("TW_MEM_DIAG_ANON") == "1") AnonRegions();
    }

    /// <summary>The largest anonymous regions by resident size: runtime heaps, malloc arenas, large native buffers.</summary>
    private static void AnonRegions()
    {
        var regions = new List<(string Range, long Size, long Rss)>();
        string range = "";
        long size = 0;
        var anon = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-') && !line.StartsWith("Rss", StringComparison.Ordinal))
            {
                range = parts[0];
                anon = parts.Length < 6;
                var ends = range.Split('-');
                size = (Convert.ToInt64(ends[1], 16) - Convert.ToInt64(ends[0], 16)) / 1024;
            }
            else if (anon && line.StartsWith("Rss:", StringComparison.Ordinal))
                regions.Add((range, size, long.Parse(parts[1])));
        }
        Console.Error.WriteLine("   anon: " + string.Join(", ", regions.OrderByDescending(r => r.Rss).Take(25).Select(r => $"{r.Size / 1024.0:F1}M/{r.Rss / 1024.0:F1}M")));
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    /// <summary>Seconds a person looks at a screen before touching it, in the paced walk-through.</summary>
    private const float PersonPause = 0.6f;
}
