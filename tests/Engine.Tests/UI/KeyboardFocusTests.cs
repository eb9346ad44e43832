/*
 * Drives KeyboardFocus with simulated keys and taps on a headless host and checks which control
 * has the focus, what gets pressed and where the ring lies. Most tests load a layout with Screen,
 * send keys with Press or Visit, and compare FocusedName with the expected order. The test
 * framework builds a new instance for each test case, so the host, the focus and the reading
 * direction start afresh each time. Input takes effect as frames run, which is why the helpers run
 * frames before anything is read.
 */
using System.Numerics;

namespace Tamblewick.Engine.Tests.UI;

/// <summary>Playing with the keyboard alone: what the focus visits, in which order, what a key presses, and the ring.</summary>
public sealed class KeyboardFocusTests : IDisposable
{
    /// <summary>
    /// The time step in seconds for the test that ticks the host itself.
    /// </summary>
    private const float Dt = 1f / 60;

    /// <summary>
    /// Three rows: A B C at the top, D (and a disabled control) E in the middle, F at the bottom; G at the right edge
    /// of the screen, level with F.
    /// </summary>
    private const string Rows = """
        <Element name="Screen" anchor="stretch">
          <Canvas />
          <Element name="A" pos="-300,600" size="200,120"><Image /><Button /></Element>
          <Element name="B" pos="0,610" size="200,120"><Image /><Button /></Element>
          <Element name="C" pos="300,590" size="200,120"><Image /><Toggle /></Element>
          <Element name="D" pos="-300,0" size="200,120"><Image /><Button /></Element>
          <Element name="Off" pos="0,0" size="200,120"><Image /><Button Interactable="false" /></Element>
          <Element name="E" pos="300,0" size="200,120"><Image /><Button /></Element>
          <Element name="F" pos="0,-600" size="200,120"><Image /><Button /></Element>
          <Element name="G" anchor="1,0.5" pivot="1,0.5" pos="0,-600" size="150,120"><Image /><Button /></Element>
        </Element>
        """;

    private readonly LayoutHost _h = new();
    private readonly KeyboardFocus _focus;
    /// <summary>
    /// Read through the callback given to KeyboardFocus.Start, so a test can turn the direction
    /// round while the focus is already in use.
    /// </summary>
    private bool _rightToLeft;

    public KeyboardFocusTests()
    {
        // The field initializer has built the host before this body runs, so the focus starts with
        // an engine in place.
        _focus = KeyboardFocus.Start(() => _rightToLeft);
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Adds the layout as a root and runs two frames, so the controls have been laid out before the
    /// first key arrives.
    /// </summary>
    private Element Screen(string xml = Rows)
    {
        var root = _h.AddRoot(xml);
        _h.Frames(2);
        return root;
    }

    /// <summary>
    /// Sends one key press and runs two frames, so the focus, the ring and any overlay the key
    /// opened are up to date when the caller looks.
    /// </summary>
    private void Press(Key key, bool shift = false)
    {
        _h.Test.PressKey(key, shift: shift);
        _h.Frames(2);
    }

    /// <summary>
    /// Null while nothing has the focus. It holds the bare name, so tests whose overlays repeat
    /// names compare the element's Path instead.
    /// </summary>
    private string? FocusedName => _focus.Focused?.Element.Name;

    /// <summary>
    /// Lists the focus after each press. The control that had it beforehand is left out, and a
    /// press that moves nothing repeats the same name.
    /// </summary>
    private List<string?> Visit(Key key, int times, bool shift = false)
    {
        var seen = new List<string?>();
        for (var i = 0; i < times; i++)
        {
            Press(key, shift);
            seen.Add(FocusedName);
        }
        return seen;
    }

    /// <summary>
    /// Eight presses over seven controls, so the last entry shows the wrap. A, B and C differ in
    /// height by up to 20 units yet count as one row. Right to left mirrors each row but keeps the
    /// rows from top to bottom, and the disabled control is in neither order.
    /// </summary>
    public static TheoryData<bool, string> TabOrders => new()
    {
        { false, "A B C D E F G A" },
        { true, "C B A E D G F C" },
    };

    [Theory]
    [MemberData(nameof(TabOrders))]
    public void Tab_visits_every_control_that_takes_a_touch_row_by_row_in_reading_order_and_wraps(bool rightToLeft, string order)
    {
        _rightToLeft = rightToLeft;
        Screen();

        Assert.Equal(order.Split(' '), Visit(Key.Tab, 8));
        // Shift+Tab goes back the same way, over the wrap too.
        var back = order.Split(' ').Reverse().Skip(1).Take(3).ToList<string?>();
        // After eight presses the focus is back on the first control, which Skip(1) drops from the
        // reversed list. Left to right that leaves G F E, so the first step back already crosses
        // the wrap.
        Assert.Equal(back, Visit(Key.Tab, 3, shift: true));
    }

    [Fact]
    public void Arrows_step_along_the_reading_order_mirrored_for_right_to_left_and_up_down_go_to_the_nearest_control_above_or_below()
    {
        Screen();
        // With no focus yet, the first arrow enters at the first control instead of stepping past
        // it.
        Press(Key.Right);
        Assert.Equal("A", FocusedName);
        Assert.Equal(["B", "C", "D"], Visit(Key.Right, 3));
        Assert.Equal(["C"], Visit(Key.Left, 1));
        // Down goes to the nearest control below; past the last row it stays.
        Assert.Equal(["E", "G", "G"], Visit(Key.Down, 3));
        // From C, at x 300, down reaches E at the same x. Below E, G's centre lies at x 465 and
        // F's at 0, so G is nearer, by 165 against 300. Going up from G leads back through E to C.
        Assert.Equal(["E", "C"], Visit(Key.Up, 2));

        // Right to left, C starts the top row: left leads on, right goes back.
        _rightToLeft = true;
        Assert.Equal(["B"], Visit(Key.Left, 1));
        // The second press finds nothing before C and stays there: arrows stop at the start of the
        // order where Tab would wrap.
        Assert.Equal(["C", "C"], Visit(Key.Right, 2));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_Space_press_the_focused_control_as_a_tap_does(Key key)
    {
        var root = Screen();
        var clicks = 0;
        root.Find("A")!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        var toggle = root.Find("C")!.GetComponent<Toggle>()!;

        Press(key);
        Assert.Equal(0, clicks); // nothing has the focus yet
        Press(Key.Tab);
        Press(key);
        Assert.Equal(1, clicks);
        // Two steps from A, over B, to the toggle C.
        Visit(Key.Tab, 2);
        Press(key);
        Press(key);
        Assert.Equal(1, clicks);
        Assert.False(toggle.IsOn); // on, then off again

        // A control that stopped taking presses keeps the ring, but a key does not press it.
        Press(key);
        // The press just before turned the toggle on, so IsOn staying true proves that the next
        // key changed nothing.
        toggle.Interactable = false;
        _h.Frames();
        Press(key);
        Assert.True(toggle.IsOn);
        Assert.NotNull(_focus.RingRect);
    }

    [Fact]
    public void The_ring_is_drawn_above_everything_around_the_focused_control_kept_on_screen_and_a_touch_clears_it()
    {
        var root = Screen();
        // No ring exists until a key has given some control the focus.
        Assert.Null(_focus.RingRect);

        Press(Key.Tab);
        var a = root.Find("A")!.RectTransform.WorldRect;
        var ring = Assert.IsType<Rect>(_focus.RingRect);
        Assert.True(ring.XMin < a.XMin && ring.YMin < a.YMin && ring.XMax > a.XMax && ring.YMax > a.YMax);
        var commands = _h.Host.Frame.LastDrawList.Commands;
        // The ring is two nested frames of four solid edges each, one dark and one bright. Finding
        // them as the last eight commands proves that they are painted over everything else.
        var edges = commands.Skip(commands.Count - 8).ToList();
        Assert.All(edges, c => Assert.Equal(DrawKind.Solid, c.Kind));
        Assert.Equal(4, edges.Count(c => c.Tint == FocusRing.Dark));
        Assert.Equal(4, edges.Count(c => c.Tint == FocusRing.Bright));

        // G touches the screen's right edge: its ring bends inside rather than being cut off.
        Visit(Key.Tab, 6);
        Assert.Equal("G", FocusedName);
        // The ring would reach past G on the right, but G already ends at the screen's edge, so
        // the ring's edge must equal the screen width exactly.
        Assert.Equal(_h.Host.ScreenSize.X, _focus.RingRect!.Value.XMax);

        // This spot in the lower left corner holds no control, so the touch presses nothing and
        // just drops the focus. The next Tab then starts again at A, not after G.
        _h.Test.TapAt(new Vector2(40, 40));
        Assert.Null(_focus.Focused);
        Assert.Null(_focus.RingRect);
        Press(Key.Tab);
        Assert.Equal("A", FocusedName);
    }

    [Fact]
    public void The_ring_hugs_what_a_control_shows_its_picture_and_label_but_not_an_invisible_touch_area_or_a_control_inside()
    {
        Screen("""
            <Element name="Screen" anchor="stretch">
              <Canvas />
              <Element name="Swatch" size="400,400">
                <Image Color="#FFFFFF00" />
                <Button />
                <Element name="Dot" size="100,100"><Image /></Element>
                <Element name="Label" anchor="0.5,0" pivot="0.5,1" size="300,60"><Text Value="Blue" /></Element>
                <Element name="Lock" anchor="1,1" size="80,80"><Image /><Button /></Element>
              </Element>
            </Element>
            """);
        Press(Key.Tab);
        Assert.Equal("Swatch", FocusedName);
        // The union of Dot, (490, 910) to (590, 1010), and Label, (390, 700) to (690, 760). The
        // swatch's own image has alpha 0 and Lock is a control in its own right, so neither widens
        // it.
        var shown = Rect.FromMinMax(new Vector2(390, 700), new Vector2(690, 1010));
        // Outer adds the ring's own margin, so the test fixes what is enclosed without repeating
        // the ring's width.
        Assert.Equal(FocusRing.Outer(shown, _h.Host.ScreenSize), _focus.RingRect);
    }

    [Fact]
    public void A_covered_control_is_passed_over_and_its_ring_hidden_until_the_cover_goes()
    {
        Screen();
        Visit(Key.Tab, 6); // F
        var cover = _h.AddRoot("""
            <Element name="Overlay" anchor="stretch">
              <Canvas SortingOrder="10" />
              <Element name="Sheet" pos="0,-600" size="1080,300"><Image /></Element>
            </Element>
            """);
        _h.Frames();
        Assert.Equal("F", FocusedName);
        // The focus itself stays on F under the sheet; the ring alone goes away.
        Assert.Null(_focus.RingRect);

        // The sheet spans the full width at the height of F and G, so both are passed over, and
        // the step from F wraps straight to A.
        Assert.Equal(["A", "B", "C", "D", "E", "A"], Visit(Key.Tab, 6));
        EngineObject.Destroy(cover);
        // Taking the cover away does not send the focus back to F; it goes on from A.
        Assert.Equal(["B"], Visit(Key.Tab, 1));
    }

    /// <summary>
    /// Six cells of 180 with gaps of 20 take 1180 units in a view 600 wide, so R4 onward starts
    /// outside the view and has to be scrolled in. Below, Field and Last each stand in a row of
    /// their own under the list.
    /// </summary>
    private const string ListAndField = """
        <Element name="Screen" anchor="stretch">
          <Canvas />
          <Element name="Row" pos="0,400" size="600,200">
            <Image />
            <RectMask />
            <ScrollRect Content="Row/Content" Vertical="false" MovementType="Clamped" />
            <Element name="Content" anchor="0,1" pivot="0,1" size="0,200">
              <GridLayoutGroup CellSize="180,180" Spacing="20,0" Constraint="FixedRowCount" ConstraintCount="1"
                               StartAxis="Horizontal" ChildAlignment="MiddleLeft" ResizeToFit="true" />
              <Element name="R1"><Image /><Button /></Element>
              <Element name="R2"><Image /><Button /></Element>
              <Element name="R3"><Image /><Button /></Element>
              <Element name="R4"><Image /><Button /></Element>
              <Element name="R5"><Image /><Button /></Element>
              <Element name="R6"><Image /><Button /></Element>
            </Element>
          </Element>
          <Element name="Below" pos="0,100" size="300,100"><Image /><Button /></Element>
          <Element name="Field" pos="0,-200" size="600,100">
            <Image />
            <InputField TextComponent="Field/Text" />
            <Element name="Text" anchor="stretch"><Text fontSize="40" align="MiddleLeft" /></Element>
          </Element>
          <Element name="Last" pos="0,-400" size="300,100"><Image /><Button /></Element>
        </Element>
        """;

    [Fact]
    public void The_entries_of_a_scroll_view_follow_each_other_and_each_is_scrolled_into_sight_when_it_gets_the_focus()
    {
        var root = Screen(ListAndField);
        var view = root.Find("Row")!.RectTransform.WorldRect;

        Assert.Equal(["R1", "R2", "R3", "R4", "R5", "R6", "Below"], Visit(Key.Tab, 7));
        // Six steps back from Below run through R6 to R1, so the loop starts with the list
        // scrolled to its beginning.
        Visit(Key.Tab, 6, shift: true);
        Assert.Equal("R1", FocusedName);
        for (var i = 2; i <= 6; i++)
        {
            Press(Key.Right);
            var entry = root.Find("Row/Content/R" + i)!.RectTransform.WorldRect;
            // The half pixel allows for rounding in the scroll position.
            Assert.True(entry.XMin >= view.XMin - 0.5f && entry.XMax <= view.XMax + 0.5f, $"R{i} at {entry} is outside the view {view}");
            Assert.NotNull(_focus.RingRect);
        }
    }

    [Fact]
    public void A_text_field_keeps_its_keys_while_typed_in_and_Tab_moves_on()
    {
        var root = Screen(ListAndField);
        var field = root.Find("Field")!.GetComponent<InputField>()!;
        var submitted = 0;
        field.OnSubmit.AddListener(_ => submitted++);

        // Six list entries, then Below, then the field. Arriving by Tab opens the field for typing
        // at once.
        Visit(Key.Tab, 8);
        Assert.Equal("Field", FocusedName);
        Assert.True(field.IsFocused);
        _h.Test.Type("ab");
        Visit(Key.Left, 1);
        Visit(Key.Down, 1);
        Visit(Key.Space, 1);
        Assert.Equal("Field", FocusedName);
        // Typing leaves the caret at 2 and Left moves it to 1 instead of moving the focus. Down
        // and Space stay with the field too, and Space sent as a bare key adds no character, since
        // text comes in through Type.
        Assert.Equal(("ab", 1), (field.Text, field.CaretPosition));

        // Enter ends the typing as the field does; Enter again opens it without submitting.
        Press(Key.Enter);
        Assert.Equal((false, 1), (field.IsFocused, submitted));
        Press(Key.Enter);
        Assert.Equal((true, 1), (field.IsFocused, submitted));

        Press(Key.Tab);
        Assert.Equal("Last", FocusedName);
        // Leaving by Tab closes the field, and coming back by Shift+Tab opens it again.
        Assert.False(field.IsFocused);
        Press(Key.Tab, shift: true);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void With_nothing_below_or_above_down_and_up_scroll_the_page()
    {
        var root = Screen("""
            <Element name="Screen" anchor="stretch">
              <Canvas />
              <Element name="Close" pos="0,800" size="120,120"><Image /><Button /></Element>
              <Element name="Page" pos="0,-100" size="900,1400">
                <Image />
                <RectMask />
                <ScrollRect Content="Page/Content" Horizontal="false" MovementType="Clamped" />
                <Element name="Content" anchor="0.5,1" pivot="0.5,1" size="900,5000"><Image /></Element>
              </Element>
            </Element>
            """);
        var page = root.Find("Page")!.GetComponent<ScrollRect>()!;
        // The first key gives Close the focus and must not scroll as well, so the page is still at
        // 1, its top.
        Press(Key.Down);
        Assert.Equal("Close", FocusedName);
        Assert.Equal(1f, page.VerticalNormalizedPosition, 3);

        Press(Key.Down);
        Press(Key.Down);
        var down = page.VerticalNormalizedPosition;
        // The content overhangs the view by 5000 - 1400 = 3600 units, so this range means that the
        // two presses scrolled between 36 and 1800 units.
        Assert.InRange(down, 0.5f, 0.99f);
        Press(Key.Up);
        // Larger values are nearer the top, so Up scrolled back while Close kept the focus.
        Assert.True(page.VerticalNormalizedPosition > down);
        Assert.Equal("Close", FocusedName);
    }

    [Fact]
    public void Keys_with_Ctrl_are_left_to_the_app_and_a_settled_ring_costs_no_frames()
    {
        Screen();
        _h.Test.PressKey(Key.Tab, ctrl: true);
        _h.Frames(2);
        Assert.Null(_focus.Focused);

        Press(Key.Tab);
        // Ticks the host directly because the result matters: after ten ticks for the ring to
        // settle, false says that the frame had nothing to do.
        for (var i = 0; i < 10; i++) _h.Host.Tick(Dt);
        Assert.False(_h.Host.Tick(Dt), "an unchanging ring should let the host idle");
        Assert.NotNull(_focus.RingRect);
    }

    /// <summary>A question over the screen: Yes left of No, a More button that opens another question, Close.</summary>
    private static string Question(string name, string first = "") => $"""
        <Element name="{name}" anchor="stretch">
          <Canvas SortingOrder="50" />
          <FocusScope {first} />
          <Element name="Dim" anchor="stretch"><Image /></Element>
          <Element name="Yes" pos="-200,0" size="300,150"><Image /><Button /></Element>
          <Element name="No" pos="200,0" size="300,150"><Image /><Button /></Element>
          <Element name="More" pos="0,-300" size="300,150"><Image /><Button /></Element>
        </Element>
        """;

    /// <summary>
    /// Without First the overlay's focus starts at its first control in reading order, Yes; with
    /// it, at the control named.
    /// </summary>
    [Theory]
    [InlineData("", "Yes")]
    [InlineData("First=\"No\"", "No")]
    public void An_overlay_opened_from_the_keyboard_takes_the_focus_and_gives_it_back_to_its_opener_when_it_closes(string first, string expected)
    {
        var root = Screen();
        Element? question = null;
        root.Find("B")!.GetComponent<Button>()!.OnClick.AddListener(() => question = _h.AddRoot(Question("Ask", first)));
        Visit(Key.Tab, 2);
        Press(Key.Enter);
        Assert.Equal(expected, FocusedName);
        Assert.NotNull(_focus.RingRect);

        // Destroying the overlay should return the focus to B, whose click opened it, not to the
        // start of the screen.
        EngineObject.Destroy(question!);
        _h.Frames(2);
        Assert.Equal("B", FocusedName);
        Assert.NotNull(_focus.RingRect);
    }

    [Fact]
    public void Overlays_opened_over_overlays_hand_the_focus_back_one_by_one()
    {
        var root = Screen();
        Element? outer = null, inner = null;
        root.Find("B")!.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            outer = _h.AddRoot(Question("Outer"));
            outer.Find("More")!.GetComponent<Button>()!.OnClick.AddListener(() => inner = _h.AddRoot(Question("Inner", "First=\"No\"")));
        });
        Visit(Key.Tab, 2);
        Press(Key.Enter);
        // The outer overlay opens with the focus on Yes, so two steps pass No and reach More.
        Visit(Key.Tab, 2);
        Assert.Equal("More", FocusedName);
        Press(Key.Enter);
        // Both overlays have a No and a More, so the path is compared here, not the name.
        Assert.Equal("Inner/No", _focus.Focused?.Element.Path);

        // Closing the inner one by hiding it.
        inner!.SetActive(false);
        _h.Frames(2);
        Assert.Equal("Outer/More", _focus.Focused?.Element.Path);
        // The outer overlay goes last, so each one returns the focus to the control that opened
        // it: Inner to Outer/More, Outer to Screen/B.
        EngineObject.Destroy(outer!);
        _h.Frames(2);
        Assert.Equal("Screen/B", _focus.Focused?.Element.Path);
    }

    [Fact]
    public void An_overlay_opened_by_touch_shows_no_ring_and_one_sliding_in_is_entered_when_it_arrives()
    {
        var root = Screen();
        Element? question = null;
        root.Find("B")!.GetComponent<Button>()!.OnClick.AddListener(() => question = _h.AddRoot(Question("Ask")));
        _h.Test.Tap("Screen/B");
        _h.Frames(2);
        // Shows that the tap did open the overlay; otherwise the missing focus and ring would
        // prove nothing.
        Assert.NotNull(question);
        Assert.Null(_focus.Focused);
        Assert.Null(_focus.RingRect);
        EngineObject.Destroy(question!);
        _h.Frames(2);
        Assert.Null(_focus.RingRect);

        // From the keyboard, an overlay whose controls start below the screen takes the focus once they are on it.
        root.Find("C")!.GetComponent<Toggle>()!.OnValueChanged.AddListener(_ =>
        {
            question = _h.AddRoot(Question("Slide"));
            question.Find("Yes")!.RectTransform.AnchoredPosition = new Vector2(-200, -3000);
            question.Find("No")!.RectTransform.AnchoredPosition = new Vector2(200, -3000);
            question.Find("More")!.RectTransform.AnchoredPosition = new Vector2(0, -3000);
        });
        // The touch left no focus, so three steps from nothing reach C.
        Visit(Key.Tab, 3);
        Press(Key.Enter);
        // The overlay is open, but its three buttons lie 3000 units below the centre, off the
        // screen, so C keeps the focus meanwhile.
        Assert.Equal("C", FocusedName);
        // No arrives alone. It gets the focus although Yes comes first in reading order, because
        // Yes is still off the screen.
        question!.Find("No")!.RectTransform.AnchoredPosition = new Vector2(200, 0);
        _h.Frames(2);
        Assert.Equal("Slide/No", _focus.Focused?.Element.Path);
    }
}
