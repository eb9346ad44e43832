using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>The portrait shapes the adapters tell apart: tablets (A), phones (B) and tall phones (C).</summary>
public enum AspectBand { None, A, B, C }

/// <summary>The screen in whole pixels, its aspect band, and conversion of pixel values into a control's units.</summary>
public readonly record struct ScreenMetrics(int W, int H)
{
    public static ScreenMetrics Current
    {
        get
        {
            var size = EngineHost.Current.ScreenSize;
            return new ScreenMetrics((int)size.X, (int)size.Y);
        }
    }

    /// <summary>Height over width; the band limits are exclusive, and anything outside them is no band.</summary>
    public AspectBand Band
    {
        get
        {
            if (W <= 0 || H <= 0) return AspectBand.None;
            var r = (double)H / W;
            if (r > 1.2 && r < 1.4) return AspectBand.A;
            if (r > 1.5 && r < 1.8) return AspectBand.B;
            if (r > 1.9) return AspectBand.C;
            return AspectBand.None;
        }
    }

    public long Pixels => (long)W * H;

    /// <summary>Sets a control's size and anchored position given in screen pixels, whatever the canvas scale.</summary>
    public static void Place(RectTransform rect, Vector2? size, Vector2? position)
    {
        var scale = rect.Element.Parent?.RectTransform.WorldScale ?? Vector2.One;
        if (scale.X <= 0 || scale.Y <= 0) scale = Vector2.One;
        if (size is { } s) rect.SetSize(s / scale);
        if (position is { } p) rect.AnchoredPosition = p / scale;
    }
}

/// <summary>
/// A control sized and placed by the screen's aspect band once, when its screen starts. Outside the bands the size
/// stays as the screen data has it; a position that applies in every band is set all the same.
/// </summary>
public abstract class BandAdapter : Component
{
    protected override void Start() => Apply();

    public void Apply()
    {
        var screen = ScreenMetrics.Current;
        var band = screen.Band;
        var sized = band == AspectBand.None ? ((Vector2? Size, Vector2? Position))(null, null) : ForBand(screen, band);
        var position = sized.Position ?? EveryBandPosition(screen);
        // A control that trades sides in right-to-left languages keeps its distance from the other side.
        if (position is { } p && GetComponent<MirrorInRightToLeft>() is { Mirrored: true }) position = p with { X = -p.X };
        ScreenMetrics.Place(RectTransform, sized.Size, position);
    }

    /// <summary>Size and position in pixels for a band.</summary>
    protected abstract (Vector2? Size, Vector2? Position) ForBand(ScreenMetrics s, AspectBand band);

    /// <summary>The position set in every band and outside them, if the control has one.</summary>
    protected virtual Vector2? EveryBandPosition(ScreenMetrics s) => null;

    protected static Vector2 Square(int side) => new(side, side);
}
