/*
 * Checks ScrollRect from both sides: by setting its position in code, and by sending pointer and
 * wheel input through a headless scene. Each test builds its own ScrollView, a 600 × 400 view with
 * a longer content element inside, and reads the content's anchored position as the main result.
 * Tests that send raw input run frames before they assert, because the frame is what delivers it.
 * Expected positions follow from the sizes set in the ScrollView constructor, so a change there
 * changes the numbers in nearly all the tests.
 */
using System.Numerics;

namespace Tamblewick.Engine.Tests.Widgets;

public sealed class ScrollRectTests
{
    private static readonly Vector2 TopLeft = new(0, 1);

    /// <summary>A 600 × 400 scroll view in the middle of the screen over content three views long.</summary>
    private sealed class ScrollView : IDisposable
    {
        public ScrollView(float canvasScale = 1f, bool horizontal = true)
        {
            Scene = new WidgetScene(canvasScale);
            View = Scene.Add("Scroll", new Vector2(600, 400));
            View.AddComponent<Image>();
            View.AddComponent<RectMask>();
            // Travel is the content's length less the view's: 1800 − 600 across or 1600 − 400
            // down, 1200 units in both cases.
            var contentSize = horizontal ? new Vector2(1800, 400) : new Vector2(600, 1600);
            // Anchor and pivot both sit at the top left, so position (0, 0) lines up the start of
            // the content with the start of the view. Scrolling on from there makes X negative in
            // a horizontal view and Y positive in a vertical one.
            Content = WidgetScene.Add(View, "Content", contentSize, TopLeft, TopLeft);
            Scroll = View.AddComponent<ScrollRect>();
            Scroll.Content = Content;
            Scroll.Horizontal = horizontal;
            Scroll.Vertical = !horizontal;
            Scene.Frames();
        }

        public WidgetScene Scene { get; }
        public ScrollRect Scroll { get; }
        public Element View { get; }
        public Element Content { get; }
        public Vector2 ContentPosition => Content.RectTransform.AnchoredPosition;
        public float ContentX => ContentPosition.X;
        public Vector2 ViewCentre => View.RectTransform.WorldRect.Center;

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void NormalisedPositionAndContentPositionAgreeBothWays()
    {
        using (var h = new ScrollView())
        {
            Assert.Equal(0f, h.Scroll.HorizontalNormalizedPosition, 4);
            h.Content.RectTransform.AnchoredPosition = new Vector2(-600, 0);
            Assert.Equal(0.5f, h.Scroll.HorizontalNormalizedPosition, 4);
            // Now from the normalised value to units: 0.25 must put the content at −1200 × 0.25 =
            // −300.
            foreach (var value in new[] { 1f, 0.25f, 0f })
            {
                h.Scroll.HorizontalNormalizedPosition = value;
                Assert.Equal(-1200f * value, h.ContentX, 2);
                Assert.Equal(value, h.Scroll.NormalizedPosition.X, 4);
            }
        }
        using var v = new ScrollView(horizontal: false);
        Assert.Equal(1f, v.Scroll.VerticalNormalizedPosition, 4); // content hangs from the top
        v.Scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(1200f, v.ContentPosition.Y, 2);
        // Vertical positions count up from the bottom, so 0.75 leaves a quarter of the travel
        // scrolled past: (1 − 0.75) × 1200 = 300.
        v.Scroll.NormalizedPosition = new Vector2(0, 0.75f);
        Assert.Equal(300f, v.ContentPosition.Y, 2);

        // A wheel turned down shows what lies below; it stops at the end.
        v.Scroll.ScrollSensitivity = 2;
        // A turn of 50 at a sensitivity of 2 moves the content 100, from 300 to 400. The next turn
        // asks for 10,000 and is held at 1200.
        v.Scroll.OnScroll(new Vector2(0, -50));
        Assert.Equal(400f, v.ContentPosition.Y, 2);
        v.Scroll.OnScroll(new Vector2(0, -5000));
        Assert.Equal(0f, v.Scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void ContentThatFitsTheViewDoesNotMove()
    {
        using var s = new ScrollView();
        // At 400 units the content is narrower than the 600-unit view, so there is no travel.
        // Setting the position to 1 changes nothing, and whatever a drag does must be undone
        // within the 60 frames.
        s.Content.RectTransform.SizeDelta = new Vector2(400, 400);
        s.Scroll.HorizontalNormalizedPosition = 1f;
        Assert.Equal(0f, s.ContentX, 3);
        s.Scene.Test.DragFrom(s.ViewCentre, new Vector2(-300, 0));
        s.Scene.Frames(60);
        Assert.Equal(0f, s.ContentX, 1);
    }

    [Fact]
    public void DragMovesContentByThePointerInLocalUnitsAndReportsThePosition()
    {
        using var s = new ScrollView(canvasScale: 0.5f);
        var reported = new List<Vector2>();
        s.Scroll.OnValueChanged.AddListener(reported.Add);
        s.Scroll.Inertia = false;
        var centre = s.ViewCentre;
        s.Scene.Input.Pointer(PointerEventKind.Down, centre);
        s.Scene.Frames();
        // The drag counts from the point where it starts, so this first move only sets that point
        // at −20. The way from there to −120 is the 100 pixels that shift the content.
        s.Scene.Input.Pointer(PointerEventKind.Move, centre + new Vector2(-20, 0)); // past the drag threshold
        s.Scene.Frames();
        s.Scene.Input.Pointer(PointerEventKind.Move, centre + new Vector2(-120, 0));
        s.Scene.Frames();
        // 100 screen pixels on a canvas drawn at half size are 200 local units.
        Assert.Equal(-200f, s.ContentX, 2);
        Assert.NotEmpty(reported);
        // Listeners get the normalised position, not units: 200 of 1200 is about 0.1667.
        Assert.Equal(200f / 1200f, reported[^1].X, 4);
        Assert.Equal(reported[^1].X, s.Scroll.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void ReleasedDragCarriesInertiaAndStopMovementHaltsIt()
    {
        using var s = new ScrollView();
        // Starting halfway leaves 600 units on either side, which gives the drag of 200 and the
        // glide after it room before the end.
        s.Scroll.HorizontalNormalizedPosition = 0.5f;
        s.Scene.Frames();
        s.Scene.Test.DragFrom(s.ViewCentre, new Vector2(-200, 0), seconds: 0.2f);
        var atRelease = s.ContentX;
        // A drag of 200 pixels in 0.2 seconds is about 1000 units a second at scale 1; the test
        // asks for more than half of that, in the drag's direction.
        Assert.True(s.Scroll.Velocity.X < -500, $"velocity {s.Scroll.Velocity.X}");
        s.Scene.Frames(10);
        Assert.True(s.ContentX < atRelease - 50, $"content {s.ContentX} did not glide on from {atRelease}");

        s.Scroll.StopMovement();
        var stopped = s.ContentX;
        s.Scene.Frames(10);
        Assert.Equal(stopped, s.ContentX, 3);
        Assert.Equal(Vector2.Zero, s.Scroll.Velocity);
    }

    [Fact]
    public void InertiaDiesOutOnItsOwn()
    {
        using var s = new ScrollView();
        s.Scroll.HorizontalNormalizedPosition = 0.5f;
        s.Scene.Test.DragFrom(s.ViewCentre, new Vector2(-60, 0), seconds: 0.2f);
        Assert.NotEqual(Vector2.Zero, s.Scroll.Velocity);
        s.Scene.Frames(300);
        // The comparison with zero is exact, so the decay has to end in a true zero and not in
        // ever smaller values. After that the content may not move at all, hence no tolerance in
        // the last assertion.
        Assert.Equal(Vector2.Zero, s.Scroll.Velocity);
        var rest = s.ContentX;
        s.Scene.Frames(5);
        Assert.Equal(rest, s.ContentX);
    }

    [Fact]
    public void ElasticEndGivesWayWhilePulledAndSpringsBack()
    {
        using var s = new ScrollView();
        // The pointer stays down, so this sees the content while it is still being pulled beyond
        // its start; the spring back is checked after the release.
        s.Scene.Test.DragFrom(s.ViewCentre, new Vector2(250, 0), seconds: 0.2f, release: false);
        Assert.InRange(s.ContentX, 1f, 200f); // past the end, but less than the pointer moved
        s.Scene.Input.Pointer(PointerEventKind.Up, s.ViewCentre + new Vector2(250, 0));
        s.Scene.Frames(60);
        Assert.Equal(0f, s.ContentX, 0);
        Assert.Equal(0f, s.Scroll.HorizontalNormalizedPosition, 2);
    }

    [Fact]
    public void ClampedEndStopsTheContentAtOnce()
    {
        using var s = new ScrollView();
        s.Scroll.MovementType = MovementType.Clamped;
        s.Scene.Test.DragFrom(s.ViewCentre, new Vector2(250, 0), seconds: 0.2f, release: false);
        Assert.Equal(0f, s.ContentX, 3);
        s.Scene.Input.Pointer(PointerEventKind.Up, s.ViewCentre);
        s.Scene.Frames();
        // Position 0.9 is −1080, which leaves 120 units. A drag of 400 asks for far more, so both
        // the drag and any glide in the next 30 frames must stop at −1200.
        s.Scroll.HorizontalNormalizedPosition = 0.9f;
        s.Scene.Test.DragFrom(s.ViewCentre, new Vector2(-400, 0), seconds: 0.1f);
        s.Scene.Frames(30);
        Assert.Equal(-1200f, s.ContentX, 3);
    }

    [Fact]
    public void DragStartingOnAButtonScrollsWithoutClickingIt()
    {
        using var s = new ScrollView();
        var item = WidgetScene.Add(s.Content, "Item", new Vector2(200, 400), TopLeft, TopLeft, new Vector2(200, 0));
        item.AddComponent<Image>();
        var clicks = 0;
        item.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        s.Scene.Frames();

        var centre = item.RectTransform.WorldRect.Center;
        s.Scene.Test.TapAt(centre);
        Assert.Equal(1, clicks);

        // The press lands on the button again, but once it has become a drag its release must not
        // count as a click.
        s.Scene.Test.DragFrom(centre, new Vector2(-150, 0));
        Assert.Equal(1, clicks);
        Assert.True(s.ContentX < -100, $"content at {s.ContentX}");
    }

    [Fact]
    public void ItemsOutsideTheViewAreClippedAndCannotBePressed()
    {
        using var s = new ScrollView();
        // The item begins 650 units into the content, 50 beyond the right edge of the view, so no
        // part of it may show or react.
        var outside = WidgetScene.Add(s.Content, "Outside", new Vector2(200, 400), TopLeft, TopLeft, new Vector2(650, 0));
        outside.AddComponent<Image>();
        var clicks = 0;
        outside.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        s.Scene.Frames();
        var centre = outside.RectTransform.WorldRect.Center;
        Assert.InRange(centre.X, 841f, 1079f); // on screen, right of the view
        s.Scene.Test.TapAt(centre);
        Assert.Equal(0, clicks);

        // Exactly one clip may be pushed in the frame, and it has to be the view's own rectangle.
        var clip = Assert.Single(s.Scene.Test.Host.Frame.LastDrawList.Commands, c => c.Kind == DrawKind.PushClip);
        Assert.Equal(s.View.RectTransform.WorldRect, clip.Dest);
    }

    /// <summary>
    /// One notch is worth 80 units at the default sensitivity. In a horizontal view a turn along Y
    /// is carried over to X.
    /// </summary>
    public static TheoryData<bool, float, Vector2, Vector2> WheelTurns => new()
    {
        // horizontal-only view?, canvas scale, notches, content moved (local units)
        { false, 1f, new Vector2(0, -1), new Vector2(0, 80) },     // down shows what lies below
        { false, 0.5f, new Vector2(0, -2), new Vector2(0, 160) },  // layout units, whatever the canvas scale
        { true, 1f, new Vector2(0, -1), new Vector2(-80, 0) },     // down moves along the row towards its end
        { true, 1f, new Vector2(1, 0), new Vector2(-80, 0) },      // a tilted wheel scrolls sideways as it is
        { true, 1f, new Vector2(0, 1), Vector2.Zero },             // already at the start
    };

    [Theory]
    [MemberData(nameof(WheelTurns))]
    public void WheelOverTheViewScrollsIt(bool horizontal, float canvasScale, Vector2 notches, Vector2 moved)
    {
        using var s = new ScrollView(canvasScale, horizontal);
        var start = s.ContentPosition;
        s.Scene.Input.Wheel(notches, s.ViewCentre);
        s.Scene.Frames();
        Assert.Equal(start.X + moved.X, s.ContentPosition.X, 2);
        Assert.Equal(start.Y + moved.Y, s.ContentPosition.Y, 2);
    }

    [Fact]
    public void WheelOverAnItemScrollsItsViewOnceAndTurnsInOneFrameAddUp()
    {
        using var s = new ScrollView();
        var item = WidgetScene.Add(s.Content, "Item", new Vector2(200, 400), TopLeft, TopLeft, new Vector2(200, 0));
        item.AddComponent<Image>();
        item.AddComponent<Button>();
        s.Scene.Frames();
        s.Scene.Input.Wheel(new Vector2(0, -1), item.RectTransform.WorldRect.Center);
        // Two events before a single frame must sum to 2 × 80 = 160. The item has no ScrollRect,
        // so each turn has to climb to the view and count there only once; the later frames show
        // that it is not replayed.
        s.Scene.Input.Wheel(new Vector2(0, -1), item.RectTransform.WorldRect.Center);
        s.Scene.Frames();
        Assert.Equal(-160f, s.ContentX, 2);
        s.Scene.Frames(5);
        Assert.Equal(-160f, s.ContentX, 2);
    }

    [Fact]
    public void WheelOverNothingScrollableDoesNothing()
    {
        using var s = new ScrollView(horizontal: false);
        // A sibling of the view with an Image to catch the pointer, but no ScrollRect on it or
        // above it. The view has all its travel left, so a turn that reached it would show.
        var other = s.Scene.Add("Other", new Vector2(200, 200), anchor: Vector2.Zero, pivot: Vector2.Zero);
        other.AddComponent<Image>();
        s.Scene.Frames();
        var start = s.ContentPosition;
        s.Scene.Input.Wheel(new Vector2(0, -3), other.RectTransform.WorldRect.Center);
        s.Scene.Frames();
        s.Scene.Input.Wheel(new Vector2(0, -3), s.View.RectTransform.WorldRect.Max + new Vector2(100, 100));
        s.Scene.Frames();
        Assert.Equal(start, s.ContentPosition);
    }
}
