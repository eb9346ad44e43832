/*
 * Opens screens and overlays in Arabic and in English within one running app, and compares where
 * controls stand, how text is aligned and which arrow is shown. Each test boots the app with the
 * terms accepted and waits for the landing screen before it changes the language. Open then brings
 * up the view to be measured, and overlays it returns must be destroyed by the caller.
 */
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Layout;

/// <summary>Screens and overlays in Arabic: controls in a row trade sides, captions read from the right, back arrows turn.</summary>
public sealed class RightToLeftScreensTests
{
    /// <summary>Each pair: the control left of the other in English, right of it in Arabic.</summary>
    private static readonly (string Screen, string Left, string Right)[] Rows =
    [
        ("Landing", "TopBar/ButtonPrivacyPolicy", "TopBar/ButtonSettings"),
        ("Landing", "TopBar/ButtonSettings", "TopBar/LanguagePicker"),
        ("SavedAvatars", "InfoPanel/CodeCaption", "InfoPanel/Code"),
        ("AvatarCreatorResult", "OptionsBar/ButtonEditAvatar", "OptionsBar/ButtonHome"),
        ("prefabs/OverlayConfirmAction", "OverlayConfirmAction/Panel/ButtonConfirm", "OverlayConfirmAction/Panel/ButtonCancel"),
        ("prefabs/OverlayAppSettings", "OverlayAppSettings/Panel/Title", "OverlayAppSettings/Panel/ButtonClose"),
    ];

    [Fact]
    public void Rows_trade_sides_in_arabic_and_come_back_in_english()
    {
        using var app = new AppHost(beforeBoot: AppController.AcceptTerms);
        Assert.True(app.RunUntilScreen("Landing", 15f));
        // Arabic comes first, so the English pass also proves that the mirroring is undone in an
        // app that has already been mirrored.
        foreach (var language in new[] { "ar", "en" })
        {
            LanguageCntrl.SetLanguageByCode(language);
            foreach (var (screen, left, right) in Rows)
            {
                var overlay = Open(app, screen);
                float X(string path) => app.Test.Get(path).RectTransform.WorldRect.Center.X;
                // The comparison is strict both ways, so two controls with the same centre fail in
                // either language.
                Assert.True(language == "ar" ? X(left) > X(right) : X(left) < X(right), $"{screen} in {language}: {left} and {right}");
                // Loading a screen is not relied on to remove an overlay. One left standing would
                // still be there when the same path is looked up in the second language.
                if (overlay is not null) EngineObject.Destroy(overlay);
            }
        }
    }

    [Fact]
    public void In_arabic_captions_align_right_and_the_edit_arrow_points_back_to_the_right()
    {
        using var app = new AppHost(beforeBoot: AppController.AcceptTerms);
        Assert.True(app.RunUntilScreen("Landing", 15f));
        LanguageCntrl.SetLanguageByCode("ar");
        Open(app, "SavedAvatars");
        // The caption stands to the right of the code in Arabic, so the two alignments push each
        // text to its outer side of the row.
        Assert.Equal(TextAlign.MiddleRight, app.Test.Get("InfoPanel/CodeCaption").GetComponent<Text>()!.Alignment);
        Assert.Equal(TextAlign.MiddleLeft, app.Test.Get("InfoPanel/Code").GetComponent<Text>()!.Alignment);
        Open(app, "AvatarCreatorResult");
        var icon = app.Test.Get("OptionsBar/ButtonEditAvatar/Icon").GetComponent<Image>()!;
        // The dot closes the base name, so a longer name that merely begins the same way does not
        // match.
        Assert.Contains("UI/icon_forward.", icon.Sprite!.Name);
        LanguageCntrl.SetLanguageByCode("en");
        // The same image is read again without reopening the screen or running a frame, so the
        // language change itself must swap the sprite.
        Assert.Contains("UI/icon_back.", icon.Sprite!.Name);
    }

    [Fact]
    public void The_landing_language_button_keeps_its_edge_distance_and_opens_its_list_on_screen_in_arabic()
    {
        using var app = new AppHost(new TestHostOptions { ScreenSize = new System.Numerics.Vector2(1536, 2048) }, AppController.AcceptTerms);
        Assert.True(app.RunUntilScreen("Landing", 15f));
        LanguageCntrl.SetLanguageByCode("ar");
        Open(app, "Landing");
        var picker = app.Test.Get("TopBar/LanguagePicker");
        // The distance is 1536 / 50 with the fraction dropped, measured from the left edge here
        // because the button has changed sides.
        Assert.Equal(30, MathF.Round(picker.RectTransform.WorldRect.X));
        app.Test.Tap("TopBar/LanguagePicker");
        var list = app.Test.Get("TopBar/LanguagePicker/" + Dropdown.ListName).RectTransform.WorldRect;
        // The list is wider in reach than the button, so its own left and right edges are checked
        // against the 1536 pixel screen.
        Assert.True(list.X >= 0 && list.XMax <= 1536, $"the list stands at {list.X}..{list.XMax}");
    }

    /// <summary>
    /// The prefix decides how the view is opened. An overlay is created on top of the current
    /// screen and returned; a screen is loaded in its place and gives null, leaving nothing to
    /// destroy.
    /// </summary>
    private static Element? Open(AppHost app, string view)
    {
        Element? overlay = null;
        if (view.StartsWith("prefabs/")) overlay = Templates.Create(view);
        else ScreenManager.LoadScreen(view);
        app.Test.RunFrames(2);
        return overlay;
    }
}
