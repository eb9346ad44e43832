using System.Numerics;
using Tamblewick.App.Tests.Editor;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.ResultScreen;

public sealed class ResultOpeningTests
{
    private const string Powers = "AvatarCreator/EditPanel/AvatarPowerSelector/Panel/PowerRow/Scroll/Content";

    /// <summary>
    /// Once a child picks a power type, the result screen's backdrop (only the part on the stage), caption and button
    /// labels are made while the editor still shows: the frame that opens the result screen draws them all from
    /// rasters made before it, in the language chosen.
    /// </summary>
    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void The_frame_that_opens_the_result_screen_draws_its_backdrop_and_labels_from_rasters_made_while_the_editor_showed(string language)
    {
        using var e = new EditorHost(new Vector2(540, 960), render: true, language: language);
        e.Test.Tap("AvatarCreator/EditPanel/ButtonDone");
        e.Test.Tap("AvatarCreator/PreviewPanel/ButtonChoosePowType");
        e.TapInRow(Powers, "Flight");
        var backdrop = (SvgPicture)e.Test.Host.Resources.Load<Sprite>(AvatarResultsDisplay.StillBackgroundFolder + "Flight")!.Vector!;
        Assert.True(AppHost.WaitFor(e.Test, () => backdrop.CachedSizeCount == 2, 20), "the backdrop was not rasterised ahead");
        Thread.Sleep(1000); // the labels' rasters, a few milliseconds of work on another worker

        long madeBefore;
        using (var marker = new Texture2D(1, 1)) madeBefore = marker.Id;
        e.Test.Tap("AvatarCreator/EditPanel/AvatarPowerSelector/Panel/ButtonContinue");
        Assert.Equal("AvatarCreatorResult", e.App.CurrentScreen);
        // The tap's second frame opened the screen and drew the last list.
        var drawn = e.Test.Host.Frame.LastDrawList.Commands.Where(c => c.Texture is not null).Select(c => c.Texture!).ToList();
        var backdropPart = drawn.Single(t => t.Name.Contains("OutputPage/Flight.svg@1050x1050[", StringComparison.Ordinal));
        Assert.Equal((540, 960), (backdropPart.Width, backdropPart.Height));
        var labels = drawn.Where(t => t.Name.StartsWith("text:", StringComparison.Ordinal)).ToList();
        Assert.True(labels.Count >= 4, $"{labels.Count} labels drawn");
        Assert.All(labels.Append(backdropPart), t => Assert.True(t.Id < madeBefore, $"{t.Name} was made in the frame that opens the screen"));
    }

    [Fact]
    public void The_screens_the_result_screen_leads_to_are_built_ahead_once_its_first_frames_are_out_not_in_the_frame_that_opens_it()
    {
        using var e = new EditorHost(new Vector2(540, 960));
        e.Test.Tap("AvatarCreator/EditPanel/ButtonDone");
        e.Test.Tap("AvatarCreator/PreviewPanel/ButtonChoosePowType");
        e.TapInRow(Powers, "Flight");
        e.Test.Tap("AvatarCreator/EditPanel/AvatarPowerSelector/Panel/ButtonContinue");

        Assert.Equal("AvatarCreatorResult", e.App.CurrentScreen);
        Assert.False(ScreenManager.IsBuiltAhead("Landing") || ScreenManager.IsBuiltAhead("AvatarCreator"));
        Assert.True(AppHost.WaitFor(e.Test, () => ScreenManager.IsBuiltAhead("Landing") && ScreenManager.IsBuiltAhead("AvatarCreator"), 20),
            "the result screen's next screens were never built ahead");
    }
}
