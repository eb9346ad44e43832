/*
 * Repeats size and place checks on the controls of the real screens, in a fully booted app at the
 * given screen size. The app must reach the landing screen before the wanted one is loaded, and
 * two frames then run before anything is measured.
 */
using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Layout;

/// <summary>The band-sized controls as the screens carry them: sizes and offsets in screen pixels.</summary>
public sealed class ScreenAdapterTests
{
    [Theory]
    [InlineData("SavedAvatars", "ButtonBar/ButtonHome", 1536, 2048, 204, 204, -384, 0)]
    [InlineData("Landing", "TopBar/LanguagePicker", 1536, 2048, 153, 153, -30, 0)]
    [InlineData("Landing", "TopBar/LanguagePicker", 1080, 2340, 156, 156, -21, 0)]
    [InlineData("SavedAvatars", "ButtonBar/ButtonSendAvatars", 1080, 1920, 174, 174, 308, 0)]
    [InlineData("SavedAvatars", "ButtonBar", 1080, 1920, 810, 320, 0, -357)]
    [InlineData("SavedAvatars", "ButtonBar/ButtonDeleteAvatar", 1080, 2340, 180, 180, 0, 0)]
    [InlineData("SavedAvatars", "ButtonBar/ButtonHome", 1080, 2340, 180, 180, -332, 0)]
    public void Screens_size_and_place_their_band_controls(string screen, string path, int w, int h, float sw, float sh, float x, float y)
    {
        using var app = new AppHost(new TestHostOptions { ScreenSize = new Vector2(w, h) }, AppController.AcceptTerms);
        Assert.True(app.RunUntilScreen("Landing", 15f));
        ScreenManager.LoadScreen(screen);
        app.Test.RunFrames(2);
        var rect = app.Test.Get(path).RectTransform;
        // The anchored position is in the parent's units, so the parent's scale is what turns it
        // into screen pixels.
        var scale = rect.Element.Parent!.RectTransform.WorldScale;
        // Scaling can leave small fractions, hence the rounding before whole pixels are compared.
        Assert.Equal((sw, sh), (MathF.Round(rect.WorldRect.Width), MathF.Round(rect.WorldRect.Height)));
        Assert.Equal((x, y), (MathF.Round(rect.AnchoredPosition.X * scale.X), MathF.Round(rect.AnchoredPosition.Y * scale.Y)));
    }
}
