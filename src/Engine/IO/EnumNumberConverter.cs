/*
 * Turns enums to and from JSON for the serializer options that include it. The factory accepts an
 * enum type and builds a converter closed over it, which handles both values and dictionary keys.
 * Number tokens go straight to the enum, while strings and keys are tried as a number first and
 * then as a member name.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamblewick.Engine;

/// <summary>
/// Writes every enum as its number, as a value and as a table key alike ({"9": …}, not {"TOP": …}), so stored data
/// keeps its meaning when a member is renamed. Reads numbers and, for files written before, member names.
/// </summary>
public sealed class EnumNumberConverter : JsonConverterFactory
{
    /// <summary>
    /// A nullable enum is not itself an enum, so the serializer unwraps it and asks again for the
    /// underlying type.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert))!;

    private sealed class Converter<T> : JsonConverter<T> where T : struct, Enum
    {
        /// <summary>
        /// A fraction such as 1.5 fails TryGetInt64 and falls to the last arm, as null does, so
        /// both throw JsonException.
        /// </summary>
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Number when reader.TryGetInt64(out var n) => FromNumber(n),
                JsonTokenType.String => FromText(reader.GetString()),
                _ => throw new JsonException($"{typeof(T).Name} must be a number or a member name"),
            };

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));

        public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            FromText(reader.GetString());

        /// <summary>
        /// The invariant culture keeps a key such as "-1" parseable by FromText on any machine.
        /// </summary>
        public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WritePropertyName(Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));

        private static T FromText(string? text)
        {
            // Text "9" gives the same value as the number 9.
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return FromNumber(n);
            if (text is not null && Enum.TryParse<T>(text, ignoreCase: false, out var named) && Enum.IsDefined(named)) return named;
            throw new JsonException($"'{text}' is not a {typeof(T).Name}");
        }

        /// <summary>
        /// No IsDefined check here, so a number without a member survives a read and write.
        /// </summary>
        private static T FromNumber(long n) => (T)Enum.ToObject(typeof(T), n);
    }
}
