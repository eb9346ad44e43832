/*
 * Pins down the arithmetic of three row behaviours: paging by arrows, the intro glide and the
 * side-by-side layout of category buttons. Row builds a scrollable grid under a shared canvas and
 * returns its scroller, pager and content. Tests then press arrows, drag or resize, step the
 * host's frames and compare normalised positions, where 0 is the left end and 1 the right. Motion
 * advances only with those frames, so a position must be read after the right number of them.
 */
using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Editor;

/// <summary>The editor's row scrollers on a small row: a 500-wide view over buttons of pitch 120 (cells 100, spacing 20).</summary>
public sealed class ScrollerTests : IDisposable
{
    /// <summary>
    /// Length of one RunFrames step in seconds, so 30 frames make the half-second ease and 60 the
    /// one-second intro.
    /// </summary>
    private const float Dt = 1f / 60;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so host and canvas are never shared
    /// between tests.
    /// </summary>
    private readonly TestHost _test = new();
    private readonly Element _root;

    public ScrollerTests()
    {
        _root = new Element("Canvas");
        _root.AddComponent<Canvas>();
        _test.Host.Scene.Add(_root);
    }

    public void Dispose() => _test.Dispose();

    private (ScrollRect Scroll, AvatarEditorUIScroller Pager, Element Content) Row(int buttons, string name = "Row")
    {
        var view = Child(_root, name, new Vector2(500, 120));
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        // Pinned to the view's left edge and stretched to its height; the width starts at zero and
        // comes from the grid's ResizeToFit.
        var content = Child(view, "Content", new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f));
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(20, 0);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.ResizeToFit = true;
        for (var i = 0; i < buttons; i++) Child(content, "B" + i, new Vector2(100, 100)).AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;
        var pager = view.AddComponent<AvatarEditorUIScroller>();
        // Tests read contentWidth and press arrows as soon as this returns, so layout and
        // measuring have to run first.
        _test.RunFrames(2);
        return (scroll, pager, content);
    }

    private static Element Child(Element parent, string name, Vector2 size, Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var e = new Element(name);
        // With no anchors the element sits at its parent's centre; with only a minimum, both
        // anchors share that point and SizeDelta is the actual size.
        e.RectTransform.SetAnchors(anchorMin ?? new Vector2(0.5f), anchorMax ?? anchorMin ?? new Vector2(0.5f));
        e.RectTransform.Pivot = pivot ?? new Vector2(0.5f);
        e.RectTransform.SizeDelta = size;
        e.SetParent(parent);
        return e;
    }

    [Fact]
    public void Arrows_page_one_button_pitch_at_a_time_with_the_ease_out_and_clamp_at_the_ends()
    {
        var (scroll, pager, _) = Row(10);
        // Ten buttons make a row 1180 wide: 680 to scroll, 5.67 pitches, so one step is 120 / 680 of the range.
        var step = 120f / 680f;
        Assert.Equal(1180, pager.contentWidth, 2);

        pager.OnPressNext();
        var expected = 0f;
        for (var frame = 1; frame < 30; frame++)
        {
            _test.RunFrames(1);
            var s = frame * Dt;
            // Each frame covers a growing share of the distance still left, not of the whole step.
            // In frame 1, s is 1/60 and the share 0.033, which moves the row from 0 to about
            // 0.0058 of the 0.1765 step.
            expected += s * (2 - s) * (step - expected);
            Assert.Equal(expected, scroll.HorizontalNormalizedPosition, 4);
        }
        _test.RunFrames(1);
        Assert.False(pager.active);
        Assert.Equal(step, scroll.HorizontalNormalizedPosition, 4);

        // Quick presses step from the last target, each restarting the half-second ease.
        pager.OnPressNext();
        _test.RunFrames(5);
        pager.OnPressNext();
        _test.RunFrames(5);
        pager.OnPressNext();
        Assert.Equal(0f, pager.scrollTime);
        _test.Advance(0.55f);
        // One finished step plus three quick presses gives four steps, about 0.706, although the
        // row had not reached the targets in between.
        Assert.Equal(4 * step, scroll.HorizontalNormalizedPosition, 4);

        // The first press reaches 5 of the 5.67 steps and the second is clamped to 1, so the rest
        // change nothing.
        for (var i = 0; i < 5; i++) pager.OnPressNext();
        _test.Advance(0.55f);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 4);
        pager.OnPressPrev();
        _test.Advance(0.55f);
        // The clamped end counts as the last target, so going back subtracts a full step from 1
        // and does not snap to a whole button.
        Assert.Equal(1f - step, scroll.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void A_drag_forgets_the_target_and_the_next_press_snaps_back_to_a_whole_button_first()
    {
        var (scroll, pager, _) = Row(10);
        pager.OnPressNext();
        _test.Advance(0.2f);

        _test.DragFrom(new Vector2(700, 960), new Vector2(-270, 0), 0.3f);
        Assert.Equal(AvatarEditorUIScroller.NoTarget, pager.normalizedPosition);
        Assert.False(pager.active);
        // Ends any glide left from the drag, so the position read below is the one the press
        // starts from.
        scroll.StopMovement();
        _test.RunFrames(1);

        var steps = 680f / 120f;
        var seen = scroll.HorizontalNormalizedPosition;
        // At least 1.5 pitches along, the truncated index is 1 or more, so the step back below
        // cannot be clamped at the left end.
        Assert.InRange(seen, 1.5f / steps, 1f);
        pager.OnPressPrev();
        // The position is cut down to a whole button before stepping: from 2.6 pitches, 2 less 1
        // gives a target of 1 / 5.67, about 0.176.
        Assert.Equal(((int)(seen * steps) - 1) / steps, pager.normalizedPosition, 4);
    }

    [Fact]
    public void A_resized_view_is_measured_again_and_shows_its_arrows_only_while_the_row_overflows()
    {
        var (scroll, pager, _) = Row(5);
        pager.PrevArrow = Child(_root, "Prev", new Vector2(50, 50));
        pager.NextArrow = Child(_root, "Next", new Vector2(50, 50));
        // The arrows are attached after the row was measured, so a frame has to pass before their
        // visibility is checked. Here 580 overflows 500 by 80.
        _test.RunFrames(1);
        Assert.True(pager.PrevArrow.ActiveSelf && pager.NextArrow.ActiveSelf);

        // Five buttons take 580: a 700-wide view holds them all.
        scroll.RectTransform.SizeDelta = new Vector2(700, 120);
        _test.RunFrames(1);
        Assert.Equal(700f, pager.scrollWidth);
        Assert.False(pager.PrevArrow.ActiveSelf || pager.NextArrow.ActiveSelf);
        pager.OnPressNext();
        Assert.False(pager.active);

        scroll.RectTransform.SizeDelta = new Vector2(400, 120);
        _test.RunFrames(1);
        Assert.True(pager.PrevArrow.ActiveSelf && pager.NextArrow.ActiveSelf);
        pager.OnPressNext();
        Assert.True(pager.active);
    }

    [Fact]
    public void A_row_that_fits_ignores_both_arrows()
    {
        // Three buttons take 340 of the 500, leaving nothing to scroll.
        var (scroll, pager, _) = Row(3);
        pager.OnPressNext();
        pager.OnPressPrev();
        _test.Advance(0.6f);
        Assert.False(pager.active);
        Assert.Equal(AvatarEditorUIScroller.NoTarget, pager.normalizedPosition);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);
    }

    [Fact]
    public void An_intro_starts_35_percent_into_the_row_glides_back_and_ends_at_the_left_end_after_one_second()
    {
        var (scroll, pager, _) = Row(10);
        var intro = scroll.Element.AddComponent<ScrollIntroCtrl>();
        intro.vertical = false;
        // Gives the pager a target, so the check after the trigger proves that the intro clears
        // it.
        pager.OnPressNext();

        intro.TriggerIntro();
        Assert.Equal(0.35f, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(AvatarEditorUIScroller.NoTarget, pager.normalizedPosition);

        _test.RunFrames(30);
        // Halfway through, the ease-out s * (2 - s) is 0.75 at s = 0.5, so a quarter of 0.35 is
        // left, 0.0875.
        Assert.Equal(0.35f - 0.35f * 0.75f, scroll.HorizontalNormalizedPosition, 4);
        Assert.True(intro.active);
        _test.RunFrames(30);
        Assert.False(intro.active);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);

        // Becoming active again replays it.
        scroll.Element.SetActive(false);
        scroll.Element.SetActive(true);
        Assert.Equal(0.35f, scroll.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void Category_buttons_lie_side_by_side_by_their_widths_and_follow_a_width_change()
    {
        var bar = Child(_root, "Categories", new Vector2(0, 100));
        var layout = bar.AddComponent<AvatarEditorButtonsScroller>();
        var roots = new List<RectTransform>();
        foreach (var (name, width) in new[] { ("ButtonSelf", 100f), ("ButtonGear", 120f), ("space", 90f) })
        {
            var root = Child(bar, name, new Vector2(0, 100), new Vector2(0, 0.5f));
            // The X is a throwaway value that the layout must replace, while the Y of 7 must
            // survive it.
            root.RectTransform.AnchoredPosition = new Vector2(-999, 7);
            // The root itself has no width; the layout takes it from this child.
            Child(root, "Tab", new Vector2(width, 80));
            roots.Add(root.RectTransform);
        }

        layout.Init(roots);
        // Each button takes its width plus 80 and is placed by its centre: 100 / 2 = 50, 180 + 60
        // = 240 and 380 + 45 = 425. The bar ends at 470 + 80 = 550.
        Assert.Equal([50f, 240f, 425f], roots.Select(r => r.AnchoredPosition.X));
        Assert.All(roots, r => Assert.Equal(7f, r.AnchoredPosition.Y));
        Assert.Equal(550f, bar.RectTransform.Size.X);

        // Widening the first tab by 60 moves its own centre by 30, and the later buttons and the
        // bar's end by the full 60, without another Init.
        roots[0].Element.Children[0].RectTransform.SizeDelta = new Vector2(160, 80);
        _test.RunFrames(1);
        Assert.Equal([80f, 300f, 485f], roots.Select(r => r.AnchoredPosition.X));
        Assert.Equal(610f, bar.RectTransform.Size.X);
    }
}
