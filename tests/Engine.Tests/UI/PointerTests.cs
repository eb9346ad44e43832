/*
 * Checks which element a press reaches and what buttons, toggles, canvas groups and pointer
 * listeners make of it. Most tests start from Screen, which stacks two buttons and counts their
 * clicks, then tap or send separate down and up events and compare the counts. Tap aims at a
 * place, so whatever lies on top there takes the press, even when another element was named.
 */
using System.Numerics;

namespace Tamblewick.Engine.Tests.UI;

public sealed class PointerTests : IDisposable
{
    private readonly LayoutHost _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>Two buttons of the same size at the same place: the later sibling draws on top.</summary>
    private const string TwoButtons = """
        <Element name="Screen">
          <Canvas />
          <Element name="Under" size="400,200"><Image /><Button /></Element>
          <Element name="Over" size="400,200"><Image /><Button /></Element>
          <Element name="Apart" pos="0,600" size="400,200"><Image /><Button /></Element>
        </Element>
        """;

    /// <summary>
    /// Returns the live dictionary, so the counts go on changing with later taps. Each listener
    /// captures its own name, since foreach makes a new variable for each round.
    /// </summary>
    private (Element Root, Dictionary<string, int> Clicks) Screen()
    {
        var root = _h.AddRoot(TwoButtons);
        var clicks = new Dictionary<string, int> { ["Under"] = 0, ["Over"] = 0, ["Apart"] = 0 };
        foreach (var name in clicks.Keys.ToList())
            root.Find(name)!.GetComponent<Button>()!.OnClick.AddListener(() => clicks[name]++);
        _h.Frames();
        return (root, clicks);
    }

    [Fact]
    public void The_topmost_of_two_overlapping_buttons_gets_the_click()
    {
        var (root, clicks) = Screen();

        _h.Test.Tap(root.Find("Over")!);
        Assert.Equal((0, 1), (clicks["Under"], clicks["Over"]));

        // Cover has the size and place of the stacked buttons, so the sorting order of the two
        // canvases alone decides who gets the tap: first 10 against 5, then 0 against 5.
        var overlay = _h.AddRoot("<Element name=\"Overlay\"><Canvas sortingOrder=\"5\" /><Element name=\"Cover\" size=\"400,200\"><Image /><Button /></Element></Element>");
        var covered = 0;
        overlay.Find("Cover")!.GetComponent<Button>()!.OnClick.AddListener(() => covered++);
        root.GetComponent<Canvas>()!.SortingOrder = 10;
        _h.Test.Tap(root.Find("Over")!);
        Assert.Equal((2, 0), (clicks["Over"], covered));

        root.GetComponent<Canvas>()!.SortingOrder = 0;
        // Still aimed at Over, but Cover now lies above it and takes the click, so Over stays at
        // 2.
        _h.Test.Tap(root.Find("Over")!);
        Assert.Equal((2, 1), (clicks["Over"], covered));
    }

    [Fact]
    public void A_click_fires_once_on_release_inside_and_not_when_released_outside()
    {
        var (root, clicks) = Screen();
        var over = TestHost.CentreOf(root.Find("Over")!);
        var button = root.Find("Over")!.GetComponent<Button>()!;

        _h.Test.Input.Pointer(PointerEventKind.Down, over);
        _h.Frames();
        Assert.True(button.IsPressed);
        Assert.Equal(0, clicks["Over"]);
        // Five pixels off the centre is still well inside the 400x200 button, so a slight slip of
        // the finger counts as a click.
        _h.Test.Input.Pointer(PointerEventKind.Up, over + new Vector2(5, 5));
        _h.Frames(3);
        Assert.Equal(1, clicks["Over"]);
        Assert.False(button.IsPressed);

        _h.Test.Input.Pointer(PointerEventKind.Down, over);
        _h.Frames();
        // A click needs press and release on the same button, so neither Over nor Apart gets one
        // here.
        _h.Test.Input.Pointer(PointerEventKind.Up, TestHost.CentreOf(root.Find("Apart")!));
        _h.Frames(2);
        Assert.Equal((1, 0), (clicks["Over"], clicks["Apart"]));
    }

    [Fact]
    public void A_non_interactable_button_gets_no_click_and_shows_its_disabled_look_but_still_blocks()
    {
        var (root, clicks) = Screen();
        var over = root.Find("Over")!;
        over.GetComponent<Button>()!.Interactable = false;

        _h.Test.Tap(over);

        // Under stays at 0 too: a disabled button swallows the tap instead of letting it through.
        Assert.Equal((0, 0), (clicks["Over"], clicks["Under"]));
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f, 0.5f), over.GetComponent<Image>()!.LookTint);
    }

    [Fact]
    public void A_canvas_group_switches_off_interaction_or_raycasts_of_its_subtree()
    {
        var (root, clicks) = Screen();
        var over = root.Find("Over")!;
        var group = over.AddComponent<CanvasGroup>();

        // Switching off interaction disables the button but leaves it in the way, so neither count
        // moves.
        group.Interactable = false;
        _h.Test.Tap(over);
        Assert.Equal((0, 0), (clicks["Over"], clicks["Under"]));
        Assert.False(over.GetComponent<Button>()!.IsInteractable());

        // Interaction is restored first, so the click that reaches Under below is due to
        // BlocksRaycasts alone.
        group.Interactable = true;
        group.BlocksRaycasts = false;
        _h.Test.Tap(over);
        Assert.Equal((0, 1), (clicks["Over"], clicks["Under"]));
    }

    [Fact]
    public void Pointer_events_and_toggles_react_to_taps()
    {
        var root = _h.AddRoot("""
            <Element name="S">
              <Element name="Pad" pos="0,-600" size="300,300"><Image /><PointerEvents /></Element>
              <Element name="A" pos="-300,0" size="200,200"><Image /><Toggle Group="/" Graphic="A/Check" isOn="true" />
                <Element name="Check" anchor="stretch"><Image /></Element></Element>
              <Element name="B" pos="300,0" size="200,200"><Image /><Toggle Group="/" Graphic="B/Check" />
                <Element name="Check" anchor="stretch"><Image /></Element></Element>
              <ToggleGroup />
            </Element>
            """);
        var seen = new List<string>();
        var pad = root.Find("Pad")!.GetComponent<PointerEvents>()!;
        pad.OnDown.AddListener(() => seen.Add("down"));
        pad.OnUp.AddListener(() => seen.Add("up"));
        pad.OnClick.AddListener(() => seen.Add("click"));
        var a = root.Find("A")!.GetComponent<Toggle>()!;
        var b = root.Find("B")!.GetComponent<Toggle>()!;
        var changes = new List<bool>();
        b.OnValueChanged.AddListener(changes.Add);
        _h.Frames();

        _h.Test.Tap(root.Find("Pad")!);
        // B is tapped twice. The first tap turns it on and, through the shared group, turns A off.
        // The second leaves it on, because a group keeps its chosen toggle, and reports no change.
        _h.Test.Tap(root.Find("B")!);
        _h.Test.Tap(root.Find("B")!);

        Assert.Equal(["down", "up", "click"], seen);
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        Assert.Equal([true], changes);
        // Each toggle's Graphic is shown or hidden by enabling its image, so the check marks must
        // follow the two states.
        Assert.False(root.Find("A/Check")!.GetComponent<Image>()!.Enabled);
        Assert.True(root.Find("B/Check")!.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void Pointer_events_that_include_children_see_presses_on_buttons_inside()
    {
        var root = _h.AddRoot("""
            <Element name="Scroll" size="800,800">
              <Image /><PointerEvents includeChildren="true" />
              <Element name="Item" size="200,200"><Image /><Button /></Element>
            </Element>
            """);
        var seen = new List<string>();
        var area = root.GetComponent<PointerEvents>()!;
        area.OnDown.AddListener(() => seen.Add("down"));
        area.OnUp.AddListener(() => seen.Add("up"));
        var clicks = 0;
        root.Find("Item")!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        _h.Frames();

        // The button takes the click while the surrounding area still sees its down and up.
        _h.Test.Tap(root.Find("Item")!);
        // The area reaches 400 units from its centre and Item 100, so this point is on the area's
        // own image, outside the button.
        _h.Test.TapAt(TestHost.CentreOf(root) + new Vector2(300, 300));

        Assert.Equal(["down", "up", "down", "up"], seen);
        Assert.Equal(1, clicks);
    }
}
