namespace UiArtGen.Drawing;

/// <summary>Fill and stroke attributes of one SVG element.</summary>
public sealed record Paint(string Fill, string? Stroke = null, double StrokeWidth = 0, double Opacity = 1, string Extra = "")
{
    public static Paint Solid(string fill, double opacity = 1) => new(fill, null, 0, opacity);

    /// <summary>A filled shape with the standard ink outline.</summary>
    public static Paint Inked(string fill, double width = Palette.Line) => new(fill, Palette.Ink, width);

    /// <summary>An unfilled stroke with round ends and joins.</summary>
    public static Paint Line(string colour, double width, double opacity = 1) => new("none", colour, width, opacity);

    public Paint WithOpacity(double opacity) => this with { Opacity = opacity };

    public Paint Dashed(double dash, double gap, double offset = 0) =>
        this with { Extra = Extra + $" stroke-dasharray=\"{SvgDoc.F(dash)} {SvgDoc.F(gap)}\" stroke-dashoffset=\"{SvgDoc.F(offset)}\"" };

    public Paint EvenOdd() => this with { Extra = Extra + " fill-rule=\"evenodd\"" };

    public override string ToString()
    {
        var s = $" fill=\"{Fill}\"";
        if (Stroke is not null && StrokeWidth > 0)
        {
            s += $" stroke=\"{Stroke}\" stroke-width=\"{SvgDoc.F(StrokeWidth)}\" stroke-linejoin=\"round\" stroke-linecap=\"round\"";
        }

        if (Opacity < 1)
        {
            // A shape painted once (a fill or a stroke) takes the opacity in its paint; an element's opacity makes the
            // renderer draw it through a layer of its own, which costs several times as much to rasterise.
            var attribute = Stroke is null || StrokeWidth <= 0 ? "fill-opacity" : Fill == "none" ? "stroke-opacity" : "opacity";
            s += $" {attribute}=\"{SvgDoc.F(Opacity)}\"";
        }

        return s + Extra;
    }
}
