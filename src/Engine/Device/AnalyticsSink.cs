using System.Text.Json;

namespace Tamblewick.Engine;

public enum AnalyticsPrivacyStatus { Unknown, OptedIn, OptedOut }

/// <summary>One analytics call as recorded: its kind ("context", "privacy", "state", "action", "lifecycleStart", "lifecyclePause").</summary>
public sealed record AnalyticsEvent(string Kind, string Name, IReadOnlyDictionary<string, string>? Data, DateTimeOffset Time);

/// <summary>
/// The analytics collector: every call is appended as one JSON line to "analytics/events.jsonl" in the data folder
/// (rotated by size, never through a symbolic link; lines that cannot be written are dropped and said so once)
/// and kept in <see cref="Events"/> for tests. Nothing leaves the machine. While the user has opted out, states,
/// actions and lifecycle calls are dropped.
/// </summary>
public sealed class AnalyticsSink : IDisposable
{
    public const string RelativePath = "analytics/events.jsonl";

    private readonly object _lock = new();
    private readonly List<AnalyticsEvent> _events = new();
    private readonly LineFile _file;

    public AnalyticsSink(string dataFolder, long maxFileBytes = LogSink.DefaultMaxFileBytes, int filesKept = LogSink.DefaultFilesKept)
    {
        FilePath = Path.Combine(dataFolder, "analytics", "events.jsonl");
        _file = new LineFile(FilePath, maxFileBytes, filesKept, problem => Debug.Notice($"[Analytics] {problem}"));
    }

    public string FilePath { get; }
    public string AppName { get; private set; } = "";
    public AnalyticsPrivacyStatus PrivacyStatus { get; private set; } = AnalyticsPrivacyStatus.Unknown;

    public IReadOnlyList<AnalyticsEvent> Events
    {
        get { lock (_lock) return _events.ToArray(); }
    }

    public void SetContext(string appName)
    {
        AppName = appName ?? "";
        Record("context", AppName, null, always: true);
    }

    public void SetPrivacyOptIn() => SetPrivacy(AnalyticsPrivacyStatus.OptedIn);

    public void SetPrivacyOptOut() => SetPrivacy(AnalyticsPrivacyStatus.OptedOut);

    public void TrackState(string name, IDictionary<string, string>? data = null) => Record("state", name, data);

    public void TrackAction(string name, IDictionary<string, string>? data = null) => Record("action", name, data);

    public void LifecycleStart(IDictionary<string, string>? data = null) => Record("lifecycleStart", AppName, data);

    public void LifecyclePause() => Record("lifecyclePause", AppName, null);

    public void Dispose() => _file.Dispose();

    private void SetPrivacy(AnalyticsPrivacyStatus status)
    {
        PrivacyStatus = status;
        Record("privacy", status.ToString(), null, always: true);
    }

    /// <summary>{"kind", "name", "data" (an object or null), "time"}, written directly: the reflection serialiser's first use costs a frame.</summary>
    private static string ToJsonLine(AnalyticsEvent e)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("kind", e.Kind);
            json.WriteString("name", e.Name);
            if (e.Data is null) json.WriteNull("data");
            else
            {
                json.WriteStartObject("data");
                foreach (var (key, value) in e.Data) json.WriteString(key, value);
                json.WriteEndObject();
            }
            json.WriteString("time", e.Time.ToString("O"));
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void Record(string kind, string name, IDictionary<string, string>? data, bool always = false)
    {
        if (!always && PrivacyStatus == AnalyticsPrivacyStatus.OptedOut) return;
        var copy = data is null ? null : new Dictionary<string, string>(data, StringComparer.Ordinal);
        var e = new AnalyticsEvent(kind, name ?? "", copy, DateTimeOffset.UtcNow);
        var line = ToJsonLine(e);
        lock (_lock)
        {
            _events.Add(e);
            _file.Append(line);
        }
    }
}

/// <summary>The running host's analytics collector, for app code.</summary>
public static class Analytics
{
    private static AnalyticsSink Sink => EngineHost.Current.Analytics;

    public static AnalyticsPrivacyStatus PrivacyStatus => Sink.PrivacyStatus;
    public static void SetContext(string appName) => Sink.SetContext(appName);
    public static void SetPrivacyOptIn() => Sink.SetPrivacyOptIn();
    public static void SetPrivacyOptOut() => Sink.SetPrivacyOptOut();
    public static void TrackState(string name, IDictionary<string, string>? data = null) => Sink.TrackState(name, data);
    public static void TrackAction(string name, IDictionary<string, string>? data = null) => Sink.TrackAction(name, data);
    public static void LifecycleStart(IDictionary<string, string>? data = null) => Sink.LifecycleStart(data);
    public static void LifecyclePause() => Sink.LifecyclePause();
}
