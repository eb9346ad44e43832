using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Editor;

public sealed class EditorOpeningTests
{
    /// <summary>
    /// While the landing screen shows, the editor's first rows are rasterised ahead from its tree built ahead: the
    /// frame that opens the editor draws the layer buttons' frames, locks, icons and captions and the colour buttons
    /// from rasters made before it, in the language chosen.
    /// </summary>
    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void The_frame_that_opens_the_editor_draws_its_rows_from_rasters_made_while_the_landing_screen_showed(string language)
    {
        var options = new TestHostOptions { ScreenSize = new Vector2(540, 960), SystemLanguage = language, Renderer = () => new SoftwareRenderer() };
        using var app = new AppHost(options, beforeBoot: AppController.AcceptTerms);
        app.RunUntilScreen("Landing");
        Assert.True(AppHost.WaitFor(app.Test, () => ScreenManager.IsBuiltAhead("AvatarCreator"), 20), "the editor was not built ahead");
        Thread.Sleep(1500); // the rows' rasters, a few milliseconds of work on workers

        long madeBefore;
        using (var marker = new Texture2D(1, 1)) madeBefore = marker.Id;
        app.Test.Tap("ButtonCreateAvatar");
        Assert.Equal("AvatarCreator", app.CurrentScreen);

        var drawn = app.Test.Host.Frame.LastDrawList.Commands.Where(c => c.Texture is not null).Select(c => c.Texture!).ToList();
        var captions = app.Test.Get("AvatarCreator/EditPanel/LayerRow").GetComponentsInChildren<Text>().Select(t => "text:" + t.Value).ToHashSet();
        string[] pictures = ["UI/frame_layer.svg", "UI/frame_layer_selected.svg", "UI/icon_lock_open.svg", "AvatarAssetNavIcons/", "UI/swatch.svg", "UI/frame_colour.svg"];
        foreach (var picture in pictures)
            Assert.Contains(drawn, t => t.Name.Contains(picture, StringComparison.Ordinal));
        var rows = drawn.Where(t => captions.Contains(t.Name) || pictures.Any(p => t.Name.Contains(p, StringComparison.Ordinal))).ToList();
        Assert.True(rows.Count(t => captions.Contains(t.Name)) >= 4, $"{rows.Count(t => captions.Contains(t.Name))} captions drawn");
        Assert.All(rows, t => Assert.True(t.Id < madeBefore, $"{t.Name} was made in the frame that opens the editor"));
    }
}
