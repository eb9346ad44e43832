using Tamblewick.Engine.Tests.UI;

namespace Tamblewick.Engine.Tests.Testing;

/// <summary>Counts clicks of the screen's button so a script's taps can be checked.</summary>
public sealed class ClickCounter : Component
{
    public Button? Target;
    public int Clicks;

    public void Count() => Clicks++;
}

public sealed class ScriptRunnerTests : IDisposable
{
    private readonly LayoutHost _h = new();

    public ScriptRunnerTests()
    {
        _h.Layout("Screens/Home", """
            <Element name="Home">
              <Canvas />
              <ClickCounter Target="Go" />
              <Element name="Go" size="300,300"><Image /><Button onClick="/:ClickCounter.Count" />
                <Element name="Label" anchor="stretch"><Text Value="Go on" /></Element>
              </Element>
              <Element name="Hidden" active="false" size="10,10"><Image /></Element>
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

    [Fact]
    public void Waits_run_on_the_virtual_clock_and_a_script_without_quit_ends_at_its_end()
    {
        var start = _h.Host.Clock.Now;
        var (exit, output) = Play("wait 2\nframes 3\n");

        Assert.Equal(0, exit);
        Assert.InRange(_h.Host.Clock.Now - start, 2.0, 2.2);
        Assert.True(_h.Host.QuitRequested);
        Assert.EndsWith("script: 2 steps, ok", output.Trim());
    }
}
