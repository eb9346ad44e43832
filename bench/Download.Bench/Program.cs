using System.Diagnostics;
using System.Runtime.CompilerServices;
using Tamblewick.App;
using Tamblewick.ContentServer;
using Tamblewick.Engine;

namespace Tamblewick.Download.Bench;

/// <summary>
/// The part download side by side with curl, on the loopback content server:
///   dotnet run -c Release --project bench/Download.Bench [-- --parts 300]
/// A content folder of N parts with four pictures each (the sample content's pictures, copied under new names) is
/// served in-process. Measured: a full download on an empty data folder (wall time, and every app-thread frame,
/// run at the window's 60 frames a second), a sequential curl of the same files over one connection, and
/// up-to-date starts (one feed request plus the file checks) next to the feed request alone.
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
            var curlMs = Median(3, () => Curl(null, PictureUrls(server)));
            var data = Path.Combine(work, "data");
            var full = Download(server, data);
            var mediaBefore = MediaRequests(server);
            var upToDate = Enumerable.Range(0, 5).Select(_ => Download(server, data)).ToList();
            var mediaDuring = MediaRequests(server) - mediaBefore;

            Console.WriteLine();
            Console.WriteLine("| measurement | time |");
            Console.WriteLine("|---|---|");
            Console.WriteLine($"| curl, feed request alone (median of 5) | {feedMs:0} ms |");
            Console.WriteLine($"| curl, {parts * 4} pictures one after another on one connection (median of 3) | {curlMs:0} ms |");
            Console.WriteLine($"| app, full download of {parts} parts ({full.Stored} stored) | {full.Ms:0} ms ({full.Ms / curlMs:0.00} x curl) |");
            Console.WriteLine($"| app, longest app-thread frame during the full download | {full.LongestFrameMs:0.0} ms ({full.SlowFrames} of {full.Frames} frames over 8 ms) |");
            Console.WriteLine($"| app, up-to-date start, first | {upToDate[0].Ms:0} ms ({upToDate[0].Ms - feedMs:0} ms beyond the feed request) |");
            var warm = upToDate.Skip(1).Select(r => r.Ms).Order().ToList();
            Console.WriteLine($"| app, up-to-date start, median of the next 4 | {warm[warm.Count / 2]:0} ms ({warm[warm.Count / 2] - feedMs:0} ms beyond the feed request) |");
            Console.WriteLine($"| app, longest app-thread frame during the up-to-date starts | {upToDate.Max(r => r.LongestFrameMs):0.0} ms |");
            Console.WriteLine($"| server, picture requests during the five up-to-date starts | {mediaDuring} |");
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static int MediaRequests(ContentServerHost server) => server.Requests.Count("/media/");

    private sealed record Run(double Ms, double LongestFrameMs, int SlowFrames, int Frames, int Stored);

    /// <summary>One part download from the start-up screen's downloader, frames paced as the window paces them.</summary>
    private static Run Download(ContentServerHost server, string dataFolder)
    {
        var options = new TestHostOptions { AssetsFolder = AssetsFolder(), DataFolder = dataFolder, Offline = false };
        options.Settings[ApiController.ContentServerSetting] = server.BaseUrl;
        using var test = new TestHost(options);
        test.RunFrames(1);
        var done = false;
        var frames = new List<double>();
        var clock = Stopwatch.StartNew();
        AppController.DownloadAvatarAssets(() => done = true);
        var next = clock.Elapsed.TotalSeconds;
        while (!done)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            test.Host.Step(FrameSeconds);
            frames.Add(clock.Elapsed.TotalMilliseconds - start);
            next += FrameSeconds;
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        var ms = clock.Elapsed.TotalMilliseconds;
        var stored = AvatarAssetDictionary.DynamicAssetDictionary.Values.Sum(l => l.Count);
        return new Run(ms, frames.Max(), frames.Count(f => f > 8), frames.Count, stored);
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
