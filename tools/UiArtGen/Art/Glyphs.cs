/*
 * Holds the icon drawings that are stamped onto buttons and badges. Each drawing method only adds
 * shapes around the origin of the document it is given, so the caller sets place and scale first,
 * as PowerBadges does by calling Check inside At. Details such as a keyhole, door or flap are not
 * cut out but painted on top in a second colour, so they must come after the body. The three
 * Picture glyphs take no colour and use the palette directly.
 */
using UiArtGen.Drawing;
using static UiArtGen.Drawing.SvgDoc;

namespace UiArtGen.Art;

/// <summary>
/// Icon glyphs drawn in a 100-unit box centred on the origin, in one colour (usually white)
/// with a thick round stroke so they stay readable on small buttons.
/// </summary>
public static class Glyphs
{
    /// <summary>
    /// Base stroke width in glyph units. Glyphs adjust it with small offsets, so changing it
    /// rescales the weight of most strokes together, but not those given as plain numbers.
    /// </summary>
    private const double W = 13;

    public static void Undo(SvgDoc s, string c)
    {
        s.Path("M-26 -8 L10 -8 A22 22 0 0 1 10 36 L-6 36", Paint.Line(c, W));
        s.Path("M-8 -28 L-28 -8 L-8 12", Paint.Line(c, W));
    }

    /// <summary>The undo arrow turned to point forward.</summary>
    public static void Redo(SvgDoc s, string c)
    {
        // These are Undo's paths with each x negated and the arc's sweep flag flipped from 1 to 0;
        // change both methods together to keep them a mirrored pair.
        s.Path("M26 -8 L-10 -8 A22 22 0 0 0 -10 36 L6 36", Paint.Line(c, W));
        s.Path("M8 -28 L28 -8 L8 12", Paint.Line(c, W));
    }

    /// <summary>Three sparkles, large to small: a surprise.</summary>
    public static void Surprise(SvgDoc s, string c)
    {
        s.Path(Shapes.Sparkle(-8, 6, 30), Paint.Solid(c));
        s.Path(Shapes.Sparkle(24, -24, 14), Paint.Solid(c));
        s.Path(Shapes.Sparkle(26, 28, 9), Paint.Solid(c));
    }

    /// <summary>A padlock, shut or with its shackle lifted open.</summary>
    public static void Padlock(SvgDoc s, string c, string keyhole, bool shut)
    {
        // Shut, both legs reach y -2 and run into the body, whose top is at -4. Open, the shackle
        // sits 6 higher and its right leg ends at -16, clear of the body, while the left leg still
        // holds on.
        s.Path(shut ? "M-16 -2 L-16 -16 A16 16 0 0 1 16 -16 L16 -2" : "M-16 -2 L-16 -22 A16 16 0 0 1 16 -22 L16 -16",
            Paint.Line(c, W - 2));
        s.Rect(-28, -4, 56, 42, 10, Paint.Solid(c));
        s.Circle(0, 12, 6, Paint.Solid(keyhole));
        s.Rect(-3, 14, 6, 12, 3, Paint.Solid(keyhole));
    }

    /// <summary>
    /// The arc runs from -60 to 215 degrees, leaving an 85-degree gap. The arrowhead is built
    /// around the arc's starting point, so centre, radius and start angle must be the same in both
    /// calls.
    /// </summary>
    public static void Reset(SvgDoc s, string c)
    {
        s.Path(Shapes.Arc(0, 2, 28, -60, 215), Paint.Line(c, W));
        var (x, y) = Shapes.Polar(0, 2, 28, -60);
        s.Path(Shapes.Polygon([(x + 16, y - 4), (x - 6, y - 16), (x - 2, y + 10)]), new Paint(c, c, 7));
    }

    public static void Check(SvgDoc s, string c) => s.Path("M-30 2 L-9 23 L30 -20", Paint.Line(c, W + 2));

    public static void Close(SvgDoc s, string c) => s.Path("M-24 -24 L24 24 M24 -24 L-24 24", Paint.Line(c, W + 1));

    /// <summary>
    /// The shaft stops at -24, two units short of the arrow tip, so its round end stays within the
    /// tip's own.
    /// </summary>
    public static void Back(SvgDoc s, string c) => s.Path("M28 0 L-24 0 M-4 -22 L-26 0 L-4 22", Paint.Line(c, W));

    public static void Forward(SvgDoc s, string c) => s.Path("M-28 0 L24 0 M4 -22 L26 0 L4 22", Paint.Line(c, W));

    public static void ArrowLeft(SvgDoc s, string c) => s.Path("M10 -26 L-16 0 L10 26", Paint.Line(c, W + 3));

    public static void ArrowRight(SvgDoc s, string c) => s.Path("M-10 -26 L16 0 L-10 26", Paint.Line(c, W + 3));

    /// <summary>
    /// Teeth are 45 degrees apart. Each adds four points in angle order: up from radius 26 to 38,
    /// across 20 degrees of tip, and down again, which leaves 11 degrees of valley before the next.
    /// The points must stay in that order, or the outline crosses itself.
    /// </summary>
    public static void Gear(SvgDoc s, string c, string hole)
    {
        var pts = new List<(double, double)>();
        const int teeth = 8;
        for (var i = 0; i < teeth; i++)
        {
            var a = i * 360.0 / teeth;
            pts.Add(Shapes.Polar(0, 0, 26, a - 17));
            pts.Add(Shapes.Polar(0, 0, 38, a - 10));
            pts.Add(Shapes.Polar(0, 0, 38, a + 10));
            pts.Add(Shapes.Polar(0, 0, 26, a + 17));
        }

        s.Path(Shapes.Polygon(pts), new Paint(c, c, 5));
        s.Circle(0, 0, 11, Paint.Solid(hole));
    }

    public static void Home(SvgDoc s, string c, string door)
    {
        s.Path(Shapes.Polygon([(0, -32), (34, 0), (24, 0), (24, 30), (-24, 30), (-24, 0), (-34, 0)]), new Paint(c, c, 8));
        s.Rect(-8, 8, 16, 24, 5, Paint.Solid(door));
    }

    /// <summary>
    /// When on, the bubble is filled and carries two text lines in the second colour. When off, it
    /// is only an outline with a slash through it, and the lines colour is not used.
    /// </summary>
    public static void Caption(SvgDoc s, string c, string lines, bool on)
    {
        const string bubble = "M-26 -26 L26 -26 Q36 -26 36 -16 L36 10 Q36 20 26 20 L-2 20 L-18 34 L-16 20 L-26 20 Q-36 20 -36 10 L-36 -16 Q-36 -26 -26 -26 Z";
        if (on)
        {
            s.Path(bubble, new Paint(c, c, 6));
            s.Path("M-22 -10 L22 -10 M-22 5 L10 5", Paint.Line(lines, 7));
        }
        else
        {
            s.Path(bubble, Paint.Line(c, 7));
            s.Path("M-36 -36 L36 36", Paint.Line(c, 9));
        }
    }

    public static void Save(SvgDoc s, string c)
    {
        // The arrowhead meets the shaft at its lower end, y 8, just above the tray. Upload has the
        // same tray with the head at the top end instead.
        s.Path("M0 -32 L0 8 M-17 -9 L0 8 L17 -9", Paint.Line(c, W));
        s.Path("M-30 12 L-30 28 L30 28 L30 12", Paint.Line(c, W));
    }

    /// <summary>A waste bin with a lid and grooves.</summary>
    public static void Bin(SvgDoc s, string c, string grooves)
    {
        s.Rect(-22, -14, 44, 46, 8, Paint.Solid(c));
        s.Path("M-30 -22 L30 -22 M-9 -30 L9 -30", Paint.Line(c, W - 3));
        s.Path("M-9 -4 L-9 22 M9 -4 L9 22", Paint.Line(grooves, 6));
    }

    /// <summary>An arrow rising out of a tray: send away.</summary>
    public static void Upload(SvgDoc s, string c)
    {
        s.Path("M0 10 L0 -30 M-17 -13 L0 -30 L17 -13", Paint.Line(c, W));
        s.Path("M-30 12 L-30 28 L30 28 L30 12", Paint.Line(c, W));
    }

    public static void Mail(SvgDoc s, string c, string flap)
    {
        s.Rect(-34, -24, 68, 48, 8, new Paint(c, c, 4));
        s.Path("M-28 -17 L0 5 L28 -17", Paint.Line(flap, 7));
    }

    /// <summary>A framed picture with a hill and a sun: the still view.</summary>
    public static void PictureStill(SvgDoc s)
    {
        s.Rect(-34, -28, 68, 56, 8, Paint.Inked(Palette.Blue.Light));
        s.Path("M-31 22 L-12 0 L2 14 L14 4 L31 22 Z", Paint.Solid(Palette.Green.Base));
        s.Circle(16, -12, 8, Paint.Solid(Palette.Yellow.Base));
        // The frame is stroked a second time because the hill, painted after the first one, can
        // run over its inner edge.
        s.Rect(-34, -28, 68, 56, 8, Paint.Line(Palette.Ink, Palette.Line));
    }

    /// <summary>A play triangle with a twinkle: the animated view.</summary>
    public static void PictureAnimated(SvgDoc s)
    {
        s.Rect(-34, -28, 68, 56, 8, Paint.Inked(Palette.Pink.Light));
        s.Path("M-10 -15 L16 0 L-10 15 Z", new Paint(Palette.White, Palette.Ink, 5));
        s.Path(Shapes.Sparkle(30, -28, 13), Paint.Inked(Palette.Yellow.Base, 4));
    }

    /// <summary>An empty frame: the plain view.</summary>
    public static void PicturePlain(SvgDoc s)
    {
        s.Rect(-34, -28, 68, 56, 8, Paint.Inked(Palette.Cream));
        s.Circle(0, 0, 10, Paint.Line(Palette.Grey.Shade, 5).Dashed(6, 6));
    }

    public static string Fmt(double v) => F(v);
}
