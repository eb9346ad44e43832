using System.Diagnostics;
using System.Runtime;
using System.Runtime.CompilerServices;
using Tamblewick.App;
using Tamblewick.ContentServer;
using Tamblewick.Engine;

namespace Tamblewick.Download.Bench;

/// <summary>
/// The part download side by side with curl, on the loopback content server:
///   dotnet run -c Release --project bench/Download.Bench [-- --parts 300]
/// or, with precompiled code as the published program has it:
///   dotnet publish bench/Download.Bench -c Release -r linux-x64 -o /tmp/dlbench &amp;&amp; /tmp/dlbench/Tamblewick.Download.Bench
/// A content folder of N parts with four pictures each (the sample content's pictures, copied under new names) is
/// served in-process. Measured: a full download on an empty data folder in a start of the app (wall time from the
/// "Downloader" screen on, and every app-thread frame, run at the window's 60 frames a second), a sequential curl
/// of the same files over one connection (with and without the feed), and up-to-date starts (one feed request
/// plus the file checks) next to the feed request alone. For a slow frame it says how many methods the JIT compiled
/// meanwhile (on any thread), which tells first use from work, and how many garbage collections ran in it.
/// </summary>
public static class Program
{
    private const float FrameSeconds = 1f / 60;

    public static async Task<int> Main(string[] args)
    {
        if (!Tamblewick.Bench.ReleaseCheck.Passes(typeof(Program).Assembly)) return 2;
        var parts = args.Length >= 2 && args[0] == "--parts" ? int.Parse(args[1]) : 300;
        var work = Path.Combine(Path.GetTempPath(), "tamblewick-download-bench-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var content = Path.Combine(work, "content");
            var pictureBytes = WriteContent(content, parts);
            await using var server = await ContentServerHost.StartAsync(new ServerOptions { ContentFolder = content, Port = 0, LogToConsole = false });
            Console.WriteLine($"{parts} parts, {parts * 4} pictures, {pictureBytes / 1024.0 / 1024:0.0} MB, server {server.BaseUrl}");

            var feedMs = Median(5, () => Curl(server.BaseUrl + "/api/get_avatar_data/", null));
            var data = Path.Combine(work, "data");
            var full = Download(server, data);
            // The picture list is read with a client of this process only after the app's first download, whose
            // first request must meet the HTTP code as cold as a fresh program does.
            var pictureUrls = PictureUrls(server);
            var curlMs = Median(3, () => Curl(null, pictureUrls));
            var curlWithFeedMs = Median(3, () => Curl(null, [server.BaseUrl + "/api/get_avatar_data/", .. pictureUrls]));
            var mediaBefore = MediaRequests(server);
            var upToDate = Enumerable.Range(0, 5).Select(_ => Download(server, data)).ToList();
            var mediaDuring = MediaRequests(server) - mediaBefore;

            Console.WriteLine();
            Console.WriteLine("| measurement | time |");
            Console.WriteLine("|---|---|");
            Console.WriteLine($"| curl, feed request alone (median of 5) | {feedMs:0} ms |");
            Console.WriteLine($"| curl, {parts * 4} pictures one after another on one connection (median of 3) | {curlMs:0} ms |");
            Console.WriteLine($"| curl, the feed and then the {parts * 4} pictures on one connection (median of 3) | {curlWithFeedMs:0} ms |");
            Console.WriteLine($"| app, full download of {parts} parts ({full.Stored} stored), feed included | {full.Ms:0} ms ({full.Ms / curlWithFeedMs:0.00} x curl with the feed, {full.Ms / curlMs:0.00} x curl without) |");
            Console.WriteLine($"| app, the frame that opens the Downloader screen (fresh process) | {full.OpeningFrameMs:0.0} ms ({full.OpeningFrameJit}) |");
            Console.WriteLine($"| app, longest app-thread frame after it, during the full download | {full.LongestFrameMs:0.0} ms ({full.SlowFrames} of {full.Frames} frames over 8 ms{(full.SlowFrames > 0 ? ": " + full.SlowFrameList : "")}) |");
            Console.WriteLine($"| app, up-to-date start, first | {upToDate[0].Ms:0} ms ({upToDate[0].Ms - feedMs:0} ms beyond the feed request) |");
            var warm = upToDate.Skip(1).Select(r => r.Ms).Order().ToList();
            Console.WriteLine($"| app, up-to-date start, median of the next 4 | {warm[warm.Count / 2]:0} ms ({warm[warm.Count / 2] - feedMs:0} ms beyond the feed request) |");
            Console.WriteLine($"| app, the frame that opens the Downloader screen in the up-to-date starts (longest) | {upToDate.Max(r => r.OpeningFrameMs):0.0} ms |");
            Console.WriteLine($"| app, longest app-thread frame after it, during the up-to-date starts | {upToDate.Max(r => r.LongestFrameMs):0.0} ms |");
            Console.WriteLine($"| server, picture requests during the five up-to-date starts | {mediaDuring} |");
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static int MediaRequests(ContentServerHost server) => server.Requests.Count("/media/");

    /// <summary>A start: its time, the frame that opened the screen, and the frames after it, in which the downloads run.</summary>
    private sealed record Run(double Ms, double OpeningFrameMs, string OpeningFrameJit, double LongestFrameMs, int SlowFrames, int Frames, int Stored, string SlowFrameList);

    /// <summary>
    /// One start of the app against the server, from the splash screen on, frames paced at 60 a second as in the
    /// window. Timed from the frame that opens the "Downloader" screen (which starts both downloads) to the end of
    /// the frame in which the part download reports; every frame of that span is timed.
    /// </summary>
    private static Run Download(ContentServerHost server, string dataFolder)
    {
        var options = new TestHostOptions { AssetsFolder = AssetsFolder(), DataFolder = dataFolder, Offline = false, SystemLanguage = "English" };
        options.Settings[ApiController.ContentServerSetting] = server.BaseUrl;
        using var test = new TestHost(options);
        AppStart.Boot(test.Host);
        var frames = new List<double>();
        var jitted = new List<(long Methods, double Ms, int Collections)>();
        var clock = Stopwatch.StartNew();
        var between = new CollectionBetweenFrames();
        var next = clock.Elapsed.TotalSeconds;
        double? opened = null;
        while (true)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            var before = ScreenManager.CurrentScreen;
            var (jitBefore, jitMsBefore, gcBefore) = (JitInfo.GetCompiledMethodCount(), JitInfo.GetCompilationTime().TotalMilliseconds, GC.CollectionCount(0));
            test.Host.Tick(FrameSeconds);
            var end = clock.Elapsed.TotalMilliseconds;
            if (opened is null && before != "Downloader" && ScreenManager.CurrentScreen == "Downloader") opened = start;
            if (opened is not null)
            {
                frames.Add(end - start);
                jitted.Add((JitInfo.GetCompiledMethodCount() - jitBefore, JitInfo.GetCompilationTime().TotalMilliseconds - jitMsBefore, GC.CollectionCount(0) - gcBefore));
            }
            if (opened is not null && test.Host.Scene.FindObjectOfType<SceneDownloader>(false) is not { assetsComplete: false }) break;
            if (clock.Elapsed.TotalSeconds > 120) throw new TimeoutException("the start-up download did not end: " + string.Join("\n", test.Log.TakeLast(10)));
            next += FrameSeconds;
            // The window waits for the next frame's time like this, collecting garbage in the wait where it fits.
            between.RunIfDue(TimeSpan.FromSeconds(next - clock.Elapsed.TotalSeconds));
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        var ms = clock.Elapsed.TotalMilliseconds - opened!.Value;
        var stored = AvatarAssetDictionary.DynamicAssetDictionary.Values.Sum(l => l.Count);
        var during = frames.Skip(1).ToList();
        // The JIT's share (methods compiled, on any thread, while the frame ran) says how much of a slow frame is first use.
        var slow = string.Join(", ", during.Select((f, i) => (f, i: i + 1)).Where(x => x.f > 8)
            .Select(x => $"#{x.i} {x.f:0.0} ms, JIT {jitted[x.i].Methods} methods {jitted[x.i].Ms:0.0} ms, {jitted[x.i].Collections} collections"));
        return new Run(ms, frames[0], $"JIT {jitted[0].Methods} methods {jitted[0].Ms:0.0} ms", during.DefaultIfEmpty(0).Max(), during.Count(f => f > 8), during.Count, stored, slow);
    }

    private static List<string> PictureUrls(ContentServerHost server)
    {
        var feed = System.Text.Json.Nodes.JsonNode.Parse(new HttpClient().GetStringAsync(server.BaseUrl + "/api/get_avatar_data/").Result)!;
        var baseUrl = (string)feed["base_url"]!;
        var urls = new List<string>();
        foreach (var (_, section) in feed["data"]!.AsObject())
            foreach (var part in section!.AsArray())
                foreach (var key in new[] { "thumbnail", "base", "color", "top" })
                    if (part![key] is { } path) urls.Add(baseUrl + (string)path!);
        return urls;
    }

    /// <summary>Milliseconds of one curl run: one URL, or many fetched one after another over one connection.</summary>
    private static double Curl(string? url, List<string>? urls)
    {
        var config = Path.GetTempFileName();
        File.WriteAllLines(config, (urls ?? [url!]).SelectMany(u => new[] { $"url = \"{u}\"", "output = \"/dev/null\"" }));
        var clock = Stopwatch.StartNew();
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-f", "-K", config]) { RedirectStandardOutput = true })!;
        curl.WaitForExit();
        var ms = clock.Elapsed.TotalMilliseconds;
        File.Delete(config);
        if (curl.ExitCode != 0) throw new InvalidOperationException("curl failed with " + curl.ExitCode);
        return ms;
    }

    private static double Median(int runs, Func<double> measure)
    {
        var all = Enumerable.Range(0, runs).Select(_ => measure()).Order().ToList();
        return all[runs / 2];
    }

    /// <summary>N hair parts, each with main picture, colour and top overlays and thumbnail copied from one sample part that has all four.</summary>
    private static long WriteContent(string root, int parts)
    {
        var (sample, stem) = Directory.GetFiles(Path.Combine(SampleContent(), "parts"), "*.json", SearchOption.AllDirectories)
            .Select(f => (Folder: Path.GetDirectoryName(f)!, Stem: Path.GetFileNameWithoutExtension(f)))
            .First(p => File.Exists(Path.Combine(p.Folder, p.Stem + "_colour.png")) && File.Exists(Path.Combine(p.Folder, p.Stem + "_top.png")));
        var pictures = new[] { "", "_thumb", "_colour", "_top" }.Select(s => (s, File.ReadAllBytes(Path.Combine(sample, stem + s + ".png")))).ToList();
        var folder = Path.Combine(root, "parts", "section_hair");
        Directory.CreateDirectory(folder);
        long bytes = 0;
        for (var i = 0; i < parts; i++)
        {
            var name = $"bench{i:000}";
            File.WriteAllText(Path.Combine(folder, name + ".json"), "{\"multilayer\": \"1\"}");
            foreach (var (suffix, data) in pictures)
            {
                File.WriteAllBytes(Path.Combine(folder, name + suffix + ".png"), data);
                bytes += data.Length;
            }
        }
        return bytes;
    }

    private static string AssetsFolder([CallerFilePath] string thisFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", "..", "assets"));

    private static string SampleContent([CallerFilePath] string thisFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", "..", "tools", "ContentServer", "SampleContent"));
}
