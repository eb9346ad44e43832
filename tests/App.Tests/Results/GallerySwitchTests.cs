/*
 * Checks that the gallery switch in the settings and the stored gallery permission agree, from a
 * first run with no answer through granting to refusing. Each tap is compared with GallerySaver's
 * own answer as well as with the label, so a switch that only changed its look would fail.
 */
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.ResultScreen;

public class GallerySwitchTests
{
    [Fact]
    public void The_settings_switch_shows_and_changes_the_stored_gallery_answer()
    {
        using var app = new AppHost(beforeBoot: AppController.AcceptTerms);
        Assert.True(app.RunUntilScreen("Landing", 15f));
        AppController.ShowSettings();
        app.Test.RunFrames(2);
        // The same Text component is kept across both taps, so the label has to update in place
        // while the settings stay open.
        var label = app.Test.Get("OverlayAppSettings/Panel/ButtonGallery/Label").GetComponent<Text>()!;
        Assert.Equal("Not allowed", label.Value); // never asked counts as not allowed

        app.Test.Tap("OverlayAppSettings/Panel/ButtonGallery");
        Assert.Equal(GalleryPermission.Granted, GallerySaver.CheckPermission(GalleryAccess.Write, GalleryMedia.Image));
        Assert.Equal("Allowed", label.Value);
        Assert.True(app.Test.Get("OverlayAppSettings/Panel/ButtonGallery/Switch").GetComponent<LookSwitch>()!.GetBool("on"));

        // Switching off stores a refusal and does not go back to the unasked state, although both
        // read "Not allowed".
        app.Test.Tap("OverlayAppSettings/Panel/ButtonGallery");
        Assert.Equal(GalleryPermission.Denied, GallerySaver.CheckPermission(GalleryAccess.Write, GalleryMedia.Image));
        Assert.Equal("Not allowed", label.Value);
    }
}
