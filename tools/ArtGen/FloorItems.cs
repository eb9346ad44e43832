/*
 * Draws the floor props as small pictures, mostly centred on x 140 and measured upwards from the
 * floor line. Make wraps a drawing that has palette-tinted shapes, Keep one painted wholly in
 * fixed colours, and both pass the part through Stand, which enlarges it. The coordinates in the
 * drawing methods are therefore sizes before enlargement. Shapes are listed back to front, and
 * many joints rely on a later shape hiding the end of an earlier one.
 */
using static Tamblewick.ArtGen.Geo;
using static Tamblewick.ArtGen.S;

namespace Tamblewick.ArtGen;

/// <summary>Things standing on the floor to the left of the figure (x 30..250), resting on the floor line.</summary>
public static class FloorItems
{
    /// <summary>
    /// Y grows downwards, so F - 70 lies 70 units above the floor.
    /// </summary>
    private const float F = Figure.Floor;

    /// <summary>
    /// The position gives the part its name, so keep the order stable. The balloon's focus
    /// rectangle runs from F - 560 to F - 310 and must follow if Balloon, drawn from F - 546 to F -
    /// 374, is moved.
    /// </summary>
    public static IReadOnlyList<Part> All() =>
    [
        Keep("beach ball", BeachBall()),
        Make("skateboard", Skateboard(), "#F45941"),
        Keep("teddy", Teddy()),
        Keep("books", Books()),
        Keep("plant", Plant()),
        Make("guitar", Guitar(), "#C57B1A"),
        Keep("football", Football()),
        Make("robot", Robot(), "#85B4E8"),
        // The long string would make the balloon tiny in its thumbnail, so the thumbnail shows the balloon itself.
        Make("balloon", Balloon(), "#F17DA4", Geo.Rect(40, F - 560, 200, 250)),
        Keep("trophy", Trophy()),
        Make("drum", Drum(), "#F45941"),
    ];

    /// <summary>
    /// Choose this for drawings with at least one T shape; thumb is the sample colour for the
    /// thumbnail.
    /// </summary>
    private static Part Make(string label, IReadOnlyList<Shape> shapes, string thumb, string? thumbFocus = null) =>
        Stand(new(Layer.AccessoryFloor, label, shapes) { ThumbColour = thumb, ThumbFocus = thumbFocus });

    private static Part Keep(string label, IReadOnlyList<Shape> shapes) => Stand(new(Layer.AccessoryFloor, label, shapes) { KeepsColours = true });

    /// <summary>Drawn small, the props are set larger on the floor line, clear of the figure's hand (x 262).</summary>
    private static Part Stand(Part part) => Standing.OnFloor(part, 1.45f, 14, 250);

    private static IReadOnlyList<Shape> BeachBall()
    {
        // The centre sits one radius above the floor, so the ball just touches it.
        const float cx = 140, cy = F - 70, r = 70;
        var ball = Circle(cx, cy, r);
        // One colour per wedge; the count must match the six turns of the loop.
        var colours = new[] { "#F45941", "#FFFFFF", "#FFE05C", "#FFFFFF", "#5CAFEA", "#FFFFFF" };
        var shapes = new List<Shape>();
        for (var i = 0; i < 6; i++)
        {
            // Wedges start at the top and go clockwise in steps of 60 degrees: i = 1 covers -30 to
            // 30 degrees, the white wedge pointing right.
            var a0 = i * Math.PI / 3 - Math.PI / 2;
            var a1 = a0 + Math.PI / 3;
            // The corners lie 200 out, so even the wedge's straight far edge is about 173 from the
            // centre, well past the radius of 70. The intersection alone then shapes the round
            // rim.
            var wedge = Poly(cx, cy, cx + (float)(200 * Math.Cos(a0)), cy + (float)(200 * Math.Sin(a0)), cx + (float)(200 * Math.Cos(a1)), cy + (float)(200 * Math.Sin(a1)));
            shapes.Add(C(Intersect(wedge, ball), colours[i]).NoHi().NoStroke());
        }
        // The hub hides the point where the wedges meet, and the outline follows because the
        // wedges have no stroke of their own.
        shapes.Add(C(Circle(cx, cy, 14), "#FFFFFF").Flat() with { Stroke = 4 });
        shapes.Add(Line(ball, 6));
        shapes.Add(Glint(Ellipse(cx - 28, cy - 34, 18, 9, -35), 0.7f));
        return shapes;
    }

    /// <summary>
    /// The grey bar spans F - 40 to F - 28 and bridges the gap between the wheel tops at F - 28 and
    /// the deck's underside at F - 38. Only the deck takes the tint.
    /// </summary>
    private static IReadOnlyList<Shape> Skateboard() =>
    [
        C(Circle(70, F - 14, 14), "#FFE05C") with { AutoHighlight = false }, C(Circle(210, F - 14, 14), "#FFE05C") with { AutoHighlight = false },
        C(Rect(64, F - 40, 152, 12), "#A3A3A3").Flat(),
        T("M30 " + N(F - 56) + " Q40 " + N(F - 40) + " 60 " + N(F - 38) + " L220 " + N(F - 38) + " Q240 " + N(F - 40) + " 250 " + N(F - 56) + " L240 " + N(F - 52) + " Q230 " + N(F - 48) + " 218 " + N(F - 50) + " L62 " + N(F - 50) + " Q50 " + N(F - 48) + " 40 " + N(F - 52) + " Z").NoHi(),
    ];

    /// <summary>
    /// Feet, body, ears, head and face are stacked in that order: the head overlaps the top of the
    /// body by 20 and covers the inner edge of the ears.
    /// </summary>
    private static IReadOnlyList<Shape> Teddy()
    {
        const string fur = "#C88A4E", light = "#F1D2A8";
        return
        [
            C(Circle(96, F - 30, 24), fur).NoHi(), C(Circle(184, F - 30, 24), fur).NoHi(),
            C(Ellipse(140, F - 78, 52, 58), fur).NoHi(),
            C(Ellipse(140, F - 70, 30, 34), light).Flat(),
            C(Circle(100, F - 200, 20), fur).NoHi(), C(Circle(180, F - 200, 20), fur).NoHi(),
            C(Circle(100, F - 200, 9), light).Flat().NoStroke(), C(Circle(180, F - 200, 9), light).Flat().NoStroke(),
            C(Circle(140, F - 164, 48), fur),
            C(Ellipse(140, F - 148, 20, 15), light).Flat(),
            InkDot(Circle(122, F - 176, 6)), InkDot(Circle(158, F - 176, 6)), InkDot(Ellipse(140, F - 154, 7, 5)),
            Line("M132 " + N(F - 142) + " Q140 " + N(F - 136) + " 148 " + N(F - 142), 4),
            C(Heart(140, F - 76, 18), "#F17DA4").Flat() with { Stroke = 3 },
        ];
    }

    private static IReadOnlyList<Shape> Books()
    {
        // Each item stands on the top edge of the one below, at F - 40, F - 80 and F - 116.
        // Changing one height means shifting everything above it.
        return
        [
            C(RoundRect(54, F - 40, 170, 40, 6), "#5CAFEA"), C(Rect(60, F - 34, 8, 28), "#FFFFFF").Flat().NoStroke(),
            C(RoundRect(70, F - 80, 150, 40, 6), "#F45941"), C(Rect(76, F - 74, 8, 28), "#FFFFFF").Flat().NoStroke(),
            C(RoundRect(60, F - 116, 140, 36, 6), "#7BD389"), C(Rect(66, F - 110, 8, 24), "#FFFFFF").Flat().NoStroke(),
            C(RoundRect(120, F - 176, 40, 60, 8), "#FFE05C"), C(Circle(140, F - 156, 8), "#FFFFFF").Flat() with { Stroke = 3 },
        ];
    }

    private static IReadOnlyList<Shape> Plant()
    {
        const string leaf = "#5BAE5B";
        // Leaves come first so that the pot and its rim hide their lower ends. The rim, from F -
        // 106 to F - 84, also covers the pot's top edge at F - 96.
        return
        [
            C(Ellipse(108, F - 150, 22, 56, -30), leaf), C(Ellipse(172, F - 150, 22, 56, 30), leaf),
            C(Ellipse(140, F - 180, 22, 64), leaf),
            C(Ellipse(96, F - 112, 18, 40, -60), leaf), C(Ellipse(184, F - 112, 18, 40, 60), leaf),
            C("M92 " + N(F - 96) + " L188 " + N(F - 96) + " L174 " + N(F) + " L106 " + N(F) + " Z", "#D9774B"),
            C(RoundRect(84, F - 106, 112, 22, 6), "#E88A5C"),
        ];
    }

    /// <summary>
    /// The neck ends at F - 150, 30 below the top of the body, which is painted over it. Union
    /// gives the two body circles a single outline, and the strings come last to cross neck, sound
    /// hole and bridge.
    /// </summary>
    private static IReadOnlyList<Shape> Guitar() =>
    [
        C(RoundRect(128, F - 330, 24, 180, 6), "#8A5A32").NoHi(),
        C(RoundRect(122, F - 360, 36, 40, 8), "#4A3A36").NoHi(),
        T(Union(Circle(140, F - 130, 50), Circle(140, F - 62, 62))),
        InkDot(Circle(140, F - 110, 18)),
        C(RoundRect(110, F - 50, 60, 12, 4), "#4A3A36").Flat(),
        Line("M136 " + N(F - 330) + " L136 " + N(F - 50) + " M144 " + N(F - 330) + " L144 " + N(F - 50), 2, "#E0E0E0"),
    ];

    private static IReadOnlyList<Shape> Football()
    {
        const float cx = 140, cy = F - 56, r = 56;
        var shapes = new List<Shape> { C(Circle(cx, cy, r), "#FFFFFF").NoHi() };
        // With five points and radii of 22 and 18 the star is almost a plain pentagon, since an
        // inner radius of 17.8 would make its sides straight.
        shapes.Add(InkDot(Intersect(Star(cx, cy, 22, 18, 5), Circle(cx, cy, r))));
        for (var i = 0; i < 5; i++)
        {
            // Five patches sit 72 degrees apart, starting at the top. Their centres lie on the
            // rim, 56 from the middle, so the intersection keeps only the part inside the ball.
            var a = -Math.PI / 2 + i * 2 * Math.PI / 5;
            shapes.Add(InkDot(Intersect(Circle(cx + (float)(56 * Math.Cos(a)), cy + (float)(56 * Math.Sin(a)), 16), Circle(cx, cy, r))));
        }
        // Drawn after the patches, which would otherwise cover the inner half of the outline.
        shapes.Add(Line(Circle(cx, cy, r), 6));
        shapes.Add(Glint(Ellipse(cx - 24, cy - 30, 12, 6, -35), 0.7f));
        return shapes;
    }

    /// <summary>
    /// Parts overlap so that no gap shows: the legs run 16 up behind the body, the head covers its
    /// top 4, and the antenna rod ends 6 below the top of the head. Legs, body and head take the
    /// tint, the rest is fixed.
    /// </summary>
    private static IReadOnlyList<Shape> Robot() =>
    [
        C(Rect(136, F - 208, 8, 24), "#A3A3A3").Flat(), C(Circle(140, F - 212, 10), "#F45941").Flat() with { Stroke = 4 },
        T(RoundRect(96, F - 70, 28, 70, 10)).NoHi(), T(RoundRect(156, F - 70, 28, 70, 10)).NoHi(),
        T(RoundRect(80, F - 130, 120, 76, 18)),
        T(RoundRect(94, F - 190, 92, 64, 18)),
        C(RoundRect(106, F - 176, 68, 34, 12), "#2B2B3A").Flat(),
        C(Circle(124, F - 159, 7), "#7BEFFF").Flat().NoStroke(), C(Circle(156, F - 159, 7), "#7BEFFF").Flat().NoStroke(),
        C(RoundRect(110, F - 114, 60, 40, 8), "#E0E0E0").Flat() with { Stroke = 4 },
        C(Circle(126, F - 94, 7), "#FFE05C").Flat() with { Stroke = 3 }, C(Circle(154, F - 94, 7), "#7BD389").Flat() with { Stroke = 3 },
    ];

    /// <summary>
    /// The string runs from the weight at F - 30 to F - 370, where the knot covers its end. The
    /// knot's tip reaches 6 into the balloon, so move the three together.
    /// </summary>
    private static IReadOnlyList<Shape> Balloon() =>
    [
        C(RoundRect(124, F - 30, 32, 30, 8), "#A3A3A3"),
        Line("M140 " + N(F - 30) + " Q120 " + N(F - 160) + " 150 " + N(F - 260) + " Q170 " + N(F - 320) + " 140 " + N(F - 370), 3),
        T(Ellipse(140, F - 460, 70, 86)),
        T(Poly(130, F - 368, 150, F - 368, 140, F - 380)).Flat() with { Stroke = 4 },
    ];

    /// <summary>
    /// The handles are rings 12 thick, drawn before the cup so that it hides their inner parts. The
    /// stem starts where the cup ends, at F - 84, and overlaps the base by 4.
    /// </summary>
    private static IReadOnlyList<Shape> Trophy() =>
    [
        C(RoundRect(92, F - 34, 96, 34, 6), "#6F3909"),
        C(RoundRect(122, F - 84, 36, 54, 6), "#FFC93C"),
        C(Minus(Union(Circle(96, F - 170, 28), Circle(184, F - 170, 28)), Union(Circle(96, F - 170, 16), Circle(184, F - 170, 16))), "#FFC93C").NoHi(),
        C("M84 " + N(F - 210) + " L196 " + N(F - 210) + " Q196 " + N(F - 84) + " 140 " + N(F - 84) + " Q84 " + N(F - 84) + " 84 " + N(F - 210) + " Z", "#FFC93C"),
        C(Star(140, F - 160, 22, 10, 5), "#FFFFFF").Flat() with { Stroke = 4 },
    ];

    /// <summary>
    /// The skin is centred on the shell's top edge, so its front half overlaps the shell and gives
    /// the drum depth. The stick's upper end and its knob share the point (180, F - 190) and must
    /// move together.
    /// </summary>
    private static IReadOnlyList<Shape> Drum() =>
    [
        T(RoundRect(66, F - 120, 148, 120, 16)),
        C(Ellipse(140, F - 120, 74, 22), "#F4F0FA").NoHi(),
        Line("M70 " + N(F - 106) + " L104 " + N(F - 12) + " L140 " + N(F - 106) + " L176 " + N(F - 12) + " L210 " + N(F - 106), 4, "#FFE05C"),
        C(Capsule(100, F - 150, 180, F - 190, 5), "#C57B1A").Flat() with { Stroke = 4 },
        C(Circle(180, F - 190, 9), "#FFFFFF").Flat() with { Stroke = 4 },
    ];
}
