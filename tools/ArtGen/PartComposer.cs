using System.Text;
using SkiaSharp;

namespace Tamblewick.ArtGen;

/// <summary>The pictures and flags of one part, as they are written to the resources.</summary>
public sealed record PartArt(
    string Main,
    string? Colour,
    string? Top,
    string Thumb,
    bool ForceBlockColour)
{
    public bool HasColourLayer => Colour is not null;
    public bool HasTopLayer => Top is not null;
}

/// <summary>
/// Splits a part into the pictures the compositor stacks: the base picture, the colour overlay
/// that is tinted, and the top overlay that stays untinted above it.
/// </summary>
public static class PartComposer
{
    public const int Width = 800;
    public const int Height = 1000;
    public const int ThumbSize = 256;
    private const float ThumbMargin = 18f;

    public static PartArt Compose(Part part, LayerInfo layer)
    {
        var thumb = Thumbnail(part.Shapes, part.ThumbColour, part.ThumbFocus, part.ThumbBackdrop);
        if (layer.Layer is Layer.Top or Layer.Bottom or Layer.Onesie) part = part with { Shapes = ClearOfHands(part.Shapes) };
        var tintable = layer.CanColour && !part.KeepsColours;
        if (!tintable)
        {
            return new PartArt(Canvas(Render(part.Shapes, part.ThumbColour, ShapeParts.All)), null, null, thumb, true);
        }

        var needsOverlay = layer.Layer == Layer.Eye || part.Shapes.Any(s => s.Fill == FillKind.Fixed && !s.IsInkOnly && !s.IsGlint);
        return needsOverlay ? Overlay(part, layer, thumb) : Whole(part, thumb);
    }

    /// <summary>
    /// Clothes lie above the body picture, which has the hands in it, so a hem or a waistband would cover the hands.
    /// Cutting the hands out of the clothes' filled shapes lets the hands show in front, with their own outline; the
    /// thumbnails keep the whole garment.
    /// </summary>
    public static IReadOnlyList<Shape> ClearOfHands(IReadOnlyList<Shape> shapes)
    {
        var hands = Geo.Union(Figure.HandLeft, Figure.HandRight);
        return [.. shapes.Select(s => s.Fill == FillKind.None || string.IsNullOrWhiteSpace(s.D) ? s : s with { D = Geo.Minus(s.D, hands) })];
    }

    /// <summary>No colour overlay: the base picture is tinted as a whole, so only glints go on top.</summary>
    private static PartArt Whole(Part part, string thumb)
    {
        var main = new StringBuilder();
        var top = new StringBuilder();
        foreach (var s in part.Shapes)
        {
            if (s.IsGlint) { top.Append(Render(s, Palette.White, ShapeParts.All)); continue; }
            main.Append(Render(s, Palette.White, ShapeParts.All & ~ShapeParts.Highlight));
            if (s.Fill == FillKind.Tint) top.Append(Render(s, Palette.White, ShapeParts.Highlight));
        }
        return new PartArt(Canvas(main.ToString()), null, top.Length > 0 ? Canvas(top.ToString()) : null, thumb, false);
    }

    /// <summary>
    /// With a colour overlay: fixed-colour shapes behind the recolourable region form the base,
    /// the recolourable shapes the overlay, and everything in front of them the top.
    /// </summary>
    private static PartArt Overlay(Part part, LayerInfo layer, string thumb)
    {
        var main = new StringBuilder();
        var colour = new StringBuilder();
        var top = new StringBuilder();
        var seenTint = false;
        foreach (var s in part.Shapes)
        {
            if (s.Fill is FillKind.Tint or FillKind.TintGrey)
            {
                seenTint = true;
                colour.Append(Render(s, Palette.White, ShapeParts.All & ~ShapeParts.Highlight));
                top.Append(Render(s, Palette.White, ShapeParts.Highlight));
            }
            else
            {
                (seenTint ? top : main).Append(Render(s, Palette.White, ShapeParts.All));
            }
        }
        // The compositor always loads both overlays of an eye, so an eye keeps an (empty) top picture.
        var hasTop = top.Length > 0 || layer.Layer == Layer.Eye;
        return new PartArt(Canvas(main.ToString()), Canvas(colour.ToString()), hasTop ? Canvas(top.ToString()) : null, thumb, false);
    }

    /// <summary>
    /// A picture that the compositor tints as a whole (the body under the skin colour) split in two: the fills,
    /// shades and highlights to tint, and the outlines and lines in an untinted top picture, so they keep their ink
    /// on every skin tone. Each outline is cut where a later shape's fill covers it, as drawing in order would, and
    /// gets a pale rim on its inner side that lifts it off the darkest tones and is lost in light ones.
    /// </summary>
    public static (string Main, string Top) SplitOutlines(IReadOnlyList<Shape> shapes)
    {
        var main = new StringBuilder();
        var top = new StringBuilder();
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.Fill != FillKind.None) main.Append(Render(s, Palette.White, ShapeParts.All & ~ShapeParts.Outline));
            if (s.Stroke <= 0) continue;
            var later = Geo.Union([.. shapes.Skip(i + 1).Where(l => l.Fill != FillKind.None).Select(l => l.D)]);
            string Visible(string area) => later.Length == 0 ? area : Geo.Minus(area, later);
            var ink = Visible(Geo.Stroke(s.D, s.Stroke));
            var rimBand = Geo.Stroke(s.D, s.Stroke + 2 * Palette.RimExtra);
            var rim = Visible(s.Fill == FillKind.None ? rimBand : Geo.Intersect(rimBand, Clean(s.D)));
            top.Append(Render(S.C(rim, Palette.White).Flat().NoStroke().Alpha(Palette.RimOpacity), Palette.White, ShapeParts.All));
            var lineOpacity = s.Fill == FillKind.None ? s.Opacity : 1f;
            top.Append(Render(S.C(ink, s.StrokeColour).Flat().NoStroke().Alpha(lineOpacity), Palette.White, ShapeParts.All));
        }
        return (Canvas(main.ToString()), Canvas(top.ToString()));
    }

    public static string Canvas(string body)
        => $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{Height}\" viewBox=\"0 0 {Width} {Height}\">\n{body}</svg>\n";

    /// <summary>The part in its default colour, cropped to its bounds and centred on a 256 x 256 square.</summary>
    public static string Thumbnail(IReadOnlyList<Shape> shapes, string tintColour, string? focus = null, IReadOnlyList<Shape>? backdrop = null)
    {
        var bounds = focus is null ? ShapeBounds(shapes) : Geo.Bounds(focus);
        var fit = (ThumbSize - 2 * ThumbMargin) / Math.Max(bounds.Width, bounds.Height);
        var scale = Math.Min(fit, 3.2f);
        var tx = ThumbSize / 2f - bounds.MidX * scale;
        var ty = ThumbSize / 2f - bounds.MidY * scale;
        var body = (backdrop is null ? "" : Render(backdrop, tintColour, ShapeParts.All)) + Render(shapes, tintColour, ShapeParts.All);
        return $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{ThumbSize}\" height=\"{ThumbSize}\" viewBox=\"0 0 {ThumbSize} {ThumbSize}\">\n" +
               $"<g transform=\"matrix({F(scale)} 0 0 {F(scale)} {F(tx)} {F(ty)})\">\n{body}</g>\n</svg>\n";
    }

    private static string F(float v) => v.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture);

    public static SKRect ShapeBounds(IEnumerable<Shape> shapes)
    {
        var r = SKRect.Empty;
        foreach (var s in shapes)
        {
            if (string.IsNullOrWhiteSpace(s.D)) continue;
            var b = Geo.Bounds(s.D);
            b.Inflate(s.Stroke / 2, s.Stroke / 2);
            r = r.IsEmpty ? b : SKRect.Union(r, b);
        }
        return r;
    }

    [Flags]
    public enum ShapeParts
    {
        Fill = 1,
        Shade = 2,
        Highlight = 4,
        Outline = 8,
        All = Fill | Shade | Highlight | Outline,
    }

    public static string Render(IEnumerable<Shape> shapes, string tintColour, ShapeParts parts)
    {
        var sb = new StringBuilder();
        foreach (var s in shapes) sb.Append(Render(s, tintColour, parts));
        return sb.ToString();
    }

    /// <summary>Writes one shape: fill, shade, highlight, then the outline over their edges.</summary>
    public static string Render(Shape s, string tintColour, ShapeParts parts)
    {
        var sb = new StringBuilder();
        if (string.IsNullOrWhiteSpace(s.D)) return "";
        var fill = s.Fill switch
        {
            FillKind.Tint => tintColour,
            FillKind.TintGrey => Palette.Multiply(tintColour, s.Colour),
            FillKind.Fixed => s.Colour,
            _ => null,
        };
        // Filled shapes are normalised to non-overlapping contours, so even-odd filling is exact.
        const string rule = " fill-rule=\"evenodd\"";
        var d = fill is null ? s.D : Clean(s.D);
        var opacity = s.Opacity < 1 ? $" fill-opacity=\"{F(s.Opacity)}\"" : "";
        if (fill is not null && parts.HasFlag(ShapeParts.Fill))
        {
            sb.Append($"<path d=\"{d}\" fill=\"{fill}\"{rule}{opacity}/>\n");
            if (parts.HasFlag(ShapeParts.Shade))
            {
                var shade = Palette.Shade(fill, s.ShadeStrength);
                var shadeD = s.ShadeD is not null ? Geo.Intersect(s.ShadeD, d) : s.AutoShade ? AutoShade(d) : null;
                if (!string.IsNullOrEmpty(shadeD)) sb.Append($"<path d=\"{shadeD}\" fill=\"{shade}\"{rule}{opacity}/>\n");
            }
        }
        if (fill is not null && parts.HasFlag(ShapeParts.Highlight) && !s.IsGlint)
        {
            var hi = s.HighlightD ?? (s.AutoHighlight ? AutoHighlight(d) : null);
            if (hi is not null) hi = Geo.Intersect(hi, d);
            if (!string.IsNullOrEmpty(hi)) sb.Append($"<path d=\"{hi}\" fill=\"{Palette.White}\" fill-opacity=\"{F(Palette.HighlightOpacity)}\"/>\n");
        }
        if (s.Stroke > 0 && s.Rimmed && parts.HasFlag(ShapeParts.Outline))
        {
            sb.Append($"<path d=\"{d}\" fill=\"none\" stroke=\"{Palette.White}\" stroke-opacity=\"{F(Palette.RimOpacity)}\" stroke-width=\"{F(s.Stroke + Palette.RimExtra)}\" stroke-linejoin=\"round\" stroke-linecap=\"round\"/>\n");
        }
        if (s.Stroke > 0 && parts.HasFlag(ShapeParts.Outline))
        {
            sb.Append($"<path d=\"{d}\" fill=\"none\" stroke=\"{s.StrokeColour}\" stroke-width=\"{F(s.Stroke)}\" stroke-linejoin=\"round\" stroke-linecap=\"round\"/>\n");
        }
        return sb.ToString();
    }

    private static readonly Dictionary<string, string> CleanCache = [];

    private static string Clean(string d)
    {
        if (!CleanCache.TryGetValue(d, out var clean)) CleanCache[d] = clean = Geo.Union(d);
        return clean;
    }

    /// <summary>
    /// The shade is the part of the shape that a copy shifted up and left does not cover:
    /// a band of even width along every edge that faces down and right.
    /// </summary>
    private static string AutoShade(string d)
    {
        var b = Geo.Bounds(d);
        var t = Math.Clamp(Math.Min(b.Width, b.Height) * 0.1f, 4f, 13f);
        return Geo.Minus(d, Geo.Move(d, -t * 0.8f, -t));
    }

    /// <summary>A small tilted gloss near the upper left of the shape; none for tiny shapes.</summary>
    private static string? AutoHighlight(string d)
    {
        var b = Geo.Bounds(d);
        if (b.Width < 34 || b.Height < 30) return null;
        var rx = Math.Min(b.Width * 0.13f, 26f);
        var ry = Math.Min(b.Height * 0.06f, 10f);
        return Geo.Ellipse(b.Left + b.Width * 0.3f, b.Top + b.Height * 0.2f, rx, ry, -25);
    }
}
