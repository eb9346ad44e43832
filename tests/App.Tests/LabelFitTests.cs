using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

/// <summary>Hides the app's fonts from every resolve while it runs, so it runs alone.</summary>
[CollectionDefinition(nameof(FallbackFontCollection), DisableParallelization = true)]
public sealed class FallbackFontCollection;

/// <summary>
/// A machine without the app's fonts (and no rounded family) draws every label in the system's UI font, which is
/// wider; every label of every screen and template must still fit its box, in every language.
/// </summary>
[Collection(nameof(FallbackFontCollection))]
public sealed class LabelFitTests
{
    [Theory]
    [InlineData("")]
    // A system whose sans-serif is DejaVu Sans, wider than most.
    [InlineData("Noto Sans")]
    public void Every_label_fits_its_box_with_the_fallback_fonts_in_every_language(string alsoMissing)
    {
        using var fonts = FontResolver.Without(["Comfortaa", "Noto Sans Arabic", alsoMissing, .. FontResolver.RoundedFamilies]);
        using var app = new AppHost(boot: false);
        var canvas = new Element("Stage");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new System.Numerics.Vector2(1080, 1920);
        app.Test.Host.Scene.Add(canvas);
        var overflowing = new List<string>();
        foreach (string key in LayoutAssetsTests.Documents())
        {
            var root = LayoutInstantiator.Instantiate(key);
            if (root.GetComponent<Canvas>() is null) root.SetParent(canvas);
            else app.Test.Host.Scene.Add(root);
            foreach (var language in LanguageCntrl.Dictionary.AvailableLanguages)
            {
                LanguageCntrl.SetLanguage(language);
                app.Test.RunFrames(1);
                foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: false))
                {
                    if (string.IsNullOrWhiteSpace(text.Value)) continue;
                    var request = text.CurrentRequest();
                    if (request.BoxWidth <= 1 || request.BoxHeight <= 1) continue;
                    var box = text.RectTransform.WorldRect;
                    if (box.X < -0.5f || box.XMax > app.Test.Host.ScreenSize.X + 0.5f)
                        overflowing.Add($"{text.Element.Path}: its box [{box.X:0}..{box.XMax:0}] runs off the screen's sides");
                    var layout = TextLayout.Create(request);
                    if (!layout.FitsIn(request.BoxWidth, request.BoxHeight))
                        overflowing.Add($"{language.code} {text.Element.Path} \"{text.Value}\": {layout.Width:0}x{layout.Height:0} in {request.BoxWidth:0}x{request.BoxHeight:0}");
                }
            }
            EngineObject.Destroy(root);
            app.Test.RunFrames(1);
        }
        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing.Distinct()));
    }
}
