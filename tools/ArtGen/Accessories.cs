/*
 * Draws the avatar's accessories as lists of shapes, in coordinates centred on x = 400 with y
 * growing downwards. All pairs each drawing with its label and settings: a thumbnail colour, fixed
 * colours, or layers to hide. The drawing methods first build outlines as path strings with Union,
 * Intersect, Minus and Mirror, and then turn them into styled shapes. Details are often cut with
 * the outline they lie on, so the two must change together. No state is kept, so a drawing can be
 * altered alone unless the change is in Dome, Bumps or a shared colour.
 */
using static Tamblewick.ArtGen.Geo;
using static Tamblewick.ArtGen.S;

namespace Tamblewick.ArtGen;

/// <summary>Worn accessories: hats, a headscarf, a head wrap, headphones, a bag, a scarf and more.</summary>
public static class Accessories
{
    private const string Grey = "#D6D6D6";
    private const string Gold = "#FFC93C";

    public static IReadOnlyList<Part> All() =>
    [
        Make("cap", Cap(), "#F45941"),
        Make("beanie", Beanie(), "#85B4E8"),
        new(Layer.Accessory, "headscarf", Headscarf()) { ThumbColour = "#C9A9D3", HideLayers = [Layer.Hair] },
        new(Layer.Accessory, "crown", Crown()) { KeepsColours = true },
        new(Layer.Accessory, "flower crown", FlowerCrown()) { KeepsColours = true },
        Make("headphones", Headphones(), "#5CAFEA"),
        Make("crossbody bag", Bag(), "#C57B1A"),
        Make("bow headband", BowBand(), "#F17DA4"),
        Make("scarf", Scarf(), "#F45941"),
        Make("wizard hat", Wizard(), "#6A4FB0"),
        // A wrap covers the hair the way the headscarf does; hair left out would puff around it.
        new(Layer.Accessory, "head wrap", HeadWrap()) { ThumbColour = "#FFB096", HideLayers = [Layer.Hair] },
        Make("party hat", PartyHat(), "#B5F2DB"),
    ];

    /// <summary>
    /// Covers parts that need only a thumbnail colour; those that hide layers or keep their colours
    /// are constructed directly in All.
    /// </summary>
    private static Part Make(string label, IReadOnlyList<Shape> shapes, string thumb) => new(Layer.Accessory, label, shapes) { ThumbColour = thumb };

    /// <summary>
    /// An oval around the head, grown by the given amount and cut off along a horizontal line at
    /// bottom. Dome(18, 332) has radii 158 and 150, so its top is at 384 − 150 = 234.
    /// </summary>
    private static string Dome(float grow, float bottom)
        => Intersect(Ellipse(400, 384, 140 + grow, 132 + grow), Above($"M0 {N(bottom)} L800 {N(bottom)}"));

    /// <summary>
    /// The band overlaps the dome's lower edge (316 against 332), so the union is a single outline.
    /// The small button at y = 236 sits on the dome's top at 234 and must move if the dome grows.
    /// </summary>
    private static IReadOnlyList<Shape> Cap() =>
    [
        T(Union(Dome(18, 332), RoundRect(250, 316, 300, 24, 12))),
        G(Intersect(Dome(18, 332), Rect(386, 200, 28, 130)), Grey),
        T("M252 326 Q400 310 560 326 Q640 336 630 354 Q560 348 400 350 Q300 350 252 344 Z").NoHi(),
        C(Circle(400, 236, 10), "#FFFFFF").Flat() with { Stroke = 4 },
    ];

    private static IReadOnlyList<Shape> Beanie()
    {
        var band = RoundRect(248, 292, 304, 48, 22);
        var ribs = new List<string>();
        // Thirteen ribs, from x = 268 to 532 in steps of 22. The last one ends at 538, inside the
        // band's right edge at 552.
        for (var x = 268f; x < 540; x += 22) ribs.Add(Rect(x, 296, 6, 40));
        return
        [
            T(Dome(16, 310)),
            T(band).NoHi(),
            G(Intersect(Union([.. ribs]), band), Grey),
            T(Bumps(400, 226, 26, 16)).NoHi(),
        ];
    }

    /// <summary>
    /// Makes a fluffy ball: one circle with count smaller ones centred at even angles on its rim.
    /// For the beanie, 16 circles stand 22.5° apart with radius 26 × 0.42, about 11, so neighbours
    /// overlap and the edge has no gaps.
    /// </summary>
    private static string Bumps(float cx, float cy, float r, int count)
    {
        var c = new List<string> { Circle(cx, cy, r) };
        for (var i = 0; i < count; i++)
        {
            var a = i * 2 * Math.PI / count;
            c.Add(Circle(cx + (float)(r * Math.Cos(a)), cy + (float)(r * Math.Sin(a)), r * 0.42f));
        }
        return Union([.. c]);
    }

    private static IReadOnlyList<Shape> Headscarf()
    {
        var outer = Union(Ellipse(400, 384, 164, 158), "M250 440 Q240 560 300 600 L500 600 Q560 560 550 440 Z");
        // The hole for the face is centred lower than the oval, at 410 against 384, which leaves
        // the cloth 72 units deep above the face (226 to 298).
        var scarf = Minus(outer, Ellipse(400, 410, 114, 112));
        return
        [
            T(scarf),
            Line("M300 560 Q400 600 500 560", 4), Line("M290 300 Q330 250 400 240", 4),
        ];
    }

    private static IReadOnlyList<Shape> Crown()
    {
        // The four peaks are at x = 290, 370, 430 and 510. The white beads repeat these by hand, 4
        // units above each tip, so move both together.
        var crown = "M300 300 L290 210 L340 252 L370 190 L400 240 L430 190 L460 252 L510 210 L500 300 Z";
        return
        [
            C(crown, Gold),
            C(Circle(400, 276, 12), "#F45941").Flat() with { Stroke = 4 },
            C(Circle(346, 280, 8), "#5CAFEA").Flat() with { Stroke = 4 }, C(Circle(454, 280, 8), "#7BD389").Flat() with { Stroke = 4 },
            C(Circle(290, 206, 8), "#FFFFFF").Flat() with { Stroke = 4 }, C(Circle(370, 186, 8), "#FFFFFF").Flat() with { Stroke = 4 },
            C(Circle(430, 186, 8), "#FFFFFF").Flat() with { Stroke = 4 }, C(Circle(510, 206, 8), "#FFFFFF").Flat() with { Stroke = 4 },
        ];
    }

    private static IReadOnlyList<Shape> FlowerCrown()
    {
        var shapes = new List<Shape> { C(Intersect(Minus(Ellipse(400, 384, 150, 142), Ellipse(400, 384, 140, 128)), Above("M0 330 L800 330")), "#5BAE5B").Flat() };
        var colours = new[] { "#F17DA4", "#FFE05C", "#C9A9D3", "#FFFFFF", "#FFB096", "#F17DA4", "#FFE05C" };
        for (var i = 0; i < colours.Length; i++)
        {
            // Spreads the flowers from 200° to 340°, which is the upper arc because y grows
            // downwards. With seven colours the fourth is at 270°, the point (400, 248). The step
            // divides by one less than the number of colours, so at least two are needed.
            var a = (200 + i * 140.0 / (colours.Length - 1)) * Math.PI / 180;
            float x = 400 + (float)(146 * Math.Cos(a)), y = 384 + (float)(136 * Math.Sin(a));
            var petals = new List<string>();
            // 1.2566 radians is a fifth of a full turn, so the five petals are evenly spaced
            // around the flower's centre.
            for (var k = 0; k < 5; k++) petals.Add(Circle(x + (float)(12 * Math.Cos(k * 1.2566)), y + (float)(12 * Math.Sin(k * 1.2566)), 10));
            shapes.Add(C(Union([.. petals]), colours[i]).Flat() with { Stroke = 4 });
            shapes.Add(C(Circle(x, y, 6), "#FFC93C").Flat() with { Stroke = 3 });
        }
        return shapes;
    }

    private static IReadOnlyList<Shape> Headphones()
    {
        var band = Intersect(Minus(Ellipse(400, 396, 164, 168), Ellipse(400, 396, 148, 152)), Above("M0 400 L800 400"));
        return
        [
            T(band).NoHi(),
            T(RoundRect(226, 360, 50, 92, 24)), T(Mirror(RoundRect(226, 360, 50, 92, 24))),
            G(RoundRect(262, 372, 16, 68, 8), Grey) with { Stroke = 4 }, G(Mirror(RoundRect(262, 372, 16, 68, 8)), Grey) with { Stroke = 4 },
        ];
    }

    private static IReadOnlyList<Shape> Bag()
    {
        // The strap's lower end, from (486, 700) to (468, 712), lies within the bag's rectangle,
        // so no gap shows between them.
        var strap = Poly(336, 540, 356, 534, 486, 700, 468, 712);
        return
        [
            T(strap).Flat(),
            T(RoundRect(446, 690, 84, 70, 16)),
            G(Intersect(RoundRect(446, 690, 84, 70, 16), "M446 690 L530 690 L530 716 Q488 736 446 716 Z"), Grey) with { Stroke = 4 },
            C(Circle(488, 724, 7), Gold).Flat() with { Stroke = 3 },
        ];
    }

    private static IReadOnlyList<Shape> BowBand()
    {
        var band = Intersect(Minus(Ellipse(400, 386, 150, 142), Ellipse(400, 386, 138, 128)), Above("M0 360 L800 360"));
        var bowL = "M470 262 Q430 220 428 270 Q430 318 470 278 Z";
        // The second loop is the first flipped about x = 470, where both meet; the knot covers the
        // join.
        return [T(band).NoHi(), T(bowL).NoHi(), T(Scale(bowL, -1, 1, 470, 0)).NoHi(), T(Circle(470, 270, 12)).NoHi()];
    }

    private static IReadOnlyList<Shape> Scarf()
    {
        var wrap = "M330 520 Q400 548 470 520 Q494 530 490 558 Q400 590 310 558 Q306 530 330 520 Z";
        var tail = "M420 560 L456 560 L462 680 L426 680 Z";
        // The stripes are plain bars wider than the cloth and are cut to wrap and tail together,
        // so they follow the edges of both.
        var stripes = Union(Rect(300, 534, 200, 8), Rect(400, 600, 80, 8), Rect(400, 640, 80, 8));
        return
        [
            T(tail).NoHi(),
            T(wrap),
            G(Intersect(stripes, Union(wrap, tail)), Grey),
            Line("M430 680 L428 694 M440 680 L440 696 M450 680 L452 694", 4),
        ];
    }

    private static IReadOnlyList<Shape> Wizard()
    {
        // The tip is at (450, 90), where the ball is placed. The brim is a separate outline that
        // overlaps the foot of the cone.
        var hat = "M300 312 Q360 270 380 160 Q396 100 450 90 Q416 130 430 200 Q444 270 500 312 Z";
        return
        [
            T(hat),
            T("M240 316 Q400 280 560 316 Q576 332 556 340 Q400 310 244 340 Q224 332 240 316 Z").NoHi(),
            C(Star(390, 240, 18, 8, 5), "#FFE05C").Flat() with { Stroke = 4 },
            C(Star(430, 170, 11, 5, 5), "#FFE05C").Flat() with { Stroke = 3 },
            C(Circle(450, 90, 9), "#FFE05C").Flat() with { Stroke = 4 },
        ];
    }

    private static IReadOnlyList<Shape> HeadWrap()
    {
        // The dome's top is at 228 and the ellipse reaches up to 212, which gives the wrap its
        // raised crown.
        var wrap = Union(Dome(24, 334), Ellipse(400, 248, 100, 36));
        var folds = Union(Rect(240, 300, 320, 6), Rect(250, 270, 300, 6));
        return
        [
            T(wrap),
            G(Intersect(folds, wrap), Grey),
            T(Ellipse(372, 236, 32, 17, -28)).NoHi(), T(Ellipse(428, 236, 32, 17, 28)).NoHi(),
            T(Circle(400, 246, 15)).NoHi(),
        ];
    }

    private static IReadOnlyList<Shape> PartyHat()
    {
        // The dots are not cut to the cone, so each must fit by its own coordinates. At y = 170
        // the cone is only 32 units wide.
        var cone = "M336 290 L400 130 L464 290 Q400 306 336 290 Z";
        return
        [
            T(cone),
            C(Circle(380, 250, 8), "#F45941").Flat() with { Stroke = 3 }, C(Circle(418, 208, 7), "#FFE05C").Flat() with { Stroke = 3 },
            C(Circle(398, 170, 6), "#5CAFEA").Flat() with { Stroke = 3 }, C(Circle(432, 266, 7), "#F17DA4").Flat() with { Stroke = 3 },
            C(Star(400, 126, 16, 7, 5), "#FFE05C").Flat() with { Stroke = 4 },
        ];
    }
}
