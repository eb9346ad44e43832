/*
 * Checks the app log and the analytics events, both as the host writes them and through LineFile
 * on its own. The host tests call the static Debug and Analytics, which act on the open host, and
 * read the files only after that host is disposed. Events are also held in memory on the host, in
 * the same order as their lines in the file. The LineFile tests cover a full disk and rotation,
 * and the last test checks that a link planted at either path is not followed.
 */
using System.Text.Json;
using Tamblewick.Engine.Tests.IO;

namespace Tamblewick.Engine.Tests.Device;

public sealed class LogAndAnalyticsTests : IDisposable
{
    private readonly TempFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void The_host_writes_its_log_to_the_data_folder_and_appends_across_runs()
    {
        using (_folders.NewHost()) Debug.Log("[Splash] first run");
        // A second host on the same folder has to append. If it started the file afresh, the first
        // line would be gone.
        using (_folders.NewHost()) Debug.LogError("[Splash] second run");

        var lines = File.ReadAllLines(Path.Combine(_folders.Data, "logs", "app.log"));
        // EndsWith leaves the start of the line unchecked and pins only the level and the message.
        Assert.Contains(lines, l => l.EndsWith("INFO [Splash] first run"));
        Assert.Contains(lines, l => l.EndsWith("ERROR [Splash] second run"));
    }

    [Fact]
    public void Analytics_calls_are_kept_in_memory_and_appended_as_json_lines()
    {
        using (var host = _folders.NewHost())
        {
            Analytics.SetContext("Tamblewick");
            Analytics.SetPrivacyOptIn();
            Analytics.LifecycleStart();
            Analytics.TrackState("LANDING_SCREEN");
            Analytics.TrackAction("BUSINESS_LOGIN_ATTEMPT", new Dictionary<string, string> { ["source"] = "landing" });
            Analytics.LifecyclePause();

            Assert.Equal(AnalyticsPrivacyStatus.OptedIn, Analytics.PrivacyStatus);
            Assert.Equal(["context", "privacy", "lifecycleStart", "state", "action", "lifecyclePause"], host.Analytics.Events.Select(e => e.Kind));
            Assert.Equal("landing", host.Analytics.Events[4].Data!["source"]);
        }
        using (_folders.NewHost()) Analytics.TrackState("SECOND_RUN");

        var lines = File.ReadAllLines(Path.Combine(_folders.Data, "analytics", "events.jsonl"));
        // Six events from the first run and one from the second, so SECOND_RUN is at index 6.
        Assert.Equal(7, lines.Length);
        using var action = JsonDocument.Parse(lines[4]);
        Assert.Equal("action", action.RootElement.GetProperty("kind").GetString());
        Assert.Equal("BUSINESS_LOGIN_ATTEMPT", action.RootElement.GetProperty("name").GetString());
        Assert.Equal("landing", action.RootElement.GetProperty("data").GetProperty("source").GetString());
        Assert.True(DateTimeOffset.TryParse(action.RootElement.GetProperty("time").GetString(), out _));
        Assert.Contains("SECOND_RUN", lines[6]);
    }

    [Fact]
    public void After_opting_out_nothing_is_tracked()
    {
        using var host = _folders.NewHost();
        Analytics.SetPrivacyOptOut();
        Analytics.TrackState("LANDING_SCREEN");
        Analytics.TrackAction("SAVE");

        // The opt-out itself is still recorded. The calls after it are dropped even from memory.
        Assert.Equal(["privacy"], host.Analytics.Events.Select(e => e.Kind));
    }
}

public sealed class LineFileTests : IDisposable
{
    private readonly TempFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void A_full_disk_drops_lines_and_says_so_once_without_throwing()
    {
        var reports = new List<string>();
        // On Linux /dev/full opens normally but fails every write as if the disk were full. The
        // limit of 1 << 20 bytes is far above what is written, so rotation plays no part.
        using var file = new LineFile("/dev/full", 1 << 20, 3, reports.Add);

        Assert.False(file.Append("first"));
        Assert.False(file.Append("second"));

        // Both appends return false, but only the first failure calls the report callback. A log
        // on a full disk would otherwise repeat the message for each line.
        var report = Assert.Single(reports);
        Assert.StartsWith("cannot write full (", report);
        Assert.EndsWith("); its lines are dropped", report);
    }

    [Fact]
    public void The_file_is_rotated_by_size_and_only_the_newest_files_are_kept()
    {
        var path = Path.Combine(_folders.Root, "logs", "app.log");
        // Each line has 9 + 90 characters and a line break, about 100 bytes, so ten fit in 1024.
        // Sixty lines fill six files, of which three remain: app.log with 050 to 059, app.log.1
        // with 040 to 049 and app.log.2 with 030 to 039.
        using (var file = new LineFile(path, 1024, 3, _ => Assert.Fail("nothing fails")))
            for (var i = 0; i < 60; i++) Assert.True(file.Append($"line {i:D3} " + new string('x', 90)));

        // GetFiles promises no order, hence the sort.
        Assert.Equal(["app.log", "app.log.1", "app.log.2"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order());
        Assert.All(Directory.GetFiles(Path.GetDirectoryName(path)!), f => Assert.InRange(new FileInfo(f).Length, 1, 1024));
        Assert.StartsWith("line 059", File.ReadLines(path).Last());
        Assert.StartsWith("line 049", File.ReadLines(path + ".1").Last());
    }

    [Theory]
    [InlineData("logs/app.log")]
    [InlineData("analytics/events.jsonl")]
    public void The_log_and_the_events_never_write_through_a_symbolic_link(string relative)
    {
        var target = Path.Combine(_folders.Root, "elsewhere.txt");
        File.WriteAllText(target, "not the app's\n");
        var link = Path.Combine(_folders.Data, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        // The link is in place before the host starts, so the host meets it when it first opens
        // the file.
        File.CreateSymbolicLink(link, target);

        using (_folders.NewHost())
        {
            Analytics.TrackState("LANDING");
            Debug.Log("[Test] a line");
        }

        Assert.Equal("not the app's\n", File.ReadAllText(target));
        // A null LinkTarget means that an ordinary file now stands where the link was, and the new
        // lines went there.
        Assert.Null(new FileInfo(link).LinkTarget);
        Assert.NotEmpty(File.ReadAllText(link));
    }
}
