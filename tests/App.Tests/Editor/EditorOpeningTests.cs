using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Editor;

public sealed class EditorOpeningTests
{
    /// <summary>
    /// While the landing screen shows, what the editor opens with is rasterised ahead from its tree built ahead: the
    /// frame that opens the editor draws its labels, its tabs fitted to them, the layer buttons' frames, locks, icons
    /// and captions and the colour buttons from rasters made before it, in the language chosen. Only the figure's own
    /// picture is painted in that frame.
    /// </summary>
    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void The_frame_that_opens_the_editor_draws_only_rasters_made_while_the_landing_screen_showed(string language)
    {
        var options = new TestHostOptions { ScreenSize = new Vector2(540, 960), SystemLanguage = language, Renderer = () => new SoftwareRenderer() };
        using var app = new AppHost(options, beforeBoot: AppController.AcceptTerms);
        app.RunUntilScreen("Landing");
        Assert.True(AppHost.WaitFor(app.Test, () => ScreenManager.IsBuiltAhead("AvatarCreator"), 20), "the editor was not built ahead");
        Thread.Sleep(1500); // the rasters, a few milliseconds of work on workers

        long madeBefore;
        using (var marker = new Texture2D(1, 1)) madeBefore = marker.Id;
        app.Test.Tap("ButtonCreateAvatar");
        Assert.Equal("AvatarCreator", app.CurrentScreen);

        var drawn = app.Test.Host.Frame.LastDrawList.Commands.Where(c => c.Texture is not null).Select(c => c.Texture!).ToList();
        var captions = app.Test.Get("AvatarCreator/EditPanel/LayerRow").GetComponentsInChildren<Text>().Select(t => "text:" + t.Value).ToList();
        var undo = "text:" + app.Test.Get("AvatarCreator/EditPanel/ButtonUndo/Label").GetComponent<Text>()!.Value;
        string[] shown = ["UI/tab_category.svg", "UI/tab_category_selected.svg", "UI/frame_layer.svg", "UI/frame_layer_selected.svg",
            "UI/icon_lock_open.svg", "AvatarAssetNavIcons/", "UI/swatch.svg", "UI/frame_colour.svg", undo, ..captions];
        Assert.All(shown, name => Assert.Contains(drawn, t => t.Name.Contains(name, StringComparison.Ordinal)));
        Assert.Empty(drawn.Where(t => t.Id >= madeBefore && t.Name != "AvatarDisplay:flattened").Select(t => t.Name));
    }
}
