/*
 * Builds the hair layer, one part for each style, in fixed canvas coordinates around the centre
 * line at x 400. A style usually merges a cap grown from the head ellipse with bumps, panels or
 * spikes, then cuts the face opening out of that silhouette under its own fringe curve. Loose
 * pieces such as puffs, braids and tails stay separate shapes, listed before the cap, while ties
 * and most strands come after it. Symmetric styles either mirror a left piece or loop over a side
 * factor of -1 and 1.
 */
using static Tamblewick.ArtGen.Geo;
using static Tamblewick.ArtGen.S;

namespace Tamblewick.ArtGen;

/// <summary>
/// Hair styles. Hair is drawn above the head, so every style is its silhouette minus a face
/// window below its fringe line. The hair itself is white and grey for tinting; hair ties keep
/// their own colour in the top overlay.
/// </summary>
public static class HairStyles
{
    private const string Tie = "#F17DA4";
    private const string Brown = "#6F3909";

    public static IReadOnlyList<Part> All() =>
    [
        Make("short", [T(Hair(Cap(14, 400), "M240 352 C290 300 350 296 392 320 C430 290 510 296 560 352")), Strand("M392 320 Q380 296 352 286"), Strand("M420 300 Q440 286 470 288")]),
        Make("curly", Curly()),
        Make("afro", Afro(), "#461D00"),
        Make("afro puffs", AfroPuffs(), "#461D00"),
        Make("braids", Braids()),
        Make("buzz", Buzz(), "#461D00"),
        Make("bob", [T(Hair(Union(Cap(18, 420), RoundRect(246, 330, 308, 180, 70)), "M262 340 Q400 326 538 340", 116)), Strand("M330 300 Q350 280 380 274"), Strand("M440 280 Q470 284 500 300")], "#FFE05C"),
        Make("long", LongHair(), "#C57B1A"),
        Make("top bun", TopBun()),
        Make("spiky", Spiky(), "#FFE05C"),
        Make("locs", Locs(), "#461D00"),
        Make("ponytail", Ponytail(), "#B55400"),
        Make("ringlets", Ringlets(), "#6F3909"),
        Make("pigtails", Pigtails(), "#C57B1A"),
    ];

    private static Part Make(string label, IReadOnlyList<Shape> shapes, string thumb = Brown)
        => new(Layer.Hair, label, shapes) { ThumbColour = thumb };

    /// <summary>The head grown by the given margin and cut off at the given height.</summary>
    private static string Cap(float grow, float bottom)
        => Intersect(Ellipse(Figure.HeadX, Figure.HeadY - 2, Figure.HeadRx + grow, Figure.HeadRy + grow), Above($"M0 {N(bottom)} L800 {N(bottom)}"));

    /// <summary>The part of the face the hair must leave open: the face below the fringe.</summary>
    private static string FaceWindow(string fringe, float rx = 120)
        => Intersect(Ellipse(400, 402, rx, 150), Below(fringe));

    /// <summary>
    /// The fringe must be an open curve running left to right, because Below extends its first and
    /// last points sideways before closing it downwards. With the default rx the opening spans x
    /// 280 to 520 and reaches down to y 552, so hair outside that ellipse survives beside the face.
    /// A smaller rx keeps more hair at the cheeks.
    /// </summary>
    private static string Hair(string silhouette, string fringe, float rx = 120) => Minus(silhouette, FaceWindow(fringe, rx));

    /// <summary>A strand line inside the hair; it stays dark whatever the tint.</summary>
    private static Shape Strand(string d) => Line(d, 4.5f);

    /// <summary>
    /// Sets circles of radius r on the edge of an ellipse and merges everything, so no circle
    /// outlines are left inside the mass. Angles are in degrees and run clockwise from the right,
    /// since y grows downwards; 270 is the top.
    /// </summary>
    private static string Bumps(float cx, float cy, float rx, float ry, float r, int count, float from = 0, float to = 360)
    {
        var circles = new List<string> { Ellipse(cx, cy, rx, ry) };
        for (var i = 0; i < count; i++)
        {
            // A full turn divides by count, so the last bump does not land on the first: 18 bumps
            // stand 20 degrees apart, ending at 340. A partial arc divides by count - 1 to put a
            // bump on both ends: 14 from 160 to 380 are about 16.9 apart. Max avoids dividing by
            // zero for a single bump on an arc.
            var a = (from + (to - from) * i / Math.Max(1, count - (to - from >= 360 ? 0 : 1))) * Math.PI / 180;
            circles.Add(Circle(cx + (float)(rx * Math.Cos(a)), cy + (float)(ry * Math.Sin(a)), r));
        }
        return Union([.. circles]);
    }

    private static IReadOnlyList<Shape> Curly()
    {
        const string fringe = "M250 360 Q270 318 305 336 Q330 300 368 328 Q400 298 432 328 Q470 300 495 336 Q530 318 550 360";
        var sil = Union(Cap(8, 410), Bumps(400, 372, 146, 134, 26, 14, 160, 380));
        return [T(Hair(sil, fringe)), Curl(330, 290), Curl(420, 276), Curl(480, 300), Curl(285, 340)];
    }

    /// <summary>
    /// The lower-case q commands are relative to the pen, so only the start needs placing: from 330
    /// 290 the curl passes through 348 290 and ends at 340 302.
    /// </summary>
    private static Shape Curl(float x, float y) => Line($"M{N(x)} {N(y)} q10 -12 18 0 q4 10 -8 12", 4.5f);

    private static IReadOnlyList<Shape> Afro()
    {
        // The ring goes all the way round, so the cut at y 480 is what gives the afro its flat
        // lower edge.
        var sil = Intersect(Bumps(400, 352, 178, 160, 34, 18), Above("M0 480 L800 480"));
        var hair = Hair(sil, "M256 352 Q400 286 544 352", 118);
        return [T(hair), Curl(320, 250), Curl(410, 226), Curl(490, 262), Curl(250, 330), Curl(540, 380)];
    }

    private static IReadOnlyList<Shape> AfroPuffs()
    {
        // The puffs are mirrored by code, from x 262 to 538, but the ties are written out twice;
        // moving one tie means changing the other's x and the sign of its tilt.
        var cap = Hair(Cap(8, 392), "M254 344 Q400 296 546 344");
        return
        [
            T(Bumps(262, 262, 52, 50, 22, 10)), T(Mirror(Bumps(262, 262, 52, 50, 22, 10))),
            T(cap), Strand("M400 262 L400 300"),
            C(Ellipse(300, 292, 24, 12, 40), Tie).NoHi() with { Stroke = 5 }, C(Ellipse(500, 292, 24, 12, -40), Tie).NoHi() with { Stroke = 5 },
        ];
    }

    private static IReadOnlyList<Shape> Braids()
    {
        var cap = Hair(Cap(10, 410), "M250 372 Q290 302 400 300 Q510 302 550 372");
        var shapes = new List<Shape>();
        foreach (var side in new[] { -1f, 1f })
        {
            var x = 400 + side * 136;
            // Gives five links, at y 440, 478, 516, 554 and 592. The step of 38 is less than their
            // height of 48, so neighbours overlap by 10.
            for (var y = 440f; y <= 600; y += 38) shapes.Add(T(Ellipse(x, y, 22, 24)).NoHi());
            shapes.Add(T(Poly(x - 12, 640, x, 622, x + 12, 640, x + 6, 664, x - 6, 664)).Flat());
        }
        shapes.Add(T(cap));
        shapes.Add(Strand("M400 262 L400 302"));
        // The ties need a second pass so that they come last in the list. Each covers y 618 to
        // 630, bridging the gap between the lowest link, ending at 616, and the tuft, starting at
        // 622.
        foreach (var side in new[] { -1f, 1f })
        {
            shapes.Add(C(RoundRect(400 + side * 136 - 16, 618, 32, 12, 6), Tie).Flat() with { Stroke = 4 });
        }
        return shapes;
    }

    private static IReadOnlyList<Shape> Buzz()
    {
        var hair = Hair(Cap(4, 372), "M256 346 Q400 300 544 346");
        var dots = new List<string>();
        for (var i = 0; i < 28; i++)
        {
            // Two rows of 14 dots sweep over the crown from 200 to 340 degrees; i % 14 restarts
            // the sweep for the second, inner row.
            var a = (200 + 140.0 * (i % 14) / 13) * Math.PI / 180;
            var r = i < 14 ? 110 : 78;
            dots.Add(Circle(400 + (float)(r * 1.1 * Math.Cos(a)), 372 + (float)(r * Math.Sin(a)), 3));
        }
        // Clipping to the hair drops dots that fall in the face opening. The first inner dot, near
        // 319 345, lies below the fringe, which is at about y 330 there, so it disappears.
        return [T(hair).NoHi(), G(Intersect(Union([.. dots]), hair), "#C8C8C8")];
    }

    private static IReadOnlyList<Shape> LongHair()
    {
        var sides = Union(RoundRect(244, 370, 76, 270, 34), Mirror(RoundRect(244, 370, 76, 270, 34)));
        // The panels start at y 370, above the cap's cut at 430, so the two overlap and share one
        // outline.
        var sil = Union(Cap(16, 430), sides);
        return
        [
            T(Hair(sil, "M258 370 Q320 290 430 300 Q500 310 548 390", 118)),
            Strand("M270 420 Q262 520 280 610"), Strand("M530 420 Q540 520 522 610"), Strand("M430 300 Q380 280 330 300"),
        ];
    }

    private static IReadOnlyList<Shape> TopBun()
    {
        var cap = Hair(Cap(10, 400), "M252 362 Q296 300 400 296 Q504 300 548 362");
        return
        [
            T(Circle(400, 218, 50)),
            T(cap),
            C(Ellipse(400, 264, 34, 11), Tie).Flat() with { Stroke = 5 },
            Strand("M372 300 Q386 280 400 276"), Strand("M428 300 Q414 280 400 276"),
        ];
    }

    private static IReadOnlyList<Shape> Spiky()
    {
        // The points alternate between tips and valleys, and both ends sit at y 340, above the
        // cap's cut at 392, so the straight closing edge is absorbed by the union.
        var spikes = Poly(250, 340, 262, 260, 296, 282, 310, 214, 350, 258, 374, 196, 404, 250, 432, 192, 456, 252, 492, 208, 506, 268, 546, 250, 552, 340);
        var sil = Union(Cap(8, 392), spikes);
        const string fringe = "M252 352 L290 318 L312 344 L342 308 L366 340 L396 302 L424 340 L452 306 L478 340 L506 314 L528 344 L552 352";
        return [T(Hair(sil, fringe))];
    }

    private static IReadOnlyList<Shape> Locs()
    {
        var shapes = new List<Shape>();
        foreach (var side in new[] { -1f, 1f })
        {
            foreach (var (dx, top, bottom) in new[] { (150f, 360f, 600f), (126f, 380f, 626f), (104f, 430f, 590f) })
            {
                var x = 400 + side * dx;
                // Each loc leans 2 units towards the centre line: the one starting at x 250 ends
                // at 252, its partner runs from 550 to 548.
                shapes.Add(T(Capsule(x, top, x - side * 2, bottom, 13)).NoHi());
            }
        }
        shapes.Add(T(Hair(Cap(12, 420), "M250 352 Q400 292 550 352")));
        foreach (var x in new float[] { 330, 370, 410, 450 }) shapes.Add(Strand($"M{N(x)} 270 Q{N(x + 6)} 290 {N(x + 2)} 312"));
        return shapes;
    }

    private static IReadOnlyList<Shape> Ponytail()
    {
        return
        [
            T("M514 296 Q650 300 616 470 Q604 540 560 572 Q586 470 536 380 Z"),
            Strand("M560 330 Q600 400 580 500"),
            T(Hair(Cap(10, 400), "M252 362 Q300 300 400 300 Q500 296 548 350")),
            Strand("M330 300 Q400 270 500 290"),
            C(Circle(528, 308, 15), Tie).Flat() with { Stroke = 5 },
        ];
    }

    private static IReadOnlyList<Shape> Ringlets()
    {
        var circles = new List<string>();
        foreach (var side in new[] { -1f, 1f })
        {
            // Offsets are distances from the centre line, used for both sides. Neighbours down the
            // outer run are 40 to 43 units apart, less than the 48 diameter, so the circles merge
            // into a continuous lock.
            foreach (var (dx, y) in new[] { (146f, 380f), (150f, 420f), (148f, 462f), (142f, 504f), (134f, 546f), (118f, 580f), (160f, 580f), (126f, 452f), (124f, 500f) })
            {
                circles.Add(Circle(400 + side * dx, y, 24));
            }
        }
        var sil = Union(Bumps(400, 368, 148, 134, 24, 12, 170, 370), Union([.. circles]));
        return [T(Hair(sil, "M252 360 Q300 306 360 322 Q400 298 440 322 Q500 306 548 360", 114)), Curl(300, 300), Curl(460, 290), Curl(262, 470), Curl(530, 500)];
    }

    private static IReadOnlyList<Shape> Pigtails()
    {
        const string left = "M282 350 Q200 330 184 420 Q176 500 214 540 Q220 470 262 420 Z";
        return
        [
            T(left), T(Mirror(left)),
            Strand("M232 400 Q206 450 212 500"), Strand(Mirror("M232 400 Q206 450 212 500")),
            T(Hair(Cap(10, 404), "M252 352 Q300 300 400 304 Q500 300 548 352")),
            Strand("M400 262 L400 304"),
            C(Ellipse(270, 372, 12, 20, 30), Tie).Flat() with { Stroke = 5 }, C(Ellipse(530, 372, 12, 20, -30), Tie).Flat() with { Stroke = 5 },
        ];
    }
}
