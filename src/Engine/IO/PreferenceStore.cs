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

    public PreferenceStore(string dataFolder)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        Load();
    }

    public string FilePath { get; }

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

    /// <summary>Writes the store to its file now (atomically). A failure is logged; the values stay in memory.</summary>
    public void Save()
    {
        byte[] bytes;
        lock (_lock)
        {
            var root = new JsonObject();
            foreach (var (key, value) in _values)
                root[key] = value is int i ? JsonValue.Create(i) : JsonValue.Create((string)value);
            bytes = JsonSerializer.SerializeToUtf8Bytes(root, EngineJson.Indented);
            _dirty = false;
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lock (_lock) _dirty = true;
            Debug.LogError($"[Preferences] cannot save {FileName}: {ex.Message}");
        }
    }

    /// <summary>Saves when something changed since the last save or load.</summary>
    public void SaveIfChanged()
    {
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
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(FilePath)) as JsonObject
                       ?? throw new JsonException("not a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonValue value) throw new JsonException($"key {key} holds no integer or text");
                if (value.TryGetValue<int>(out var i)) _values[key] = i;
                else if (value.TryGetValue<string>(out var s)) _values[key] = s;
                else throw new JsonException($"key {key} holds no integer or text");
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            _values.Clear();
            var kept = CorruptFile.MoveAside(FilePath);
            Debug.LogError($"[Preferences] {FileName} is unreadable ({ex.Message}); starting empty, kept as {kept}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[Preferences] cannot read {FileName}: {ex.Message}; starting empty");
        }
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
    public static void Save() => Store.Save();
}
