namespace Tamblewick.Engine;

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A font resource ("Fonts/&lt;name&gt;"): font families in order of preference, looked up among the system's
/// fonts, with DejaVu Sans as the last resort.
/// </summary>
public sealed class FontAsset
{
    public string Name { get; set; } = "";
    public List<string> Families { get; set; } = new();
    public bool Bold { get; set; }

    public override string ToString() => $"Font({Name}: {string.Join(", ", Families)})";
}

/// <summary>Everything that decides how a label's text looks; equal requests give the same cached raster.</summary>
public readonly record struct TextRequest(
    string Text,
    FontAsset? Font,
    float FontSize,
    Color Color,
    TextAlign Align,
    bool Wrap,
    bool BestFit,
    float MinFontSize,
    float MaxFontSize,
    int BoxWidth,
    int BoxHeight,
    float LineSpacing = 1f);
