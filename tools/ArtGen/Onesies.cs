/*
 * Builds the one-piece outfits as parts on the Onesie layer. All passes each outfit's details and
 * hood pieces through Suit, which lays them over a common garment, and Make wraps the result in a
 * Part. List order is drawing order, back to front, so moving an entry changes what covers what.
 * PartComposer relies on that order too: a fixed-colour shape after the first tinted one lands in
 * the untinted top picture.
 */
using static Tamblewick.ArtGen.Geo;
using static Tamblewick.ArtGen.S;

namespace Tamblewick.ArtGen;

/// <summary>One-piece outfits from the neck to the ankles, several with animal hoods.</summary>
public static class Onesies
{
    private const string Cream = "#FFF3DC";
    private const string Pink = "#F7A8C0";

    public static IReadOnlyList<Part> All() =>
    [
        Make("zip", Suit([.. Zip()]), "#85B4E8"),
        Make("bear", Suit([C(Ellipse(400, 660, 62, 72), Cream).NoHi()], HoodWith(Circle(272, 268, 36), Circle(528, 268, 36)), [C(Circle(272, 268, 18), Cream).Flat(), C(Circle(528, 268, 18), Cream).Flat()]), "#C57B1A"),
        Make("bunny", Suit([C(Ellipse(400, 660, 62, 72), Cream).NoHi()], HoodWith(Ellipse(322, 190, 30, 78, -12), Ellipse(478, 190, 30, 78, 12)), [C(Ellipse(322, 196, 14, 56, -12), Pink).Flat(), C(Ellipse(478, 196, 14, 56, 12), Pink).Flat()]), "#F4F0FA"),
        Make("dino", Suit([C(Ellipse(400, 664, 58, 70), "#FFE9A8").NoHi(), .. Stripes(4, 620, 36, "#E8C66A", 52)], HoodWith(Spikes()), []), "#7BD389"),
        Make("cat", Suit([C(Ellipse(400, 660, 60, 70), Cream).NoHi()], HoodWith(Poly(262, 300, 270, 200, 340, 250), Mirror(Poly(262, 300, 270, 200, 340, 250))), [C(Poly(276, 284, 280, 226, 322, 256), Pink).Flat(), C(Mirror(Poly(276, 284, 280, 226, 322, 256)), Pink).Flat()]), "#A3A3A3"),
        Make("stars", Suit([.. StarPrint()]), "#85B4E8"),
        Make("stripes", Suit([]), "#F45941", striped: true),
        Make("space", Suit([C(RoundRect(302, 700, 196, 22, 8), "#A3A3A3"), C(RoundRect(378, 698, 44, 26, 6), "#FFE05C"), C(Circle(446, 604, 20), "#5CAFEA"), C(Star(446, 604, 11, 5, 5), "#FFFFFF").Flat() with { Stroke = 0 }]), "#FFF8D9"),
        Make("unicorn", Suit([C(Ellipse(400, 660, 60, 70), Cream).NoHi()], HoodWith(), [C("M386 248 L400 160 L414 248 Z", "#FFE05C").NoHi(), .. Mane()]), "#C9A9D3"),
    ];

    private static Part Make(string label, IReadOnlyList<Shape> shapes, string thumb, bool striped = false)
    {
        var list = shapes.ToList();
        if (striped)
        {
            // Stripes are greys of the recolourable region, so they follow the chosen colour.
            var torso = Cloth.Bodice(760);
            // Band tops run from 570 to 878 in steps of 44, eight in all. The clipping shape
            // repeats Suit's 760, 1f and 884, so a change there must be made here too. The bands
            // go in straight after the last tinted shape, so that no tinted shape covers them.
            var bands = new List<string>();
            for (var y = 570f; y < 900; y += 44) bands.Add(Rect(200, y, 400, 18));
            var suit = Union(torso, Cloth.Sleeve(1f), Mirror(Cloth.Sleeve(1f)), Cloth.Pants(884));
            list.Insert(list.FindLastIndex(s => s.Fill == FillKind.Tint) + 1, G(Intersect(Union([.. bands]), suit), "#DADADA"));
        }
        // Hair lies behind clothes, so big styles would stand out around a hood: a hooded suit takes the hair off.
        var hooded = list.Any(s => s.D == Cloth.Hood());
        // The hood is recognised by its path text alone: one that was moved or merged into another
        // shape would not equal Cloth.Hood(), and the hair would stay.
        return new Part(Layer.Onesie, label, list) { ThumbColour = thumb, HideLayers = hooded ? [Layer.Hair] : null };
    }

    /// <summary>The suit: sleeves and legs behind the body piece, details on it, an optional hood with ear pieces.</summary>
    private static IReadOnlyList<Shape> Suit(IReadOnlyList<Shape> details, IReadOnlyList<Shape>? hood = null, IReadOnlyList<Shape>? hoodDetails = null)
    {
        List<Shape> shapes =
        [
            T(Cloth.Pants(884)).NoHi(),
            T(Cloth.Sleeve(1f)).NoHi(), T(Mirror(Cloth.Sleeve(1f))).NoHi(),
            T(Cloth.CrewNeck(Cloth.Bodice(760))),
            G(Cloth.Cuff(1f), "#DADADA", 5), G(Mirror(Cloth.Cuff(1f)), "#DADADA", 5),
            G(Intersect(Cloth.Leg(884), Rect(300, 866, 100, 20)), "#DADADA"), G(Mirror(Intersect(Cloth.Leg(884), Rect(300, 866, 100, 20))), "#DADADA"),
            Line("M400 800 L400 740", 4),
        ];
        // The hood goes in before both detail lists, so inner ears and the mane land on top of it.
        if (hood is not null) shapes.AddRange(hood);
        shapes.AddRange(details);
        if (hoodDetails is not null) shapes.AddRange(hoodDetails);
        return shapes;
    }

    /// <summary>
    /// Ears come first so that the hood covers their lower ends. Without ears, as for the unicorn,
    /// the hood alone is returned, which is still enough for Make to hide the hair.
    /// </summary>
    private static IReadOnlyList<Shape> HoodWith(params string[] ears)
        => [.. ears.Select(e => T(e).NoHi()), T(Cloth.Hood())];

    private static IEnumerable<Shape> Zip()
    {
        yield return Line("M400 546 L400 760", 5);
        for (var y = 556f; y < 756; y += 14) yield return Line($"M394 {N(y)} L406 {N(y)}", 3);
        // Comes last because it spans 548 to 574 and has to cover the first two teeth, at 556 and
        // 570.
        yield return C(RoundRect(392, 548, 16, 26, 5), "#FFE05C") with { Stroke = 4, AutoHighlight = false };
    }

    private static IEnumerable<Shape> Stripes(int count, float top, float gap, string colour, float halfWidth)
    {
        // Repeats the dino's belly ellipse from All; keep the two alike or the stripes no longer
        // end at its edge. The fourth stripe, at 620 + 3 * 36 = 728, is cut to about 24 units each
        // side of the centre.
        var belly = Ellipse(400, 664, 58, 70);
        for (var i = 0; i < count; i++) yield return C(Intersect(belly, Rect(400 - halfWidth, top + i * gap, halfWidth * 2, 6)), colour).Flat().NoStroke();
    }

    /// <summary>
    /// Neighbouring triangles overlap by 2 units at the base, so the union is one contour with no
    /// lines between the spikes.
    /// </summary>
    private static string Spikes()
        => Union(Poly(330, 250, 350, 190, 378, 238), Poly(376, 236, 400, 168, 424, 236), Poly(422, 238, 450, 190, 470, 250));

    private static IEnumerable<Shape> StarPrint()
    {
        foreach (var (x, y, r) in new[] { (350f, 600f, 14f), (440f, 640f, 12f), (380f, 700f, 10f), (460f, 580f, 9f), (336f, 820f, 10f), (448f, 850f, 12f), (300f, 640f, 8f), (500f, 700f, 8f) })
        {
            yield return C(Star(x, y, r, r * 0.45f, 5), "#FFE05C").Flat() with { Stroke = 3 };
        }
    }

    private static IEnumerable<Shape> Mane()
    {
        var colours = new[] { "#F17DA4", "#FFE05C", "#85B4E8", "#B5F2DB" };
        for (var i = 0; i < colours.Length; i++)
        {
            // Steps of 18 and 36 put the centres about 40 apart, less than the 44 diameter, so
            // each circle overlaps the one before.
            yield return C(Circle(470 + i * 18, 250 + i * 36, 22), colours[i]).Flat() with { Stroke = 5 };
        }
    }
}
