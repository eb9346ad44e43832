namespace Tamblewick.ArtGen;

/// <summary>What a shape is filled with.</summary>
public enum FillKind
{
    /// <summary>The recolourable region: white in the tinted pictures, the part's default colour in thumbnails.</summary>
    Tint,
    /// <summary>A colour of its own that tinting must never change.</summary>
    Fixed,
    /// <summary>A grey inside the recolourable region (stripes, folds): the tint multiplies it like the region.</summary>
    TintGrey,
    /// <summary>No fill: a stroke-only line.</summary>
    None,
}

/// <summary>
/// One drawn shape of a part: a path with fill, outline, one soft shade and one highlight.
/// Shapes are listed back to front.
/// </summary>
public sealed record Shape
{
    public required string D { get; init; }
    public FillKind Fill { get; init; } = FillKind.Tint;
    public string Colour { get; init; } = Palette.White;
    public float Stroke { get; init; } = Palette.OutlineWidth;
    public string StrokeColour { get; init; } = Palette.Ink;
    public float Opacity { get; init; } = 1f;

    /// <summary>Draws a soft shade band along the lower right edges of the shape.</summary>
    public bool AutoShade { get; init; } = true;
    /// <summary>An explicit shade region, clipped to the shape, used instead of the automatic band.</summary>
    public string? ShadeD { get; init; }
    public bool AutoHighlight { get; init; } = true;
    /// <summary>An explicit highlight region inside the shape.</summary>
    public string? HighlightD { get; init; }
    /// <summary>Marks a pure highlight (white gloss) shape, which tinting must never colour.</summary>
    public bool IsGlint { get; init; }
    /// <summary>
    /// Draws a soft pale rim under the outline, so an ink line on the face (a brow, a mouth line) still reads on the
    /// darkest skin tones; on light skin the rim is lost in the skin.
    /// </summary>
    public bool Rimmed { get; init; }
    /// <summary>Each channel of the fill is multiplied by this to get the shade colour.</summary>
    public float ShadeStrength { get; init; } = Palette.ShadeFactor;

    public Shape NoShade() => this with { AutoShade = false, ShadeD = null };
    public Shape NoHi() => this with { AutoHighlight = false, HighlightD = null };
    public Shape Flat() => NoShade().NoHi();
    public Shape Shade(string d) => this with { AutoShade = false, ShadeD = d };
    public Shape Hi(string d) => this with { AutoHighlight = false, HighlightD = d };
    public Shape W(float width) => this with { Stroke = width };
    public Shape NoStroke() => this with { Stroke = 0 };
    public Shape Soft() => this with { ShadeStrength = 0.9f };
    public Shape Alpha(float opacity) => this with { Opacity = opacity };
    public Shape WithRim() => this with { Rimmed = true };

    /// <summary>True for shapes that look the same whatever tint multiplies them (ink lines, dark fills).</summary>
    public bool IsInkOnly => Fill switch
    {
        FillKind.None => Palette.IsDark(StrokeColour) || Stroke == 0,
        FillKind.Fixed => !IsGlint && Palette.IsDark(Colour) && (Stroke == 0 || Palette.IsDark(StrokeColour)),
        _ => false,
    };
}

/// <summary>Short constructors used by the part definitions.</summary>
public static class S
{
    /// <summary>A recolourable shape.</summary>
    public static Shape T(string d) => new() { D = d };

    /// <summary>A grey detail of the recolourable region; it darkens whatever colour the region gets.</summary>
    public static Shape G(string d, string grey = "#D6D6D6", float stroke = 0) => new() { D = d, Fill = FillKind.TintGrey, Colour = grey, AutoShade = false, AutoHighlight = false, Stroke = stroke };

    /// <summary>A shape in a colour of its own.</summary>
    public static Shape C(string d, string colour) => new() { D = d, Fill = FillKind.Fixed, Colour = colour };

    /// <summary>An ink line without fill.</summary>
    public static Shape Line(string d, float width = Palette.OutlineWidth, string colour = Palette.Ink)
        => new() { D = d, Fill = FillKind.None, Stroke = width, StrokeColour = colour, AutoShade = false, AutoHighlight = false };

    /// <summary>A solid ink fill without outline (pupils, nostrils, dots).</summary>
    public static Shape InkDot(string d)
        => new() { D = d, Fill = FillKind.Fixed, Colour = Palette.Ink, Stroke = 0, AutoShade = false, AutoHighlight = false };

    /// <summary>A white gloss highlight.</summary>
    public static Shape Glint(string d, float opacity = 0.9f)
        => new() { D = d, Fill = FillKind.Fixed, Colour = Palette.White, Stroke = 0, Opacity = opacity, AutoShade = false, AutoHighlight = false, IsGlint = true };
}
