using System.Numerics;

namespace Tamblewick.App;

/// <summary>A back button: a square of H/10, H/11 or H/13, a quarter to four-thirteenths of the width left of its anchor.</summary>
public sealed class BackBtnPosAndSize : BandAdapter
{
    protected override (Vector2? Size, Vector2? Position) ForBand(ScreenMetrics s, AspectBand band) => band switch
    {
        AspectBand.A => (Square(s.H / 10), new Vector2(-(s.W / 4), 0)),
        AspectBand.B => (Square(s.H / 11), new Vector2(-(2 * s.W / 7), 0)),
        _ => (Square(s.H / 13), new Vector2(-(4 * s.W / 13), 0)),
    };
}

/// <summary>A confirm button: the back button's mirror image, right of its anchor.</summary>
public sealed class CheckBtnPosAndSize : BandAdapter
{
    protected override (Vector2? Size, Vector2? Position) ForBand(ScreenMetrics s, AspectBand band) => band switch
    {
        AspectBand.A => (Square(s.H / 10), new Vector2(s.W / 4, 0)),
        AspectBand.B => (Square(s.H / 11), new Vector2(2 * s.W / 7, 0)),
        _ => (Square(s.H / 13), new Vector2(4 * s.W / 13, 0)),
    };
}

/// <summary>A reset button: sized by band, always on its anchor.</summary>
public sealed class RecycleBtnPosAndSize : BandAdapter
{
    protected override (Vector2? Size, Vector2? Position) ForBand(ScreenMetrics s, AspectBand band) => band switch
    {
        AspectBand.A => (Square(s.H / 10), null),
        AspectBand.B => (Square(s.H / 11), null),
        _ => (Square(s.H / 13), null),
    };

    protected override Vector2? EveryBandPosition(ScreenMetrics s) => Vector2.Zero;
}

/// <summary>The language button: on tablets a tenth of the width, else a share of the height; always W/50 left of its anchor.</summary>
public sealed class LangComboBtnPosSize : BandAdapter
{
    protected override (Vector2? Size, Vector2? Position) ForBand(ScreenMetrics s, AspectBand band) => band switch
    {
        AspectBand.A => (Square(s.W / 10), null),
        AspectBand.B => (Square(s.H / 11), null),
        _ => (Square(s.H / 15), null),
    };

    protected override Vector2? EveryBandPosition(ScreenMetrics s) => new(-(s.W / 50), 0);
}

/// <summary>
/// The back-out bar: wider and lower on taller screens. Applied when it is created, so the bar is in place before
/// anything measures it.
/// </summary>
public sealed class B_BackOutSizeCtrl : BandAdapter
{
    protected override void Awake() => Apply();

    protected override void Start() { }

    protected override (Vector2? Size, Vector2? Position) ForBand(ScreenMetrics s, AspectBand band) => band switch
    {
        AspectBand.A => (new Vector2(5 * s.W / 8, s.H / 6), new Vector2(0, s.H / 40 - 5 * s.W / 16)),
        AspectBand.B => (new Vector2(6 * s.W / 8, s.H / 6), new Vector2(0, s.H / 40 - 6 * s.W / 16)),
        _ => (new Vector2(7 * s.W / 8, s.H / 7), new Vector2(0, s.H / 40 - 7 * s.W / 16)),
    };
}
