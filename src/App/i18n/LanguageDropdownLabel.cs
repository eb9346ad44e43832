using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>The label of one entry of the language picker's open list: it shows the language it names in that language's font.</summary>
public sealed class LanguageDropdownLabel : Component
{
    public string GetValue() => GetComponent<Text>()?.Value ?? "";

    /// <summary>
    /// Restyles the label for the language whose own name it shows. A label already shaped as Arabic no longer
    /// matches a name and is left as it is; so is one that names no offered language.
    /// </summary>
    public void LocaliseFont()
    {
        var label = GetComponent<Text>();
        var language = LanguageCntrl.GetLanguageByLocalName(GetValue());
        if (language is null || label is null) return;
        var font = Resources.Load<FontAsset>("Fonts/" + language.font);
        if (font is not null) label.Font = font;
        if (language.type == LanguageType.ARABIC) label.Value = LanguageCntrl.PrepareArabic(label.Value);
    }
}
