using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>The terms page's close button: a square of a thirteenth of the screen's height.</summary>
public sealed class TandCCloseBtnSizePos : Component
{
    protected override void Start()
    {
        var s = ScreenMetrics.Current;
        ScreenMetrics.Place(RectTransform, new Vector2(s.H / 13, s.H / 13), null);
    }
}

/// <summary>A large arrow: a square of five elevenths of the screen's width.</summary>
public sealed class ArrowSizeCtrl : Component
{
    protected override void Start()
    {
        var s = ScreenMetrics.Current;
        ScreenMetrics.Place(RectTransform, new Vector2(5 * s.W / 11, 5 * s.W / 11), null);
    }
}
