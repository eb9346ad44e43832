/*
 * Draws small scenery into the caller's SvgDoc, scaled by a size argument. Flower, Tree and Tuft
 * stand on the point given, Bird hangs its wings from it and Balloon centres its body on it, while
 * Confetti fills a rectangle. Nothing is kept between calls, and later shapes cover earlier ones,
 * so the order of the drawing calls is the layering.
 */
using UiArtGen.Drawing;

namespace UiArtGen.Art;

/// <summary>Small scenery pieces shared by the backgrounds: flowers, trees, grass tufts, birds, balloons.</summary>
public static class Props
{
    public static void Flower(SvgDoc s, double x, double y, double size, Tone petals, double swayDeg = 0)
    {
        // The group's origin is the foot of the stem, so swayDeg swings the whole flower about the
        // ground and the head follows.
        s.At(x, y, swayDeg, 1, g =>
        {
            // The same curve is stroked twice, ink 10 wide and then green 5 wide, which leaves a
            // 2.5 outline on both sides; the two paths have to change together.
            g.Path($"M0 0 Q{Glyphs.Fmt(size * 0.15)} {Glyphs.Fmt(-size * 0.6)} 0 {Glyphs.Fmt(-size * 1.2)}", Paint.Line(Palette.Ink, 10));
            g.Path($"M0 0 Q{Glyphs.Fmt(size * 0.15)} {Glyphs.Fmt(-size * 0.6)} 0 {Glyphs.Fmt(-size * 1.2)}", Paint.Line(Palette.Green.Shade, 5));
            g.At(size * 0.05, -size * 0.4, 55, 1, l => l.Path(Shapes.Leaf(0, -size * 0.22, size * 0.45), Paint.Inked(Palette.Green.Base, 4)));
            g.At(0, -size * 1.2, 0, 1, h =>
            {
                for (var i = 0; i < 5; i++)
                {
                    // Five steps of 72 degrees close the circle. With centres 0.3 of size out and
                    // a radius of 0.26, neighbours overlap, and the yellow disc drawn last hides
                    // where they meet.
                    var (px, py) = Shapes.Polar(0, 0, size * 0.3, -90 + i * 72);
                    h.Circle(px, py, size * 0.26, Paint.Inked(petals.Base, 4));
                }

                h.Circle(0, 0, size * 0.2, Paint.Inked(Palette.Yellow.Base, 4));
            });
        });
    }

    public static void Tree(SvgDoc s, double x, double y, double size)
    {
        s.Rect(x - size * 0.1, y - size * 0.9, size * 0.2, size * 0.9, size * 0.06, Paint.Inked("#A8683A"));
        s.Circle(x, y - size * 1.25, size * 0.55, Paint.Inked(Palette.Green.Shade));
        // The shift of 0.05 and 0.06 is about 0.078 of size, so the 0.47 disc still fits inside
        // the 0.55 one and the shade shows mainly at the lower right.
        s.Circle(x - size * 0.05, y - size * 1.31, size * 0.47, Paint.Solid(Palette.Green.Base));
        s.Ellipse(x - size * 0.22, y - size * 1.5, size * 0.16, size * 0.09, Paint.Solid(Palette.Green.Light, 0.8));
    }

    public static void Tuft(SvgDoc s, double x, double y, double size, string colour, double swayDeg = 0)
    {
        // The blades are drawn for size 40, so size 20 gives a scale of 0.5.
        s.At(x, y, swayDeg, size / 40, g =>
            g.Path("M-18 0 Q-14 -26 -22 -40 Q-6 -24 -4 0 Z M-6 0 Q0 -34 4 -52 Q10 -30 8 0 Z M6 0 Q16 -22 24 -34 Q22 -14 18 0 Z", Paint.Inked(colour, 4)));
    }

    public static void Bird(SvgDoc s, double x, double y, double size, double flap)
    {
        // A positive flap raises the wing tips and a negative one lowers them, while the middle
        // stays at y: flap 1 at size 20 lifts the tips by 10.
        var lift = flap * size * 0.5;
        s.Path($"M{Glyphs.Fmt(x - size)} {Glyphs.Fmt(y - lift)} Q{Glyphs.Fmt(x - size * 0.45)} {Glyphs.Fmt(y - size * 0.5 - lift * 0.3)} {Glyphs.Fmt(x)} {Glyphs.Fmt(y)} " +
               $"Q{Glyphs.Fmt(x + size * 0.45)} {Glyphs.Fmt(y - size * 0.5 - lift * 0.3)} {Glyphs.Fmt(x + size)} {Glyphs.Fmt(y - lift)}",
            Paint.Line(Palette.Ink, Palette.Line));
    }

    public static void Balloon(SvgDoc s, double x, double y, double size, Tone tone)
    {
        s.Path($"M{Glyphs.Fmt(x)} {Glyphs.Fmt(y + size * 0.62)} Q{Glyphs.Fmt(x + size * 0.2)} {Glyphs.Fmt(y + size * 1.1)} {Glyphs.Fmt(x - size * 0.05)} {Glyphs.Fmt(y + size * 1.7)}",
            Paint.Line(Palette.Ink, 4));
        s.Ellipse(x, y, size * 0.5, size * 0.62, Paint.Inked(tone.Base));
        s.Path($"M{Glyphs.Fmt(x - size * 0.1)} {Glyphs.Fmt(y + size * 0.7)} L{Glyphs.Fmt(x + size * 0.1)} {Glyphs.Fmt(y + size * 0.7)} L{Glyphs.Fmt(x)} {Glyphs.Fmt(y + size * 0.6)} Z",
            Paint.Inked(tone.Shade, 4));
        s.Ellipse(x - size * 0.2, y - size * 0.28, size * 0.1, size * 0.18, Paint.Solid(tone.Light, 0.9));
    }

    /// <summary>A band of confetti dots and sparkles, placed by a fixed seed so the art is repeatable.</summary>
    public static void Confetti(SvgDoc s, int seed, int count, double x0, double y0, double x1, double y1, double size, double opacity)
    {
        var rng = new Random(seed);
        Tone[] tones = [Palette.Orange, Palette.Yellow, Palette.Green, Palette.Blue, Palette.Purple, Palette.Pink];
        for (var i = 0; i < count; i++)
        {
            // A piece takes its random numbers in a fixed order: x, y, tone, size, shape. An extra
            // draw would change the pieces after it, while a larger count only appends pieces.
            var x = x0 + rng.NextDouble() * (x1 - x0);
            var y = y0 + rng.NextDouble() * (y1 - y0);
            var tone = tones[rng.Next(tones.Length)];
            // The factor runs from 0.6 to just under 1.4, so size 18 gives 10.8 to 25.2.
            var sz = size * (0.6 + rng.NextDouble() * 0.8);
            if (rng.Next(3) == 0)
            {
                s.Path(Shapes.Sparkle(x, y, sz), Paint.Solid(tone.Light, opacity));
            }
            else
            {
                s.Circle(x, y, sz * 0.4, Paint.Solid(tone.Light, opacity));
            }
        }
    }
}
