using static Tamblewick.ArtGen.Geo;

namespace Tamblewick.ArtGen;

/// <summary>Garment outlines fitted to the figure: bodice, sleeves, trouser legs and hoods.</summary>
public static class Cloth
{
    /// <summary>The garment body from the shoulders down to the hem, a little wider than the torso.</summary>
    public static string Bodice(float hem, float flare = 0)
    {
        float l = 300 - flare, r = 500 + flare;
        return $"M346 532 Q400 526 454 532 Q492 538 496 588 L{N(r)} {N(hem - 28)} Q{N(r + 2)} {N(hem)} {N(r - 40)} {N(hem)} " +
               $"L{N(l + 40)} {N(hem)} Q{N(l - 2)} {N(hem)} {N(l)} {N(hem - 28)} L304 588 Q308 538 346 532 Z";
    }

    /// <summary>A round neckline cut out of a garment.</summary>
    public static string CrewNeck(string garment, float depth = 18) => Minus(garment, Ellipse(400, 530, 34, depth));

    /// <summary>
    /// The left sleeve, following the arm from the shoulder; length is the share of the arm
    /// it covers (1 reaches the wrist). The right sleeve is its mirror.
    /// </summary>
    public static string Sleeve(float length, float extra = 6)
    {
        float sx = Figure.ShoulderX, sy = Figure.ShoulderJointY, wx = Figure.WristX, wy = Figure.WristY;
        var len = MathF.Sqrt((wx - sx) * (wx - sx) + (wy - sy) * (wy - sy));
        float ux = (wx - sx) / len, uy = (wy - sy) / len, nx = uy, ny = -ux;
        float px = sx + (wx - sx) * length, py = sy + (wy - sy) * length;
        var before = Poly(px + nx * 200, py + ny * 200, px + nx * 200 - ux * 400, py + ny * 200 - uy * 400,
                          px - nx * 200 - ux * 400, py - ny * 200 - uy * 400, px - nx * 200, py - ny * 200);
        var tube = Capsule(sx - ux * 8, sy - uy * 8, wx + ux * 40, wy + uy * 40, Figure.ArmR + extra);
        return Intersect(tube, before);
    }

    /// <summary>A cuff band at the end of a sleeve of the given length.</summary>
    public static string Cuff(float length, float width = 16)
        => Minus(Sleeve(length), Sleeve(length - width / 130f, 8));

    /// <summary>A band along the hem of a bodice, kept inside it.</summary>
    public static string HemBand(float hem, float height = 20, float flare = 0)
        => Intersect(Bodice(hem, flare), Rect(200, hem - height, 400, height + 10));

    /// <summary>The seat of trousers or shorts, covering the base shorts.</summary>
    public static string Seat() => RoundRect(298, 686, 204, 64, 18);

    /// <summary>
    /// The left trouser leg down to the given height, tapering from the hip to the ankle; the
    /// right one is its mirror. Extra widens the ankle.
    /// </summary>
    public static string Leg(float bottom, float extra = 8)
    {
        float inner = 398, outerTop = 298, outerBottom = Figure.LegLeftX - extra;
        return $"M{N(outerTop)} 700 L{N(inner)} 700 L{N(inner - 1)} {N(bottom - 6)} Q{N(inner - 1)} {N(bottom)} {N(inner - 7)} {N(bottom)} " +
               $"L{N(outerBottom + 6)} {N(bottom)} Q{N(outerBottom)} {N(bottom)} {N(outerBottom)} {N(bottom - 6)} Z";
    }

    /// <summary>Trousers or shorts: the seat and both legs.</summary>
    public static string Pants(float bottom, float extra = 8) => Union(Seat(), Leg(bottom, extra), Geo.Mirror(Leg(bottom, extra)));

    /// <summary>A hood around the face, open over the eyes and mouth.</summary>
    public static string Hood()
        => Minus(Union(Ellipse(400, 386, 164, 156), RoundRect(306, 470, 188, 96, 40)), Ellipse(400, 410, 118, 112));
}
