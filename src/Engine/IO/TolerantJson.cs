using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tamblewick.Engine;

/// <summary>
/// The one way the app reads JSON files: a byte order mark, comments and trailing commas are accepted, a key written
/// twice keeps its last value, and anything else wrong gives no value and a reason for the caller to log (the caller
/// then goes on with its neutral value). Nothing here throws for bad input.
/// </summary>
public static class TolerantJson
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonSerializerOptions RecordOptions = new(EngineJson.Options)
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The document as a tree (duplicate keys: the last one wins), or null with the reason.</summary>
    public static JsonNode? Parse(ReadOnlySpan<byte> utf8, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(WithoutBom(utf8).ToArray(), DocumentOptions);
            return ToNode(doc.RootElement);
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    public static JsonNode? Parse(string text, out string error) => Parse(Encoding.UTF8.GetBytes(text), out error);

    /// <summary>The document when it is a JSON object, or null with the reason.</summary>
    public static JsonObject? ParseObject(ReadOnlySpan<byte> utf8, out string error)
    {
        var node = Parse(utf8, out error);
        if (node is JsonObject obj) return obj;
        if (node is not null) error = "the document is not a JSON object";
        return null;
    }

    public static JsonObject? ParseObject(string text, out string error) => ParseObject(Encoding.UTF8.GetBytes(text), out error);

    /// <summary>A record filled by member name from the document, or default with the reason.</summary>
    public static T? Deserialize<T>(ReadOnlySpan<byte> utf8, out string error)
    {
        error = "";
        try
        {
            return JsonSerializer.Deserialize<T>(WithoutBom(utf8), RecordOptions);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            error = ex.Message;
            return default;
        }
    }

    public static T? Deserialize<T>(string text, out string error) => Deserialize<T>(Encoding.UTF8.GetBytes(text), out error);

    /// <summary>A record filled from a tree node, or default with the reason.</summary>
    public static T? Deserialize<T>(JsonNode? node, out string error)
    {
        error = "";
        try
        {
            return node.Deserialize<T>(RecordOptions);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            error = ex.Message;
            return default;
        }
    }

    internal static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> utf8) =>
        utf8.StartsWith(Encoding.UTF8.Preamble) ? utf8[Encoding.UTF8.Preamble.Length..] : utf8;

    // Built by hand because JsonNode.Parse keeps both copies of a repeated key and throws on first access.
    private static JsonNode? ToNode(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var property in element.EnumerateObject()) obj[property.Name] = ToNode(property.Value);
                return obj;
            case JsonValueKind.Array:
                var array = new JsonArray();
                foreach (var item in element.EnumerateArray()) array.Add(ToNode(item));
                return array;
            case JsonValueKind.Null:
                return null;
            default:
                return JsonValue.Create(element.Clone());
        }
    }
}
