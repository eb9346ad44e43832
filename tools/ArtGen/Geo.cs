using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Tamblewick.ArtGen;

/// <summary>
/// Builds path data for the artwork. Every shape ends up as one SVG path string so that
/// bounds, mirroring and scaling work the same way for circles, curves and polygons.
/// </summary>
public static class Geo
{
    /// <summary>The vertical axis the figure is centred on.</summary>
    public const float CentreX = 400f;

    public static string Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    private const float Kappa = 0.5523f;

    public static string Ellipse(float cx, float cy, float rx, float ry)
    {
        float kx = rx * Kappa, ky = ry * Kappa;
        return $"M{N(cx + rx)} {N(cy)} C{N(cx + rx)} {N(cy + ky)} {N(cx + kx)} {N(cy + ry)} {N(cx)} {N(cy + ry)} " +
               $"C{N(cx - kx)} {N(cy + ry)} {N(cx - rx)} {N(cy + ky)} {N(cx - rx)} {N(cy)} " +
               $"C{N(cx - rx)} {N(cy - ky)} {N(cx - kx)} {N(cy - ry)} {N(cx)} {N(cy - ry)} " +
               $"C{N(cx + kx)} {N(cy - ry)} {N(cx + rx)} {N(cy - ky)} {N(cx + rx)} {N(cy)} Z";
    }

    public static string Ellipse(float cx, float cy, float rx, float ry, float rotateDegrees)
        => Rotate(Ellipse(cx, cy, rx, ry), rotateDegrees, cx, cy);

    public static string RoundRect(float x, float y, float w, float h, float r)
    {
        r = Math.Min(r, Math.Min(w, h) / 2);
        var k = r * (1 - Kappa);
        float x2 = x + w, y2 = y + h;
        if (r <= 0) return Poly(x, y, x2, y, x2, y2, x, y2);
        return $"M{N(x + r)} {N(y)} L{N(x2 - r)} {N(y)} C{N(x2 - k)} {N(y)} {N(x2)} {N(y + k)} {N(x2)} {N(y + r)} " +
               $"L{N(x2)} {N(y2 - r)} C{N(x2)} {N(y2 - k)} {N(x2 - k)} {N(y2)} {N(x2 - r)} {N(y2)} " +
               $"L{N(x + r)} {N(y2)} C{N(x + k)} {N(y2)} {N(x)} {N(y2 - k)} {N(x)} {N(y2 - r)} " +
               $"L{N(x)} {N(y + r)} C{N(x)} {N(y + k)} {N(x + k)} {N(y)} {N(x + r)} {N(y)} Z";
    }

    public static string Rect(float x, float y, float w, float h) => RoundRect(x, y, w, h, 0);

    /// <summary>A stadium: a thick rounded stroke between two points, as a closed outline.</summary>
    public static string Capsule(float x1, float y1, float x2, float y2, float r)
    {
        var len = MathF.Sqrt((x2 - x1) * (x2 - x1) + (y2 - y1) * (y2 - y1));
        float ux = (x2 - x1) / len, uy = (y2 - y1) / len;
        float nx = -uy * r, ny = ux * r, ex = ux * r, ey = uy * r, k = Kappa;
        string P(float x, float y) => N(x) + " " + N(y);
        return $"M{P(x1 + nx, y1 + ny)} L{P(x2 + nx, y2 + ny)} " +
               $"C{P(x2 + nx + ex * k, y2 + ny + ey * k)} {P(x2 + ex + nx * k, y2 + ey + ny * k)} {P(x2 + ex, y2 + ey)} " +
               $"C{P(x2 + ex - nx * k, y2 + ey - ny * k)} {P(x2 - nx + ex * k, y2 - ny + ey * k)} {P(x2 - nx, y2 - ny)} " +
               $"L{P(x1 - nx, y1 - ny)} " +
               $"C{P(x1 - nx - ex * k, y1 - ny - ey * k)} {P(x1 - ex - nx * k, y1 - ey - ny * k)} {P(x1 - ex, y1 - ey)} " +
               $"C{P(x1 - ex + nx * k, y1 - ey + ny * k)} {P(x1 + nx - ex * k, y1 + ny - ey * k)} {P(x1 + nx, y1 + ny)} Z";
    }

    /// <summary>A closed polygon through the given x,y pairs.</summary>
    public static string Poly(params float[] xy)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < xy.Length; i += 2)
        {
            sb.Append(i == 0 ? 'M' : 'L').Append(N(xy[i])).Append(' ').Append(N(xy[i + 1])).Append(' ');
        }
        return sb.Append('Z').ToString();
    }

    /// <summary>A star with the given number of points.</summary>
    public static string Star(float cx, float cy, float outer, float inner, int points, float rotateDegrees = -90)
    {
        var xy = new List<float>();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (rotateDegrees + i * 180.0 / points) * Math.PI / 180;
            xy.Add(cx + (float)(r * Math.Cos(a)));
            xy.Add(cy + (float)(r * Math.Sin(a)));
        }
        return Poly([.. xy]);
    }

    /// <summary>A heart whose point is at the bottom.</summary>
    public static string Heart(float cx, float cy, float size)
    {
        var s = size / 2;
        return $"M{N(cx)} {N(cy + s)} C{N(cx - s * 2.2f)} {N(cy - s * 0.2f)} {N(cx - s * 0.9f)} {N(cy - s * 1.7f)} {N(cx)} {N(cy - s * 0.6f)} " +
               $"C{N(cx + s * 0.9f)} {N(cy - s * 1.7f)} {N(cx + s * 2.2f)} {N(cy - s * 0.2f)} {N(cx)} {N(cy + s)} Z";
    }

    /// <summary>Mirrors path data about the figure's centre line.</summary>
    public static string Mirror(string d) => Transform(d, SKMatrix.CreateScale(-1, 1, CentreX, 0));

    public static string Rotate(string d, float degrees, float cx, float cy)
        => Transform(d, SKMatrix.CreateRotationDegrees(degrees, cx, cy));

    public static string Move(string d, float dx, float dy) => Transform(d, SKMatrix.CreateTranslation(dx, dy));

    public static string Scale(string d, float sx, float sy, float px, float py)
        => Transform(d, SKMatrix.CreateScale(sx, sy, px, py));

    public static string Transform(string d, SKMatrix m)
    {
        using var p = Parse(d);
        p.Transform(m);
        var result = Serialize(p);
        return EvenOddPaths.Contains(d) ? Register(result) : result;
    }

    /// <summary>
    /// Path data written by the boolean operations. Their holes are only right under the even-odd
    /// rule, so they are read back with it; hand-written path data uses the non-zero rule.
    /// </summary>
    private static readonly HashSet<string> EvenOddPaths = [];

    /// <summary>The area covered by any of the paths.</summary>
    public static string Union(params string[] parts)
    {
        SKPath? result = null;
        foreach (var part in parts)
        {
            using var p = Parse(part);
            var simple = p.Simplify() ?? throw new ArgumentException("cannot simplify: " + part);
            if (result is null) { result = simple; continue; }
            var merged = result.Op(simple, SKPathOp.Union) ?? throw new ArgumentException("cannot merge");
            result.Dispose();
            simple.Dispose();
            result = merged;
        }
        if (result is null) return "";
        using (result) return Register(Serialize(result));
    }

    /// <summary>The area a round-jointed line of the given width along the path covers.</summary>
    public static string Stroke(string d, float width)
    {
        using var p = Parse(d);
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
        using var outline = paint.GetFillPath(p) ?? throw new ArgumentException("cannot stroke: " + d);
        using var simple = outline.Simplify() ?? throw new ArgumentException("cannot simplify the stroke of " + d);
        return Register(Serialize(simple));
    }

    public static string Minus(string a, string b) => Op(a, b, SKPathOp.Difference);

    public static string Intersect(string a, string b) => Op(a, b, SKPathOp.Intersect);

    private static string Op(string a, string b, SKPathOp op)
    {
        using var pa = Parse(a);
        using var pb = Parse(b);
        using var r = pa.Op(pb, op);
        return r is null ? "" : Register(Serialize(r));
    }

    private static string Register(string d)
    {
        EvenOddPaths.Add(d);
        return d;
    }

    /// <summary>The region above an open curve running from left to right across the canvas.</summary>
    public static string Above(string curve) => Close(curve, -400);

    /// <summary>The region below an open curve running from left to right across the canvas.</summary>
    public static string Below(string curve) => Close(curve, 1400);

    /// <summary>Extends both ends of a curve sideways off the canvas, then closes it at the given height.</summary>
    private static string Close(string curve, float y)
    {
        using var p = Parse(curve);
        var first = p.Points[0];
        var last = p.LastPoint;
        return $"{curve} L1400 {N(last.Y)} L1400 {N(y)} L-600 {N(y)} L-600 {N(first.Y)} Z";
    }

    /// <summary>Joins several sub-paths into one path data string.</summary>
    public static string Join(params string[] parts) => string.Join(" ", parts);

    public static SKRect Bounds(string d)
    {
        using var p = Parse(d);
        return p.TightBounds;
    }

    public static SKPath Parse(string d)
    {
        var p = SKPath.ParseSvgPathData(d) ?? throw new ArgumentException("bad path data: " + d);
        if (EvenOddPaths.Contains(d)) p.FillType = SKPathFillType.EvenOdd;
        return p;
    }

    public static string N(float v)
    {
        var r = MathF.Round(v, 1);
        if (r == 0) r = 0;
        return r.ToString("0.#", CultureInfo.InvariantCulture);
    }

    /// <summary>Writes a path as compact absolute path data; conics become quadratic curves.</summary>
    public static string Serialize(SKPath path)
    {
        var sb = new StringBuilder();
        using var it = path.CreateIterator(false);
        var pts = new SKPoint[4];
        SKPathVerb verb;
        while ((verb = it.Next(pts)) != SKPathVerb.Done)
        {
            switch (verb)
            {
                case SKPathVerb.Move: Add(sb, 'M', pts[0]); break;
                case SKPathVerb.Line: Add(sb, 'L', pts[1]); break;
                case SKPathVerb.Quad: Add(sb, 'Q', pts[1], pts[2]); break;
                case SKPathVerb.Cubic: Add(sb, 'C', pts[1], pts[2], pts[3]); break;
                case SKPathVerb.Conic:
                    var quads = SKPath.ConvertConicToQuads(pts[0], pts[1], pts[2], it.ConicWeight(), 1);
                    for (var i = 1; i + 1 < quads.Length; i += 2) Add(sb, 'Q', quads[i], quads[i + 1]);
                    break;
                case SKPathVerb.Close: sb.Append("Z "); break;
            }
        }
        return sb.ToString().TrimEnd();
    }

    private static void Add(StringBuilder sb, char cmd, params SKPoint[] points)
    {
        sb.Append(cmd);
        foreach (var p in points) sb.Append(N(p.X)).Append(' ').Append(N(p.Y)).Append(' ');
    }
}
