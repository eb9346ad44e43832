/*
 * Checks that a world rectangle read once is not served stale after something it depends on
 * changes. Each row of Changes names one change and the rectangle expected after it; the test
 * builds Root, Panel, Other and Child, reads Child's rectangle, makes the change and reads again.
 * The numbers follow from a 400 by 800 screen, where the untouched 20 by 10 child has its corner
 * at (190, 395).
 */
using System.Numerics;

namespace Tamblewick.Engine.Tests.Scene;

/// <summary>World rectangles are kept between reads; every change that moves one must show at the next read.</summary>
public sealed class WorldRectTests : IDisposable
{
    private readonly TestHost _test = new(new TestHostOptions { ScreenSize = new Vector2(400, 800) });

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Each string must match a case in the test's switch, since an unknown one would change
    /// nothing there. For "parent scale", doubling the panel about its centre (200, 400) turns 20
    /// by 10 into 40 by 20, so the corner lands at (180, 390).
    /// </summary>
    public static TheoryData<string, Rect> Changes() => new()
    {
        { "anchors", new Rect(-10, -5, 20, 10) },
        { "pivot", new Rect(200, 400, 20, 10) },
        { "position", new Rect(195, 395, 20, 10) },
        { "size", new Rect(185, 395, 30, 10) },
        { "parent scale", new Rect(180, 390, 40, 20) },
        { "parent position", new Rect(190, 402, 20, 10) },
        { "screen", new Rect(490, 795, 20, 10) },
        { "reparent", new Rect(240, 395, 20, 10) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_at_or_above_an_element_moves_its_kept_world_rectangle_at_once(string change, Rect expected)
    {
        var root = new Element("Root");
        _test.Host.Scene.Add(root);
        var panel = new Element("Panel");
        panel.SetParent(root);
        panel.RectTransform.StretchToParent();
        var other = new Element("Other");
        other.SetParent(root);
        other.RectTransform.AnchoredPosition = new Vector2(50, 0);
        var child = new Element("Child");
        child.SetParent(panel);
        child.RectTransform.SizeDelta = new Vector2(20, 10);
        // Done before the first read, so that the screen size is the one thing to change between
        // the two reads.
        if (change == "screen") child.RectTransform.SetAnchors(Vector2.One, Vector2.One);
        _ = child.RectTransform.WorldRect; // kept now

        switch (change)
        {
            case "anchors": child.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero); break;
            case "pivot": child.RectTransform.Pivot = Vector2.Zero; break;
            case "position": child.RectTransform.AnchoredPosition = new Vector2(5, 0); break;
            case "size": child.RectTransform.SizeDelta = new Vector2(30, 10); break;
            case "parent scale": panel.RectTransform.LocalScale = new Vector2(2, 2); break;
            case "parent position": panel.RectTransform.AnchoredPosition = new Vector2(0, 7); break;
            case "screen": _test.Host.ScreenSize = new Vector2(500, 800); break;
            case "reparent": child.SetParent(other); break;
        }

        Assert.Equal(expected, child.RectTransform.WorldRect);
    }
}
