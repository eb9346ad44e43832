using System.Globalization;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>What one slot of a costume shows: the part and its colour. A value record, copied on assignment.</summary>
[Serializable]
public struct AvatarLayer
{
    public AVATAR_LAYER LayerId;
    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public string Colour;
    /// <summary>The part shown; the empty text shows nothing.</summary>
    public string AssetId;
    public bool Visible;

    public AvatarLayer(AVATAR_LAYER layerid, string assetid, string colour)
    {
        LayerId = layerid;
        AssetId = assetid;
        Colour = colour;
        Visible = layerid != AVATAR_LAYER.NONE;
    }

    /// <summary>The colour as four floats; opaque white when the text is missing or does not parse.</summary>
    public readonly Color ColourValue => ColourText.Parse(Colour);
}

/// <summary>Colour texts as the avatar data stores them.</summary>
public static class ColourText
{
    /// <summary>"#" and six (RRGGBB) or eight (RRGGBBAA) hex digits; anything else gives opaque white.</summary>
    public static Color Parse(string? text)
    {
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return Color.White;
        for (var i = 1; i < text.Length; i++)
            if (!Uri.IsHexDigit(text[i])) return Color.White;
        var v = uint.Parse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        if (text.Length == 7) v = (v << 8) | 0xFF;
        return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>
    /// "#" and eight upper-case hex digits RRGGBBAA; each channel times 255 in single precision (as the colour holds
    /// it, so 0.3 gives 76.5 and not 76.50000304), halves rounded to even.
    /// </summary>
    public static string Format(Color c) => "#" + Hex(c.R) + Hex(c.G) + Hex(c.B) + Hex(c.A);

    private static string Hex(float channel)
    {
        var v = (int)Math.Clamp(MathF.Round(channel * 255f, MidpointRounding.ToEven), 0, 255);
        return v.ToString("X2", CultureInfo.InvariantCulture);
    }
}
