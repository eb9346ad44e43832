/*
 * Builds the tops as lists of shapes, back to front, which Make wraps into parts of the top layer.
 * Most garments start from Body, which gives two sleeves and a bodice, and add cuffs, prints and
 * lines over it; the tank, tunic and cardigan build their own base because they need other cuts or
 * another order. Sleeve lengths and hems passed to Body must match those given to the cuffs and
 * hem bands.
 */
using static Tamblewick.ArtGen.Geo;
using static Tamblewick.ArtGen.S;

namespace Tamblewick.ArtGen;

/// <summary>Tops: tees, jumpers, a hoodie, a shirt, a jersey, a cardigan and a tunic dress.</summary>
public static class Tops
{
    /// <summary>
    /// Used for TintGrey details, where the tint multiplies it: 0xDA is 218 of 255, so trims show
    /// at about 85% of the garment's colour.
    /// </summary>
    private const string Grey = "#DADADA";

    public static IReadOnlyList<Part> All() =>
    [
        Make("tee", Tee(0.42f, []), "#F45941"),
        Make("striped jumper", Striped(), "#85B4E8"),
        Make("hoodie", Hoodie(), "#B5F2DB"),
        Make("tank", Tank(), "#FFE05C"),
        Make("star tee", Tee(0.42f, [C(Star(400, 628, 40, 18, 5), "#FFE05C") with { Stroke = 5 }]), "#461D00"),
        Make("polo", Polo(), "#85B4E8"),
        Make("heart jumper", Jumper([C(Heart(400, 636, 56), "#F17DA4") with { Stroke = 5 }]), "#C9A9D3"),
        Make("jersey", Jersey(), "#F45941"),
        Make("tunic dress", Tunic(), "#F17DA4"),
        Make("cardigan", Cardigan(), "#C57B1A"),
    ];

    private static Part Make(string label, IReadOnlyList<Shape> shapes, string thumb) => new(Layer.Top, label, shapes) { ThumbColour = thumb };

    /// <summary>
    /// The bodice comes last so that it covers the inner ends of the sleeves.
    /// </summary>
    private static IReadOnlyList<Shape> Body(float sleeve, float hem = 748, float neck = 18)
        => [T(Cloth.Sleeve(sleeve)).NoHi(), T(Mirror(Cloth.Sleeve(sleeve))).NoHi(), T(Cloth.CrewNeck(Cloth.Bodice(hem), neck))];

    private static IReadOnlyList<Shape> Tee(float sleeve, IReadOnlyList<Shape> print)
        => [.. Body(sleeve), Line("M368 534 Q400 560 432 534", 4), .. print];

    /// <summary>
    /// The hem band repeats 748, the default hem of Body; change both together.
    /// </summary>
    private static IReadOnlyList<Shape> Jumper(IReadOnlyList<Shape> print)
        => [.. Body(1f), G(Cloth.Cuff(1f), Grey, 5), G(Mirror(Cloth.Cuff(1f)), Grey, 5), G(Cloth.HemBand(748), Grey, 5), Line("M368 534 Q400 560 432 534", 4), .. print];

    private static IReadOnlyList<Shape> Striped()
    {
        var all = Union(Cloth.Bodice(748), Cloth.Sleeve(1f), Mirror(Cloth.Sleeve(1f)));
        var bands = new List<string>();
        // Gives five bands, at 574, 614, 654, 694 and 734. The last would end at 750, below the
        // hem, and is clipped with the rest.
        for (var y = 574f; y < 748; y += 40) bands.Add(Rect(200, y, 400, 16));
        // The stripes stop at the inner edge of every outline that shows: the bodice's, and the sleeves' outside it.
        var bodice = Cloth.Bodice(748);
        var sleeves = Union(Cloth.Sleeve(1f), Mirror(Cloth.Sleeve(1f)));
        // The bodice hides part of the sleeves' outlines. Taking it out of them keeps those hidden
        // lines from cutting gaps into the stripes across the body.
        var outlines = Union(Stroke(bodice, Palette.OutlineWidth), Minus(Stroke(sleeves, Palette.OutlineWidth), bodice));
        return [.. Body(1f), G(Minus(Intersect(Union([.. bands]), all), outlines), Grey), Line("M368 534 Q400 560 432 534", 4)];
    }

    /// <summary>
    /// Hood and pocket are tinted like the body but flat, so only their outlines set them apart.
    /// The white toggles come after the cords and cover their lower ends.
    /// </summary>
    private static IReadOnlyList<Shape> Hoodie()
    {
        var hoodBack = "M330 540 Q330 500 400 500 Q470 500 470 540 Q440 528 400 546 Q360 528 330 540 Z";
        return
        [
            .. Body(1f, 752, 22),
            G(Cloth.Cuff(1f), Grey, 5), G(Mirror(Cloth.Cuff(1f)), Grey, 5), G(Cloth.HemBand(752), Grey, 5),
            T(hoodBack).Flat(),
            T("M346 660 L454 660 L470 724 L330 724 Z").Flat(),
            Line("M380 552 L376 612", 4), Line("M420 552 L424 612", 4),
            C(Circle(376, 616, 6), "#FFFFFF").Flat() with { Stroke = 4 }, C(Circle(424, 616, 6), "#FFFFFF").Flat() with { Stroke = 4 },
        ];
    }

    private static IReadOnlyList<Shape> Tank()
    {
        var tank = Minus(Cloth.Bodice(748), Union(Ellipse(400, 530, 52, 36), Ellipse(300, 560, 22, 40), Ellipse(500, 560, 22, 40)));
        return [T(tank), Line("M356 540 Q400 580 444 540", 4)];
    }

    private static IReadOnlyList<Shape> Polo()
    {
        var collarL = "M400 556 L368 530 L346 552 L388 574 Z";
        return
        [
            .. Body(0.42f),
            C(collarL, "#FFFFFF").NoHi(), C(Mirror(collarL), "#FFFFFF").NoHi(),
            Line("M400 560 L400 620", 4),
            C(Circle(400, 586, 5), "#FFFFFF").Flat() with { Stroke = 3 }, C(Circle(400, 608, 5), "#FFFFFF").Flat() with { Stroke = 3 },
        ];
    }

    private static IReadOnlyList<Shape> Jersey()
    {
        // Drawn once and never mirrored, so the digit reads the right way round.
        var seven = "M372 604 L430 604 L430 618 L404 688 L388 688 L412 620 L372 620 Z";
        return
        [
            .. Body(0.45f),
            G(Cloth.Cuff(0.45f, 18), Grey, 5), G(Mirror(Cloth.Cuff(0.45f, 18)), Grey, 5),
            C(Intersect(Ellipse(400, 530, 40, 24), Cloth.Bodice(748)), "#FFFFFF").Flat(),
            C(seven, "#FFFFFF") with { Stroke = 5, AutoHighlight = false },
        ];
    }

    /// <summary>
    /// Body is not used because the skirt has to lie between sleeves and bodice. The skirt starts
    /// at 700 and the bodice's hem is 712, so they overlap, and the belt from 700 to 714 hides the
    /// join.
    /// </summary>
    private static IReadOnlyList<Shape> Tunic()
    {
        var skirt = "M304 700 L496 700 L536 836 Q540 850 524 850 L276 850 Q260 850 264 836 Z";
        return
        [
            T(Cloth.Sleeve(0.3f)).NoHi(), T(Mirror(Cloth.Sleeve(0.3f))).NoHi(),
            T(skirt).NoHi(),
            T(Cloth.CrewNeck(Cloth.Bodice(712), 20)),
            G("M306 700 L494 700 L494 714 L306 714 Z", Grey),
            Line("M340 760 L330 848", 4), Line("M400 760 L400 848", 4), Line("M460 760 L470 848", 4),
            C(Heart(400, 704, 26), "#FFFFFF") with { Stroke = 4, AutoHighlight = false },
        ];
    }

    private static IReadOnlyList<Shape> Cardigan()
    {
        // The white front is 8 units wider than the cardigan's opening on each side at the top and
        // 6 at the bottom, so its edges stay tucked under the cardigan drawn over it.
        var inner = Intersect(Cloth.Bodice(748), "M360 520 L440 520 L418 760 L382 760 Z");
        return
        [
            C(inner, "#FFFFFF").NoHi(),
            T(Cloth.Sleeve(1f)).NoHi(), T(Mirror(Cloth.Sleeve(1f))).NoHi(),
            T(Minus(Cloth.Bodice(752), "M368 520 L432 520 L412 760 L388 760 Z")),
            G(Cloth.Cuff(1f), Grey, 5), G(Mirror(Cloth.Cuff(1f)), Grey, 5),
            C(Circle(374, 620, 6), "#FFE05C").Flat() with { Stroke = 3 }, C(Circle(378, 670, 6), "#FFE05C").Flat() with { Stroke = 3 }, C(Circle(382, 720, 6), "#FFE05C").Flat() with { Stroke = 3 },
        ];
    }
}
