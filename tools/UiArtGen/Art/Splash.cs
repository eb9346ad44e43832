/*
 * Renders the splash animation and writes it as a GIF, plus a contact sheet of picked frames for
 * preview. Write turns a frame index into seconds and calls Frame, which builds a fresh picture
 * from that time alone, with LetterPose giving the pose of one letter. No state passes from frame
 * to frame, which is what lets them be rendered in parallel.
 */
using SkiaSharp;
using UiArtGen.Drawing;

namespace UiArtGen.Art;

/// <summary>
/// The splash clip: the letters of the logo drop in one after another, squash on landing,
/// bounce and settle, the logo gives a happy pop, then sparkles twinkle around it.
/// Drawn and written at 1080x1920, the size of a portrait full-HD window, dithered so its soft sky has no bands;
/// played once.
/// </summary>
public static class Splash
{
    public const int Width = 1080;
    public const int Height = 1920;
    public const int Fps = 20;
    public const double Seconds = 3;
    private const double LogoY = 860;

    public static (string Path, long Bytes, int Frames) Write(string assetsRoot, string previewDir)
    {
        var count = (int)(Seconds * Fps);
        var frames = new SKBitmap[count];
        // The cast keeps the division fractional: frame 8 is 0.4 s and the last one, 59, is 2.95
        // s. A task fills only its own slot, so the frames stay in order.
        Parallel.For(0, count, i => frames[i] = Raster.Render(Frame(i / (double)Fps).ToString(), Width, Height));
        var path = System.IO.Path.Combine(assetsRoot, "StreamingAssets", "splash.gif");
        GifWriter.Write(path, frames, Seconds, 1, dither: true);
        // These indices need at least 60 frames; a shorter clip or a lower rate would run past the
        // array.
        var picks = new[] { 2, 8, 14, 20, 30, 40, 50, 59 }.Select(i => ($"frame {i}", frames[i])).ToList();
        using var strip = Raster.ContactSheet(picks, 300, 8);
        Raster.SavePng(strip, System.IO.Path.Combine(previewDir, "splash.png"));
        // The contact sheet reads these bitmaps too, so they are released only after both outputs
        // are written.
        foreach (var f in frames)
        {
            f.Dispose();
        }

        return (path, new FileInfo(path).Length, count);
    }

    public static SvgDoc Frame(double u)
    {
        var s = new SvgDoc(Width, Height, 1080, 1920);
        s.Rect(0, 0, 1080, 1920, 0, Paint.Solid(s.Linear(0, 0, 0, 1920, (0, "#FFD98A", 1), (0.55, "#FFF4DC", 1), (1, "#FFE9C4", 1))));
        Backgrounds.Sunburst(s, 540, LogoY, 1500, 20, Palette.White, 0.28, 0);
        s.Circle(540, LogoY, 560, Paint.Solid(s.Radial(540, LogoY, 560, (0, Palette.White, 0.8), (1, Palette.White, 0))));
        s.Path("M-20 1600 Q300 1500 600 1570 Q880 1630 1100 1540 L1100 1940 L-20 1940 Z", Paint.Inked("#A8E39A"));
        s.Path("M-20 1700 Q540 1610 1100 1700 L1100 1940 L-20 1940 Z", Paint.Inked(Palette.Green.Base));
        Props.Flower(s, 120, 1790, 70, Palette.Pink, -5);
        Props.Flower(s, 950, 1800, 64, Palette.Purple, 5);
        Props.Flower(s, 830, 1860, 44, Palette.Yellow, -3);
        Props.Confetti(s, 3, 30, 30, 40, 1050, 1450, 18, 0.7);

        // Half a sine wave over 0.4 s starts and ends at 1, so the logo does not jump; it peaks at
        // 1.07 at 1.65 s.
        var pop = u is > 1.45 and < 1.85 ? 1 + 0.07 * Math.Sin((u - 1.45) / 0.4 * Math.PI) : 1;
        // Letters start 0.08 s apart from 0.1 s on; until its start a letter gets a negative time
        // and stays hidden.
        Logo.Draw(s, 540, LogoY, 980 * pop, i => LetterPose(u - (0.1 + i * 0.08)));

        (double X, double Y, double Start, double Size)[] sparkles =
        [
            (120, 700, 1.5, 46), (960, 690, 1.6, 52), (300, 1020, 1.75, 36), (800, 1030, 1.85, 42),
            (540, 620, 1.95, 40), (80, 940, 2.1, 30), (1000, 960, 2.2, 34), (420, 660, 2.3, 28),
        ];
        foreach (var (x, y, start, size) in sparkles)
        {
            // A sparkle lives 0.7 s, growing and shrinking on a sine while it turns 90 degrees.
            var p = (u - start) / 0.7;
            if (p is > 0 and < 1)
            {
                var k = Math.Sin(p * Math.PI);
                s.At(x, y, p * 90, k, g => g.Path(Shapes.Sparkle(0, 0, size), Paint.Inked(Palette.White, 5)));
            }
        }

        if (u > 1.3)
        {
            // Held at 1 from 1.8 s on, so the star stays where it lands: x runs from 110 to 540,
            // while y arcs from 670 up to 590 and back.
            var p = Math.Min(1, (u - 1.3) / 0.5);
            var ease = 1 - Math.Pow(1 - p, 3);
            s.At(540 + 430 * ease - 430, LogoY - 190 - 80 * Math.Sin(p * Math.PI), ease * 360, 0.4 + 0.6 * ease, g =>
                g.Path(Shapes.Star(0, 0, 50, 22), Paint.Inked(Palette.Yellow.Base)));
        }

        return s;
    }

    /// <summary>Drop with gravity, squash on landing, then a damped bounce.</summary>
    private static Logo.Pose LetterPose(double tau)
    {
        const double fall = 0.38;
        if (tau < 0)
        {
            return Logo.Pose.Rest with { Visible = false };
        }

        if (tau < fall)
        {
            var p = tau / fall;
            // Squaring p speeds up the fall: after half the time the letter is still 825 of its
            // 1100 above rest.
            return new Logo.Pose(0, -1100 * (1 - p * p), 0.92, 1.1, 0, true);
        }

        var after = tau - fall;
        // The 0.28 at landing gives a letter 1.224 wide and 0.72 high, and it fades to about 0.005
        // within 0.12 s.
        var squash = 0.28 * Math.Exp(-Math.Pow(after / 0.06, 2));
        // Zero at landing, so it joins the fall without a jump. Hops last 0.26 s; the first rises
        // about 47 and the second about 13.
        var bounce = -90 * Math.Abs(Math.Sin(after / 0.26 * Math.PI)) * Math.Exp(-5 * after);
        return new Logo.Pose(0, bounce, 1 + squash * 0.8, 1 - squash, 0, true);
    }
}
