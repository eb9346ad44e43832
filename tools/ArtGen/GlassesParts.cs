/*
 * Builds the glasses layer, one part for each style. Most styles hand a left lens outline to a
 * shared builder, which makes the right lens from it, cuts both rims and measures the outlines to
 * place bridge, arms and glints. Goggles are assembled separately, from one band with two
 * openings.
 */
using static Tamblewick.ArtGen.Geo;
using static Tamblewick.ArtGen.S;

namespace Tamblewick.ArtGen;

/// <summary>Glasses: frames in the colour overlay, lenses behind them, glints on top.</summary>
public static class GlassesParts
{
    private const string Lens = "#CFEAFF";
    private const float L = Figure.EyeLeftX, R = Figure.EyeRightX, Y = Figure.EyeY;

    public static IReadOnlyList<Part> All() =>
    [
        Frames("round", Circle(L, Y, 42), 9, "#C57B1A"),
        Frames("square", RoundRect(L - 48, Y - 36, 96, 74, 16), 9, "#161616"),
        Frames("cat-eye", CatEye(), 9, "#F17DA4"),
        Frames("star", Star(L, Y, 54, 27, 5), 8, "#FFE05C", lens: "#FFF2B3"),
        Frames("heart", Heart(L, Y + 6, 74), 8, "#F45941", lens: "#FFC9D3"),
        Frames("sunglasses", RoundRect(L - 50, Y - 30, 100, 66, 26), 8, "#85B4E8", lens: Palette.Ink, lensAlpha: 0.88f),
        Goggles(),
        Frames("small oval", Ellipse(L, Y + 4, 40, 30), 6, "#A3A3A3"),
        Frames("3D", RoundRect(L - 48, Y - 34, 96, 70, 8), 9, "#FFFFFF", lens: "#F45941", rightLens: "#5CAFEA", lensAlpha: 0.6f),
    ];

    private static string CatEye()
        => "M300 384 Q296 368 318 366 L386 372 Q398 374 394 396 Q388 438 346 440 Q310 440 304 410 Q300 396 290 372 Z";

    /// <summary>A pair of frames from the left lens outline, with the bridge and the arms to the ears.</summary>
    private static Part Frames(string label, string leftLens, float rim, string thumb, string lens = Lens, string? rightLens = null, float lensAlpha = 0.45f)
    {
        var rightLensD = Move(leftLens, R - L, 0);
        // A shifted copy suits outlines with equal left and right halves. The cat-eye wing sits at
        // x 290, so mirroring puts its partner at 510; the test reads the label, so a renamed
        // style would lose this.
        if (label is "cat-eye") rightLensD = Mirror(leftLens);
        var leftRing = Minus(leftLens, Inset(leftLens, rim));
        var rightRing = Minus(rightLensD, Inset(rightLensD, rim));
        var lb = Bounds(leftLens);
        var rb = Bounds(rightLensD);
        // Both ends start 4 units inside the lens bounds, so the bar overlaps the rims and the
        // union below can fuse them into one outline.
        var bridge = Capsule(lb.Right - 4, Y - 8, rb.Left + 4, Y - 8, 5);
        var armL = Capsule(lb.Left + 4, Y - 10, 266, Y - 16, 4.5f);
        var armR = Capsule(rb.Right - 4, Y - 10, 534, Y - 16, 4.5f);
        return new Part(Layer.Glasses, label,
        [
            C(leftLens, lens).Flat().NoStroke().Alpha(lensAlpha),
            C(rightLensD, rightLens ?? lens).Flat().NoStroke().Alpha(lensAlpha),
            T(Union(leftRing, rightRing, bridge, armL, armR)).NoHi() with { Stroke = 5 },
            Glint(Rotate(Ellipse(lb.Left + lb.Width * 0.32f, lb.Top + lb.Height * 0.3f, 9, 4), -35, lb.Left + lb.Width * 0.32f, lb.Top + lb.Height * 0.3f), 0.8f),
            Glint(Rotate(Ellipse(rb.Left + rb.Width * 0.32f, rb.Top + rb.Height * 0.3f, 9, 4), -35, rb.Left + rb.Width * 0.32f, rb.Top + rb.Height * 0.3f), 0.8f),
        ]) { ThumbColour = thumb };
    }

    /// <summary>The lens opening: the outline shrunk about its centre by the rim width.</summary>
    private static string Inset(string d, float rim)
    {
        var b = Bounds(d);
        // One rim width comes off each side of the bounds: radius 42 with rim 9 scales by 66 / 84,
        // leaving an opening of radius 33. The rim must stay under half the width and height, or
        // the factor drops to zero or below.
        return Scale(d, (b.Width - 2 * rim) / b.Width, (b.Height - 2 * rim) / b.Height, b.MidX, b.MidY);
    }

    private static Part Goggles()
    {
        var strap = RoundRect(252, 386, 296, 32, 12);
        // The strap is merged before the openings are cut, so it does not run across the lenses.
        var band = Union(RoundRect(296, 362, 208, 84, 40), strap);
        var lensL = RoundRect(306, 372, 84, 64, 30);
        var lensR = Mirror(lensL);
        return new Part(Layer.Glasses, "goggles",
        [
            T(Minus(band, Union(lensL, lensR))).NoHi(),
            C(lensL, "#9ED8F0").Flat().Alpha(0.55f) with { Stroke = 5 },
            C(lensR, "#9ED8F0").Flat().Alpha(0.55f) with { Stroke = 5 },
            Glint(Ellipse(330, 390, 12, 6, -30), 0.8f), Glint(Ellipse(436, 390, 12, 6, -30), 0.8f),
        ]) { ThumbColour = "#B5F2DB" };
    }
}
