using static Tamblewick.ArtGen.Geo;
using static Tamblewick.ArtGen.S;

namespace Tamblewick.ArtGen;

/// <summary>
/// The figure every part is fitted to. All parts share these landmarks so that any mix of
/// layers lines up on the 800 x 1000 canvas.
/// </summary>
public static class Figure
{
    public const float Floor = 930f;

    // Head: a big round head, about 40 % of the figure's height.
    public const float HeadX = 400f, HeadY = 390f, HeadRx = 140f, HeadRy = 132f;
    public const float HeadTop = HeadY - HeadRy;
    public const float EarX = 262f, EarY = 410f, EarR = 26f;

    // Face landmarks.
    public const float EyeY = 405f, EyeLeftX = 347f, EyeRightX = 453f;
    public const float BrowY = 352f;
    public const float NoseY = 446f;
    public const float MouthX = 400f, MouthY = 478f;

    // Body.
    public const float ShoulderY = 540f, WaistY = 705f, HipY = 752f;
    public const float LegTop = 720f, LegBottom = 905f, LegW = 50f, LegGap = 16f;
    public static readonly float LegLeftX = CentreX - LegGap / 2 - LegW; // 342
    public const float AnkleY = 880f;

    // Arms hang from the shoulders slightly outwards; hands are round.
    public const float ShoulderX = 328f, ShoulderJointY = 566f;
    public const float WristX = 292f, WristY = 690f, ArmR = 25f;
    public const float HandX = 288f, HandY = 710f, HandR = 27f;

    public static string Head => Ellipse(HeadX, HeadY, HeadRx, HeadRy);
    public static string HandLeft => Circle(HandX, HandY, HandR);
    public static string HandRight => Mirror(HandLeft);

    public static string Torso =>
        "M350 538 Q400 532 450 538 Q484 544 488 590 L494 712 Q496 752 456 752 L344 752 Q304 752 306 712 L312 590 Q316 544 350 538 Z";

    public static string ArmLeft => Capsule(ShoulderX, ShoulderJointY, WristX, WristY, ArmR);
    public static string ArmRight => Mirror(ArmLeft);
    public static string LegLeft => RoundRect(LegLeftX, LegTop, LegW, LegBottom - LegTop, 24);
    public static string LegRight => Mirror(LegLeft);
    public static string FootLeft => Ellipse(362, Floor - 19, 36, 19);
    public static string FootRight => Mirror(FootLeft);

    /// <summary>
    /// The body, tinted by the skin colour: white and light grey fills; its outlines and the soft ink lines of
    /// the ears and nose go into an untinted top picture (see <see cref="PartComposer.SplitOutlines"/>).
    /// </summary>
    public static IReadOnlyList<Shape> Body()
    {
        List<Shape> shapes =
        [
            T(LegLeft).NoHi(), T(LegRight).NoHi(),
            T(FootLeft).NoHi(), T(FootRight).NoHi(),
            T(ArmLeft).NoHi(), T(ArmRight).NoHi(),
            T(Torso).NoHi(),
            T(Circle(HandX, HandY, HandR)).NoHi(), T(Mirror(Circle(HandX, HandY, HandR))).NoHi(),
            T(RoundRect(376, 496, 48, 56, 12)).NoHi().NoShade(),
            T(Circle(EarX, EarY, EarR)).NoHi(), T(Mirror(Circle(EarX, EarY, EarR))).NoHi(),
            Line("M256 402 Q262 418 272 414", 4).Alpha(0.45f), Line(Mirror("M256 402 Q262 418 272 414"), 4).Alpha(0.45f),
            T(Head).NoHi(),
            Line("M391 446 Q400 453 409 446", 5).Alpha(0.45f),
        ];
        return [.. shapes.Select(s => s.Soft())];
    }

    /// <summary>
    /// Closed lids for a blink: two skin discs (tinted by the skin colour, so they melt into the face) that cover
    /// the largest eyes, each with a relaxed closed-eye line. The compositor shows them over the eyes for a few frames.
    /// </summary>
    public static IReadOnlyList<Shape> Lids()
    {
        var closed = $"M{N(EyeLeftX - 27)} {N(EyeY + 2)} Q{N(EyeLeftX)} {N(EyeY + 17)} {N(EyeLeftX + 27)} {N(EyeY + 2)}";
        return
        [
            T(Ellipse(EyeLeftX, EyeY - 1, 39, 45)).Flat().NoStroke(), T(Mirror(Ellipse(EyeLeftX, EyeY - 1, 39, 45))).Flat().NoStroke(),
            Line(closed, 7), Line(Mirror(closed), 7),
        ];
    }

    /// <summary>The neutral base garment: a soft vest and shorts, drawn in their own colours.</summary>
    public static IReadOnlyList<Shape> Dress()
    {
        const string shorts = "#8FB8DE";
        const string vest = "#DCEEF7";
        return
        [
            C("M308 690 L492 690 L493 752 L470 794 L410 794 L400 774 L390 794 L330 794 L307 752 Z", shorts).NoHi(),
            C("M342 542 L364 542 Q400 580 436 542 L458 542 Q484 556 487 600 L490 704 L310 704 L313 600 Q316 556 342 542 Z", vest).NoHi(),
        ];
    }
}
