using static Tamblewick.ArtGen.Geo;
using static Tamblewick.ArtGen.S;

namespace Tamblewick.ArtGen;

/// <summary>
/// Mouths keep their own colours so they read on every skin tone: a deep plum inside rather than a bright red, a
/// muted rose tongue, soft ivory teeth, and a lip line in a deep rose-brown in place of the blue-black ink, so an
/// open mouth looks like lips and not like a red shape cut out of the face.
/// </summary>
public static class Mouths
{
    private const string Inside = "#5A1F2B";
    private const string Tongue = "#D66F7B";
    private const string Teeth = "#FBF6EE";
    private const string Lip = "#5C2A2E";

    public static IReadOnlyList<Part> All() =>
    [
        Make("open smile", OpenSmile()),
        Make("smile", [Line("M364 468 Q400 502 436 468", 7), Dimple(364, 468, -1), Dimple(436, 468, 1)]),
        Make("grin", Grin(false)),
        Make("oh", [C(Ellipse(400, 484, 20, 24), Inside).Flat(), C(Intersect(Ellipse(400, 506, 14, 10), Ellipse(400, 484, 20, 24)), Tongue).Flat().NoStroke(), Line(Ellipse(400, 484, 20, 24), 6, Lip)]),
        Make("tongue out", [C("M384 480 Q382 516 400 516 Q418 516 416 480 Z", Tongue).Flat(), Line("M400 486 L400 502", 4, "#C4455A"), Line("M364 466 Q400 500 436 466", 7)]),
        Make("cat", [Line("M366 472 Q383 494 400 474 Q417 494 434 472", 6), Line("M400 462 L400 474", 5)]),
        Make("smirk", [Line("M370 484 Q408 494 430 468", 7), Line("M426 462 Q432 468 436 474", 5)]),
        Make("buck teeth", [C(RoundRect(387, 478, 13, 16, 4), Teeth).Flat() with { Stroke = 4 }, C(RoundRect(400, 478, 13, 16, 4), Teeth).Flat() with { Stroke = 4 }, Line("M364 468 Q400 496 436 468", 7)]),
        Make("laugh", Laugh()),
        Make("calm", [Line("M380 480 Q400 490 420 480", 6)]),
        Make("whistle", [C(Ellipse(400, 482, 11, 12), Inside).Flat(), Line(Ellipse(400, 482, 11, 12), 6, Lip), Line("M420 468 Q426 460 420 452", 4), Line("M430 470 Q440 458 430 446", 4)]),
        Make("braces", Grin(true)),
    ];

    /// <summary>
    /// The shapes are drawn around y 478 and lifted a little to sit well between nose and chin. Ink lines get a pale
    /// rim so a line-only mouth still shows on the darkest skin.
    /// </summary>
    private static Part Make(string label, IReadOnlyList<Shape> shapes)
        => new(Layer.Mouth, label, [.. shapes.Select(s => s with { D = Move(s.D, 0, -6), Rimmed = s.Fill == FillKind.None && Palette.IsDark(s.StrokeColour) })]) { KeepsColours = true };

    private static Shape Dimple(float x, float y, float side)
        => Line($"M{N(x + side * 4)} {N(y - 7)} Q{N(x - side * 2)} {N(y)} {N(x + side * 3)} {N(y + 6)}", 4);

    private static IReadOnlyList<Shape> OpenSmile()
    {
        const string mouth = "M360 466 Q400 476 440 466 Q436 514 400 514 Q364 514 360 466 Z";
        return
        [
            C(mouth, Inside).Flat().NoStroke(),
            C(Intersect(mouth, Ellipse(400, 516, 28, 18)), Tongue).Flat().NoStroke(),
            C(Intersect(mouth, Rect(340, 440, 120, 38)), Teeth).Flat().NoStroke(),
            Line(mouth, 6, Lip),
        ];
    }

    private static IReadOnlyList<Shape> Grin(bool braces)
    {
        const string mouth = "M350 462 Q400 474 450 462 Q446 520 400 522 Q354 520 350 462 Z";
        List<Shape> shapes =
        [
            C(mouth, Inside).Flat().NoStroke(),
            C(Intersect(mouth, Rect(330, 440, 140, 40)), Teeth).Flat().NoStroke(),
            C(Intersect(mouth, Ellipse(400, 530, 40, 18)), Teeth).Flat().NoStroke(),
            Line("M376 470 L376 480 M400 472 L400 481 M424 470 L424 480", 3),
        ];
        if (braces)
        {
            shapes.Add(C(Intersect(mouth, Rect(330, 472, 140, 5)), "#AEB8C4").Flat().NoStroke());
            foreach (var x in new float[] { 366, 388, 412, 434 }) shapes.Add(C(RoundRect(x - 4, 469, 8, 10, 2), "#8D99A8").Flat().NoStroke());
        }
        shapes.Add(Line(mouth, 6, Lip));
        return shapes;
    }

    private static IReadOnlyList<Shape> Laugh()
    {
        const string mouth = "M350 460 Q400 466 450 460 Q452 532 400 534 Q348 532 350 460 Z";
        return
        [
            C(mouth, Inside).Flat().NoStroke(),
            C(Intersect(mouth, Ellipse(400, 536, 36, 26)), Tongue).Flat().NoStroke(),
            C(Intersect(mouth, Rect(330, 440, 140, 35)), Teeth).Flat().NoStroke(),
            Line(mouth, 6, Lip),
            Line("M344 454 Q340 462 346 470", 4), Line("M456 454 Q460 462 454 470", 4),
        ];
    }
}
