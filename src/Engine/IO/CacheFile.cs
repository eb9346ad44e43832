using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tamblewick.Engine;

/// <summary>
/// The app's cache files ("binary object graph" files: the configuration, the part table, saved avatars): one
/// object graph as a JSON document { "version": 1, "value": … } with members by name, public fields included,
/// enums as integers; nulls, null arrays and empty tables come back as written.
/// Writes replace the file atomically. A file that cannot be read gives the empty value, as if it were missing,
/// and is kept aside as "&lt;name&gt;.corrupt" (numbered when one is kept already); the app goes on.
/// </summary>
public static class CacheFile
{
    /// <summary>The document format written now; files of another version are treated as unreadable.</summary>
    public const int FormatVersion = 1;

    private const string VersionMember = "version";
    private const string ValueMember = "value";

    /// <summary>Writes the graph; returns false (logged) when it cannot be serialised or written, the old file kept whole.</summary>
    public static bool Write<T>(string path, T value)
    {
        try
        {
            AtomicFile.Write(path, stream =>
            {
                using var writer = new Utf8JsonWriter(stream);
                writer.WriteStartObject();
                writer.WriteNumber(VersionMember, FormatVersion);
                writer.WritePropertyName(ValueMember);
                JsonSerializer.Serialize(writer, value, EngineJson.Options);
                writer.WriteEndObject();
            });
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or InvalidOperationException)
        {
            Debug.LogError($"[CacheFile] cannot write {Path.GetFileName(path)}: {ex.Message}");
            return false;
        }
    }

    /// <summary>The graph in the file; default when the file is missing or unreadable (then kept as ".corrupt").</summary>
    public static T? Read<T>(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return default;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[CacheFile] cannot read {Path.GetFileName(path)}: {ex.Message}");
            return default;
        }
        try
        {
            return Parse<T>(bytes);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            var kept = CorruptFile.MoveAside(path);
            Debug.LogError($"[CacheFile] {Path.GetFileName(path)} is unreadable ({ex.Message}); using the empty value, kept as {kept}");
            return default;
        }
    }

    private static T? Parse<T>(byte[] bytes)
    {
        var root = TolerantJson.ParseObject(bytes, out var error) ?? throw new JsonException(error);
        if (root[VersionMember] is not JsonValue version || !version.TryGetValue<int>(out var number) || !root.ContainsKey(ValueMember))
            throw new JsonException("not a cache document");
        if (number != FormatVersion)
            throw new JsonException($"unknown cache format version {number}");
        var value = TolerantJson.Deserialize<T>(root[ValueMember], out error);
        if (error.Length > 0) throw new JsonException(error);
        return value;
    }
}
