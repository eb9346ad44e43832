/*
 * Plays short text scripts against one loaded screen and checks the exit code, the printed report
 * and the effect on the scene. The constructor registers and loads Home, whose buttons all add to
 * one ClickCounter. Play parses a script, runs it headless and returns exit code and output. Home
 * also holds targets that cannot be touched, and the tap, drag and key tests depend on their exact
 * places.
 */
using Tamblewick.Engine.Tests.UI;

namespace Tamblewick.Engine.Tests.Testing;

/// <summary>Counts clicks of the screen's button so a script's taps can be checked.</summary>
public sealed class ClickCounter : Component
{
    /// <summary>
    /// Filled from the layout attribute Target="Go", which names an element while the field
    /// receives that element's Button; scripts reach it as ClickCounter.Target.
    /// </summary>
    public Button? Target;
    /// <summary>
    /// Written in full because plain Text would bind to the sibling namespace
    /// Tamblewick.Engine.Tests.Text from here.
    /// </summary>
    public Tamblewick.Engine.Text? Caption;
    public int Clicks;

    public void Count() => Clicks++;
}

public sealed class ScriptRunnerTests : IDisposable
{
    private readonly LayoutHost _h = new();

    public ScriptRunnerTests()
    {
        // On the 1080 by 1920 screen Far starts at x 2490, past the right edge. Inner's centre
        // lies 300 right of Row's, whose mask reaches only 100 to either side. Cover follows Under
        // at the same place with twice its size. Moving one of these can change the reason a tap
        // is refused.
        _h.Layout("Screens/Home", """
            <Element name="Home">
              <Canvas />
              <ClickCounter Target="Go" Caption="Go/Label" />
              <Element name="Go" size="300,300"><Image /><Button onClick="/:ClickCounter.Count" />
                <Element name="Label" anchor="stretch"><Text Value="Go on" /></Element>
              </Element>
              <Element name="Hidden" active="false" size="10,10"><Image /></Element>
              <Element name="Far" pos="2000,0" size="100,100"><Image /><Button onClick="/:ClickCounter.Count" /></Element>
              <Element name="Row" pos="0,-600" size="200,100"><Image /><RectMask />
                <Element name="Inner" pos="300,0" size="100,100"><Image /><Button onClick="/:ClickCounter.Count" /></Element>
              </Element>
              <Element name="Under" pos="0,600" size="100,100"><Image /><Button onClick="/:ClickCounter.Count" /></Element>
              <Element name="Cover" pos="0,600" size="200,200"><Image /></Element>
            </Element>
            """);
        ScreenManager.LoadScreen("Home");
        _h.Frames();
    }

    public void Dispose() => _h.Dispose();

    private (int exit, string output) Play(string script)
    {
        var output = new StringWriter();
        var runner = new ScriptRunner(_h.Host, _h.Test.Input, ScriptParser.Parse(script), output);
        return (runner.RunHeadless(), output.ToString());
    }

    [Fact]
    public void Parser_skips_comments_and_blank_lines_and_keeps_quoted_texts_whole()
    {
        var steps = ScriptParser.Parse("# a walk\n\nwait 0.5\n  type \"hello world\"  # inline\nexpect-text Label \"say \\\"hi\\\"\"\n");

        Assert.Equal(new[] { 3, 4, 5 }, steps.Select(s => s.Line));
        Assert.Equal(new[] { "hello world" }, steps[1].Args);
        Assert.Equal("say \"hi\"", steps[2].Args[1]);
    }

    [Fact]
    public void Taps_go_through_pointer_routing_and_targets_resolve_by_name_path_and_field()
    {
        // The three taps name one button in three ways, by element name, by path and by a
        // component's field, so the counter must reach 3. The caption sits on Go's child Label,
        // yet expect-text finds it through Go.
        var (exit, output) = Play("""
            expect-screen Home
            tap Go
            tap Home/Go
            tap ClickCounter.Target
            expect Go interactable
            expect Hidden inactive
            expect-text Go "Go on"
            """);

        Assert.True(exit == 0, output);
        Assert.Equal(3, _h.Host.Scene.FindObjectOfType<ClickCounter>(false)!.Clicks);
        Assert.EndsWith("script: 7 steps, ok", output.Trim());
    }

    [Theory]
    [InlineData("wait 0.1\ntap Goo\n", "script: failed at line 2: target 'Goo' not found on screen Home")]
    [InlineData("expect-text Go \"Stop\"", "script: failed at line 1: Go shows \"Go on\", not \"Stop\"")]
    [InlineData("until Hidden 0.5", "script: failed at line 1: Hidden did not appear (screen: Home)")]
    [InlineData("frobnicate", "script: failed at line 1: unknown step 'frobnicate'")]
    public void A_failing_step_names_its_line_and_why(string script, string expected)
    {
        var (exit, output) = Play(script);

        Assert.Equal(1, exit);
        Assert.EndsWith(expected, output.Trim());
    }

    [Theory]
    [InlineData("tap Far", "Far cannot be touched: off screen")]
    [InlineData("tap Inner", "Inner cannot be touched: clipped by Home/Row")]
    [InlineData("drag Inner 50 0", "Inner cannot be touched: clipped by Home/Row")]
    [InlineData("tap Under", "Under cannot be touched: covered by Home/Cover")]
    public void Taps_and_drags_reach_only_what_a_person_could_touch(string step, string expected)
    {
        var (exit, output) = Play(step);

        Assert.Equal(1, exit);
        Assert.Contains("script: failed at line 1: " + expected, output);
        // A refused step must not press anything on the way, or a button could still count a
        // click.
        Assert.Equal(0, _h.Host.Scene.FindObjectOfType<ClickCounter>(false)!.Clicks);
    }

    [Fact]
    public void A_dump_lists_the_tree_with_states_labels_and_rectangles()
    {
        var folder = Directory.CreateTempSubdirectory("tw-dump-").FullName;
        var output = new StringWriter();
        // The first dump has no file name and goes to the output; the second is written under the
        // folder given to the runner.
        var runner = new ScriptRunner(_h.Host, _h.Test.Input, ScriptParser.Parse("dump\ndump tree.txt\n"), output, folder);
        Assert.Equal(0, runner.RunHeadless());
        var saved = File.ReadAllLines(Path.Combine(folder, "tree.txt"));
        Directory.Delete(folder, recursive: true);

        // Only the line ending is trimmed, because the leading spaces show the depth in the tree
        // and are part of the match. Go, 300 by 300 around the centre (540, 960), starts at (390,
        // 810).
        var lines = output.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.Contains("Home active [0,0 1080x1920]", lines);
        Assert.Contains("  Go active interactable [390,810 300x300]", lines);
        Assert.Contains("    Label active \"Go on\" [390,810 300x300]", lines);
        Assert.Contains("  Hidden inactive [535,955 10x10]", lines);
        Assert.Contains("Home active [0,0 1080x1920]", saved);
    }

    /// <summary>
    /// A null failure marks a step that must pass. The upperleft case shows that Alignment is
    /// matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData("expect-value ClickCounter.Clicks 0", null)]
    [InlineData("expect-value ClickCounter.Caption.Value \"Go on\"", null)]
    [InlineData("expect-value ClickCounter.Target.Interactable true", null)]
    [InlineData("expect-value ClickCounter.Caption.Alignment upperleft", null)]
    [InlineData("expect-value ClickCounter.Clicks 2", "ClickCounter.Clicks is 0, not 2")]
    [InlineData("expect-value ClickCounter.Caption.Value Stop", "ClickCounter.Caption.Value is \"Go on\", not Stop")]
    [InlineData("expect-value ClickCounter.Taps 0", "ClickCounter.Taps: ClickCounter has no public member Taps")]
    [InlineData("expect-value Missing.Value 0", "Missing.Value: no live Missing")]
    public void Expect_value_compares_a_live_member_by_its_dotted_path(string step, string? failure)
    {
        var (exit, output) = Play(step);

        if (failure is null) Assert.True(exit == 0, output);
        else Assert.Contains("script: failed at line 1: " + failure, output);
    }

    [Fact]
    public void An_until_step_outlasts_a_virtual_clock_that_races_ahead_of_real_work()
    {
        // Work off the app thread (a download, a server answer) that takes real time while idle frames make the
        // virtual clock fly: the step still sees its result instead of giving up.
        var hidden = ScreenManager.CurrentRoot!.Find("Hidden")!;
        var host = _h.Host;
        // The continuation can run on a pool thread, so it posts the change to the app thread
        // instead of touching the scene itself.
        _ = Task.Delay(300).ContinueWith(_ => host.MainThread.Post(() => hidden.SetActive(true)));

        var (exit, output) = Play("until Hidden 2");

        Assert.True(exit == 0, output);
        Assert.EndsWith("script: 1 steps, ok", output.Trim());
    }

    [Fact]
    public void Waits_run_on_the_virtual_clock_and_a_script_without_quit_ends_at_its_end()
    {
        var start = _h.Host.Clock.Now;
        var (exit, output) = Play("wait 2\nframes 3\n");

        Assert.Equal(0, exit);
        // The lower bound is the wait itself; the 0.2 above it leaves room for the three extra
        // frames and for a wait that ends on a whole frame.
        Assert.InRange(_h.Host.Clock.Now - start, 2.0, 2.2);
        Assert.True(_h.Host.QuitRequested);
        Assert.EndsWith("script: 2 steps, ok", output.Trim());
    }

    [Fact]
    public void A_key_step_presses_as_often_as_it_says_and_the_keyboard_reaches_only_what_a_finger_could()
    {
        KeyboardFocus.Start();
        // Three Enter presses and one Space give the 4 clicks. Home's other buttons are off
        // screen, clipped or covered, so four more Tabs must leave the focus on Go.
        var (exit, _) = Play("key Tab\nkey Enter 3\nkey Tab 4\nkey Space\nexpect-value KeyboardFocus.Focused.Element.Name Go\n");

        Assert.Equal(0, exit);
        Assert.Equal(4, _h.Host.Scene.FindObjectOfType<ClickCounter>(false)!.Clicks);
    }
}
