using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tamblewick.App;

/// <summary>One layer of an uploaded avatar, as the server names it.</summary>
public readonly record struct UploadAvatarLayer(string layer_id, string asset_id, string color, string isPrebundled);

/// <summary>The costume and power type of an uploaded avatar.</summary>
public readonly record struct UploadAvatarData(UploadAvatarLayer[] layers, string powtype)
{
    private static readonly JsonWriterOptions Compact = new() { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Compact JSON with the members in their fixed order and every value a string.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Compact))
        {
            w.WriteStartObject();
            w.WriteStartArray("layers");
            foreach (var layer in layers ?? [])
            {
                w.WriteStartObject();
                w.WriteString("layer_id", layer.layer_id);
                w.WriteString("asset_id", layer.asset_id);
                w.WriteString("color", layer.color);
                w.WriteString("isPrebundled", layer.isPrebundled);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteString("powtype", powtype);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
