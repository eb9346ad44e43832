/*
 * Covers LookSwitch, which swaps elements and a sprite on a named flag, PositionTween, which moves
 * an element over time, and the Easing curves. The constructor writes two small pictures into the
 * host's Resources before any layout refers to them. The tween test steps the clock with Advance,
 * so its positions depend on the time added up so far.
 */
using System.Numerics;

namespace Tamblewick.Engine.Tests.UI;

public sealed class LookAndTweenTests : IDisposable
{
    private readonly LayoutHost _h = new();

    public LookAndTweenTests()
    {
        _h.Resource("UI/on.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"><rect width=\"4\" height=\"4\" fill=\"#0F0\"/></svg>");
        _h.Resource("UI/off.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"><rect width=\"4\" height=\"4\" fill=\"#F00\"/></svg>");
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_look_switch_shows_the_look_of_its_on_parameter()
    {
        var root = _h.AddRoot("""
            <Element name="Sound">
              <Image /><LookSwitch OnLook="OnMark" OffLook="OffMark" OnSprite="UI/on" OffSprite="UI/off" />
              <Element name="OnMark" /><Element name="OffMark" />
            </Element>
            """);
        var look = root.GetComponent<LookSwitch>()!;
        var image = root.GetComponent<Image>()!;
        // With nothing set, the switch already shows its off look.
        Assert.Equal((false, true), (root.Find("OnMark")!.ActiveSelf, root.Find("OffMark")!.ActiveSelf));
        Assert.Same(look.OffSprite, image.Sprite);

        look.SetBool("on", true);
        // A name other than "on" must leave the look as it is.
        look.SetBool("other", false);

        Assert.True(look.GetBool("on"));
        Assert.Equal((true, false), (root.Find("OnMark")!.ActiveSelf, root.Find("OffMark")!.ActiveSelf));
        Assert.Same(look.OnSprite, image.Sprite);
    }

    [Fact]
    public void A_position_tween_moves_in_and_out_over_its_duration_and_reports_the_exit()
    {
        var root = _h.AddRoot("<Element name=\"Panel\"><PositionTween from=\"0,-500\" to=\"0,0\" duration=\"0.5\" entryCurve=\"BackOut\" /></Element>");
        var tween = root.GetComponent<PositionTween>()!;
        _h.Frames();

        tween.PlayIn();
        // PlayIn jumps to the start position at once, before any time passes.
        Assert.Equal(new Vector2(0, -500), root.RectTransform.AnchoredPosition);
        // This is 0.8 of the duration, where the back-out curve is past its target. The next 0.2
        // seconds pass the end, and the position must then be exactly the target.
        _h.Test.Advance(0.4f);
        Assert.True(tween.IsPlaying);
        Assert.True(root.RectTransform.AnchoredPosition.Y > 0, "a back-out entry overshoots before it settles");
        _h.Test.Advance(0.2f);
        Assert.False(tween.IsPlaying);
        Assert.Equal(Vector2.Zero, root.RectTransform.AnchoredPosition);

        var done = 0;
        tween.PlayOut(() => done++);
        _h.Test.Advance(0.6f);
        Assert.Equal(1, done);
        Assert.Equal(new Vector2(0, -500), root.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// The middle values are those of quadratic curves: 0.5² = 0.25 easing in, 1 - 0.5² = 0.75
    /// easing out, and 2 * 0.25² = 0.125 for both. BackOut is pinned at its ends, which it must hit
    /// despite its overshoot.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.EaseIn, 0.5f, 0.25f)]
    [InlineData(Ease.EaseOut, 0.5f, 0.75f)]
    [InlineData(Ease.EaseInOut, 0.25f, 0.125f)]
    [InlineData(Ease.EaseInOut, 0.75f, 0.875f)]
    [InlineData(Ease.BackOut, 1f, 1f)]
    [InlineData(Ease.BackOut, 0f, 0f)]
    public void Curves_pass_through_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
}
