/*
 * Draws the power type backgrounds as functions of a loop phase. Render creates a document in
 * 1080-unit space and calls the Draw method of a Scene taken from All; PowerArt does this for the
 * stills, the GIF frames and the seam check. The scene methods build their motion from Wave for
 * swinging and Frac for running round, and paint from backdrop to foreground. Nothing is kept
 * between calls, and random layouts are seeded again for each frame, so frames can be rendered in
 * any order.
 */
using UiArtGen.Drawing;
using static UiArtGen.Drawing.SvgDoc;

namespace UiArtGen.Art;

/// <summary>
/// The six power type scenes on a 1080 square. Each is a function of the loop phase t in
/// [0, 1): every moving part advances a whole number of its own periods per loop, so the
/// last frame leads straight back into the first. The centre stays soft and calm for the
/// avatar; the action happens around the edges. The still picture is the scene at t = 0.
/// </summary>
public static class PowerScenes
{
    public const int Size = 1080;
    private const double Tau = Math.PI * 2;

    public sealed record Scene(string Name, double LoopSeconds, Action<SvgDoc, double> Draw);

    /// <summary>
    /// PowerArt goes through this list for both stills and GIFs, and the names become file names.
    /// LoopSeconds sets only the frame count and playing time; a scene method never sees it, so
    /// changing it alters the speed and not the drawing.
    /// </summary>
    public static readonly IReadOnlyList<Scene> All =
    [
        new("Super Strength", 3, Strength),
        new("Flight", 3, Flight),
        new("Super Speed", 2, Speed),
        new("Invisibility", 3, Invisibility),
        new("Magic", 3, Magic),
        new("Nature", 4, Nature),
    ];

    /// <summary>
    /// The pixel size changes only the output dimensions. The drawing space stays 1080 by 1080, so
    /// the same scene code serves 160, 480 and 1080 pixels.
    /// </summary>
    public static SvgDoc Render(Scene scene, double t, int pixels)
    {
        var s = new SvgDoc(pixels, pixels, Size, Size);
        scene.Draw(s, t);
        return s;
    }

    /// <summary>
    /// A sine from -1 to 1. Phase is in whole turns, so 0.25 starts at the peak. Cycles multiplies
    /// only t and must be a whole number, or the value at t = 1 differs from that at t = 0 and the
    /// loop jumps.
    /// </summary>
    private static double Wave(double t, double phase = 0, double cycles = 1) => Math.Sin(Tau * (t * cycles + phase));

    /// <summary>
    /// Going through Floor keeps negative input in range: -0.25 gives 0.75, where the % operator
    /// would give -0.25. Invisibility depends on this for t - i / 8.
    /// </summary>
    private static double Frac(double v) => v - Math.Floor(v);

    /// <summary>A soft pale pool in the middle that keeps the avatar readable.</summary>
    private static void CentreGlow(SvgDoc s, string colour, double r = 470, double strength = 0.9)
    {
        s.Circle(540, 560, r, Paint.Solid(s.Radial(540, 560, r, (0, colour, strength), (0.6, colour, strength * 0.75), (1, colour, 0))));
    }

    /// <summary>
    /// Scatters points over 40 to 1040 and throws away those nearer than keepOut to (540, 560). The
    /// same seed gives the same points and phases in each frame, so sparkles stay in place while
    /// they twinkle. The farthest corner is about 721 away; a keepOut beyond that would leave the
    /// loop running without end.
    /// </summary>
    private static IEnumerable<(double X, double Y, double Phase, int Index)> EdgePoints(int seed, int count, double keepOut = 400)
    {
        var rng = new Random(seed);
        var found = 0;
        while (found < count)
        {
            var x = 40 + rng.NextDouble() * 1000;
            var y = 40 + rng.NextDouble() * 1000;
            var dx = x - 540;
            var dy = y - 560;
            if (dx * dx + dy * dy < keepOut * keepOut)
            {
                continue;
            }

            yield return (x, y, rng.NextDouble(), found);
            found++;
        }
    }

    // ---- Super Strength: a warm sunburst, comic impact bursts, bobbing rocks and dumbbells.
    private static void Strength(SvgDoc s, double t)
    {
        s.Rect(0, 0, Size, Size, 0, Paint.Solid(s.Radial(540, 560, 780, (0, "#FFF3DC", 1), (1, "#FF8A4C", 1))));
        // Sixteen rays repeat every 45 degrees, so turning by 45 per loop ends on the same
        // picture.
        Backgrounds.Sunburst(s, 540, 560, 900, 16, "#FFC27A", 0.5, t * 45);
        CentreGlow(s, "#FFF6E6");

        for (var i = 0; i < 12; i++)
        {
            var a = i * 30 + 15;
            // Angles grow clockwise from the right, so 90 points down. This drops the lines at 45,
            // 75, 105 and 135 degrees, where the ground lies, and leaves eight of the twelve.
            if (a > 40 && a < 140)
            {
                continue;
            }

            // Runs from 0 to 1 twice per loop. It moves the inner end by up to 20 and the outer
            // end by up to 40, so a line grows as it travels outward.
            var pulse = 0.5 + 0.5 * Wave(t, i * 0.25, 2);
            var (x0, y0) = Shapes.Polar(540, 560, 455 + 20 * pulse, a);
            var (x1, y1) = Shapes.Polar(540, 560, 520 + 40 * pulse, a);
            s.Path($"M{F(x0)} {F(y0)} L{F(x1)} {F(y1)}", Paint.Line(Palette.White, 12, 0.85));
        }
        s.Path("M0 930 Q270 900 540 925 Q810 950 1080 915 L1080 1080 L0 1080 Z", Paint.Inked("#D79A66"));
        s.Path("M0 965 Q270 935 540 960 Q810 985 1080 950 L1080 1080 L0 1080 Z", Paint.Solid("#C4834F"));
        s.Path("M300 940 L330 975 L310 1005 L350 1050 M760 945 L740 985 L775 1015 M520 960 L540 990", Paint.Line(Palette.Ink, Palette.Line));

        (double X, double Y, double Phase, double Size)[] bursts = [(150, 150, 0, 1), (935, 170, 0.5, 0.9), (110, 740, 0.25, 0.8), (975, 720, 0.75, 0.85)];
        foreach (var (x, y, ph, size) in bursts)
        {
            // Each burst swells by 10 percent twice per loop but tilts only once, which keeps the
            // two motions from looking like one.
            var k = size * (1 + 0.1 * Wave(t, ph, 2));
            s.At(x, y, 8 * Wave(t, ph), k, g =>
            {
                g.Path(Shapes.Burst(0, 0, 105, 62, 11), Paint.Inked(Palette.Yellow.Base));
                g.Path(Shapes.Burst(0, 0, 66, 40, 11, 8), Paint.Solid(Palette.Orange.Base));
                g.Path(Shapes.Star(0, 2, 30, 13), Paint.Inked(Palette.White, 4));
            });
        }

        (double X, double Y, double Phase, double Size)[] rocks = [(250, 880, 0, 1), (840, 870, 0.4, 1.2), (70, 470, 0.7, 0.8), (1010, 450, 0.2, 0.9), (420, 60, 0.55, 0.7), (660, 70, 0.15, 0.6)];
        foreach (var (x, y, ph, size) in rocks)
        {
            // The tilt runs a fifth of a turn ahead of the bob, so a rock is still turning when it
            // pauses at the top or bottom.
            s.At(x, y + 22 * Wave(t, ph), 20 * Wave(t, ph + 0.2), size, g =>
            {
                g.Path("M-34 -10 L-16 -32 L18 -30 L36 -6 L26 24 L-10 30 L-36 14 Z", Paint.Inked("#A9A3B8"));
                g.Path("M-16 -22 L12 -22 L22 -6", Paint.Line("#D4D0DE", 7));
            });
        }

        foreach (var (x, y, rot, ph) in new[] { (95.0, 300.0, -30.0, 0.1), (985.0, 320.0, 25.0, 0.6) })
        {
            s.At(x, y + 16 * Wave(t, ph), rot, 1, Dumbbell);
        }

    }

    private static void Dumbbell(SvgDoc g)
    {
        g.Rect(-48, -8, 96, 16, 8, Paint.Inked("#8C8CA3"));
        foreach (var side in new[] { -1, 1 })
        {
            // The weights are centred 52 either side of the bar. The highlight below is offset by
            // -10 on both, not mirrored, so the light falls from the left on each.
            g.Rect(side * 52 - 16, -38, 32, 76, 12, Paint.Inked(Palette.Orange.Base));
            g.Rect(side * 52 - 10, -30, 8, 40, 4, Paint.Solid(Palette.Orange.Light));
        }
    }

    // ---- Flight: a bright sky, drifting cloud rows, wind streaks, flapping birds.
    private static void Flight(SvgDoc s, double t)
    {
        s.Rect(0, 0, Size, Size, 0, Paint.Solid(s.Linear(0, 0, 0, Size, (0, "#58B4FF", 1), (0.7, "#BFE7FF", 1), (1, "#E6F6FF", 1))));
        // Twelve rays repeat every 60 degrees, so the ray pattern closes after a turn of 60.
        s.At(120, 120, t * 60, 1, g =>
        {
            Backgrounds.Sunburst(g, 0, 0, 190, 12, Palette.White, 0.55, 0);
            g.Circle(0, 0, 78, Paint.Inked(Palette.Yellow.Base));
            g.Circle(-8, -8, 60, Paint.Solid(Palette.Yellow.Light, 0.7));
        });
        CentreGlow(s, "#F4FBFF", 460, 0.85);

        // Clouds stand 540 apart and drift right by 540 per loop. The one at i = -1 starts at x
        // -360, out of view, and ends at 180, where i = 0 began, so the row fills from the left.
        for (var i = -1; i < 3; i++)
        {
            // The bob follows the cloud's place, so a cloud moving into its neighbour's slot takes over its motion.
            var x = 180 + i * 540 + t * 540;
            Shapes.Cloud(s, x, 150 + 14 * Wave(t, x / 540), 58, Palette.White, Palette.Paperwhite.Shade);
        }

        // The lower row works the same way in the other direction: 360 apart and moving 360 to the
        // left.
        for (var i = -1; i < 5; i++)
        {
            var x = 90 + i * 360 - t * 360;
            Shapes.Cloud(s, x, 1010 + 12 * Wave(t, x / 360), 120, Palette.White, "#DDEBFA");
        }

        foreach (var (y, len, ph) in new[] { (330.0, 180.0, 0.0), (420.0, 120.0, 0.3), (700.0, 160.0, 0.6), (800.0, 110.0, 0.15), (580.0, 140.0, 0.8) })
        {
            foreach (var side in new[] { 0, 1 })
            {
                var span = 300.0;
                var x0 = side == 0 ? -160 : 860;
                // A streak makes two passes per loop, and the second side runs half a pass behind
                // the first. On the left with length 180, x goes from 140 down to -340, so the
                // whole streak has left the picture by the end of a pass.
                var x = x0 + span - Frac(t * 2 + ph + side * 0.5) * (span + len);
                s.Path($"M{F(x)} {F(y + side * 30)} L{F(x + len)} {F(y + side * 30)}", Paint.Line(Palette.White, 14, 0.9));
            }
        }

        (double X, double Y, double Size, double Phase)[] birds = [(760, 110, 34, 0), (860, 190, 26, 0.3), (690, 210, 22, 0.6), (300, 860, 28, 0.2), (200, 300, 24, 0.45)];
        foreach (var (x, y, size, ph) in birds)
        {
            // The x and y waves are a quarter turn apart, so each bird drifts round a circle of
            // radius 10. The last argument swings three times per loop.
            Props.Bird(s, x + 10 * Wave(t, ph), y + 10 * Wave(t, ph + 0.25), size, Wave(t, ph, 3));
        }

        foreach (var (x, y, ph) in new[] { (80.0, 620.0, 0.0), (1000.0, 600.0, 0.5), (980.0, 380.0, 0.25) })
        {
            // One swing sideways against two up and down makes the feather trace a figure of
            // eight.
            s.At(x + 18 * Wave(t, ph), y + 12 * Wave(t, ph, 2), 30 * Wave(t, ph), 1, Feather);
        }
    }

    private static void Feather(SvgDoc g)
    {
        g.Path("M0 -50 C30 -30 26 20 0 50 C-26 20 -30 -30 0 -50 Z", Paint.Inked(Palette.White));
        // The quill ends at y 62, past the vane's lower tip at 50, so a bare stem shows.
        g.Path("M0 -38 L0 62", Paint.Line(Palette.Ink, 5));
        g.Path("M0 -10 L14 -22 M0 10 L-14 -2 M0 26 L14 14", Paint.Line("#C9DDF2", 4));
    }

    // ---- Super Speed: streaking speed lines, flickering lightning, a bright track.
    private static void Speed(SvgDoc s, double t)
    {
        s.Rect(0, 0, Size, Size, 0, Paint.Solid(s.Radial(540, 560, 760, (0, "#F4FFFC", 1), (1, "#22BFB2", 1))));
        CentreGlow(s, "#F8FFFD", 440, 0.9);

        // Seeded inside the draw call so that each frame gets the same lines. How many numbers a
        // line takes must not depend on t, which is why they are all drawn before the skip further
        // down.
        var rng = new Random(5);
        for (var i = 0; i < 26; i++)
        {
            var top = i % 2 == 0;
            var y = top ? 50 + rng.NextDouble() * 230 : 820 + rng.NextDouble() * 220;
            if (i % 5 == 4)
            {
                // One line in five is moved from the top or bottom band to the middle, between y
                // 320 and 780.
                y = 320 + rng.NextDouble() * 460;
            }

            var len = 120 + rng.NextDouble() * 220;
            var ph = rng.NextDouble();
            var colour = i % 3 == 0 ? Palette.Yellow.Base : Palette.White;
            var width = i % 3 == 0 ? 10 : 16;
            // The line enters at the right edge and runs until its tail is 200 past the left edge,
            // so the wrap is out of sight. With length 120, x goes from 1080 to -320. Odd lines
            // make two passes per loop and even lines one.
            var x = Size - Frac(t * (1 + i % 2) + ph) * (Size + len + 200);
            // A middle line is left out while it lies wholly between x 200 and 880, so it does not
            // cross the avatar; it shows again near the sides.
            if (i % 5 == 4 && x > 200 && x + len < 880)
            {
                continue;
            }

            s.Path($"M{F(x)} {F(y)} L{F(x + len)} {F(y)}", Paint.Line(colour, width, 0.9));
        }

        (double X, double Y, double Rot, double Phase)[] bolts = [(120, 170, -15, 0), (960, 150, 15, 0.33), (90, 860, 20, 0.66), (990, 850, -20, 0.15)];
        foreach (var (x, y, rot, ph) in bolts)
        {
            // Four flashes per loop, lit for 60 percent of each. An unlit bolt is smaller, darker
            // and half see-through rather than gone, and the phases keep the four from flashing
            // together.
            var on = Frac(t * 4 + ph) < 0.6;
            s.At(x, y, rot, on ? 1.0 : 0.85, g =>
            {
                g.Path("M14 -80 L-40 10 L-6 10 L-22 80 L42 -18 L8 -18 L28 -80 Z", Paint.Inked(on ? Palette.Yellow.Light : Palette.Yellow.Base));
            }, on ? 1 : 0.55);
        }

        for (var i = 0; i < 3; i++)
        {
            var ph = i / 3.0;
            // The three puffs are a third of a loop apart and run from x 1080 to -320, so both
            // ends of the path are out of view.
            var x = 1080 - Frac(t + ph) * 1400;
            var puffY = 975 + 10 * i;
            s.Circle(x, puffY, 26 + 6 * i, Paint.Inked(Palette.White).WithOpacity(0.85));
            s.Circle(x + 40, puffY + 6, 18, Paint.Inked(Palette.White).WithOpacity(0.85));
        }

        foreach (var (r, w, ph) in new[] { (500.0, 14.0, 0.0), (470.0, 8.0, 0.5) })
        {
            // Each 70-degree arc makes one full turn per loop, and the two start on opposite sides
            // of the circle.
            var a0 = 200 + 360 * Frac(t + ph);
            s.Path(Shapes.Arc(540, 560, r, a0, a0 + 70), Paint.Line(Palette.White, w, 0.8));
        }

        foreach (var (y, dir) in new[] { (470.0, 1), (650.0, 1) })
        {
            for (var k = 0; k < 3; k++)
            {
                // Each chevron lights a little after the one to its left: the peaks come at t =
                // 1/8, 5/24 and 7/24, and again half a loop later. Max cuts off the negative half,
                // during which the chevron rests at opacity 0.35.
                var pulse = Math.Max(0, Wave(t, -k / 6.0, 2));
                foreach (var x in new[] { 40.0 + k * 38, 960.0 + k * 38 })
                {
                    s.Path($"M{F(x)} {F(y - 34)} L{F(x + 26 * dir)} {F(y)} L{F(x)} {F(y + 34)}", Paint.Line(Palette.White, 14, 0.35 + 0.65 * pulse));
                }
            }
        }
    }

    // ---- Invisibility: a twilight glow, fading ghost outlines, marching dashes, vanishing footprints.
    private static void Invisibility(SvgDoc s, double t)
    {
        s.Rect(0, 0, Size, Size, 0, Paint.Solid(s.Radial(540, 560, 780, (0, "#F7F3FF", 1), (1, "#8F78E0", 1))));
        CentreGlow(s, "#FBF9FF", 460, 0.9);

        // A dashed circle matches itself after whole dash-and-gap lengths. Here that is 30 + 30 =
        // 60, shifted four times per loop; the outer circle has 14 + 26 = 40, shifted three times
        // the other way. Change a dash pattern and its shift together.
        s.Circle(540, 560, 495, Paint.Line(Palette.White, 10, 0.8).Dashed(30, 30, -t * 60 * 4));
        s.Circle(540, 560, 525, Paint.Line("#CDBDFF", 6, 0.8).Dashed(14, 26, t * 40 * 3));

        (double X, double Y, double Size, double Phase)[] ghosts = [(140, 170, 1, 0), (940, 200, 0.85, 0.5), (120, 820, 0.8, 0.3), (960, 830, 0.95, 0.8)];
        foreach (var (x, y, size, ph) in ghosts)
        {
            // Keeps the opacity between 0.25 and 0.85, so a ghost fades but does not vanish.
            var fade = 0.25 + 0.6 * (0.5 + 0.5 * Wave(t, ph));
            s.At(x, y + 16 * Wave(t, ph + 0.25), 6 * Wave(t, ph), size, g => GhostOutline(g, Palette.White), fade);
        }

        foreach (var (x, y, ph, _) in EdgePoints(21, 16, 430))
        {
            var k = Math.Max(0, Wave(t, ph));
            // Each sparkle is hidden for about half the loop. The threshold leaves out the moment
            // when it would be only a dot, since the size starts at 4.
            if (k > 0.02)
            {
                s.Path(Shapes.Sparkle(x, y, 26 * k + 4), Paint.Solid(Palette.White, 0.9));
            }
        }

        for (var i = 0; i < 8; i++)
        {
            var x = 250 + i * 85;
            var y = 1000 + (i % 2 == 0 ? -14 : 14);
            // Footprint i appears at t = i / 8 at full strength and fades out over half a loop, so
            // the trail walks from left to right. At t = 0, print 6 gives Frac(-0.75) = 0.25 and
            // opacity 0.5. The offset of 14 above or below the line makes left and right feet.
            var appear = Frac(t - i / 8.0);
            var opacity = appear < 0.5 ? 1 - appear * 2 : 0;
            if (opacity > 0.02)
            {
                s.At(x, y, 90, 1, g =>
                {
                    g.Ellipse(0, 0, 20, 13, Paint.Solid("#7A5FD0"));
                    g.Circle(-24, -8, 5, Paint.Solid("#7A5FD0"));
                    g.Circle(-26, 5, 5, Paint.Solid("#7A5FD0"));
                }, opacity * 0.7);
            }
        }
    }

    /// <summary>
    /// The body is painted twice because the fill is see-through while the outline is dashed at
    /// full strength. The Invisibility badge uses this drawing too, so a change here alters both.
    /// </summary>
    public static void GhostOutline(SvgDoc g, string colour)
    {
        const string body = "M-44 50 L-44 -12 A44 44 0 0 1 44 -12 L44 50 L29 38 L15 50 L0 38 L-15 50 L-29 38 Z";
        g.Path(body, Paint.Solid(colour, 0.35));
        g.Path(body, Paint.Line(Palette.Ink, Palette.Line).Dashed(14, 10));
        g.Ellipse(-15, -10, 7, 10, Paint.Solid(Palette.Ink));
        g.Ellipse(15, -10, 7, 10, Paint.Solid(Palette.Ink));
    }

    // ---- Magic: a rosy-violet glow, a ring of orbiting stars, spinning swirls, a moon.
    private static void Magic(SvgDoc s, double t)
    {
        s.Rect(0, 0, Size, Size, 0, Paint.Solid(s.Radial(540, 560, 780, (0, "#FFF0FA", 1), (0.7, "#E6A0E8", 1), (1, "#9A5CE0", 1))));
        CentreGlow(s, "#FFF6FC", 450, 0.9);

        s.At(135, 140, 0, 1, g =>
        {
            g.Path("M20 -70 A72 72 0 1 0 40 60 A56 56 0 1 1 20 -70 Z", Paint.Inked(Palette.Yellow.Light));
        });

        foreach (var (x, y, dir, ph) in new[] { (950.0, 130.0, 1, 0.0), (110.0, 930.0, -1, 0.5), (975.0, 930.0, 1, 0.25) })
        {
            // Each swirl makes one whole turn per loop; dir only chooses which way, so the loop
            // closes either way.
            s.At(x, y, dir * 360 * t, 1, g =>
            {
                g.Path("M0 0 C0 -30 40 -30 40 0 C40 45 -20 55 -45 20 C-70 -20 -35 -75 15 -70", Paint.Line(Palette.White, 12, 0.9));
                g.Path(Shapes.Star(15, -70, 18, 8), Paint.Inked(Palette.Yellow.Base, 4));
            });
        }

        // Must stay even: big and small stars alternate by index, and an odd count would put two
        // big ones side by side.
        const int stars = 10;
        for (var i = 0; i < stars; i++)
        {
            // The pattern repeats every two stars, so moving two places per loop is seamless.
            var a = -90 + i * 360.0 / stars + t * 2 * 360.0 / stars;
            var (x, y) = Shapes.Polar(540, 560, 480, a);
            var big = i % 2 == 0;
            var size = big ? 36 : 22;
            // The star is also turned by its orbit angle, so it arrives in the next big or small
            // star's place with that star's tilt.
            s.Path(Shapes.Star(x, y, size, size * 0.45, 5, a), Paint.Inked(big ? Palette.Yellow.Base : Palette.Pink.Light, 5));
        }

        foreach (var (x, y, ph, _) in EdgePoints(33, 18, 420))
        {
            var k = Math.Max(0, Wave(t, ph, 2));
            if (k > 0.02)
            {
                s.Path(Shapes.Sparkle(x, y, 24 * k + 5), Paint.Solid(Palette.White, 0.95));
            }
        }

        for (var i = 0; i < 6; i++)
        {
            // Six motes, a sixth of a loop apart, rise in an arc 40 high while moving 140 to the
            // right. Each shrinks from radius 11 to 3 and is fully faded at p = 1, where it jumps
            // back. Odd ones are shifted 700 left, so both lower corners get some.
            var p = Frac(t + i / 6.0);
            var x = 860 + 140 * p;
            var y = 1000 - 40 * Math.Sin(p * Math.PI);
            s.Circle(x - 700 * (i % 2), y - 20 * (i % 3), 8 * (1 - p) + 3, Paint.Solid(Palette.Yellow.Light, 1 - p));
        }
    }

    // ---- Nature: a meadow with swaying flowers, falling leaves, a turning sun and butterflies.
    private static void Nature(SvgDoc s, double t)
    {
        s.Rect(0, 0, Size, Size, 0, Paint.Solid(s.Linear(0, 0, 0, Size, (0, "#A8E6FF", 1), (0.65, "#E8FBE0", 1), (1, "#CFF2C0", 1))));
        s.At(800, 100, t * 60, 1, g =>
        {
            Backgrounds.Sunburst(g, 0, 0, 180, 12, "#FFF2A8", 0.7, 0);
            g.Circle(0, 0, 70, Paint.Inked(Palette.Yellow.Base));
            g.Circle(-8, -8, 52, Paint.Solid(Palette.Yellow.Light, 0.7));
        });
        CentreGlow(s, "#FBFFF5", 460, 0.85);

        foreach (var (x, flip) in new[] { (0.0, 1), (1080.0, -1) })
        {
            // The second pass mirrors the vine: a local x of 120 lands at 1080 - 120 = 960.
            // Everything up to Close is drawn in this flipped space, so one set of coordinates
            // serves both sides.
            s.Open($"translate({F(x)} 0) scale({flip} 1)");
            // The vine is stroked 18 wide in ink and then 10 wide in green, which leaves a 4-unit
            // outline on each side.
            s.Path("M-10 40 Q90 60 120 170 Q140 260 90 360", Paint.Line(Palette.Ink, 18));
            s.Path("M-10 40 Q90 60 120 170 Q140 260 90 360", Paint.Line(Palette.Green.Shade, 10));
            for (var i = 0; i < 5; i++)
            {
                var (lx, ly) = (40 + i * 22 + (i > 2 ? 20 : 0), 60 + i * 70);
                // The leaf is drawn 35 above the turning point, so it swings on the vine instead
                // of spinning about its middle.
                s.At(lx, ly, (i % 2 == 0 ? 50 : -40) + 10 * Wave(t, i * 0.2), 1, g => g.Path(Shapes.Leaf(0, -35, 70), Paint.Inked(i % 2 == 0 ? Palette.Green.Base : Palette.Green.Light)));
            }

            s.Close();
        }

        s.Path("M0 900 Q270 860 540 890 Q810 920 1080 875 L1080 1080 L0 1080 Z", Paint.Inked(Palette.Green.Light));
        s.Path("M0 930 Q270 890 540 920 Q810 950 1080 905 L1080 1080 L0 1080 Z", Paint.Solid(Palette.Green.Base));
        Tone[] petals = [Palette.Pink, Palette.Yellow, Palette.Purple, Palette.Orange, Palette.Blue];
        for (var i = 0; i < 9; i++)
        {
            var x = 60 + i * 120;
            // The plants at x 420, 540 and 660 become low tufts, so no flower stands in front of
            // the avatar.
            if (x > 380 && x < 700)
            {
                Props.Tuft(s, x, 1000 + (i % 2) * 30, 38, Palette.Green.Light, 8 * Wave(t, i * 0.15));
                continue;
            }

            Props.Flower(s, x, 1000 + (i % 2) * 40, 64 + (i % 3) * 8, petals[i % petals.Length], 7 * Wave(t, i * 0.15));
        }

        var rng = new Random(9);
        for (var i = 0; i < 10; i++)
        {
            // Leaves alternate between a left strip, x 60 to 230, and a right one, 850 to 1020,
            // which keeps them off the middle. Each takes two random numbers whatever t is, so a
            // leaf keeps its column and phase from frame to frame.
            var left = i % 2 == 0;
            var baseX = left ? 60 + rng.NextDouble() * 170 : 850 + rng.NextDouble() * 170;
            var ph = rng.NextDouble();
            var y = -80 + Frac(t + ph) * 1000;
            // The tilt below uses the same wave as this sideways sway, so the leaf leans in step
            // with its swing.
            var x = baseX + 30 * Wave(t, ph, 2);
            var tone = i % 3 == 0 ? Palette.Orange : i % 3 == 1 ? Palette.Green : Palette.Yellow;
            s.At(x, y, 40 * Wave(t, ph, 2) + i * 30, 0.8, g =>
            {
                g.Path(Shapes.Leaf(0, 0, 64), Paint.Inked(tone.Base, 5));
                g.Path("M0 28 L0 -24", Paint.Line(tone.Shade, 4));
            });
        }

        foreach (var (cx, cy, ph, tone) in new[] { (170.0, 560.0, 0.0, Palette.Pink), (910.0, 520.0, 0.5, Palette.Blue) })
        {
            var x = cx + 60 * Wave(t, ph);
            var y = cy + 70 * Wave(t, ph, 2);
            // Abs turns four waves into eight wing beats per loop. The range of 0.35 to 1 stops
            // the wings from closing to nothing.
            var open = 0.35 + 0.65 * Math.Abs(Wave(t, ph, 4));
            s.At(x, y, 10 * Wave(t, ph), 1, g => Butterfly(g, tone, open));
        }
    }

    private static void Butterfly(SvgDoc g, Tone tone, double open)
    {
        foreach (var side in new[] { -1, 1 })
        {
            // One scale does two jobs: its sign mirrors the right wing to the left, and its size
            // squeezes both towards the body for the flap. The body is drawn afterwards, outside
            // this group, so it keeps its width and covers the wing roots.
            g.Open($"scale({F(side * open)} 1)");
            g.Path("M0 -4 C20 -46 62 -40 54 -8 C50 8 20 6 0 2 Z", Paint.Inked(tone.Base, 5));
            g.Path("M0 4 C18 8 44 14 36 36 C28 50 8 34 0 8 Z", Paint.Inked(tone.Light, 5));
            g.Close();
        }

        g.Ellipse(0, 0, 6, 22, Paint.Inked(Palette.Ink, 2));
        g.Path("M-2 -20 Q-10 -36 -16 -38 M2 -20 Q10 -36 16 -38", Paint.Line(Palette.Ink, 4));
    }
}
