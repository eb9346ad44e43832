using System.Text.Json.Serialization;

namespace Tamblewick.App;

/// <summary>The languages the app knows; the numbers appear in the language dictionary.</summary>
public enum LanguageType
{
    ARABIC = 0,
    BULGARIAN = 1,
    DANISH = 2,
    GERMAN = 3,
    ENGLISH = 4,
    ENGLISH_US = 5,
    SPANISH = 6,
    FRENCH = 7,
    HUNGARIAN = 8,
    ITALIAN = 9,
    DUTCH = 10,
    NORWEGIAN = 11,
    POLISH = 12,
    PORTUGUESE = 13,
    ROMANIAN = 14,
    RUSSIAN = 15,
    SWEDISH = 16,
    TURKISH = 17,
}

/// <summary>One offered language, as the language dictionary lists it.</summary>
[Serializable]
public sealed class Language
{
    /// <summary>The language's name in English.</summary>
    [JsonPropertyName("name")] public string name { get; set; } = "English";
    /// <summary>The language's name in itself, as the picker shows it.</summary>
    [JsonPropertyName("localName")] public string localName { get; set; } = "English";
    /// <summary>Names the copy resource, the server's localised content and the analytics suffix.</summary>
    [JsonPropertyName("code")] public string? code { get; set; } = "en";
    /// <summary>The font resource under "Fonts/".</summary>
    [JsonPropertyName("font")] public string font { get; set; } = "unpack";
    [JsonPropertyName("type")] public LanguageType type { get; set; } = LanguageType.ENGLISH;

    public override string ToString() => $"{name} ({code})";
}

/// <summary>The languages the app offers and the one it falls back to.</summary>
[Serializable]
public sealed class LanguageDictionary
{
    public Language DefaultLanguage { get; set; } = new();
    public Language[] AvailableLanguages { get; set; } = [];
}
