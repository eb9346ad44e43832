using UiArtGen.Drawing;

namespace UiArtGen.Art;

/// <summary>
/// The raised "candy" body every button shares: an ink outline, a flat face, a shade lip
/// below the face and one soft highlight. Pressed bodies sink onto the lip.
/// </summary>
public static class Bodies
{
    public const double Half = Palette.Line / 2;

    public static void RaisedRect(SvgDoc s, double x, double y, double w, double h, double r, Tone tone, bool pressed, double lip)
    {
        var sink = pressed ? lip * 0.7 : 0;
        var lipShown = lip - sink;
        s.Rect(x + Half, y + Half + sink, w - Palette.Line, h - Palette.Line - sink, r, Paint.Inked(tone.Shade));
        var faceH = h - Palette.Line - sink - lipShown - Half;
        s.Rect(x + Palette.Line, y + Palette.Line + sink, w - 2 * Palette.Line, faceH, Math.Max(2, r - Half), Paint.Solid(pressed ? tone.Shade : tone.Base));
        if (pressed)
        {
            s.Rect(x + Palette.Line, y + Palette.Line + sink, w - 2 * Palette.Line, faceH, Math.Max(2, r - Half), Paint.Solid(tone.Base, 0.55));
        }

        var hlInset = Math.Min(r * 0.6, w * 0.2);
        s.Rect(x + hlInset, y + Palette.Line + sink + faceH * 0.1, w - 2 * hlInset, faceH * 0.2, faceH * 0.1, Paint.Solid(tone.Light, pressed ? 0.35 : 0.7));
    }

    public static void RaisedDisc(SvgDoc s, double cx, double cy, double r, Tone tone, bool pressed, double lip)
    {
        var sink = pressed ? lip * 0.7 : 0;
        var rOuter = r - Half - sink / 2;
        var centre = cy + sink / 2;
        s.Circle(cx, centre, rOuter, Paint.Inked(tone.Shade));
        var lipShown = lip - sink;
        var faceR = rOuter - Half - lipShown / 2;
        var faceY = centre - lipShown / 2;
        s.Circle(cx, faceY, faceR, Paint.Solid(pressed ? tone.Shade : tone.Base));
        if (pressed)
        {
            s.Circle(cx, faceY, faceR, Paint.Solid(tone.Base, 0.55));
        }

        s.At(cx - faceR * 0.36, faceY - faceR * 0.52, -25, 1, g =>
            g.Ellipse(0, 0, faceR * 0.34, faceR * 0.15, Paint.Solid(tone.Light, pressed ? 0.35 : 0.75)));
    }

    /// <summary>Where the face of a raised disc is centred, so glyphs sit on the face, not on the lip.</summary>
    public static double DiscFaceY(double cy, double lip, bool pressed) => cy + (pressed ? lip * 0.7 / 2 : 0) - (pressed ? lip * 0.3 : lip) / 2;
}
