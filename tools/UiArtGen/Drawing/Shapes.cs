using System.Text;
using static UiArtGen.Drawing.SvgDoc;

namespace UiArtGen.Drawing;

/// <summary>Path data for the recurring shapes: stars, sparkles, arcs, polygons, hearts and leaves.</summary>
public static class Shapes
{
    public static (double X, double Y) Polar(double cx, double cy, double r, double deg)
    {
        var a = deg * Math.PI / 180;
        return (cx + r * Math.Cos(a), cy + r * Math.Sin(a));
    }

    public static string Polygon(IEnumerable<(double X, double Y)> points)
    {
        var sb = new StringBuilder();
        var first = true;
        foreach (var (x, y) in points)
        {
            sb.Append(first ? "M" : " L").Append(F(x)).Append(' ').Append(F(y));
            first = false;
        }

        return sb.Append(" Z").ToString();
    }

    /// <summary>A star with <paramref name="points"/> tips, first tip straight up when rotation is 0.</summary>
    public static string Star(double cx, double cy, double outer, double inner, int points = 5, double rotateDeg = 0)
    {
        var pts = new List<(double, double)>();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            pts.Add(Polar(cx, cy, r, -90 + rotateDeg + i * 180.0 / points));
        }

        return Polygon(pts);
    }

    /// <summary>A four-pointed twinkle with curved sides.</summary>
    public static string Sparkle(double cx, double cy, double r)
    {
        var k = r * 0.18;
        return $"M{F(cx)} {F(cy - r)} Q{F(cx + k)} {F(cy - k)} {F(cx + r)} {F(cy)} Q{F(cx + k)} {F(cy + k)} {F(cx)} {F(cy + r)} " +
               $"Q{F(cx - k)} {F(cy + k)} {F(cx - r)} {F(cy)} Q{F(cx - k)} {F(cy - k)} {F(cx)} {F(cy - r)} Z";
    }

    /// <summary>An open circular arc from angle a0 to a1 (degrees, clockwise on screen).</summary>
    public static string Arc(double cx, double cy, double r, double a0, double a1)
    {
        var (x0, y0) = Polar(cx, cy, r, a0);
        var (x1, y1) = Polar(cx, cy, r, a1);
        var large = Math.Abs(a1 - a0) > 180 ? 1 : 0;
        var sweep = a1 > a0 ? 1 : 0;
        return $"M{F(x0)} {F(y0)} A{F(r)} {F(r)} 0 {large} {sweep} {F(x1)} {F(y1)}";
    }

    /// <summary>A wedge (pie slice) from the centre between two angles.</summary>
    public static string Wedge(double cx, double cy, double r, double a0, double a1)
    {
        var (x0, y0) = Polar(cx, cy, r, a0);
        var (x1, y1) = Polar(cx, cy, r, a1);
        return $"M{F(cx)} {F(cy)} L{F(x0)} {F(y0)} A{F(r)} {F(r)} 0 0 1 {F(x1)} {F(y1)} Z";
    }

    /// <summary>A spiky comic burst.</summary>
    public static string Burst(double cx, double cy, double outer, double inner, int spikes, double rotateDeg = 0)
    {
        var pts = new List<(double, double)>();
        for (var i = 0; i < spikes * 2; i++)
        {
            var wobble = i % 4 == 0 ? 1.0 : 0.86;
            var r = i % 2 == 0 ? outer * wobble : inner;
            pts.Add(Polar(cx, cy, r, rotateDeg + i * 180.0 / spikes));
        }

        return Polygon(pts);
    }

    public static string Heart(double cx, double cy, double s) =>
        $"M{F(cx)} {F(cy + s * 0.9)} C{F(cx - s * 1.4)} {F(cy)} {F(cx - s * 0.9)} {F(cy - s * 1.1)} {F(cx)} {F(cy - s * 0.45)} " +
        $"C{F(cx + s * 0.9)} {F(cy - s * 1.1)} {F(cx + s * 1.4)} {F(cy)} {F(cx)} {F(cy + s * 0.9)} Z";

    /// <summary>A leaf pointing up, base at the origin of the given centre, length l.</summary>
    public static string Leaf(double cx, double cy, double l) =>
        $"M{F(cx)} {F(cy + l / 2)} C{F(cx - l * 0.45)} {F(cy + l * 0.2)} {F(cx - l * 0.4)} {F(cy - l * 0.3)} {F(cx)} {F(cy - l / 2)} " +
        $"C{F(cx + l * 0.4)} {F(cy - l * 0.3)} {F(cx + l * 0.45)} {F(cy + l * 0.2)} {F(cx)} {F(cy + l / 2)} Z";

    /// <summary>A cloud drawn as a union of circles, with the ink outline around the whole union.</summary>
    public static void Cloud(SvgDoc svg, double cx, double cy, double s, string fill, string shade, double outline = Palette.Line)
    {
        (double X, double Y, double R)[] puffs =
        [
            (-0.9, 0.15, 0.42), (-0.45, -0.2, 0.55), (0.15, -0.38, 0.62), (0.7, -0.05, 0.5), (1.0, 0.22, 0.36), (0, 0.2, 0.55),
        ];
        if (outline > 0)
        {
            foreach (var (x, y, r) in puffs)
            {
                svg.Circle(cx + x * s, cy + y * s, r * s + outline, Paint.Solid(Palette.Ink));
            }
        }

        foreach (var (x, y, r) in puffs)
        {
            svg.Circle(cx + x * s, cy + y * s, r * s, Paint.Solid(shade));
        }

        foreach (var (x, y, r) in puffs)
        {
            svg.Circle(cx + x * s, cy + (y - r * 0.07) * s, r * s * 0.92, Paint.Solid(fill));
        }
    }
}
