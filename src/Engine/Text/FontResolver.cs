using System.Collections.Concurrent;
using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>
/// Finds typefaces for font resources among the system's fonts, in this order: the resource's own families (the
/// app's fonts), then rounded families a system may have (they keep the app's friendly look), then the system's
/// UI font (fontconfig's sans-serif on Linux, Segoe UI on Windows, the system font on macOS), else Skia's default.
/// It logs once per resource which family it took. Characters the chosen typeface lacks are looked up one by one
/// among all system fonts. Typefaces are cached for the life of the process (they are few and small).
/// </summary>
public static class FontResolver
{
    /// <summary>Rounded families found on many systems, in order of preference.</summary>
    public static readonly IReadOnlyList<string> RoundedFamilies =
        ["Nunito", "Varela Round", "Quicksand", "M PLUS Rounded 1c", "Arial Rounded MT Bold", "Fredoka", "Baloo 2"];

    /// <summary>Fontconfig's alias for the system's sans-serif face: any family it resolves to is taken.</summary>
    private const string SansSerifAlias = "sans-serif";

    private static readonly ConcurrentDictionary<(string Families, bool Bold, bool Italic), SKTypeface> Primary = new();
    private static readonly ConcurrentDictionary<(int CodePoint, bool Bold, bool Italic), SKTypeface?> ByCharacter = new();
    private static IReadOnlySet<string> _unavailable = new HashSet<string>();

    /// <summary>
    /// The system's UI font for this platform: on Linux fontconfig's choice for "sans-serif" first, then the families
    /// Linux desktops ship; Segoe UI on Windows; the system font on macOS.
    /// </summary>
    public static IReadOnlyList<string> SystemUiFamilies =>
        OperatingSystem.IsWindows() ? ["Segoe UI", "Tahoma"]
        : OperatingSystem.IsMacOS() ? [".AppleSystemUIFont", "Helvetica Neue", "Helvetica"]
        : [SansSerifAlias, "DejaVu Sans", "Noto Sans", "Liberation Sans", "Cantarell"];

    /// <summary>The typeface for a font resource (none: the fallbacks alone).</summary>
    public static SKTypeface Resolve(FontAsset? font) =>
        Resolve(font?.Families ?? (IReadOnlyList<string>)Array.Empty<string>(), font?.Bold ?? false);

    public static SKTypeface Resolve(IReadOnlyList<string> families, bool bold) => Resolve(families, bold, false);

    /// <summary>The typeface in that weight and slant; a family without an italic face gives its upright one.</summary>
    public static SKTypeface Resolve(IReadOnlyList<string> families, bool bold, bool italic)
    {
        var key = (string.Join('\n', families), bold, italic);
        return Primary.GetOrAdd(key, _ => Find(families, Style(bold, italic)));
    }

    /// <summary>
    /// Treats these families as missing from the system until the result is disposed, as on a machine without
    /// them (to check that labels still fit with the fallbacks). Resolved typefaces are forgotten on both ends.
    /// </summary>
    public static IDisposable Without(params string[] families)
    {
        _unavailable = new HashSet<string>(families, StringComparer.OrdinalIgnoreCase);
        Primary.Clear();
        return new Restore();
    }

    private sealed class Restore : IDisposable
    {
        public void Dispose()
        {
            _unavailable = new HashSet<string>();
            Primary.Clear();
        }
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
        var wanted = string.Join(", ", families);
        foreach (var family in families.Concat(RoundedFamilies).Concat(SystemUiFamilies))
        {
            if (string.IsNullOrWhiteSpace(family) || _unavailable.Contains(family)) continue;
            var typeface = SKFontManager.Default.MatchFamily(family, style);
            if (typeface is null || _unavailable.Contains(typeface.FamilyName)) continue;
            // Matching a name never substitutes another family (only the alias does), so another name means missing.
            if (family == SansSerifAlias || string.Equals(typeface.FamilyName, family, StringComparison.OrdinalIgnoreCase))
                return Took(typeface, wanted);
        }
        // Any face that draws Latin letters; Skia's default face (which may have no glyphs at all) only as the last resort.
        var any = SKFontManager.Default.MatchCharacter(null, style, null, 'a');
        return Took(any is not null && !_unavailable.Contains(any.FamilyName) ? any : SKTypeface.Default, wanted);
    }

    private static SKTypeface Took(SKTypeface typeface, string wanted)
    {
        Debug.Log($"[Fonts] {(wanted.Length == 0 ? "(no family asked)" : wanted)}: using {typeface.FamilyName}");
        return typeface;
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
