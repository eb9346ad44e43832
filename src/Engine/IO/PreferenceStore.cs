using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tamblewick.Engine;

/// <summary>
/// The key-value preference store: integers and texts in one JSON object, "prefs.json" in the persistent data
/// folder. Changes stay in memory until <see cref="Save"/> (also done when the host is disposed). A key holds one
/// kind of value; asking for the other kind gives the default. Values are never logged.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly object _lock = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _keepFileAsItIs;
    private bool _toldKeptAsItIs;
    private long _generation;
    // Writes of the file, one at a time; the newest snapshot written so far.
    private readonly object _fileLock = new();
    private long _writtenGeneration;
    private readonly object _writeLock = new();
    private Task _pendingWrites = Task.CompletedTask;

    public PreferenceStore(string dataFolder)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        Load();
    }

    public string FilePath { get; }

    /// <summary>
    /// True when the data folder held no preference file at all (nor a damaged one kept aside): a first start.
    /// A file that exists but cannot be read is not a first start.
    /// </summary>
    public bool IsNewStore { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock) return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock) return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key)
    {
        lock (_lock) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_lock) _dirty |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    /// <summary>
    /// Writes the store to its file now (atomically). A failure is logged and returns false; the values stay in
    /// memory. A store whose file could be neither read nor moved aside is never written over.
    /// </summary>
    public bool Save() => TakeSnapshot() is { } snapshot && Write(snapshot);

    /// <summary>
    /// Takes the values as they are now and writes them (atomically, waiting for the disk) on a worker, so the
    /// caller does not wait for the disk. Writes land in the order they were asked for, and an older one never
    /// replaces a newer file; a failed write is logged and leaves the store changed, so the next save (at the
    /// latest when the host is disposed, which waits for writes still running) tries again.
    /// </summary>
    public void SaveInBackground()
    {
        if (TakeSnapshot() is not { } snapshot) return;
        lock (_writeLock) _pendingWrites = _pendingWrites.ContinueWith(_ => Write(snapshot), TaskScheduler.Default);
    }

    /// <summary>Waits until every write asked for with <see cref="SaveInBackground"/> has finished.</summary>
    public void WaitForWrites()
    {
        Task pending;
        lock (_writeLock) pending = _pendingWrites;
        pending.Wait();
    }

    private sealed record Snapshot(long Generation, byte[] Bytes, LogSink? Log);

    private Snapshot? TakeSnapshot()
    {
        lock (_lock)
        {
            if (_keepFileAsItIs)
            {
                if (!_toldKeptAsItIs) Debug.LogError($"[Preferences] {FileName} could not be read and is left as it is; changes last for this run only");
                _toldKeptAsItIs = true;
                return null;
            }
            var root = new JsonObject();
            foreach (var (key, value) in _values)
                root[key] = value is int i ? JsonValue.Create(i) : JsonValue.Create((string)value);
            _dirty = false;
            // Written by the node itself: the serialiser's first use would cost the start-up frame that saves.
            var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
            using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true })) root.WriteTo(json);
            return new Snapshot(++_generation, buffer.WrittenSpan.ToArray(), EngineHost.HasCurrent ? EngineHost.Current.Log : null);
        }
    }

    private bool Write(Snapshot snapshot)
    {
        try
        {
            lock (_fileLock)
            {
                if (snapshot.Generation <= _writtenGeneration) return true;
                AtomicFile.WriteAllBytes(FilePath, snapshot.Bytes);
                _writtenGeneration = snapshot.Generation;
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lock (_lock) _dirty = true;
            snapshot.Log?.Write("ERROR", $"[Preferences] cannot save {FileName}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Saves when something changed since the last save or load, after the writes still running.</summary>
    public void SaveIfChanged()
    {
        WaitForWrites();
        bool dirty;
        lock (_lock) dirty = _dirty;
        if (dirty) Save();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            _dirty = true;
        }
    }

    private void Load()
    {
        var present = File.Exists(FilePath) || Directory.Exists(FilePath);
        IsNewStore = !present && !CorruptFile.AnyKept(FilePath);
        if (!present) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside($"cannot be read ({ex.Message})");
            return;
        }
        var root = TolerantJson.ParseObject(bytes, out var error);
        if (root is null)
        {
            SetAside($"is unreadable ({error})");
            return;
        }
        var dropped = new List<string>();
        foreach (var (key, node) in root)
        {
            if (node is JsonValue value && value.TryGetValue<int>(out var i)) _values[key] = i;
            else if (node is JsonValue text && text.TryGetValue<string>(out var s)) _values[key] = s;
            else dropped.Add(key);
        }
        if (dropped.Count == 0) return;
        var kept = CorruptFile.TryCopyAside(FilePath, out var name, out var copyError) ? name : $"nothing (cannot copy it: {copyError})";
        Debug.LogError($"[Preferences] {FileName}: {string.Join(", ", dropped)} hold no integer or text and are dropped; the other keys are kept, the file is kept as {kept}");
    }

    /// <summary>Moves an unreadable file aside and starts empty; a file that cannot be moved is left alone for good.</summary>
    private void SetAside(string problem)
    {
        if (CorruptFile.TryMoveAside(FilePath, out var kept, out var error))
        {
            Debug.LogError($"[Preferences] {FileName} {problem}; starting empty, kept as {kept}");
            return;
        }
        _keepFileAsItIs = true;
        Debug.LogError($"[Preferences] {FileName} {problem} and cannot be moved aside ({error}); starting empty, the file is left as it is");
    }
}

/// <summary>The running host's preference store, for app code.</summary>
public static class Preferences
{
    private static PreferenceStore Store => EngineHost.Current.Preferences;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();
    /// <summary>Saves without waiting for the disk (see <see cref="PreferenceStore.SaveInBackground"/>).</summary>
    public static void SaveInBackground() => Store.SaveInBackground();
    public static bool IsNewStore => Store.IsNewStore;
}
