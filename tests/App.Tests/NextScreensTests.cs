/*
 * Boots the app in a test host and checks the work done ahead of a screen: reading the catalogue
 * during the splash, building the next screen, and parsing and rasterising its pictures while the
 * landing or the editor shows. The tests that go past the splash run to the landing screen,
 * usually wait for the work ahead, tap into the editor and compare what it shows with what was
 * prepared. ScreenManager, AvatarAssetDictionary and LanguageCntrl are reached statically, so a
 * test starts its own AppHost before using them and disposes it at the end.
 */
using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

/// <summary>Screens built ahead while the one before them shows: the user and the screens' code see no difference.</summary>
public class NextScreensTests
{
    /// <summary>
    /// Asserts on the wait itself, so a build that never finishes fails here with the screen's name
    /// instead of letting the later tap open a screen built on the spot.
    /// </summary>
    private static void WaitBuiltAhead(AppHost app, string screen) =>
        Assert.True(AppHost.WaitFor(app.Test, () => ScreenManager.IsBuiltAhead(screen), 20), $"{screen} was not built ahead");

    [Theory]
    [InlineData(false, true)]   // nothing will change the catalogue: a worker reads it while the splash shows
    [InlineData(true, false)]   // a download will: only the app thread reads it, after the download
    public void The_editors_pictures_are_worked_out_ahead_during_the_splash_only_when_no_download_will_change_the_catalogue(bool online, bool readAhead)
    {
        var options = new TestHostOptions { Offline = !online };
        // A loopback address gives the app a content server to plan a download from while the test
        // stays on this machine.
        if (online) options.Settings[ApiController.ContentServerSetting] = "http://127.0.0.1:9";
        using var app = new AppHost(options, () =>
        {
            // Set in the callback that runs before boot, so the splash already finds a network
            // when it decides whether a download is coming.
            if (online) EngineHost.Current.Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        });
        app.Test.RunFrames(2);

        // Sleeps without running frames, so only a worker can fill the dictionary and the app
        // stays on the splash. When no read is expected the loop runs its full 300 x 10 ms, about
        // 3 seconds, because absence can only be shown by waiting.
        for (var i = 0; i < 300 && AvatarAssetDictionary.LoadedDynamicAssetDictionary is null; i++) Thread.Sleep(10);

        Assert.Equal(readAhead, AvatarAssetDictionary.LoadedDynamicAssetDictionary is not null);
        Assert.Equal("Splash", app.CurrentScreen);
    }

    [Fact]
    public void The_editor_built_ahead_on_the_landing_screen_wakes_only_when_opened_and_shows_a_language_chosen_meanwhile()
    {
        using var app = new AppHost(beforeBoot: AppController.AcceptTerms);
        app.RunUntilScreen("Landing");
        app.Test.RunFrames(2);
        // Counted once the landing has had its frames, so any difference after the wait comes from
        // building the editor ahead: its code must not have recorded an event or logged a line.
        var (events, lines) = (app.Analytics.Count, app.Test.Log.Count);
        WaitBuiltAhead(app, "AvatarCreator");
        Assert.Equal((events, lines), (app.Analytics.Count, app.Test.Log.Count));
        Assert.Equal(0, app.Count<AvatarEditor>());

        // Changed after the editor was built, so its labels were made under the earlier language
        // and must be refreshed on opening.
        LanguageCntrl.SetLanguageByCode("de");
        app.Test.Tap("ButtonCreateAvatar");
        app.Test.RunFrames(2);

        Assert.Equal("AvatarCreator", app.CurrentScreen);
        Assert.Equal(LanguageCntrl.GetCopy("editor_undo"), app.Test.Get("AvatarCreator/EditPanel/ButtonUndo/Label").GetComponent<Text>()!.Value);
        Assert.Empty(LayoutValidator.CheckAllBound(ScreenManager.CurrentRoot!));
        // Opening does record events, which shows that the equal counts above meant a sleeping
        // editor and not a silent counter.
        Assert.True(app.Analytics.Count > events);
    }

    [Fact]
    public void Open_back_and_reopen_each_get_a_fresh_screen_and_a_result_screen_built_but_never_shown_stays_out_of_the_scene()
    {
        using var app = new AppHost(beforeBoot: AppController.AcceptTerms);
        app.RunUntilScreen("Landing");
        WaitBuiltAhead(app, "AvatarCreator");
        app.Test.Tap("ButtonCreateAvatar");
        var first = ScreenManager.CurrentRoot!;
        // The result screen is built while the editor shows, then abandoned by going back, which
        // is the case the AvatarResults count below checks.
        WaitBuiltAhead(app, "AvatarCreatorResult");

        AppController.ShowLandingPage();
        app.Test.RunFrames(2);
        Assert.False(first.IsAlive);
        Assert.Equal(0, app.Count<AvatarResults>());
        WaitBuiltAhead(app, "AvatarCreator");
        app.Test.Tap("ButtonCreateAvatar");
        app.Test.RunFrames(2);

        var again = ScreenManager.CurrentRoot!;
        Assert.NotSame(first, again);
        Assert.Equal(1, app.Count<AvatarEditor>());
        Assert.Empty(LayoutValidator.CheckAllBound(again));
        // With the boot screens filtered out, the exact list also proves that building ahead is
        // not recorded as showing a screen.
        Assert.Equal(["Landing", "AvatarCreator", "Landing", "AvatarCreator"], app.Screens.Select(s => s.Screen).Where(s => s != "Splash" && s != "Downloader"));
    }

    [Fact]
    public void The_editors_row_icons_and_built_in_thumbnails_are_parsed_while_the_landing_shows_and_the_rows_show_them()
    {
        using var app = new AppHost(beforeBoot: AppController.AcceptTerms);
        app.RunUntilScreen("Landing");
        var store = app.Test.Host.Resources;
        var keys = AvatarEditorUI.PicturesLoadedFirst();
        // Checked before the wait, since All is true of an empty list and the wait would then pass
        // with nothing loaded.
        Assert.Contains(AvatarAssetDictionary.AvatarLayerThumbKey(AVATAR_LAYER.GLASSES), keys);
        Assert.Contains(keys, k => k.StartsWith("AvatarAssets/Thumbs/glasses/", StringComparison.Ordinal));
        Assert.Contains(keys, k => k.StartsWith("AvatarAssets/Thumbs/top/", StringComparison.Ordinal));
        Assert.True(AppHost.WaitFor(app.Test, () => keys.All(store.IsCached), 20), "the editor's pictures were not loaded ahead");

        app.Test.Tap("ButtonCreateAvatar");
        app.Test.Tap("AvatarCreator/EditPanel/CategoryBar/Categories/ButtonGear/Tab");

        Sprite? Shown(string button) => app.Test.Get(button).FindDescendant("thumbnail")!.GetComponent<Image>()!.Sprite;
        const string layers = "AvatarCreator/EditPanel/LayerRow/Scroll/Content";
        const string parts = "AvatarCreator/EditPanel/AssetRow/Scroll/Content";
        // Compares references, so a row that parsed its own copy of the same picture would fail.
        Assert.Same(store.Load<Sprite>(AvatarAssetDictionary.AvatarLayerThumbKey(AVATAR_LAYER.GLASSES)), Shown(layers + "/GLASSES"));
        var firstPart = app.Test.Get(parts).Children[0].Name;
        Assert.Same(store.Load<Sprite>(AvatarAssetDictionary.GetAvatarAssetThumbPath(AVATAR_LAYER.GLASSES, firstPart)!), Shown(parts + "/" + firstPart));
    }

    [Fact]
    public void The_editor_opened_by_a_tap_is_first_drawn_started_with_its_panels_hidden_and_its_tabs_fitting_their_labels()
    {
        using var app = new AppHost(new TestHostOptions { SystemLanguage = "German" }, beforeBoot: AppController.AcceptTerms);
        app.RunUntilScreen("Landing");
        app.Test.Tap("ButtonCreateAvatar");

        // No frame ran since the one of the tap: it drew what these hold.
        var root = ScreenManager.CurrentRoot!;
        Assert.False(root.Find("PreviewPanel")!.ActiveSelf);
        Assert.False(root.Find("EditPanel/AvatarPowerSelector")!.ActiveSelf);
        var bar = app.Test.Component<AvatarEditorButtonsScroller>()!;
        var tab = app.Test.Get("AvatarCreator/EditPanel/CategoryBar/Categories/ButtonGear/Tab");
        var fitter = tab.GetComponent<CategoryTabFitter>()!;
        Assert.Equal("Outfit", fitter.label!.Value);
        // The width is the label's preferred width plus padding, held between the limits: with
        // padding 40 and limits 100 and 300, a label of 50 gives 90 and so a tab of 100. Compared
        // to one decimal place.
        Assert.Equal(Math.Clamp(fitter.label.PreferredWidth + fitter.padding, fitter.minWidth, fitter.maxWidth), tab.RectTransform.Size.X, 1);
        // The bar keeps its own list of widths, which must match the fitted tab from the first
        // drawing on.
        Assert.Equal(tab.RectTransform.Size.X, bar.itemWidth[1], 1);
    }

    [Fact]
    public void The_clothes_tabs_layer_icons_are_rasterised_while_the_editor_shows_at_the_size_the_tab_then_draws_them()
    {
        using var app = new AppHost(beforeBoot: AppController.AcceptTerms);
        app.RunUntilScreen("Landing");
        app.Test.Tap("ButtonCreateAvatar");
        var icon = (SvgPicture)AvatarAssetDictionary.GetAvatarLayerThumb(AVATAR_LAYER.GLASSES)!.Vector!;
        Assert.True(AppHost.WaitFor(app.Test, () => icon.CachedSizeCount > 0, 20), "the clothes' icons were not rasterised ahead");

        app.Test.Tap("AvatarCreator/EditPanel/CategoryBar/Categories/ButtonGear/Tab");
        app.Test.RunFrames(2);

        Assert.NotNull(app.Test.Get("AvatarCreator/EditPanel/LayerRow/Scroll/Content/GLASSES"));
        // Still one raster after the tab has drawn the icon; drawing at another size would have
        // added a second.
        Assert.Equal(1, icon.CachedSizeCount);
    }

    [Fact]
    public void The_avatars_pictures_are_rasterised_while_the_landing_shows_at_the_size_the_editor_then_draws_them()
    {
        using var app = new AppHost(beforeBoot: AppController.AcceptTerms);
        app.RunUntilScreen("Landing");
        var keys = AvatarDisplay.PicturesShownFirst(AppController.UserAvatar);
        var body = AvatarAssetDictionary.GetAvatarAssetImagePath(AVATAR_LAYER.SKIN, "body")!;
        Assert.Contains(body, keys);
        Assert.True(AppHost.WaitFor(app.Test, () => keys.All(ScreenManager.IsPictureLoadedAhead), 20), "the avatar's pictures were not loaded ahead");

        app.Test.Tap("ButtonCreateAvatar");
        app.Test.RunFrames(2);

        var skin = app.Test.Component<AvatarDisplay>()!.GetLayerImage(AVATAR_LAYER.SKIN)!.Base;
        // Once the editor shows, the body no longer counts as loaded ahead, so the raster count is
        // read from the sprite the avatar itself holds.
        Assert.False(ScreenManager.IsPictureLoadedAhead(body));
        // Only the raster made ahead: the editor drew the body at that very size.
        Assert.Equal(1, ((SvgPicture)skin.Sprite!.Vector!).CachedSizeCount);
    }
}
