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

    private static readonly ConcurrentDictionary<(string Families, bool Bold), SKTypeface> Primary = new();
    private static readonly ConcurrentDictionary<(int CodePoint, bool Bold), SKTypeface?> ByCharacter = new();

    /// <summary>The typeface for a font resource (none: the fallback family).</summary>
    public static SKTypeface Resolve(FontAsset? font) =>
        Resolve(font?.Families ?? (IReadOnlyList<string>)Array.Empty<string>(), font?.Bold ?? false);

    public static SKTypeface Resolve(IReadOnlyList<string> families, bool bold)
    {
        var key = (string.Join('\n', families), bold);
        return Primary.GetOrAdd(key, _ => Find(families, bold));
    }

    private static SKTypeface Find(IReadOnlyList<string> families, bool bold)
    {
        var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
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
    public static SKTypeface ForCharacter(SKFont primary, int codePoint, bool bold)
    {
        if (primary.ContainsGlyph(codePoint)) return primary.Typeface;
        var found = ByCharacter.GetOrAdd((codePoint, bold), key =>
        {
            var style = key.Bold ? SKFontStyle.Bold : SKFontStyle.Normal;
            return SKFontManager.Default.MatchCharacter(null, style, null, key.CodePoint);
        });
        return found ?? primary.Typeface;
    }
}
