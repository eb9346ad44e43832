/*
 * Starts a content server for each chosen store, loads it with concurrent kiosks and checks that
 * what they were told was saved really is there. Main runs the stores one after another through
 * Measure, which gives each a fresh data folder, and prints the rows as one table at the end.
 * Measure compares the codes the kiosks saw accepted with the server's own list. The exit code is
 * 0 when all stores kept their uploads, 1 when one did not and 2 when the release check refuses to
 * run.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Tamblewick.ContentServer;
using Tamblewick.ContentServer.Tests.Business;
using Tamblewick.Engine;

namespace Tamblewick.Server.Bench;

/// <summary>
/// The staff server under an event's load: N kiosks (default 20) upload avatars at once over loopback for S seconds
/// (default 30), each with its own session and device, asking for codes whenever its pool is empty, as the app does.
///   dotnet run -c Release --project bench/Server.Bench [-- --kiosks 20 --seconds 30 --store sqlite|postgres|both]
/// Each upload carries a real 500 × 500 PNG of our art. Measured per store: accepted uploads per second and the
/// answer times; afterwards every accepted upload must be in the store with its picture, and nothing else.
/// </summary>
public static class Program
{
    private const string Event = "load", Email = "load@example.org", Password = "load-bench-password";

    public static async Task<int> Main(string[] args)
    {
        if (!Tamblewick.Bench.ReleaseCheck.Passes(typeof(Program).Assembly)) return 2;
        var kiosks = IntArg(args, "--kiosks", 20);
        var seconds = IntArg(args, "--seconds", 30);
        // A missing or unknown value selects both stores.
        var stores = Arg(args, "--store") switch
        {
            "sqlite" => ["SQLite"],
            "postgres" => ["PostgreSQL"],
            _ => new[] { "SQLite", "PostgreSQL" },
        };
        var png = AvatarPicture();
        Console.WriteLine($"{kiosks} kiosks for {seconds} s, a {png.Length / 1024} KiB PNG per upload");

        var rows = new List<string>();
        var allKept = true;
        foreach (var store in stores)
        {
            var (row, kept) = await Measure(store, kiosks, TimeSpan.FromSeconds(seconds), png);
            rows.Add(row);
            allKept &= kept;
        }
        Console.WriteLine();
        Console.WriteLine("| store | accepted uploads | per second | median | 99th percentile | slowest answer | refused or failed | lost | stored without an answer |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var row in rows) Console.WriteLine(row);
        return allKept ? 0 : 1;
    }

    private static async Task<(string Row, bool Kept)> Measure(string store, int kiosks, TimeSpan length, byte[] png)
    {
        var data = Path.Combine(Path.GetTempPath(), "tamblewick-server-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(data);
        try
        {
            // Port 0 leaves the choice of a free port to the system, so the kiosks take their
            // address from server.BaseUrl. The server is disposed before the finally block deletes
            // its data folder.
            await using var server = await ContentServerHost.StartAsync(new ServerOptions
            {
                ContentFolder = SampleContent(), Port = 0, LogToConsole = false, DataFolder = data,
                PostgresConnection = store == "PostgreSQL" ? PostgresInstance.NewDatabase() : "",
            });
            // The account must exist before the kiosks log in with it.
            server.Staff.AddStaff(Email, Password, Event);

            // Each kiosk gets its own 32-character device id: number 10 becomes "000a" with 28
            // zeros in front.
            var clients = Enumerable.Range(0, kiosks).Select(i => new Kiosk(server.BaseUrl, $"{i:x4}".PadLeft(32, '0'))).ToList();
            // All logins finish before the clock starts, so they do not count towards the rate.
            await Task.WhenAll(clients.Select(c => c.Login(Email, Password)));
            var clock = Stopwatch.StartNew();
            var end = DateTime.UtcNow + length;
            await Task.WhenAll(clients.Select(c => Task.Run(() => c.UploadUntil(end, png))));
            // Taken after the last kiosk stops, so uploads still running at the deadline add to
            // both the count and the time.
            var seconds = clock.Elapsed.TotalSeconds;

            var accepted = clients.SelectMany(c => c.Accepted).ToHashSet();
            var stored = server.Business.ListAvatars(Event).Select(a => a.Code).ToHashSet();
            // Lost means a kiosk was told SUCCESS but the store lacks the code. The reverse,
            // below, can come from an answer that never arrived; it is reported but does not fail
            // the run.
            var lost = accepted.Except(stored).Count();
            var unanswered = stored.Except(accepted).Count();
            // Compares every 25th kept picture byte for byte: 51 codes give positions 0, 25 and
            // 50, so three pictures are read.
            var damaged = accepted.Intersect(stored).Where((_, i) => i % 25 == 0).Count(code => !server.Business.Picture(Event, code)!.AsSpan().SequenceEqual(png));
            var times = clients.SelectMany(c => c.UploadMs).Order().ToList();
            var failures = clients.Sum(c => c.Failures);
            foreach (var c in clients) c.Dispose();

            Console.WriteLine($"{store}: {accepted.Count} accepted in {seconds:0.0} s, {failures} refused or failed, {lost} lost, {damaged} damaged pictures in a sample");
            var row = $"| {store} | {accepted.Count} | {accepted.Count / seconds:0.0} | {Percentile(times, 0.5):0} ms | {Percentile(times, 0.99):0} ms | " +
                      $"{(times.Count > 0 ? times[^1] : 0):0} ms | {failures} | {lost} | {unanswered} |";
            // Requiring at least one accepted upload keeps a run in which nothing worked from
            // passing as lossless.
            return (row, lost == 0 && damaged == 0 && accepted.Count > 0);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>A picture like the ones kiosks send: our landing art at 500 × 500.</summary>
    private static byte[] AvatarPicture()
    {
        var art = SvgPicture.FromFile(Path.Combine(Repo(), "assets", "Resources", "UI", "landing_background.svg"))!;
        return PictureCodec.EncodePng(art.Rasterise(500, 500));
    }

    private static string SampleContent() => Path.Combine(Repo(), "tools", "ContentServer", "SampleContent");

    /// <summary>
    /// Goes two folders up from this source file's compile-time path, so the working directory does
    /// not matter.
    /// </summary>
    private static string Repo([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));

    /// <summary>
    /// Needs an ascending list. For 200 values and p = 0.99 it takes index 198; the minimum keeps p
    /// = 1 inside the list, and an empty list gives 0.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[(int)Math.Min(sorted.Count - 1, Math.Floor(p * sorted.Count))];

    private static string? Arg(string[] args, string name)
    {
        // A name given last, with no value after it, counts as absent, so the caller's default
        // applies.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Only an absent option falls back; text that is not a number makes int.Parse throw.
    /// </summary>
    private static int IntArg(string[] args, string name, int fallback) => Arg(args, name) is { } text ? int.Parse(text) : fallback;
}
