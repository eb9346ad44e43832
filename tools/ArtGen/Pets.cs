/*
 * Draws the floor pets as parts on the PetsFloor layer. All calls one method per animal, which
 * lists its shapes back to front, and Make turns the list into a Part and hands it to
 * Standing.OnFloor. Positions are written as offsets from the centre line X and as heights above
 * the floor through Y, so an animal is laid out from the ground up. Some animals share Face for
 * their eyes, and the others draw their own.
 */
using static Tamblewick.ArtGen.Geo;
using static Tamblewick.ArtGen.S;

namespace Tamblewick.ArtGen;

/// <summary>Pets sitting on the floor to the right of the figure (x 560..770), in their own colours.</summary>
public static class Pets
{
    private const float F = Figure.Floor;
    /// <summary>
    /// The centre line the pets are drawn around, midway between 560 and 770. The 535 and 792 in
    /// Make are separate numbers and do not follow a change here.
    /// </summary>
    private const float X = 665;

    public static IReadOnlyList<Part> All() =>
    [
        Make("puppy", Puppy()),
        Make("kitten", Kitten()),
        Make("bunny", Bunny()),
        Make("hamster", Hamster()),
        Make("parrot", Parrot()),
        Make("turtle", Turtle()),
        Make("goldfish", Goldfish()),
        Make("dragon", Dragon()),
        Make("duckling", Duckling()),
        Make("pony", Pony()),
    ];

    /// <summary>
    /// KeepsColours sends the part down PartComposer's untinted path whatever the layer's CanColour
    /// says: one base picture, with no colour or top overlay.
    /// </summary>
    private static Part Make(string label, IReadOnlyList<Shape> shapes) => Standing.OnFloor(new(Layer.PetsFloor, label, shapes) { KeepsColours = true }, 1.25f, 535, 792);

    private static IEnumerable<Shape> Face(float x, float y, float gap = 22, float size = 9)
    {
        yield return InkDot(Circle(x - gap, y, size));
        yield return InkDot(Circle(x + gap, y, size));
        // Both glints shift the same way, 2 left and 3 up, instead of mirroring, so the light
        // seems to come from one side. The shift is fixed while the radius follows the eye: 3.15
        // for a size of 9.
        yield return Glint(Circle(x - gap - 2, y - 3, size * 0.35f));
        yield return Glint(Circle(x + gap - 2, y - 3, size * 0.35f));
    }

    /// <summary>
    /// Turns a height above the floor into a canvas y, which grows downwards. Ellipses take their
    /// centre, so a paw at Y(14) with radius 14 just touches the floor. Rectangles take their top
    /// edge, so Y(96) with height 10 covers heights 96 down to 86.
    /// </summary>
    private static float Y(float up) => F - up;

    /// <summary>
    /// The ears precede the head so that it hides their inner edges. The collar follows the head
    /// because it crosses the head's lower edge at height 90, and the tag comes last to hang over
    /// the collar.
    /// </summary>
    private static IReadOnlyList<Shape> Puppy()
    {
        const string fur = "#E0A96D", dark = "#8A5A32";
        return
        [
            C(Capsule(X + 66, Y(60), X + 96, Y(110), 10), fur).Flat(),
            C(Ellipse(X + 10, Y(52), 70, 52), fur).NoHi(),
            C(Ellipse(X - 30, Y(14), 22, 14), fur).Flat(), C(Ellipse(X + 30, Y(14), 22, 14), fur).Flat(),
            C(Ellipse(X - 56, Y(150), 20, 44, 20), dark).NoHi(), C(Ellipse(X + 56, Y(150), 20, 44, -20), dark).NoHi(),
            C(Circle(X, Y(146), 56), fur),
            C(Ellipse(X, Y(120), 26, 20), "#F6DDBE").Flat(),
            .. Face(X, Y(152)),
            InkDot(Ellipse(X, Y(130), 10, 7)),
            Line($"M{N(X - 8)} {N(Y(116))} Q{N(X)} {N(Y(110))} {N(X + 8)} {N(Y(116))}", 4),
            C(Rect(X - 40, Y(96), 80, 10), "#F45941").Flat() with { Stroke = 4 },
            C(Circle(X, Y(84), 8), "#FFC93C").Flat() with { Stroke = 3 },
        ];
    }

    /// <summary>
    /// The tail is an open curve drawn twice, 16 wide in ink and then 8 wide in fur, which leaves a
    /// 4 unit outline on each side. Both path strings must stay identical.
    /// </summary>
    private static IReadOnlyList<Shape> Kitten()
    {
        // The stripe colour fills three bars clipped to a second copy of the head ellipse. The
        // bars start above the head, at 196 against its top of 192, so the clip makes them follow
        // its curve; change both ellipses together.
        const string fur = "#9AA3B0", stripe = "#6F7884";
        return
        [
            C($"M{N(X + 60)} {N(Y(30))} Q{N(X + 120)} {N(Y(40))} {N(X + 100)} {N(Y(120))}", fur) with { Fill = FillKind.None, Stroke = 16, StrokeColour = Palette.Ink, AutoShade = false, AutoHighlight = false },
            Line($"M{N(X + 60)} {N(Y(30))} Q{N(X + 120)} {N(Y(40))} {N(X + 100)} {N(Y(120))}", 8, fur),
            C(Ellipse(X, Y(50), 58, 50), fur).NoHi(),
            C(Ellipse(X - 24, Y(12), 18, 12), fur).Flat(), C(Ellipse(X + 24, Y(12), 18, 12), fur).Flat(),
            C(Poly(X - 52, Y(160), X - 46, Y(220), X - 10, Y(184)), fur).Flat(), C(Poly(X + 52, Y(160), X + 46, Y(220), X + 10, Y(184)), fur).Flat(),
            C(Ellipse(X, Y(144), 54, 48), fur),
            C(Intersect(Ellipse(X, Y(144), 54, 48), Union(Rect(X - 4, Y(196), 8, 20), Rect(X - 22, Y(194), 6, 16), Rect(X + 16, Y(194), 6, 16))), stripe).Flat().NoStroke(),
            .. Face(X, Y(148), 20, 7),
            C(Poly(X - 7, Y(132), X + 7, Y(132), X, Y(124)), "#F17DA4").Flat() with { Stroke = 3 },
            Line($"M{N(X - 30)} {N(Y(130))} L{N(X - 62)} {N(Y(136))} M{N(X - 30)} {N(Y(122))} L{N(X - 60)} {N(Y(118))} M{N(X + 30)} {N(Y(130))} L{N(X + 62)} {N(Y(136))} M{N(X + 30)} {N(Y(122))} L{N(X + 60)} {N(Y(118))}", 3),
        ];
    }

    /// <summary>
    /// The ears reach down to about 166, below the head's top at 176, so the head drawn after them
    /// hides their ends. The pink inner ears repeat the 8 degree tilt and must turn with the outer
    /// ones.
    /// </summary>
    private static IReadOnlyList<Shape> Bunny()
    {
        const string fur = "#FFFFFF", pink = "#F7A8C0";
        return
        [
            C(Circle(X + 54, Y(40), 18), fur).Flat(),
            C(Ellipse(X, Y(50), 54, 50), fur).NoHi(),
            C(Ellipse(X - 20, Y(10), 20, 10), fur).Flat(), C(Ellipse(X + 20, Y(10), 20, 10), fur).Flat(),
            C(Ellipse(X - 22, Y(210), 14, 44, -8), fur).NoHi(), C(Ellipse(X + 22, Y(210), 14, 44, 8), fur).NoHi(),
            C(Ellipse(X - 22, Y(208), 6, 30, -8), pink).Flat().NoStroke(), C(Ellipse(X + 22, Y(208), 6, 30, 8), pink).Flat().NoStroke(),
            C(Ellipse(X, Y(134), 46, 42), fur),
            .. Face(X, Y(138), 18, 6),
            C(Ellipse(X, Y(122), 6, 4), pink).Flat().NoStroke(),
            C(Ellipse(X - 30, Y(118), 10, 6), pink).Flat().NoStroke().Alpha(0.6f), C(Ellipse(X + 30, Y(118), 10, 6), pink).Flat().NoStroke().Alpha(0.6f),
        ];
    }

    /// <summary>
    /// Head and body are one ellipse, so the face sits directly on it at height 82. The ears come
    /// first and show only where they stick out behind it.
    /// </summary>
    private static IReadOnlyList<Shape> Hamster()
    {
        const string fur = "#F0B46C", cream = "#FFF1DC";
        return
        [
            C(Circle(X - 40, Y(118), 16), fur).Flat(), C(Circle(X + 40, Y(118), 16), fur).Flat(),
            C(Ellipse(X, Y(62), 62, 62), fur),
            C(Ellipse(X, Y(30), 34, 24), cream).Flat(),
            .. Face(X, Y(82), 24, 9),
            C(Ellipse(X, Y(66), 7, 5), "#F17DA4").Flat().NoStroke(),
            Line($"M{N(X - 8)} {N(Y(56))} Q{N(X)} {N(Y(50))} {N(X + 8)} {N(Y(56))}", 4),
            C(Ellipse(X - 40, Y(62), 12, 8), "#F7A8C0").Flat().NoStroke().Alpha(0.7f), C(Ellipse(X + 40, Y(62), 12, 8), "#F7A8C0").Flat().NoStroke().Alpha(0.7f),
            C(Ellipse(X - 22, Y(6), 14, 7), "#F7A8C0").Flat() with { Stroke = 4 }, C(Ellipse(X + 22, Y(6), 14, 7), "#F7A8C0").Flat() with { Stroke = 4 },
        ];
    }

    /// <summary>
    /// The stand comes first, its perch overlapping the pole's top by 4 units. The feet are centred
    /// at 166 with radius 6, so they rest exactly on the perch's top at 160; move them together.
    /// </summary>
    private static IReadOnlyList<Shape> Parrot() =>
    [
        C(RoundRect(X - 8, Y(150), 16, 150, 6), "#8A5A32").NoHi(),
        C(RoundRect(X - 50, Y(12), 100, 12, 6), "#8A5A32").Flat(),
        C(RoundRect(X - 70, Y(160), 140, 14, 7), "#8A5A32").Flat(),
        C($"M{N(X + 10)} {N(Y(200))} L{N(X + 30)} {N(Y(150))} L{N(X + 48)} {N(Y(140))} L{N(X + 20)} {N(Y(200))} Z", "#5CAFEA").Flat(),
        C(Ellipse(X, Y(220), 36, 56), "#F45941"),
        C(Ellipse(X + 14, Y(214), 16, 36, 10), "#FFE05C").Flat(),
        C(Circle(X - 4, Y(262), 30), "#F45941"),
        C(Circle(X - 10, Y(262), 12), "#FFFFFF").Flat() with { Stroke = 3 }, InkDot(Circle(X - 10, Y(262), 6)),
        C($"M{N(X + 18)} {N(Y(270))} Q{N(X + 44)} {N(Y(266))} {N(X + 34)} {N(Y(240))} Q{N(X + 24)} {N(Y(254))} {N(X + 18)} {N(Y(252))} Z", "#FFC93C").Flat(),
        C(Ellipse(X - 10, Y(166), 8, 6), "#FFC93C").Flat() with { Stroke = 3 }, C(Ellipse(X + 10, Y(166), 8, 6), "#FFC93C").Flat() with { Stroke = 3 },
    ];

    /// <summary>
    /// The shell is drawn after the face and overlaps the head. At eye height its edge is near X +
    /// 67 and the nearer eye starts at X + 70.5, so a wider shell or eye gap would hide part of
    /// that eye.
    /// </summary>
    private static IReadOnlyList<Shape> Turtle()
    {
        const string skin = "#8BCB6A", shell = "#4E9A5A";
        // Half an ellipse, cut flat at height 18. The rim drawn last spans 24 to 12 and hides that
        // cut.
        var dome = Intersect(Ellipse(X, Y(20), 74, 70), Above($"M0 {N(Y(18))} L800 {N(Y(18))}"));
        return
        [
            C(Ellipse(X - 46, Y(12), 18, 12), skin).Flat(), C(Ellipse(X + 46, Y(12), 18, 12), skin).Flat(),
            C(Circle(X + 80, Y(44), 26), skin),
            .. Face(X + 84, Y(50), 9, 4.5f),
            C(dome, shell),
            C(Intersect(dome, Union(Poly(X, Y(70), X + 20, Y(50), X, Y(30), X - 20, Y(50)), Poly(X - 40, Y(50), X - 26, Y(36), X - 40, Y(22), X - 54, Y(36)), Poly(X + 40, Y(50), X + 54, Y(36), X + 40, Y(22), X + 26, Y(36)))), "#7BC27E").Flat() with { Stroke = 3 },
            C(RoundRect(X - 76, Y(24), 152, 12, 6), "#D8C26A").Flat(),
        ];
    }

    private static IReadOnlyList<Shape> Goldfish()
    {
        // A circle standing on the floor, cut at height 160 to leave an opening about 124 wide.
        var bowl = Intersect(Circle(X, Y(92), 92), Below($"M0 {N(Y(160))} L800 {N(Y(160))}"));
        // Cut from the bowl so that both share the same wall. The glass is then the bowl minus the
        // water, which keeps the two translucent fills from overlapping and darkening each other.
        // The bowl's outline follows the fish so it stays unbroken.
        var water = Intersect(bowl, Below($"M0 {N(Y(130))} L800 {N(Y(130))}"));
        return
        [
            C(RoundRect(X - 50, Y(14), 100, 14, 6), "#A3A3A3").Flat(),
            C(Minus(bowl, water), "#E8F6FF").Flat().NoStroke().Alpha(0.7f),
            C(water, "#9ED8F0").Flat().NoStroke().Alpha(0.85f),
            C(Poly(X + 30, Y(90), X + 60, Y(110), X + 60, Y(70)), "#FF8C3A").Flat() with { Stroke = 4 },
            C(Ellipse(X, Y(90), 36, 24), "#FF8C3A") with { Stroke = 4 },
            InkDot(Circle(X - 18, Y(94), 5)),
            C(Circle(X - 40, Y(126), 6), "#FFFFFF").Flat().NoStroke().Alpha(0.8f), C(Circle(X - 30, Y(112), 4), "#FFFFFF").Flat().NoStroke().Alpha(0.8f),
            Line(bowl, 6),
            Glint(Ellipse(X - 56, Y(120), 8, 24, 20), 0.6f),
        ];
    }

    /// <summary>
    /// The eyes are drawn here instead of through Face because they have whites. Both pupils sit 2
    /// units right of their whites, at X - 20 and X + 24, so the dragon looks to one side;
    /// mirroring them would make it squint.
    /// </summary>
    private static IReadOnlyList<Shape> Dragon()
    {
        const string scale = "#7A5CC8", belly = "#FFE7A8";
        return
        [
            C($"M{N(X + 40)} {N(Y(30))} Q{N(X + 110)} {N(Y(20))} {N(X + 96)} {N(Y(90))} L{N(X + 120)} {N(Y(96))} L{N(X + 88)} {N(Y(112))} Q{N(X + 86)} {N(Y(50))} {N(X + 40)} {N(Y(50))} Z", scale).Flat(),
            C($"M{N(X - 30)} {N(Y(110))} L{N(X - 100)} {N(Y(170))} L{N(X - 80)} {N(Y(120))} L{N(X - 96)} {N(Y(110))} Z", "#B39CF0").Flat(),
            C(Ellipse(X, Y(56), 54, 56), scale).NoHi(),
            C(Ellipse(X, Y(50), 32, 40), belly).Flat(),
            C(Ellipse(X - 24, Y(10), 18, 10), scale).Flat(), C(Ellipse(X + 24, Y(10), 18, 10), scale).Flat(),
            C(Poly(X - 30, Y(180), X - 24, Y(214), X - 8, Y(184)), "#FFE05C").Flat(), C(Poly(X + 30, Y(180), X + 24, Y(214), X + 8, Y(184)), "#FFE05C").Flat(),
            C(Ellipse(X, Y(146), 50, 44), scale),
            C(Ellipse(X, Y(126), 28, 18), "#9C82E0").Flat(),
            InkDot(Circle(X - 9, Y(128), 3)), InkDot(Circle(X + 9, Y(128), 3)),
            C(Circle(X - 22, Y(156), 11), "#FFFFFF").Flat() with { Stroke = 3 }, C(Circle(X + 22, Y(156), 11), "#FFFFFF").Flat() with { Stroke = 3 },
            InkDot(Circle(X - 20, Y(156), 6)), InkDot(Circle(X + 24, Y(156), 6)),
        ];
    }

    /// <summary>
    /// Seen facing left, so it has one eye, with the same glint shift as Face. The tuft is centred
    /// on the head's top edge at 156 and comes last, so its lower half lies over the head.
    /// </summary>
    private static IReadOnlyList<Shape> Duckling()
    {
        const string fluff = "#FFE05C";
        return
        [
            C(Ellipse(X - 18, Y(6), 20, 8), "#FF9A3A").Flat(), C(Ellipse(X + 18, Y(6), 20, 8), "#FF9A3A").Flat(),
            C(Ellipse(X + 6, Y(48), 56, 44), fluff).NoHi(),
            C(Ellipse(X + 30, Y(52), 24, 16, -20), "#F6C93A").Flat(),
            C(Circle(X - 14, Y(118), 38), fluff),
            C(Ellipse(X - 56, Y(112), 18, 9), "#FF9A3A").Flat(),
            InkDot(Circle(X - 24, Y(126), 6)), Glint(Circle(X - 26, Y(129), 2)),
            C(Ellipse(X - 14, Y(156), 8, 12, 20), fluff).Flat(),
        ];
    }

    /// <summary>
    /// The body follows the legs and just covers their tops at height 70. The hooves share the
    /// legs' x and width and cover their lowest 12 units, so move them as pairs. The mane's three
    /// circles are merged to avoid outlines between them.
    /// </summary>
    private static IReadOnlyList<Shape> Pony()
    {
        const string coat = "#FFFFFF", mane = "#F17DA4";
        return
        [
            C(Capsule(X + 60, Y(110), X + 88, Y(60), 12), mane).Flat(),
            C(RoundRect(X - 50, Y(70), 20, 70, 8), coat).Flat(), C(RoundRect(X + 30, Y(70), 20, 70, 8), coat).Flat(),
            C(RoundRect(X - 50, Y(12), 20, 12, 4), "#8A5A32").Flat(), C(RoundRect(X + 30, Y(12), 20, 12, 4), "#8A5A32").Flat(),
            C(Ellipse(X, Y(100), 72, 42), coat),
            C(Capsule(X - 50, Y(120), X - 66, Y(176), 22), coat).NoHi(),
            C(Ellipse(X - 82, Y(186), 32, 26), coat),
            C(Poly(X - 70, Y(206), X - 64, Y(236), X - 52, Y(204)), coat).Flat(),
            C(Union(Circle(X - 54, Y(198), 14), Circle(X - 42, Y(176), 14), Circle(X - 38, Y(150), 13)), mane).Flat(),
            InkDot(Circle(X - 86, Y(192), 5)), Glint(Circle(X - 88, Y(194), 1.8f)),
            InkDot(Circle(X - 104, Y(178), 3)),
            C(Poly(X - 90, Y(210), X - 84, Y(250), X - 76, Y(210)), "#FFE05C").Flat() with { Stroke = 4 },
        ];
    }
}
