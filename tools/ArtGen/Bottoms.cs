/*
 * Draws the avatar's bottoms as lists of shapes, in the same way for each: an outline for the
 * garment, then seams, cuffs, pockets or patterns. Trouser-like parts take their outline from
 * Cloth through Pants, while skirts have their own paths. Details on one leg are drawn once and
 * mirrored, and patterns are cut to the garment's outline. All sets the label and thumbnail colour
 * of each part.
 */
using static Tamblewick.ArtGen.Geo;
using static Tamblewick.ArtGen.S;

namespace Tamblewick.ArtGen;

/// <summary>Bottoms: trousers, shorts, skirts and leggings, all covering the base shorts.</summary>
public static class Bottoms
{
    private const string Grey = "#DADADA";

    public static IReadOnlyList<Part> All() =>
    [
        Make("trousers", Trousers(884, []), "#85B4E8"),
        Make("shorts", Shorts(), "#C57B1A"),
        Make("skirt", Skirt(), "#F45941"),
        Make("jeans", Trousers(884, [.. Jeans()]), "#5A86C8"),
        Make("dotty leggings", Leggings(), "#C9A9D3"),
        Make("cargo shorts", Cargo(), "#9EA23A"),
        Make("tutu", Tutu(), "#F17DA4"),
        Make("joggers", Joggers(), "#A3A3A3"),
        Make("tartan skirt", Tartan(), "#F45941", keeps: true),
    ];

    private static Part Make(string label, IReadOnlyList<Shape> shapes, string thumb, bool keeps = false)
        => new(Layer.Bottom, label, shapes) { ThumbColour = thumb, KeepsColours = keeps };

    private static string Pants(float bottom, float extra = 8) => Cloth.Pants(bottom, extra);

    /// <summary>
    /// Details are appended after the seam, so an empty list gives plain trousers.
    /// </summary>
    private static IReadOnlyList<Shape> Trousers(float bottom, IReadOnlyList<Shape> details)
        => [T(Pants(bottom)).NoHi(), Line("M400 740 L400 806", 4), .. details];

    private static IEnumerable<Shape> Jeans()
    {
        // Cutting the leg itself makes the cuff follow its slant. The rectangle ends at 886, just
        // past the hem at 884, so the cuff reaches the edge; its hem must match the one given to
        // Trousers.
        var cuff = Intersect(Cloth.Leg(884), Rect(300, 862, 100, 24));
        yield return G(cuff, "#C8C8C8") with { Stroke = 4 };
        yield return G(Mirror(cuff), "#C8C8C8") with { Stroke = 4 };
        yield return Line("M318 760 Q340 780 360 760", 3, "#8A8A8A");
        yield return Line(Mirror("M318 760 Q340 780 360 760"), 3, "#8A8A8A");
    }

    private static IReadOnlyList<Shape> Shorts()
        => [T(Pants(826, 0)).NoHi(), Line("M400 740 L400 806", 4)];

    private static IReadOnlyList<Shape> Skirt()
        => [T("M304 690 L496 690 L526 820 Q530 834 514 834 L286 834 Q270 834 274 820 Z").NoHi(), Line("M350 750 L338 832", 4), Line("M450 750 L462 832", 4)];

    private static IReadOnlyList<Shape> Leggings()
    {
        // The same outline is both drawn and used to cut the dots, so none can spill over the edge
        // of the legs.
        var pants = Pants(888, 3);
        var dots = new List<string>();
        for (var y = 760f; y < 880; y += 30)
        {
            for (var x = 320f; x < 480; x += 30) dots.Add(Circle(x + (y % 60 == 0 ? 15 : 0), y, 5));
        }
        return [T(pants).NoHi(), C(Intersect(Union([.. dots]), pants), "#FFFFFF").Flat().NoStroke()];
    }

    private static IReadOnlyList<Shape> Cargo()
    {
        var pocket = RoundRect(314, 774, 32, 30, 6);
        return
        [
            T(Pants(830, 0)).NoHi(),
            Line("M400 740 L400 806", 4),
            G(pocket, "#C8C8C8") with { Stroke = 4 }, G(Mirror(pocket), "#C8C8C8") with { Stroke = 4 },
        ];
    }

    private static IReadOnlyList<Shape> Tutu()
    {
        // The lower layer is wider and longer than the upper one, which lets its hem show beneath.
        // The waistband hides the top edge of both near y = 700.
        var under = "M300 700 L500 700 L560 800 Q520 826 480 812 Q440 830 400 814 Q360 830 320 812 Q280 826 240 800 Z";
        var over = "M304 690 L496 690 L530 770 Q500 790 466 776 Q434 794 400 778 Q366 794 334 776 Q300 790 270 770 Z";
        return [G(under, "#E6E6E6") with { Stroke = 5 }, T(over).NoHi(), G(Rect(304, 690, 192, 18), Grey) with { Stroke = 4 }];
    }

    private static IReadOnlyList<Shape> Joggers()
    {
        // Leg takes the same hem and extra width as Pants below; with other values the cuffs and
        // side stripes would part from the trousers' edge. The stripes end at 866, where the cuffs
        // begin.
        var cuffL = Intersect(Cloth.Leg(884, 10), Rect(300, 866, 100, 20));
        return
        [
            T(Pants(884, 10)).NoHi(),
            G(cuffL, Grey) with { Stroke = 4 }, G(Mirror(cuffL), Grey) with { Stroke = 4 },
            C(Intersect(Cloth.Leg(884, 10), Poly(296, 740, 306, 740, 336, 866, 326, 866)), "#FFFFFF").Flat().NoStroke(),
            C(Mirror(Intersect(Cloth.Leg(884, 10), Poly(296, 740, 306, 740, 336, 866, 326, 866))), "#FFFFFF").Flat().NoStroke(),
            Line("M400 740 L400 806", 4),
        ];
    }

    private static IReadOnlyList<Shape> Tartan()
    {
        const string skirt = "M304 690 L496 690 L522 820 Q526 834 510 834 L290 834 Q274 834 278 820 Z";
        var shapes = new List<Shape> { C(skirt, "#D9434B").NoHi() };
        var dark = new List<string>();
        var light = new List<string>();
        // Both sets of bands step by 44, with the thin light ones starting 20 further on, so they
        // run between the dark ones. Dark bands start at x = 290, 334 and so on up to 510.
        for (var x = 290f; x < 530; x += 44) dark.Add(Rect(x, 680, 14, 160));
        for (var y = 712f; y < 840; y += 44) dark.Add(Rect(260, y, 280, 14));
        for (var x = 310f; x < 530; x += 44) light.Add(Rect(x, 680, 3, 160));
        for (var y = 732f; y < 840; y += 44) light.Add(Rect(260, y, 280, 3));
        // The dark bands are joined into one shape before they turn translucent, so crossings do
        // not come out darker than the rest.
        shapes.Add(C(Intersect(Union([.. dark]), skirt), "#8E2A3B").Flat().NoStroke().Alpha(0.6f));
        shapes.Add(C(Intersect(Union([.. light]), skirt), "#FFE05C").Flat().NoStroke());
        // The outline goes on last, because bands cut to the skirt reach right up to its edge and
        // would cover part of the line.
        shapes.Add(Line(skirt, 6));
        return shapes;
    }
}
