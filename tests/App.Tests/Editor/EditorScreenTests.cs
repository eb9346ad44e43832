/*
 * Checks that the editor's screens and prefabs instantiate with their references bound, and that
 * moving about the editor and pausing it adds nothing to the analytics log.
 */
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Editor;

public class EditorScreenTests
{
    [Fact]
    public void The_editor_screens_and_templates_load_with_every_reference_bound()
    {
        using var app = new AppHost(boot: false);
        foreach (var key in new[]
                 {
                     "Screens/AvatarCreator", "Screens/AvatarCreatorResult", "prefabs/editor/CategoryButton",
                     "prefabs/editor/LayerButton", "prefabs/editor/AssetButton", "prefabs/editor/ColourButton",
                 })
        {
            var root = LayoutInstantiator.Instantiate(key);
            Assert.Empty(LayoutValidator.CheckAllBound(root));
        }
    }

    [Fact]
    public void The_editor_sends_no_analytics_while_shown_or_paused()
    {
        using var e = new EditorHost();
        // Counted after set-up, whose last entry is the lifecyclePause checked below, so only
        // entries added by the tap, the pause or the resume can change the total.
        var before = e.App.Analytics.Count;
        Assert.Equal("lifecyclePause", e.App.Analytics[^1].Kind);

        e.TapInRow(EditorHost.Layers, "HAIR");
        e.Test.Host.SetPaused(true);
        e.Test.Host.SetPaused(false);
        e.Test.RunFrames(2);

        Assert.Equal(before, e.App.Analytics.Count);
    }
}
