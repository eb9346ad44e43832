/*
 * Builds the facial parts from fixed coordinates around the face's centre line at x 400, with
 * right-hand copies made by Mirror or a side sign. Parts coloured by the palette carry a
 * ThumbColour, and parts painted in their own colours set KeepsColours instead. Later shapes in a
 * part cover earlier ones, so the order inside a list matters. Moustache is shared by the
 * moustache, beard and goatee, and a change to it alters all three.
 */
using static Tamblewick.ArtGen.Geo;
using static Tamblewick.ArtGen.S;

namespace Tamblewick.ArtGen;

/// <summary>Facial layer: facial hair for dressing up, freckles, cheeks and face paint.</summary>
public static class FacialParts
{
    /// <summary>
    /// A part's name is its position in this list, so new entries belong at the end if existing
    /// names must hold.
    /// </summary>
    public static IReadOnlyList<Part> All() =>
    [
        // Freckles are a warm brown that the palette colour multiplies, so the default white tint already looks right.
        new(Layer.Facial, "freckles", [G(Union([.. Freckles()]), "#B27450")]) { ThumbColour = Palette.White, ThumbFocus = CheekFocus, ThumbBackdrop = FacePiece },
        new(Layer.Facial, "rosy cheeks", [C(Ellipse(318, 452, 28, 17), "#F49BB0").Flat().NoStroke().Alpha(0.75f), C(Ellipse(482, 452, 28, 17), "#F49BB0").Flat().NoStroke().Alpha(0.75f)]) { KeepsColours = true, ThumbFocus = CheekFocus, ThumbBackdrop = FacePiece },
        new(Layer.Facial, "moustache", [T(Moustache()).NoHi()]) { ThumbColour = "#6F3909" },
        new(Layer.Facial, "beard", [T(Beard()).NoHi()]) { ThumbColour = "#6F3909" },
        new(Layer.Facial, "goatee", [T(Union(Scale(Moustache(), 0.8f, 0.8f, 400, 462), "M384 500 Q400 506 416 500 Q418 526 400 536 Q382 526 384 500 Z")).NoHi()]) { ThumbColour = "#6F3909" },
        new(Layer.Facial, "cat whiskers", CatPaint()) { KeepsColours = true },
        new(Layer.Facial, "star paint", [T(Star(486, 448, 26, 11, 5)).NoHi() with { Stroke = 5 }, T(Star(516, 418, 12, 5, 5)).Flat() with { Stroke = 4 }]) { ThumbColour = "#FFE05C" },
        new(Layer.Facial, "heart paint", [T(Heart(318, 452, 30)).NoHi() with { Stroke = 5 }, T(Heart(484, 452, 30)).NoHi() with { Stroke = 5 }]) { ThumbColour = "#F17DA4" },
        new(Layer.Facial, "plaster", Plaster()) { KeepsColours = true },
        new(Layer.Facial, "rainbow paint", Rainbow()) { KeepsColours = true },
    ];

    /// <summary>The left cheek with the edge of the face: thumbnails of cheek decorations show it large.</summary>
    private static readonly string CheekFocus = Rect(250, 398, 116, 104);

    /// <summary>A piece of face in the first skin tone for a cheek decoration's thumbnail.</summary>
    private static readonly IReadOnlyList<Shape> FacePiece = [C(Figure.Head, "#" + Palette.Skin[0]).Flat()];

    private static IEnumerable<string> Freckles()
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // The first value is the distance from the centre line: 72 gives freckles at x 328 and
            // 472.
            foreach (var (dx, dy, r) in new[] { (72f, 440f, 6f), (95f, 452f, 5.5f), (62f, 462f, 5f), (86f, 474f, 5.5f), (108f, 436f, 5f) })
            {
                yield return Circle(400 + side * dx, dy, r);
            }
        }
    }

    /// <summary>
    /// Both halves use the same path and meet along x 400, so Union joins them without a seam. Edit
    /// the two strings together.
    /// </summary>
    private static string Moustache()
        => Union("M400 458 Q380 448 360 456 Q344 464 332 452 Q336 478 362 478 Q386 478 400 466 Z",
                 Mirror("M400 458 Q380 448 360 456 Q344 464 332 452 Q336 478 362 478 Q386 478 400 466 Z"));

    private static string Beard()
    {
        // The ellipse is a little larger than the head, so the beard reaches y 538 where the chin
        // ends at 522.
        var jaw = Intersect(Ellipse(400, 396, 146, 142), Below("M250 410 Q270 470 330 458 Q400 444 470 458 Q530 470 550 410"));
        // The mouth opening is cut last because the moustache dips into it; cut earlier, the union
        // would fill part of it again.
        return Minus(Union(jaw, Moustache()), Ellipse(400, 486, 40, 22));
    }

    private static IReadOnlyList<Shape> CatPaint()
    {
        var shapes = new List<Shape> { C(Ellipse(400, 444, 12, 8), "#F17DA4").Flat() with { Stroke = 4 } };
        foreach (var side in new[] { -1f, 1f })
        {
            // Start and end heights make the whiskers fan out: the top one rises by 10, the bottom
            // one drops by 12.
            foreach (var (y1, y2) in new[] { (446f, 436f), (456f, 458f), (466f, 478f) })
            {
                shapes.Add(Line($"M{N(400 + side * 52)} {N(y1)} L{N(400 + side * 104)} {N(y2)}", 4.5f).WithRim());
            }
        }
        return shapes;
    }

    private static IReadOnlyList<Shape> Plaster()
    {
        // Strip and pad share the centre (493, 444) and the angle, which keeps them aligned. The
        // two dots below are placed by hand along the tilt, so a new angle means moving them.
        var strip = Rotate(RoundRect(460, 432, 66, 24, 12), -24, 493, 444);
        return
        [
            C(strip, "#F2C9A0").NoHi() with { Stroke = 5 },
            C(Rotate(RoundRect(481, 436, 24, 16, 4), -24, 493, 444), "#E7B387").Flat().NoStroke(),
            InkDot(Circle(474, 452, 2)), InkDot(Circle(512, 436, 2)),
        ];
    }

    private static IReadOnlyList<Shape> Rainbow()
    {
        var colours = new[] { "#F45941", "#FFB347", "#FFE05C", "#7BD389", "#5CAFEA" };
        var shapes = new List<Shape>();
        for (var i = 0; i < colours.Length; i++)
        {
            // Outer radii run 34, 28, 22, 16, 10 and the last band leaves a hole of radius 4. A
            // sixth colour would make the inner radius negative (4 - 6).
            var r = 34 - i * 6;
            var band = Intersect(Minus(Circle(486, 462, r), Circle(486, 462, r - 6)), Above("M0 462 L800 462"));
            shapes.Add(C(band, colours[i]).Flat().NoStroke());
        }
        // The bands have no stroke, so this arc outlines the outermost one, from 486 - 34 to 486 +
        // 34. Change it along with the radius.
        shapes.Add(Line("M452 462 Q452 428 486 428 Q520 428 520 462", 3));
        // The clouds come last so that they cover the cut feet of the outer bands.
        shapes.Add(C(Ellipse(458, 466, 12, 7), "#FFFFFF").Flat() with { Stroke = 3 });
        shapes.Add(C(Ellipse(514, 466, 12, 7), "#FFFFFF").Flat() with { Stroke = 3 });
        return shapes;
    }
}
