/*
 * Builds the full-screen landing and editor backdrops as SVG documents, plus the loose cloud and
 * two balloons that float over the landing one. Write hands the pictures to the asset sink and
 * adds a mock-up with logo and button as a preview only. Landing and Editor each return a fresh
 * document, and shapes paint in call order, so the code runs from sky to foreground. The icon and
 * the power scenes share Sunburst for their rays.
 */
using UiArtGen.Drawing;
using UiArtGen.Output;

namespace UiArtGen.Art;

/// <summary>The full-screen portrait backgrounds: landing scene and editor backdrop.</summary>
public static class Backgrounds
{
    private const string Group = "screens";
    public const int W = 1080;
    public const int H = 1920;

    public static void Write(AssetSink sink)
    {
        sink.Svg(Group, "UI/landing_background", Landing(), W, H,
            "Built-in landing screen background (full screen, portrait); logo area y 120-640, create button area y 1560-1820 are kept calm; the clouds and balloons are separate pictures");
        sink.Svg(Group, "UI/editor_background", Editor(), W, H, "Editor and preview screen background (full screen, portrait)");
        // The clouds and balloons float over the landing background as pictures of their own.
        var cloud = new SvgDoc(300, 180);
        Shapes.Cloud(cloud, 150, 100, 100, Palette.White, Palette.Paperwhite.Shade);
        sink.Svg(Group, "UI/landing_cloud", cloud, 300, 180, "A cloud floating over the landing background (FloatLoop); draw at 300x180 for a cloud of size 100");
        foreach (var (name, tone) in new[] { ("pink", Palette.Pink), ("yellow", Palette.Yellow) })
        {
            var balloon = new SvgDoc(120, 240);
            Props.Balloon(balloon, 60, 70, 100, tone);
            sink.Svg(Group, $"UI/landing_balloon_{name}", balloon, 120, 240, $"A {name} balloon with its string, floating over the landing background; draw at 120x240 for size 100");
        }
        // Landing is built anew because the logo and button are drawn into the document itself,
        // and the published background must stay without them. The button spans y 1605 to 1775,
        // inside the calm area.
        var withLogo = Landing();
        Logo.Draw(withLogo, 540, 380, 940);
        Bodies.RaisedRect(withLogo, 230, 1605, 620, 170, 52, Palette.Orange, false, 18);
        sink.AddPreview(Group, "landing mock-up", Raster.Render(withLogo.ToString(), W, H));
    }

    public static SvgDoc Landing()
    {
        var s = new SvgDoc(W, H);
        s.Rect(0, 0, W, H, 0, Paint.Solid(s.Linear(0, 0, 0, 1300, (0, "#7CC8FF", 1), (0.6, "#BDE6FF", 1), (1, "#FFF3D6", 1))));
        Sunburst(s, 540, 400, 1100, 18, "#FFFFFF", 0.16, 0);
        s.Circle(540, 400, 420, Paint.Solid(s.Radial(540, 400, 420, (0, "#FFFFFF", 0.55), (1, "#FFFFFF", 0))));

        // The rainbow's feet end at y 1330, so it must come before the far hill, which covers
        // them.
        Rainbow(s, 540, 1330, 640);
        Props.Bird(s, 300, 700, 30, 0.3);
        Props.Bird(s, 360, 740, 22, -0.2);
        Props.Bird(s, 760, 640, 26, 0.1);

        // Each hill path runs 20 units past the left, right and bottom edges, which keeps its side
        // and bottom outlines out of the picture.
        Hill(s, "M-20 1360 Q260 1180 560 1300 Q820 1400 1100 1250 L1100 1940 L-20 1940 Z", "#A8E39A", "#CDF2BE");
        Props.Tree(s, 860, 1330, 120);
        Props.Tree(s, 170, 1300, 90);
        Hill(s, "M-20 1500 Q300 1380 600 1470 Q880 1550 1100 1440 L1100 1940 L-20 1940 Z", "#5CC07A", "#8FDCA3");
        Hill(s, "M-20 1580 Q540 1480 1100 1580 L1100 1940 L-20 1940 Z", Palette.Green.Base, Palette.Green.Light);

        Props.Flower(s, 90, 1640, 70, Palette.Pink, -6);
        Props.Flower(s, 170, 1700, 55, Palette.Yellow, 5);
        Props.Flower(s, 950, 1660, 70, Palette.Purple, 6);
        Props.Flower(s, 1020, 1760, 50, Palette.Orange, -4);
        Props.Flower(s, 60, 1850, 50, Palette.Blue, 3);
        Props.Tuft(s, 320, 1560, 40, Palette.Green.Light);
        Props.Tuft(s, 760, 1560, 46, Palette.Green.Light);
        Props.Tuft(s, 900, 1880, 40, Palette.Green.Light);
        Props.Tuft(s, 250, 1900, 36, Palette.Green.Light);
        Props.Confetti(s, 7, 26, 30, 40, 1050, 1150, 18, 0.8);
        return s;
    }

    public static SvgDoc Editor()
    {
        var s = new SvgDoc(W, H);
        s.Rect(0, 0, W, H, 0, Paint.Solid(s.Linear(0, 0, 0, H, (0, "#FFE9C7", 1), (0.5, "#FFF6E6", 1), (1, "#EAF4FF", 1))));
        s.Circle(540, 760, 620, Paint.Solid(s.Radial(540, 760, 620, (0, "#FFFFFF", 0.85), (1, "#FFFFFF", 0))));
        // The fixed seed gives the same pattern on each run. Skipped cells draw no number, so
        // resizing the calm area also recolours the marks after it.
        var rng = new Random(11);
        Tone[] tones = [Palette.Orange, Palette.Yellow, Palette.Blue, Palette.Pink, Palette.Purple, Palette.Teal];
        for (var row = 0; row < 13; row++)
        {
            for (var col = 0; col < 7; col++)
            {
                var x = col * 170 + (row % 2) * 85 + 15;
                var y = row * 150 + 40;
                var dx = x - 540;
                var dy = y - 760;
                // Cells inside an ellipse around (540, 760) stay empty. Row 4, column 3 lands on
                // (525, 640) and gives about 0.05, so it is skipped; row 0, column 0 lands on (15,
                // 40) and gives about 2.95, so it is drawn.
                if (dx * dx / (460.0 * 460) + dy * dy / (560.0 * 560) < 1)
                {
                    continue;
                }

                var tone = tones[rng.Next(tones.Length)];
                if ((row + col) % 3 == 0)
                {
                    s.Path(Shapes.Star(x, y, 22, 10, 5, rng.Next(40)), Paint.Solid(tone.Light, 0.55));
                }
                else
                {
                    s.Circle(x, y, 11, Paint.Solid(tone.Light, 0.5));
                }
            }
        }

        s.Path("M0 1380 Q270 1330 540 1370 Q810 1410 1080 1360 L1080 1920 L0 1920 Z", Paint.Solid("#DCEBFF", 0.9));
        return s;
    }

    /// <summary>
    /// Fills alternate slices of the circle: 18 rays make 20-degree slices and nine wedges. Keep
    /// the count even, or the first and last wedges touch. The pattern repeats after two slices,
    /// which the turning scenes rely on.
    /// </summary>
    public static void Sunburst(SvgDoc s, double cx, double cy, double r, int rays, string colour, double opacity, double rotateDeg)
    {
        var step = 360.0 / rays;
        for (var i = 0; i < rays; i += 2)
        {
            s.Path(Shapes.Wedge(cx, cy, r, rotateDeg + i * step, rotateDeg + (i + 1) * step), Paint.Solid(colour, opacity));
        }
    }

    /// <summary>
    /// Bands sit 34 apart but are stroked 35 wide, so neighbours overlap and leave no gap. The
    /// first is centred on r; the ink lines lie 20 outside it and 190 inside it.
    /// </summary>
    private static void Rainbow(SvgDoc s, double cx, double cy, double r)
    {
        string[] bands = ["#FF7A6B", "#FFB24D", "#FFE066", "#8EDB7A", "#6CC3FF", "#A88BFF"];
        const double band = 34;
        s.Path(Shapes.Arc(cx, cy, r + band * 0.5 + 3, 180, 360), Paint.Line(Palette.Ink, Palette.Line, 0.9));
        for (var i = 0; i < bands.Length; i++)
        {
            s.Path(Shapes.Arc(cx, cy, r - i * band, 180, 360), new Paint("none", bands[i], band + 1, 0.9));
        }

        s.Path(Shapes.Arc(cx, cy, r - (bands.Length - 0.5) * band - 3, 180, 360), Paint.Line(Palette.Ink, Palette.Line, 0.9));
    }

    /// <summary>
    /// Paints the shape in the light colour, then again 22 units lower in the main fill, which
    /// leaves a light rim along the top.
    /// </summary>
    private static void Hill(SvgDoc s, string d, string fill, string light)
    {
        s.Path(d, Paint.Inked(light));
        s.Open("translate(0 22)");
        s.Path(d, Paint.Solid(fill));
        s.Close();
    }
}
