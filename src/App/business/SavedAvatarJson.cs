using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The saved-avatar map as JSON, written and read record by record: { "&lt;user id&gt;": [ { "PowerType", "EncodedTexture",
/// "BusinessCode", "SentStatus", "AvatarCostume" }, … ], … }, the same members the general cache serialiser writes,
/// so files of earlier versions read as before. Each picture's text goes to the file once and comes back once,
/// without a tree or a second copy in between.
/// </summary>
internal static class SavedAvatarJson
{
    /// <summary>
    /// The file is read only by this app, never shown in a web page, so "+" and "/" of the pictures' base64 stay as
    /// they are instead of growing to "\u002B".
    /// </summary>
    public static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private const int FlushBytes = 64 * 1024;

    public static void Write(Utf8JsonWriter writer, OrderedDictionary<string, List<SavedAvatarData>> map)
    {
        writer.WriteStartObject();
        foreach (var (user, records) in map)
        {
            writer.WriteStartArray(user);
            foreach (var record in records)
            {
                WriteRecord(writer, record);
                if (writer.BytesPending > FlushBytes) writer.Flush();
            }
            writer.WriteEndArray();
        }
        writer.WriteEndObject();
    }

    public static OrderedDictionary<string, List<SavedAvatarData>> Read(ref Utf8JsonReader reader)
    {
        var map = new OrderedDictionary<string, List<SavedAvatarData>>();
        Expect(ref reader, JsonTokenType.StartObject);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var user = reader.GetString()!;
            reader.Read();
            var records = new List<SavedAvatarData>();
            if (reader.TokenType != JsonTokenType.Null)
            {
                Expect(ref reader, JsonTokenType.StartArray);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    if (reader.TokenType != JsonTokenType.Null) records.Add(ReadRecord(ref reader));
            }
            map[user] = records; // a user id written twice: the last list wins
        }
        return map;
    }

    public static void WriteRecord(Utf8JsonWriter writer, SavedAvatarData record)
    {
        writer.WriteStartObject();
        writer.WriteString(nameof(SavedAvatarData.PowerType), record.PowerType);
        WritePicture(writer, record.EncodedTexture);
        writer.WriteString(nameof(SavedAvatarData.BusinessCode), record.BusinessCode);
        writer.WriteString(nameof(SavedAvatarData.SentStatus), record.SentStatus);
        writer.WritePropertyName(nameof(SavedAvatarData.AvatarCostume));
        JsonSerializer.Serialize(writer, record.AvatarCostume, EngineJson.Options);
        writer.WriteEndObject();
    }

    /// <summary>
    /// A data URL is plain ASCII that JSON takes as it is, so it goes to the file as its bytes without the writer
    /// looking at each character for escaping (most of the time of a save went there). Anything else is written
    /// as every other text.
    /// </summary>
    private static void WritePicture(Utf8JsonWriter writer, string? picture)
    {
        const string member = nameof(SavedAvatarData.EncodedTexture);
        if (picture is null || picture.AsSpan().ContainsAnyExcept(PlainJsonText))
        {
            writer.WriteString(member, picture);
            return;
        }
        var quoted = ArrayPool<byte>.Shared.Rent(picture.Length + 2);
        try
        {
            quoted[0] = (byte)'"';
            Encoding.ASCII.GetBytes(picture, quoted.AsSpan(1));
            quoted[picture.Length + 1] = (byte)'"';
            writer.WritePropertyName(member);
            writer.WriteRawValue(quoted.AsSpan(0, picture.Length + 2), skipInputValidation: true);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(quoted);
        }
    }

    /// <summary>The characters JSON text holds unescaped: printable ASCII but the quote and the backslash.</summary>
    private static readonly SearchValues<char> PlainJsonText =
        SearchValues.Create(Enumerable.Range(0x20, 0x7F - 0x20).Select(c => (char)c).Where(c => c is not ('"' or '\\')).ToArray());

    public static SavedAvatarData ReadRecord(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.StartObject);
        var record = new SavedAvatarData();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var member = reader.GetString();
            reader.Read();
            switch (member)
            {
                case nameof(SavedAvatarData.PowerType): record.PowerType = reader.GetString()!; break;
                case nameof(SavedAvatarData.EncodedTexture): record.EncodedTexture = reader.GetString()!; break;
                case nameof(SavedAvatarData.BusinessCode): record.BusinessCode = reader.GetString()!; break;
                case nameof(SavedAvatarData.SentStatus): record.SentStatus = reader.GetString()!; break;
                case nameof(SavedAvatarData.AvatarCostume):
                    record.AvatarCostume = JsonSerializer.Deserialize<OrderedDictionary<AVATAR_LAYER, AvatarLayer>>(ref reader, EngineJson.Options)!;
                    break;
                default: reader.Skip(); break;
            }
        }
        return record;
    }

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType token)
    {
        if (reader.TokenType != token) throw new JsonException($"the saved avatars hold {reader.TokenType} where {token} belongs");
    }
}
