using System.Globalization;

namespace Tamblewick.ArtGen;

/// <summary>The house colours of the artwork and the in-app tint palettes used for previews.</summary>
public static class Palette
{
    public const string Ink = "#2B2B3A";
    public const string White = "#FFFFFF";
    public const float OutlineWidth = 6f;

    /// <summary>Shade strength: a shade is the fill with every channel multiplied by this.</summary>
    public const float ShadeFactor = 0.84f;
    public const float HighlightOpacity = 0.75f;

    /// <summary>The pale rim under face lines: how much wider than the line, and how strong.</summary>
    public const float RimExtra = 6f;
    public const float RimOpacity = 0.42f;

    public static readonly string[] Skin =
        ["FBDFD0", "FDD4B4", "F8BB92", "EAB981", "CF9964", "C0814B", "A45D2C", "854924", "5E290C", "381400"];

    public static readonly string[] Eye =
        ["A3A3A3", "5CAFEA", "9EA23A", "C57B1A", "006EC1", "854924", "461D00", "88C97A", "109239"];

    public static readonly string[] General =
        ["FFF8D9", "B5F2DB", "85B4E8", "B55400", "FFB096", "C57B1A", "461D00", "6F3909", "FFE05C", "C57B1A", "F17DA4", "F45941", "C9A9D3", "161616", "A3A3A3"];

    public static string Shade(string hex, float factor = ShadeFactor)
    {
        var (r, g, b) = Rgb(hex);
        return Hex(r * factor, g * factor, b * factor);
    }

    /// <summary>Channel-by-channel product of two colours, as a tint applies it.</summary>
    public static string Multiply(string a, string b)
    {
        var (r1, g1, b1) = Rgb(a);
        var (r2, g2, b2) = Rgb(b);
        return Hex(r1 * r2 / 255, g1 * g2 / 255, b1 * b2 / 255);
    }

    public static bool IsDark(string hex)
    {
        var (r, g, b) = Rgb(hex);
        return r + g + b < 3 * 80;
    }

    public static (float R, float G, float B) Rgb(string hex)
    {
        var h = hex.TrimStart('#');
        return (Channel(h, 0), Channel(h, 2), Channel(h, 4));
    }

    private static float Channel(string h, int at) => int.Parse(h.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    private static string Hex(float r, float g, float b)
        => "#" + Byte(r) + Byte(g) + Byte(b);

    private static string Byte(float v) => ((int)Math.Clamp(MathF.Round(v), 0, 255)).ToString("X2", CultureInfo.InvariantCulture);
}
