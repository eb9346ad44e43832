/*
 * Checks how screens are loaded, replaced and torn down, driving a test host with simulated
 * pointer input. Two small components defined here are placed in layouts that the test class
 * registers in its constructor: one loads another screen when clicked and records the frames of
 * its hooks, the other hides its element as it starts. The tests load a screen, step frames, then
 * read the scene's roots, the static state of ScreenManager and the recorded values. A frame must
 * be stepped after each pointer event before its effect is checked.
 */
using Tamblewick.Engine.Tests.UI;

namespace Tamblewick.Engine.Tests.Screens;

/// <summary>Loads the screen named in <see cref="Next"/> when its button is clicked, and records its hooks.</summary>
public sealed class ScreenHop : Component
{
    public string Next = "";
    /// <summary>
    /// Stays -1 until the hook runs, so a hook that was skipped can't be mistaken for one that ran
    /// in the expected frame.
    /// </summary>
    public long AwakeFrame = -1;
    public long StartFrame = -1;
    public bool Destroyed;

    protected internal override void Awake() => AwakeFrame = Time.FrameCount;
    protected internal override void Start() => StartFrame = Time.FrameCount;
    protected internal override void OnDestroy() => Destroyed = true;

    public void Hop() => ScreenManager.LoadScreen(Next);
}

/// <summary>Hides its element as it starts, as a screen hides a panel it opens on demand.</summary>
public sealed class HideOnStart : Component
{
    protected internal override void Start() => Element.SetActive(false);
}

public sealed class ScreenManagerTests : IDisposable
{
    private readonly LayoutHost _h = new();

    public ScreenManagerTests()
    {
        // The two screens name each other in Next, so a click on Go in either loads the other.
        // Panel has the odd width 123 so that its draw command can be told apart by width alone.
        foreach (var (name, next) in new[] { ("Landing", "Editor"), ("Editor", "Landing") })
            _h.Layout("Screens/" + name, $"""
                <Element name="{name}">
                  <Canvas />
                  <ScreenHop Next="{next}" />
                  <Element name="Go" size="300,300"><Image /><Button onClick="/:ScreenHop.Hop" /></Element>
                  <Element name="Panel" size="123,45"><Image /><HideOnStart /></Element>
                </Element>
                """);
        // Names a sprite that isn't registered here; the broken-screen test relies on this load
        // throwing.
        _h.Layout("Screens/Broken", "<Element name=\"Broken\"><Image sprite=\"UI/none\" /></Element>");
        _h.Layout("prefabs/Overlay", "<Element name=\"Overlay\"><Element name=\"Close\" size=\"300,300\"><Image /><Button /></Element></Element>");
        _h.Layout("prefabs/Row", "<Element name=\"Row\" size=\"10,10\"><Image /></Element>");
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_load_from_a_click_replaces_the_screen_at_once_and_its_components_start_before_that_frame_is_drawn()
    {
        var loaded = new List<string>();
        ScreenManager.ScreenLoaded += loaded.Add;
        try
        {
            var landing = ScreenManager.LoadScreen("Landing");
            var music = _h.Host.Scene.Add(new Element("Music"));
            Templates.KeepAcrossScreens(music);
            _h.Frames();
            var oldHop = landing.GetComponent<ScreenHop>()!;

            _h.Test.Input.Pointer(PointerEventKind.Down, TestHost.CentreOf(landing.Find("Go")!));
            _h.Frames();
            _h.Test.Input.Pointer(PointerEventKind.Up, TestHost.CentreOf(landing.Find("Go")!));
            _h.Frames();

            var clickFrame = Time.FrameCount;
            Assert.True(oldHop.Destroyed);
            Assert.False(landing.IsAlive);
            Assert.Equal("Editor", ScreenManager.CurrentScreen);
            // Names are sorted because only the set of roots matters: Landing is gone, while Music
            // stays because it was marked to be kept.
            Assert.Equal(["Editor", "Music"], _h.Host.Scene.Roots.Select(r => r.Name).Order());
            var hop = ScreenManager.CurrentRoot!.GetComponent<ScreenHop>()!;
            Assert.Equal((clickFrame, clickFrame), (hop.AwakeFrame, hop.StartFrame));
            Assert.Empty(_h.Host.Frame.Pointers.Active);
            // The panel its start hides never shows, not even in the frame of the click.
            Assert.DoesNotContain(_h.Host.Frame.LastDrawList.Commands, c => c.Dest.Width is > 122 and < 124);

            _h.Frames();
            // One more frame must not run Start again.
            Assert.Equal(clickFrame, hop.StartFrame);
            Assert.Equal(["Landing", "Editor"], loaded);
            Assert.True(music.IsAlive);
        }
        finally
        {
            // The event is static, so a handler left behind would outlive this test. Removal works
            // although loaded.Add makes a new delegate here, since delegates with the same target
            // and method are equal.
            ScreenManager.ScreenLoaded -= loaded.Add;
        }
    }

    [Fact]
    public void A_broken_screen_keeps_the_current_one_logs_and_throws()
    {
        var landing = ScreenManager.LoadScreen("Landing");

        var ex = Assert.Throws<LayoutException>(() => ScreenManager.LoadScreen("Broken"));

        Assert.Contains("Screens/Broken", ex.Message);
        Assert.True(landing.IsAlive);
        Assert.Equal("Landing", ScreenManager.CurrentScreen);
        Assert.True(_h.Test.LogContains("[ScreenManager] cannot load screen Broken"));
        Assert.Throws<LayoutException>(() => ScreenManager.LoadScreen("Nowhere"));
    }

    [Fact]
    public void Templates_become_children_or_overlays_above_the_screen_that_go_with_it()
    {
        var landing = ScreenManager.LoadScreen("Landing");
        var row = Templates.Create("prefabs/Row", landing.Find("Go"));
        var overlay = Templates.Create(new Template("prefabs/Overlay"), null);
        _h.Frames();
        Assert.Same(landing.Find("Go"), row.Parent);
        Assert.Null(row.GetComponent<Canvas>());
        // The layout of Overlay declares no canvas; it gets one because it was created without a
        // parent, whereas the row under Go gets none.
        Assert.Equal(Templates.OverlaySortingOrder, overlay.GetComponent<Canvas>()!.SortingOrder);

        var closes = 0;
        overlay.Find("Close")!.GetComponent<Button>()!.OnClick.AddListener(() => closes++);
        // Puts the overlay first among the roots, so that its sorting order and not its place in
        // the list must win the tap. Close and Go have the same size; had Go been hit, the screen
        // would have changed to Editor.
        _h.Host.Scene.MoveRoot(overlay, 0);
        _h.Test.Tap(landing.Find("Go")!);
        Assert.Equal(1, closes);
        Assert.Equal("Landing", ScreenManager.CurrentScreen);

        ScreenManager.LoadScreen("Editor");
        Assert.False(overlay.IsAlive);
        Assert.False(row.IsAlive);
    }
}
