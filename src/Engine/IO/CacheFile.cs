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

    /// <summary>Reads the value of a document straight from the file's bytes, leaving the reader on its last token.</summary>
    public delegate T ValueReader<out T>(ref Utf8JsonReader reader);

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Writes the graph; returns false (logged) when it cannot be serialised or written, the old file kept whole.</summary>
    public static bool Write<T>(string path, T value) =>
        Write(path, writer => JsonSerializer.Serialize(writer, value, EngineJson.Options));

    /// <summary>
    /// Writes a document whose value <paramref name="writeValue"/> writes itself, for large graphs that should go
    /// to the file piece by piece (the writer sends what it holds to the file on each Flush). Same failure handling.
    /// <paramref name="numbers"/> go beside the value as members of their own, ahead of it (readers that do not
    /// know them pass over them), so a reader can find them without reading the value.
    /// </summary>
    public static bool Write(string path, Action<Utf8JsonWriter> writeValue, JsonWriterOptions options = default,
        IEnumerable<KeyValuePair<string, long>>? numbers = null)
    {
        try
        {
            AtomicFile.Write(path, stream =>
            {
                using var writer = new Utf8JsonWriter(stream, options);
                writer.WriteStartObject();
                writer.WriteNumber(VersionMember, FormatVersion);
                foreach (var (name, number) in numbers ?? []) writer.WriteNumber(name, number);
                writer.WritePropertyName(ValueMember);
                writeValue(writer);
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
    public static T? Read<T>(string path) => Read(path, Parse<T>);

    /// <summary>
    /// The value in the file, read by <paramref name="readValue"/> straight from the bytes without a tree in
    /// between; default when the file is missing or unreadable (then kept as ".corrupt"), as <see cref="Read{T}(string)"/>.
    /// </summary>
    public static T? Read<T>(string path, ValueReader<T> readValue) => Read(path, readValue, null);

    /// <summary>As <see cref="Read{T}(string, ValueReader{T})"/>, handing each number written beside the value to <paramref name="readNumber"/>.</summary>
    public static T? Read<T>(string path, ValueReader<T> readValue, Action<string, long>? readNumber) =>
        Read(path, bytes => Parse(bytes, readValue, readNumber));

    /// <summary>
    /// A number written beside the value, read from the head of the file only; null when the file is missing or
    /// unreadable or has no such member ahead of its value.
    /// </summary>
    public static long? ReadNumber(string path, string name)
    {
        var head = new byte[512];
        int length;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            length = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var reader = new Utf8JsonReader(TolerantJson.WithoutBom(head.AsSpan(0, length)), isFinalBlock: false, new JsonReaderState(ReaderOptions));
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var member = reader.GetString();
                if (member == ValueMember || !reader.Read()) return null;
                if (member == name) return reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var n) ? n : null;
                if ((reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) && !reader.TrySkip()) return null;
            }
        }
        catch (JsonException)
        {
        }
        return null;
    }

    private static T? Read<T>(string path, Func<byte[], T?> parse)
    {
        if (AtomicFile.ReadAllBytesOrNull(path, "[CacheFile]") is not { } bytes) return default;
        try
        {
            return parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            var kept = CorruptFile.MoveAside(path);
            Debug.LogError($"[CacheFile] {Path.GetFileName(path)} is unreadable ({ex.Message}); using the empty value, kept as {kept}");
            return default;
        }
    }

    private static T Parse<T>(byte[] bytes, ValueReader<T> readValue, Action<string, long>? readNumber)
    {
        var reader = new Utf8JsonReader(TolerantJson.WithoutBom(bytes), ReaderOptions);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("not a cache document");
        int? version = null;
        var found = false;
        T value = default!;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var member = reader.GetString();
            reader.Read();
            if (member == VersionMember)
                version = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var number) ? number : -1;
            else if (member == ValueMember)
            {
                value = readValue(ref reader);
                found = true;
            }
            else if (readNumber is not null && member is not null && reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var n))
                readNumber(member, n);
            else
                reader.Skip();
        }
        if (reader.Read()) throw new JsonException("text after the document");
        if (version is null || !found) throw new JsonException("not a cache document");
        if (version != FormatVersion) throw new JsonException($"unknown cache format version {version}");
        return value;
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
