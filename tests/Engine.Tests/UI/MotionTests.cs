/*
 * Runs PopIn and FloatLoop side by side for 130 frames, recording the logo's largest scale and the
 * balloon's heights, then switches the balloon off.
 */
using System.Numerics;

namespace Tamblewick.Engine.Tests.UI;

public sealed class MotionTests : IDisposable
{
    private readonly LayoutHost _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_pop_in_grows_from_nothing_past_its_size_and_settles_on_it_and_a_float_returns_to_rest_when_switched_off()
    {
        var root = _h.AddRoot("""
            <Element name="S">
              <Canvas />
              <Element name="Logo" size="400,200" scale="2,2"><Image /><PopIn Delay="0.1" Seconds="0.8" /></Element>
              <Element name="Balloon" pos="100,50" size="50,100"><Image /><FloatLoop Rise="20" Tilt="5" Seconds="2" /></Element>
            </Element>
            """);
        var logo = root.Find("Logo")!.RectTransform;
        var balloon = root.Find("Balloon")!;
        _h.Frames();
        Assert.Equal(Vector2.Zero, logo.LocalScale);

        var largest = 0f;
        var heights = new List<float>();
        for (var i = 0; i < 130; i++)
        {
            _h.Frames();
            largest = MathF.Max(largest, logo.LocalScale.X);
            heights.Add(balloon.RectTransform.AnchoredPosition.Y);
        }
        // The logo rests at scale 2, so more than 2.05 proves that it overshot before settling.
        Assert.True(largest > 2.05f, $"largest {largest}");
        Assert.Equal(new Vector2(2, 2), logo.LocalScale);
        // Around a rest height of 50 a rise of 20 allows 30 to 70; the limits ask for three
        // quarters of that each way.
        Assert.True(heights.Max() > 65 && heights.Min() < 35, $"{heights.Min()}..{heights.Max()}");

        balloon.SetActive(false);
        // No frame runs in between, so switching off must restore position and rotation at once.
        Assert.Equal(new Vector2(100, 50), balloon.RectTransform.AnchoredPosition);
        Assert.Equal(0f, balloon.GetComponent<Image>()!.Rotation);
    }
}
