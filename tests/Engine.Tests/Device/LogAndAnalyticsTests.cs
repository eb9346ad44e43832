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
        using (_folders.NewHost()) Debug.LogError("[Splash] second run");

        var lines = File.ReadAllLines(Path.Combine(_folders.Data, "logs", "app.log"));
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

        Assert.Equal(["privacy"], host.Analytics.Events.Select(e => e.Kind));
    }
}
