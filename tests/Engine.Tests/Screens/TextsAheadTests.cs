using System.Numerics;
using Tamblewick.Engine.Tests.UI;

namespace Tamblewick.Engine.Tests.Screens;

public sealed class TextsAheadTests
{
    /// <summary>
    /// A text the screen's code will put in a label ("texts"), or one a set-up of the screen's opening look puts there
    /// ("opening"), is rasterised ahead as that label draws it once shown; the tree built ahead stays as built.
    /// </summary>
    [Theory]
    [InlineData("texts")]
    [InlineData("opening")]
    public void A_text_a_screen_will_show_is_rasterised_ahead_at_the_size_and_fit_its_label_draws_it_once_shown(string way)
    {
        using var h = new LayoutHost(new Vector2(540, 960), draw: true);
        h.Layout("Screens/Words", """
            <Element name="Words">
              <Canvas />
              <CanvasScaler ReferenceResolution="1080,1920" />
              <Element name="Label" anchor="0.5,0.5" size="600,120">
                <Text Value="As built" FontSize="66" Alignment="MiddleCenter" BestFit="true" MinSize="30" MaxSize="66" />
              </Element>
            </Element>
            """);
        // The label at half the layout's size, as the canvas scaler shows it on this stage.
        var shown = new TextRequest("Saved ahead", null, 33, Color.White, TextAlign.MiddleCenter, true, true, 15, 33, 300, 60);

        ScreenManager.BuildAhead("Words");
        if (way == "texts") ScreenManager.PrepareTextsAhead("Words", [("Label", "Saved ahead"), ("NoSuchLabel", "skipped")], null);
        else ScreenManager.PrepareOpeningAhead("Words", tree => tree.Find("Label")!.GetComponent<Tamblewick.Engine.Text>()!.Value = "Saved ahead");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!TextRenderer.IsCached(shown) && waited.Elapsed.TotalSeconds < 20) Thread.Sleep(5);

        Assert.True(TextRenderer.IsCached(shown), "the text was not rasterised ahead as the label shows it");
        var label = ScreenManager.LoadScreen("Words").Find("Label")!.GetComponent<Tamblewick.Engine.Text>()!;
        Assert.Equal("As built", label.Value);
        label.Value = "Saved ahead";
        h.Frames();
        Assert.Equal(shown, label.CurrentRequest());
    }
}
