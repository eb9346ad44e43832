/*
 * Drives one button with a simulated pointer and checks how it looks and reacts over time. Screen
 * builds two buttons under a canvas and returns the first with a way to read its click count. The
 * tests then alternate pointer input or a state change with stepped frames or time, and read
 * scale, tint and hover state after each step.
 */
using System.Numerics;

namespace Tamblewick.Engine.Tests.UI;

/// <summary>A button squashes while pressed and springs back, and a resting mouse pointer brightens it.</summary>
public sealed class ButtonFeedbackTests : IDisposable
{
    private readonly LayoutHost _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Clicks is a function because the tuple would copy the number as it stands at return; the
    /// closure reads the live count.
    /// </summary>
    private (Element Root, Button Button, Func<int> Clicks) Screen()
    {
        var root = _h.AddRoot("""
            <Element name="Screen">
              <Canvas />
              <Element name="Go" size="400,200" scale="1.5,1.5"><Image /><Button /></Element>
              <Element name="Off" pos="0,600" size="400,200"><Image /><Button /></Element>
            </Element>
            """);
        var button = root.Find("Go")!.GetComponent<Button>()!;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _h.Frames();
        return (root, button, () => clicks);
    }

    [Fact]
    public void A_press_squashes_the_button_and_the_release_springs_it_back_to_its_own_scale()
    {
        var (root, button, clicks) = Screen();
        var go = root.Find("Go")!;
        var centre = TestHost.CentreOf(go);
        // The button is 200 high at scale 1.5, so its top is 150 above the centre and this point
        // 146. A squash below 95 percent brings the top under 142.5, which leaves the finger
        // outside while it is still pressed.
        var top = go.RectTransform.WorldRect.YMax - 4;

        // Pressed near the top edge, which the squash pulls away from under the finger.
        _h.Test.Input.Pointer(PointerEventKind.Down, centre with { Y = top });
        _h.Test.Advance(0.2f);
        var squashed = go.RectTransform.LocalScale;
        Assert.True(squashed.Y < 1.5f * 0.95f && squashed.X > 1.5f, $"squashed to {squashed}");
        Assert.True(go.RectTransform.WorldRect.YMax < top);

        _h.Test.Input.Pointer(PointerEventKind.Up, centre with { Y = top });
        _h.Frames(2);
        Assert.Equal(1, clicks());
        Assert.True(button.IsAnimating);
        _h.Test.Advance(0.6f);
        Assert.False(button.IsAnimating);
        // Exact equality: the spring must settle on the layout's 1.5, not near it and not on 1.
        Assert.Equal(new Vector2(1.5f, 1.5f), go.RectTransform.LocalScale);
    }

    [Fact]
    public void A_resting_mouse_pointer_brightens_a_button_and_asks_for_the_hand_cursor_only_while_it_can_click()
    {
        var (root, button, _) = Screen();
        var graphic = root.Find("Go")!.GetComponent<Image>()!;
        var pointers = _h.Host.Frame.Pointers;

        _h.Test.Input.Hover(TestHost.CentreOf(root.Find("Go")!));
        _h.Frames();
        Assert.True(pointers.HoversClickable);
        Assert.True(graphic.LookTint.Brightens);

        // The pointer stays where it is, so the lost hand cursor and the new tint come from the
        // button being disabled.
        button.Interactable = false;
        _h.Frames();
        Assert.False(pointers.HoversClickable);
        Assert.Equal(button.DisabledColor, graphic.LookTint);

        button.Interactable = true;
        _h.Test.Input.Hover(new Vector2(5, 5));
        _h.Frames();
        Assert.False(pointers.HoversClickable);
        Assert.Equal(button.NormalColor, graphic.LookTint);

        _h.Test.Input.Hover(null);
        _h.Frames();
        Assert.False(pointers.HoversClickable);
    }
}
