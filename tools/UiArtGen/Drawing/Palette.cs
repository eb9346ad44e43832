namespace UiArtGen.Drawing;

/// <summary>The colours of the Tamblewick interface, each with a shade and a highlight where used.</summary>
public static class Palette
{
    public const string Ink = "#2B2B3A";
    public const string White = "#FFFFFF";
    public const string Cream = "#FFF7E8";
    public const string Paper = "#F4F1FA";

    /// <summary>Outline weight at the picture's intended size.</summary>
    public const double Line = 6;

    public static readonly Tone Orange = new("#EE5B2F", "#C4401A", "#FF8F63");
    public static readonly Tone Yellow = new("#FFC93C", "#E2A300", "#FFE48A");
    public static readonly Tone Blue = new("#3E8EF7", "#2566C9", "#86BAFF");
    public static readonly Tone Green = new("#2AA157", "#1C7C40", "#6BD08E");
    public static readonly Tone Pink = new("#F2548F", "#C93470", "#FF93BA");
    public static readonly Tone Purple = new("#8A5CF0", "#6A3FCC", "#B89AFF");
    public static readonly Tone Teal = new("#1FB5B0", "#12908C", "#6FDCD8");
    public static readonly Tone Grey = new("#B4B4C4", "#9393A6", "#D6D6E2");
    public static readonly Tone Paperwhite = new("#FFFFFF", "#E4E0EE", "#FFFFFF");
}

/// <summary>A base colour with its one shade and one highlight.</summary>
public sealed record Tone(string Base, string Shade, string Light);
