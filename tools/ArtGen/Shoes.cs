/*
 * Builds shoe parts from shapes drawn for the left foot alone. Each shoe method lists its shapes
 * back to front, and Pair shifts that list, mirrors it into the right shoe and merges the two.
 * Order in a list matters beyond overlap: whatever stands before the first tintable shape is drawn
 * beneath the uppers of both shoes.
 */
using static Tamblewick.ArtGen.Geo;
using static Tamblewick.ArtGen.S;

namespace Tamblewick.ArtGen;

/// <summary>Shoes over the feet, soles resting on the floor line.</summary>
public static class Shoes
{
    private const string Sole = "#FFFFFF";
    private const string DarkSole = "#4A3A36";

    public static IReadOnlyList<Part> All() =>
    [
        Pair("sneakers", Sneaker, "#F45941"),
        Pair("boots", Boot, "#B55400"),
        Pair("sandals", Sandal, "#85B4E8"),
        Pair("wellies", Welly, "#FFE05C"),
        Pair("mary janes", MaryJane, "#F17DA4"),
        Pair("high tops", HighTop, "#5CAFEA"),
        Pair("bunny slippers", Slipper, "#F4F0FA", keeps: true),
        Pair("light-up trainers", LightUp, "#C9A9D3"),
        Pair("flip-flops", FlipFlop, "#B5F2DB"),
    ];

    /// <summary>A pair from the left shoe's shapes: fixed parts of both shoes first, then the colour, then details.</summary>
    internal static Part Pair(string label, Func<List<Shape>> left, string thumb, bool keeps = false)
    {
        // Drawn around the foot and nudged towards the outside so the pair does not overlap.
        var l = left().Select(s => s with { D = Move(s.D, -4, 0) }).ToList();
        // Mirrors the already shifted left shoe, so its 4 units outwards apply on both sides and
        // the gap grows by 8. An absent shade or highlight stays null.
        var r = l.Select(s => s with { D = Mirror(s.D), ShadeD = s.ShadeD is null ? null : Mirror(s.ShadeD), HighlightD = s.HighlightD is null ? null : Mirror(s.HighlightD) }).ToList();
        // Counts the shapes that form the fixed base: 1 for the sneakers, 5 for the light-up
        // trainers (sole and four lights). The bunny slippers have nothing tintable, so the whole
        // left shoe precedes the right.
        var firstTint = l.FindIndex(s => s.Fill is FillKind.Tint or FillKind.TintGrey);
        if (firstTint < 0) firstTint = 0;
        // Sneakers become left sole, right sole, left upper with its details, then the right's, so
        // neither sole can cover the other shoe's upper.
        List<Shape> shapes = [.. l.Take(firstTint), .. r.Take(firstTint), .. l.Skip(firstTint), .. r.Skip(firstTint)];
        return new Part(Layer.Shoe, label, shapes) { ThumbColour = thumb, KeepsColours = keeps };
    }

    /// <summary>
    /// The rectangle ends at 920 whatever the top, but the ellipse reaches 932, so callers cut the
    /// union off at their sole or at 930.
    /// </summary>
    internal static string Toe(float top = 888) => Union(Ellipse(360, 908, 42, 24), RoundRect(318, top, 84, 930 - top - 10, 14));

    private static List<Shape> Sneaker() =>
    [
        C(RoundRect(316, 912, 88, 18, 8), Sole).NoHi(),
        T(Minus(Toe(), Rect(300, 912, 120, 40))).NoHi(),
        Line("M344 894 L372 894 M346 903 L374 903", 4),
        C(Circle(390, 902, 5), "#FFFFFF").Flat() with { Stroke = 3 },
    ];

    /// <summary>
    /// Shaft and toe are joined before the cut, which gives one outline without a seam at the
    /// ankle. The cut at 914 must match the sole's top.
    /// </summary>
    private static List<Shape> Boot() =>
    [
        C(RoundRect(316, 914, 88, 16, 6), DarkSole).NoHi(),
        T(Minus(Union(Toe(), RoundRect(334, 846, 64, 70, 14)), Rect(300, 914, 120, 40))),
        G(Rect(334, 846, 64, 12), "#D0D0D0") with { Stroke = 4 },
    ];

    /// <summary>A T-bar sandal: a thick sole, a strap hugging the top of the foot, a bar up the front and an ankle strap.</summary>
    private static List<Shape> Sandal() =>
    [
        C(RoundRect(316, 912, 92, 18, 8), "#C57B1A").NoHi(),
        T(Union(
            "M328 916 Q362 884 398 916 L388 918 Q362 898 338 918 Z",
            RoundRect(356, 878, 12, 24, 5),
            RoundRect(338, 872, 50, 12, 6))).Flat() with { Stroke = 4 },
        C(Circle(362, 878, 5), "#FFE05C").Flat() with { Stroke = 3 },
    ];

    private static List<Shape> Welly() =>
    [
        C(RoundRect(316, 914, 88, 16, 6), DarkSole).NoHi(),
        T(Minus(Union(Toe(), RoundRect(330, 820, 72, 96, 16)), Rect(300, 914, 120, 40))),
        Glint(Ellipse(346, 850, 5, 18), 0.7f),
    ];

    private static List<Shape> MaryJane() =>
    [
        C(RoundRect(318, 918, 88, 12, 6), DarkSole).NoHi(),
        T(Minus(Union(Ellipse(360, 910, 42, 20), RoundRect(320, 902, 84, 20, 10)), Rect(300, 918, 120, 40))).NoHi(),
        T(RoundRect(340, 880, 44, 10, 5)).Flat() with { Stroke = 4 },
        C(Circle(386, 885, 5), "#FFE05C").Flat() with { Stroke = 3 },
    ];

    private static List<Shape> HighTop() =>
    [
        C(RoundRect(316, 912, 88, 18, 8), Sole).NoHi(),
        T(Minus(Union(Toe(), RoundRect(332, 850, 66, 70, 16)), Rect(300, 912, 120, 40))),
        C(Circle(366, 872, 12), "#FFFFFF") with { Stroke = 4, AutoHighlight = false, AutoShade = false },
        C(Star(366, 872, 8, 3.5f, 5), "#F45941").Flat() with { Stroke = 0 },
        Line("M346 894 L380 894 M348 904 L382 904", 4),
    ];

    /// <summary>
    /// All shapes are Fixed, hence keeps: true in the list above. The ears come first so that the
    /// foot covers their lower ends.
    /// </summary>
    private static List<Shape> Slipper() =>
    [
        C(Ellipse(338, 872, 9, 22, -14), "#F4F0FA").NoHi() with { Stroke = 5 },
        C(Ellipse(380, 872, 9, 22, 14), "#F4F0FA").NoHi() with { Stroke = 5 },
        C(Minus(Toe(890), Rect(300, 930, 120, 40)), "#F4F0FA").NoHi(),
        C(Ellipse(338, 874, 4, 14, -14), "#F7A8C0").Flat().NoStroke(), C(Ellipse(380, 874, 4, 14, 14), "#F7A8C0").Flat().NoStroke(),
        InkDot(Circle(346, 902, 4)), InkDot(Circle(374, 902, 4)), C(Ellipse(360, 912, 6, 4), "#F17DA4").Flat().NoStroke(),
    ];

    /// <summary>
    /// The lights are centred at 921 on a sole from 912 to 930. The upper is drawn later but ends
    /// at 912, so they stay visible.
    /// </summary>
    private static List<Shape> LightUp() =>
    [
        C(RoundRect(316, 912, 88, 18, 8), Sole).NoHi(),
        C(Circle(334, 921, 4), "#FF5A5A").Flat().NoStroke(), C(Circle(352, 921, 4), "#FFE05C").Flat().NoStroke(),
        C(Circle(370, 921, 4), "#7BD389").Flat().NoStroke(), C(Circle(388, 921, 4), "#5CAFEA").Flat().NoStroke(),
        T(Minus(Toe(), Rect(300, 912, 120, 40))).NoHi(),
        Line("M344 894 L372 894 M346 903 L374 903", 4),
    ];

    private static List<Shape> FlipFlop() =>
    [
        C(RoundRect(316, 918, 90, 12, 6), "#FFFFFF").NoHi(),
        T("M334 918 Q346 890 362 896 Q378 890 390 918 L382 918 Q372 902 362 906 Q352 902 342 918 Z").Flat() with { Stroke = 4 },
    ];
}
