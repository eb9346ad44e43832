using SkiaSharp;

namespace Tamblewick.ArtGen;

/// <summary>
/// Sets a thing that stands beside the figure (a floor prop, a pet) on the floor line at a size that suits a child's
/// companion: it is scaled up around the middle of its base, kept inside its strip of the canvas, and moved so the
/// bottom of its fill rests exactly on the line the figure's feet stand on. Outline weights stay as they are.
/// </summary>
public static class Standing
{
    public static Part OnFloor(Part part, float scale, float minX, float maxX)
    {
        var bounds = PartComposer.ShapeBounds(part.Shapes.Select(s => s with { Stroke = 0 }));
        var k = Math.Min(scale, (maxX - minX) / bounds.Width);
        var left = bounds.MidX - bounds.Width * k / 2;
        var shiftX = left < minX ? minX - left : left + bounds.Width * k > maxX ? maxX - (left + bounds.Width * k) : 0;
        var m = SKMatrix.CreateScale(k, k, bounds.MidX, bounds.Bottom).PostConcat(SKMatrix.CreateTranslation(shiftX, Figure.Floor - bounds.Bottom));
        string? Move(string? d) => string.IsNullOrWhiteSpace(d) ? d : Geo.Transform(d, m);
        return part with
        {
            Shapes = [.. part.Shapes.Select(s => s with { D = Move(s.D)!, ShadeD = Move(s.ShadeD), HighlightD = Move(s.HighlightD) })],
            ThumbFocus = Move(part.ThumbFocus),
        };
    }
}
