/*
 * Builds each eye part from a drawing function that takes the eye's centre x and a side sign, -1
 * for the left eye and 1 for the right. Pair calls that function once per eye and merges the two
 * results into one Part, layer by layer, so list order is paint order. Multiplying an offset by
 * the side sign mirrors it, while a plain offset moves both eyes the same way across the canvas. Y
 * grows downwards, so subtracting raises a point.
 */
using static Tamblewick.ArtGen.Geo;
using static Tamblewick.ArtGen.S;

namespace Tamblewick.ArtGen;

/// <summary>
/// Eyes: white eyeballs in the base picture, the iris in the colour overlay (tinted by the eye
/// palette), pupils, sparkles, lids and brows in the top overlay.
/// </summary>
public static class Eyes
{
    private const float Y = Figure.EyeY;

    /// <summary>The three stacks of one eye; both eyes' stacks are merged so whites never cover an iris.</summary>
    private sealed record EyeBits(List<Shape> Under, List<Shape> Iris, List<Shape> Over);

    /// <summary>
    /// Position here is the part's name, so inserting or reordering entries renames the later ones.
    /// In the wink the left eye stays open. The glance passes 9 without the side sign, so both
    /// irises move right together.
    /// </summary>
    public static IReadOnlyList<Part> All() =>
    [
        Pair("round", (x, side) => Round(x, side, 0)),
        Pair("happy", (x, side) => Happy(x, side), keeps: true),
        Pair("sparkle", Sparkle),
        Pair("sleepy", Sleepy),
        Pair("wink", (x, side) => side < 0 ? Round(x, side, 0) : Happy(x, side)),
        Pair("star", Starry),
        Pair("determined", Determined),
        Pair("surprised", Surprised),
        Pair("lashes", Lashes),
        Pair("bean", Bean),
        Pair("heart", Hearts),
        Pair("glance", (x, side) => Round(x, side, 9)),
    ];

    /// <summary>
    /// Keeps suits a pair with no iris to tint, as in "happy"; the wink still has one tinted iris
    /// and leaves it false.
    /// </summary>
    private static Part Pair(string label, Func<float, float, EyeBits> eye, bool keeps = false)
    {
        var l = eye(Figure.EyeLeftX, -1);
        var r = eye(Figure.EyeRightX, 1);
        List<Shape> shapes = [.. l.Under, .. r.Under, .. l.Iris, .. r.Iris, .. l.Over, .. r.Over];
        return new Part(Layer.Eye, label, shapes) { ThumbColour = "#5CAFEA", KeepsColours = keeps };
    }

    private static Shape White(string d) => C(d, Palette.White).NoHi() with { ShadeStrength = 0.93f };

    /// <summary>
    /// Clipping to the whites lets a lid cut the iris too: in Sleepy the circle would start at Y -
    /// 7, but the whites begin at Y - 2. The star and heart set a stroke again afterwards.
    /// </summary>
    private static Shape Iris(string d, string whites) => T(Intersect(d, whites)).NoHi().NoStroke();

    /// <summary>A brow above the eye; lift raises it, tilt lowers its inner end.</summary>
    private static Shape Brow(float x, float side, float lift = 0, float tilt = 0)
    {
        // Inner is the end by the nose: 369 for the left eye (347 + 22) and 431 for the right (453
        // - 22).
        var inner = x - side * 22;
        var outer = x + side * 24;
        return Line($"M{N(outer)} {N(Figure.BrowY + 4 - lift)} Q{N(x)} {N(Figure.BrowY - 10 - lift)} {N(inner)} {N(Figure.BrowY + tilt - lift)}", 7).WithRim();
    }

    /// <summary>
    /// The offsets ignore the side, so the light falls from the upper left in both eyes.
    /// </summary>
    private static List<Shape> Sparkles(float x, float y, float big = 6.5f)
        => [Glint(Circle(x - 7, y - 7, big)), Glint(Circle(x + 8, y + 11, big * 0.45f))];

    /// <summary>
    /// Look shifts the iris, pupil and sparkles; the whites and the brow stay put.
    /// </summary>
    private static EyeBits Round(float x, float side, float look)
    {
        var whites = Ellipse(x, Y, 30, 36);
        return new EyeBits(
            [White(whites)],
            [Iris(Circle(x + look, Y + 4, 21), whites)],
            [InkDot(Intersect(Circle(x + look, Y + 6, 11.5f), whites)), .. Sparkles(x + look, Y + 2), Brow(x, side)]);
    }

    private static EyeBits Happy(float x, float side)
        => new([], [],
        [
            // A pale line under the lid keeps closed eyes readable on the darkest skin tones.
            Line($"M{N(x - 22)} {N(Y + 13)} Q{N(x)} {N(Y - 12)} {N(x + 22)} {N(Y + 13)}", 4, "#F4E6DA"),
            Line($"M{N(x - 26)} {N(Y + 8)} Q{N(x)} {N(Y - 24)} {N(x + 26)} {N(Y + 8)}", 8),
            Brow(x, side, 6),
        ]);

    private static EyeBits Sparkle(float x, float side)
    {
        // This white spans y 362 to 444, just inside the discs of Figure.Lids (359 to 449). A
        // bigger eye needs bigger discs, or it shows during a blink.
        var whites = Ellipse(x, Y - 2, 33, 41);
        return new EyeBits(
            [White(whites)],
            [Iris(Circle(x, Y + 5, 26), whites)],
            [
                InkDot(Intersect(Circle(x, Y + 8, 14), whites)),
                Glint(Circle(x - 9, Y - 7, 9)), Glint(Circle(x + 11, Y + 16, 4.5f)), Glint(Star(x + 12, Y - 12, 6, 2.5f, 4)),
                Line($"M{N(x + side * 26)} {N(Y - 30)} L{N(x + side * 38)} {N(Y - 40)}", 5),
                Line($"M{N(x + side * 32)} {N(Y - 20)} L{N(x + side * 44)} {N(Y - 26)}", 5),
                Brow(x, side, 8),
            ]);
    }

    private static EyeBits Sleepy(float x, float side)
    {
        // The flat cut at Y - 2 is hidden by the lid line, 8 wide, which peaks at Y - 4.5.
        var whites = Intersect(Ellipse(x, Y + 4, 30, 32), Below($"M0 {N(Y - 2)} L800 {N(Y - 2)}"));
        return new EyeBits(
            [White(whites)],
            [Iris(Circle(x, Y + 12, 19), whites)],
            [
                InkDot(Intersect(Circle(x, Y + 14, 10), whites)), Glint(Circle(x - 6, Y + 8, 4.5f)),
                Line($"M{N(x - 33)} {N(Y - 2)} Q{N(x)} {N(Y - 7)} {N(x + 33)} {N(Y - 2)}", 8),
                Brow(x, side, -4),
            ]);
    }

    private static EyeBits Starry(float x, float side)
    {
        var whites = Ellipse(x, Y, 31, 36);
        return new EyeBits(
            [White(whites)],
            [Iris(Star(x, Y + 3, 25, 11, 5), whites) with { Stroke = 4 }],
            [Glint(Circle(x - 5, Y - 2, 4.5f)), Brow(x, side, 4)]);
    }

    private static EyeBits Determined(float x, float side)
    {
        // The lid slopes down towards the nose.
        float leftY = side < 0 ? Y - 30 : Y - 6, rightY = side < 0 ? Y - 6 : Y - 30;
        // The lid runs 40 to either side but its ink line only 33, so the line's ends move in by
        // 7/80 of the slope: 24 * 7 / 80 = 2.1. Cut and line then stay on the same slant.
        var lid = $"M{N(x - 40)} {N(leftY)} L{N(x + 40)} {N(rightY)}";
        var whites = Intersect(Ellipse(x, Y + 2, 30, 34), Below(lid));
        return new EyeBits(
            [White(whites)],
            [Iris(Circle(x - side * 2, Y + 8, 20), whites)],
            [
                InkDot(Intersect(Circle(x - side * 2, Y + 10, 11), whites)), Glint(Circle(x - 8, Y + 3, 5)),
                Line($"M{N(x - 33)} {N(leftY + (rightY - leftY) * 7 / 80)} L{N(x + 33)} {N(rightY - (rightY - leftY) * 7 / 80)}", 7),
                Line($"M{N(x + side * 28)} {N(Figure.BrowY - 6)} L{N(x - side * 26)} {N(Figure.BrowY + 18)}", 8).WithRim(),
            ]);
    }

    private static EyeBits Surprised(float x, float side)
    {
        var whites = Circle(x, Y - 2, 33);
        return new EyeBits(
            [White(whites)],
            [Iris(Circle(x, Y, 15), whites)],
            [InkDot(Circle(x, Y + 1, 7.5f)), Glint(Circle(x - 4, Y - 4, 3.5f)), Brow(x, side, 16)]);
    }

    private static EyeBits Lashes(float x, float side)
    {
        // Round returns new lists on each call, so adding lashes to Over changes this eye alone.
        var round = Round(x, side, 0);
        var o = x + side * 22;
        round.Over.Add(Line($"M{N(o)} {N(Y - 28)} L{N(o + side * 12)} {N(Y - 40)}", 5));
        round.Over.Add(Line($"M{N(o + side * 6)} {N(Y - 20)} L{N(o + side * 20)} {N(Y - 28)}", 5));
        round.Over.Add(Line($"M{N(o + side * 9)} {N(Y - 10)} L{N(o + side * 24)} {N(Y - 14)}", 5));
        return round;
    }

    private static EyeBits Bean(float x, float side)
    {
        // With no whites to clip against, the whole bean is the tinted shape and keeps its own
        // outline.
        var bean = Ellipse(x, Y + 2, 17, 23);
        return new EyeBits(
            [],
            [T(bean).NoHi() with { Stroke = 5 }],
            [InkDot(Ellipse(x, Y + 5, 10, 14)), Glint(Circle(x - 4, Y - 4, 5)), Brow(x, side, 2)]);
    }

    private static EyeBits Hearts(float x, float side)
    {
        var whites = Ellipse(x, Y, 31, 36);
        return new EyeBits(
            [White(whites)],
            [Iris(Heart(x, Y + 4, 32), whites) with { Stroke = 4 }],
            [Glint(Circle(x - 8, Y - 3, 4.5f)), Brow(x, side, 6)]);
    }
}
