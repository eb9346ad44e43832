using System.Collections.Concurrent;
using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>
/// Finds typefaces for font resources among the system's fonts: the first family of the font that the system has,
/// else DejaVu Sans, else Skia's default. Characters the chosen typeface lacks are looked up one by one among all
/// system fonts. Typefaces are cached for the life of the process (they are few and small).
/// </summary>
public static class FontResolver
{
    public const string FallbackFamily = "DejaVu Sans";

    private static readonly ConcurrentDictionary<(string Families, bool Bold, bool Italic), SKTypeface> Primary = new();
    private static readonly ConcurrentDictionary<(int CodePoint, bool Bold, bool Italic), SKTypeface?> ByCharacter = new();

    /// <summary>The typeface for a font resource (none: the fallback family).</summary>
    public static SKTypeface Resolve(FontAsset? font) =>
        Resolve(font?.Families ?? (IReadOnlyList<string>)Array.Empty<string>(), font?.Bold ?? false);

    public static SKTypeface Resolve(IReadOnlyList<string> families, bool bold) => Resolve(families, bold, false);

    /// <summary>The typeface in that weight and slant; a family without an italic face gives its upright one.</summary>
    public static SKTypeface Resolve(IReadOnlyList<string> families, bool bold, bool italic)
    {
        var key = (string.Join('\n', families), bold, italic);
        return Primary.GetOrAdd(key, _ => Find(families, Style(bold, italic)));
    }

    private static SKFontStyle Style(bool bold, bool italic) => (bold, italic) switch
    {
        (true, true) => SKFontStyle.BoldItalic,
        (true, false) => SKFontStyle.Bold,
        (false, true) => SKFontStyle.Italic,
        _ => SKFontStyle.Normal,
    };

    private static SKTypeface Find(IReadOnlyList<string> families, SKFontStyle style)
    {
        foreach (var family in families.Append(FallbackFamily))
        {
            if (string.IsNullOrWhiteSpace(family)) continue;
            var typeface = SKFontManager.Default.MatchFamily(family, style);
            // Matching never substitutes another family, so a different name means the family is missing.
            if (typeface is not null && string.Equals(typeface.FamilyName, family, StringComparison.OrdinalIgnoreCase))
                return typeface;
            typeface?.Dispose();
        }
        return SKTypeface.Default;
    }

    /// <summary>
    /// The typeface to draw one character with: the primary font's own when it has the glyph, else a system font
    /// that does (else the primary one, which draws its missing-glyph box).
    /// </summary>
    public static SKTypeface ForCharacter(SKFont primary, int codePoint, bool bold, bool italic = false)
    {
        if (primary.ContainsGlyph(codePoint)) return primary.Typeface;
        var found = ByCharacter.GetOrAdd((codePoint, bold, italic),
            key => SKFontManager.Default.MatchCharacter(null, Style(key.Bold, key.Italic), null, key.CodePoint));
        return found ?? primary.Typeface;
    }
}
