/*
 * Draws the main overlays with the software renderer and writes each as a PNG, for looking at
 * layout and right-to-left text by eye. It asserts only that the landing screen opens, not how the
 * pictures look. Each shot leaves its overlay up, so the Back calls in between clear the screen
 * for the next one.
 */
using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Overlays;

public class ZzShots
{
    [Theory]
    [InlineData(540, 960, "English")]
    [InlineData(1080, 1920, "Arabic")]
    [InlineData(540, 960, "Arabic")]
    public void Shots(int w, int h, string lang)
    {
        var dir = "/tmp/tw-overlays/shots";
        Directory.CreateDirectory(dir);
        using var app = new AppHost(new TestHostOptions { ScreenSize = new Vector2(w, h), SystemLanguage = lang, Renderer = () => new SoftwareRenderer() },
            beforeBoot: AppController.AcceptTerms);
        Assert.True(app.RunUntilScreen("Landing"));
        app.Test.RunFrames(2);
        var r = (SoftwareRenderer)app.Test.Host.Renderer!;
        // Two frames let the latest change be drawn before encoding. Size and language are part of
        // the name, as in settings-540-English.png, so the cases do not overwrite each other.
        void Shot(string n) { app.Test.RunFrames(2); File.WriteAllBytes($"{dir}/{n}-{w}-{lang}.png", r.EncodePng()); }
        AppController.ShowSettings();
        Shot("settings");
        app.Test.Tap("OverlayAppSettings/Panel/LanguagePicker");
        Shot("settings-open");
        // The first Back closes the open language list, the second the settings beneath it.
        app.Test.Back();
        app.Test.Back();
        AppController.ConfirmAction("Areyousure", null, null);
        Shot("confirm");
        app.Test.Back();
        AppController.ShowNotificationFromCopyId("NoInternetConnection");
        Shot("notification");
        app.Test.Back();
        AppController.ShowBusyModal(true);
        Shot("busy");
    }
}
