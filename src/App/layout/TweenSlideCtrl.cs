using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Sets a slide-in: the control's tween runs from half the width of <see cref="switchObj"/> to the left of its place
/// to its place, on the given entry and exit curves.
/// </summary>
public sealed class TweenSlideCtrl : Component
{
    public PositionTween? tweenAnimator;
    public Ease entry = Ease.EaseOut;
    public Ease end = Ease.EaseIn;
    public Element? switchObj;

    protected override void Start()
    {
        if (tweenAnimator is null || switchObj is null) return;
        var s = switchObj.RectTransform.Size.X;
        tweenAnimator.From = new Vector2(-s / 2, 0);
        tweenAnimator.To = Vector2.Zero;
        tweenAnimator.EntryCurve = entry;
        tweenAnimator.ExitCurve = end;
    }
}
