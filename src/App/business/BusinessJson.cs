using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tamblewick.App;

/// <summary>Reads the members of the business endpoints' JSON answers as texts.</summary>
internal static class BusinessJson
{
    /// <summary>The answer as a JSON object; none when it is not one.</summary>
    public static JsonObject? Parse(string? body)
    {
        try
        {
            return JsonNode.Parse(body ?? "", documentOptions: new JsonDocumentOptions { MaxDepth = 32 }) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The text of a member: a string as it is, a number in decimal, a boolean as "True" or "False"; none when the
    /// member is missing, null, an object or an array.
    /// </summary>
    public static string? Text(JsonObject? answer, string member) => Text(answer?[member]);

    public static string? Text(JsonNode? value) => value?.GetValueKind() switch
    {
        JsonValueKind.String => value.GetValue<string>(),
        JsonValueKind.Number => value.ToJsonString(),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        _ => null,
    };
}
