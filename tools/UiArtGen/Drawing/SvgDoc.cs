using System.Globalization;
using System.Text;

namespace UiArtGen.Drawing;

/// <summary>
/// Builds one SVG document as text. Only plain elements are written (paths, circles,
/// ellipses, rects, groups, linear and radial gradients) so every renderer draws them alike.
/// </summary>
public sealed class SvgDoc
{
    private readonly StringBuilder _defs = new();
    private readonly StringBuilder _body = new();
    private readonly double _width;
    private readonly double _height;
    private readonly double _viewWidth;
    private readonly double _viewHeight;
    private readonly bool _stretch;
    private int _nextId;

    /// <param name="width">Intended pixel width.</param>
    /// <param name="height">Intended pixel height.</param>
    /// <param name="stretch">True for pictures meant to fill any rectangle (preserveAspectRatio none).</param>
    public SvgDoc(double width, double height, bool stretch = false)
        : this(width, height, width, height, stretch)
    {
    }

    /// <summary>A document drawn in a view box of its own, written out at another pixel size.</summary>
    public SvgDoc(double width, double height, double viewWidth, double viewHeight, bool stretch = false)
    {
        _width = width;
        _height = height;
        _viewWidth = viewWidth;
        _viewHeight = viewHeight;
        _stretch = stretch;
    }

    public static string F(double value) =>
        Math.Round(value, 2).ToString("0.##", CultureInfo.InvariantCulture);

    public string NewId(string prefix) => prefix + (++_nextId).ToString(CultureInfo.InvariantCulture);

    /// <summary>Adds a linear gradient in user space and returns its paint reference.</summary>
    public string Linear(double x1, double y1, double x2, double y2, params (double Offset, string Colour, double Opacity)[] stops)
    {
        var id = NewId("lg");
        _defs.Append($"<linearGradient id=\"{id}\" gradientUnits=\"userSpaceOnUse\" x1=\"{F(x1)}\" y1=\"{F(y1)}\" x2=\"{F(x2)}\" y2=\"{F(y2)}\">");
        AppendStops(stops);
        _defs.Append("</linearGradient>\n");
        return $"url(#{id})";
    }

    /// <summary>Adds a radial gradient in user space and returns its paint reference.</summary>
    public string Radial(double cx, double cy, double r, params (double Offset, string Colour, double Opacity)[] stops)
    {
        var id = NewId("rg");
        _defs.Append($"<radialGradient id=\"{id}\" gradientUnits=\"userSpaceOnUse\" cx=\"{F(cx)}\" cy=\"{F(cy)}\" r=\"{F(r)}\">");
        AppendStops(stops);
        _defs.Append("</radialGradient>\n");
        return $"url(#{id})";
    }

    private void AppendStops((double Offset, string Colour, double Opacity)[] stops)
    {
        foreach (var (offset, colour, opacity) in stops)
        {
            _defs.Append($"<stop offset=\"{F(offset)}\" stop-color=\"{colour}\" stop-opacity=\"{F(opacity)}\"/>");
        }
    }

    public SvgDoc Rect(double x, double y, double w, double h, double rx, Paint paint)
    {
        _body.Append($"<rect x=\"{F(x)}\" y=\"{F(y)}\" width=\"{F(w)}\" height=\"{F(h)}\" rx=\"{F(rx)}\" ry=\"{F(rx)}\"{paint}/>\n");
        return this;
    }

    public SvgDoc Circle(double cx, double cy, double r, Paint paint)
    {
        _body.Append($"<circle cx=\"{F(cx)}\" cy=\"{F(cy)}\" r=\"{F(r)}\"{paint}/>\n");
        return this;
    }

    public SvgDoc Ellipse(double cx, double cy, double rx, double ry, Paint paint)
    {
        _body.Append($"<ellipse cx=\"{F(cx)}\" cy=\"{F(cy)}\" rx=\"{F(rx)}\" ry=\"{F(ry)}\"{paint}/>\n");
        return this;
    }

    public SvgDoc Path(string d, Paint paint)
    {
        _body.Append($"<path d=\"{d}\"{paint}/>\n");
        return this;
    }

    /// <summary>Opens a group with a transform (may be empty) and an opacity.</summary>
    public SvgDoc Open(string transform = "", double opacity = 1)
    {
        _body.Append("<g");
        if (transform.Length > 0)
        {
            _body.Append($" transform=\"{transform}\"");
        }

        if (opacity < 1)
        {
            _body.Append($" opacity=\"{F(opacity)}\"");
        }

        _body.Append(">\n");
        return this;
    }

    public SvgDoc Close()
    {
        _body.Append("</g>\n");
        return this;
    }

    /// <summary>Runs a drawing inside a translated, rotated and scaled group.</summary>
    public SvgDoc At(double x, double y, double rotateDeg, double scale, Action<SvgDoc> draw, double opacity = 1)
    {
        var transform = $"translate({F(x)} {F(y)})";
        if (rotateDeg != 0)
        {
            transform += $" rotate({F(rotateDeg)})";
        }

        if (scale != 1)
        {
            transform += $" scale({F(scale)})";
        }

        Open(transform, opacity);
        draw(this);
        return Close();
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{F(_width)}\" height=\"{F(_height)}\" viewBox=\"0 0 {F(_viewWidth)} {F(_viewHeight)}\"");
        if (_stretch)
        {
            sb.Append(" preserveAspectRatio=\"none\"");
        }

        sb.Append(">\n");
        if (_defs.Length > 0)
        {
            sb.Append("<defs>\n").Append(_defs).Append("</defs>\n");
        }

        sb.Append(_body).Append("</svg>\n");
        return sb.ToString();
    }
}
