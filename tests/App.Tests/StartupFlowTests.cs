/*
 * Drives the app through a simulated host from launch to the avatar creator and checks the order
 * of screens, the log, the analytics events and the stored acceptance. Each test builds its own
 * AppHost, whose beforeBoot callback runs once the host exists, so preferences and listeners set
 * there are in place when the app starts. App time moves when a test advances it or runs frames,
 * while workers run in real time, so tests that depend on a worker sleep between checks.
 * app.Screens lists the screens in the order they appeared, so comparing the whole list also
 * catches a screen shown twice or out of turn.
 */
using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

public class StartupFlowTests
{
    [Fact]
    public void First_launch_offline_goes_from_the_splash_clip_through_the_downloader_to_the_terms()
    {
        using var app = new AppHost();

        // No frame has been run by the test yet: the constructor has already booted the app as far
        // as the splash.
        Assert.Equal("Splash", app.CurrentScreen);
        var clip = app.Test.Component<ClipPlayer>()!;
        Assert.True(clip.FrameCount > 1);
        Assert.InRange(clip.Length, 2f, 4.5f);

        // The splash lasts as long as its clip, not a frame less.
        app.Test.Advance(clip.Length - 0.2f);
        Assert.Equal("Splash", app.CurrentScreen);

        // With 0.2 seconds of clip left, the limit of 2 seconds leaves about 1.8 for the
        // downloader to pass and the terms to appear.
        Assert.True(app.RunUntilScreen("PrivacyandTerms", 2f));
        Assert.Equal(["Splash", "Downloader", "PrivacyandTerms"], app.Screens.Select(s => s.Screen));
        // Offline, the downloader passes on its first frame: its start and update run in the frame after it loaded.
        Assert.Equal(1, app.Screens[2].Frame - app.Screens[1].Frame);
        Assert.True(app.Test.LogContains("!! REMOVE CONFIGS !!"));
        // This is the line the online test expects when a download starts, so its absence shows
        // that no fetch was begun.
        Assert.False(app.Test.LogContains("[CMSDataFetch] Fetch Data"));
    }

    [Fact]
    public void The_splash_first_frame_is_drawn_before_the_copy_is_loaded_and_the_copy_follows_once_soon_after()
    {
        // Counts language change events, which the test takes as the sign that the copy was
        // loaded.
        var loads = 0;
        // A new host forgets the copy's listeners, so the listener joins once the host exists.
        using var app = new AppHost(beforeBoot: () => LanguageCntrl.OnLanguageChanged += () => loads++);
        app.Test.RunFrames(1);
        Assert.Equal(0, loads);
        // The copy waits for a worker that readies the language's choice, which takes real time.
        Assert.True(app.Test.RunUntil(() => { Thread.Sleep(10); return loads > 0; }, maxSeconds: 2.5f));
        // Ten more frames give a second load the chance to show, so a count of one means once and
        // not merely once so far.
        app.Test.RunFrames(10);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void While_the_splash_shows_the_downloader_is_built_with_every_spinner_picture_rasterised_at_the_size_it_shows()
    {
        using var app = new AppHost();
        app.Test.RunFrames(2);
        var store = app.Test.Host.Resources;
        var keys = Enumerable.Range(0, 8).Select(i => "UI/busy_" + i).ToList();
        // Workers do this in real time while the splash's frames wait.
        bool Prepared() => ScreenManager.IsBuiltAhead("Downloader") && keys.All(store.IsCached) &&
            keys.All(k => store.Load<Sprite>(k)!.Vector is SvgPicture { CachedSizeCount: 1 });
        // Up to 2000 waits of 10 ms allow the workers about 20 seconds. No frame runs in this
        // loop, so the splash clip cannot end meanwhile, however long they take.
        for (var i = 0; i < 2000 && !Prepared(); i++) Thread.Sleep(10);
        Assert.True(Prepared(), "the spinner was not rasterised ahead");
        Assert.Equal("Splash", app.CurrentScreen);

        Assert.True(app.RunUntilScreen("Downloader"));
        app.Test.RunFrames(1);
        // The screen drew its spinner from the raster made ahead: a raster of another size would stand beside it.
        Assert.Equal(1, ((SvgPicture)store.Load<Sprite>(keys[0])!.Vector!).CachedSizeCount);
    }

    [Fact]
    public void A_downloader_screen_that_cannot_be_built_leaves_the_splash_without_failing_the_frame()
    {
        // Declared before the app, so it is disposed after it and the assets outlive the host that
        // reads them. The copy also keeps the broken layout out of the repository's own assets.
        using var assets = new TempFolder();
        assets.CopyTree(AppHost.RepoAssetsFolder());
        // Unclosed has no end tag, so the file is not well-formed XML and the screen cannot be
        // built from it.
        File.WriteAllText(assets.Path + "/Resources/Screens/Downloader.xml", "<Element name=\"Downloader\"><Unclosed></Element>");
        using var app = new AppHost(new TestHostOptions { AssetsFolder = assets.Path });

        // Half a second past the clip's end the splash has tried to move on. An exception escaping
        // from a frame would end the test here.
        app.Test.Advance(app.Test.Component<ClipPlayer>()!.Length + 0.5f);

        Assert.Equal(["Splash"], app.Screens.Select(s => s.Screen));
        Assert.True(app.Test.LogContains("cannot load screen Downloader"));
    }

    [Fact]
    public void Splash_opts_analytics_in_tracks_its_state_and_screens_report_their_lifecycle()
    {
        using var app = new AppHost();
        app.RunUntilScreen("PrivacyandTerms");
        app.Test.RunFrames(1);

        Assert.Equal(AnalyticsPrivacyStatus.OptedIn, app.Test.Host.Analytics.PrivacyStatus);
        var events = app.Analytics.Select(e => (e.Kind, e.Name)).ToList();
        Assert.Contains(("state", "SCREEN_SPLASH"), events);
        Assert.Contains(("state", "SCREEN_TERMS"), events);
        var lifecycle = app.Analytics.Where(e => e.Kind.StartsWith("lifecycle", StringComparison.Ordinal)).Select(e => e.Kind).ToList();
        // Splash, Downloader and the terms screen each start collection; the first two pause it when they go.
        Assert.Equal(["lifecycleStart", "lifecyclePause", "lifecycleStart", "lifecyclePause", "lifecycleStart"], lifecycle);

        // Pausing and resuming the whole app must report the same pair as leaving one screen and
        // starting another, and as the newest two events.
        app.Test.Host.SetPaused(true);
        app.Test.Host.SetPaused(false);
        Assert.Equal(["lifecyclePause", "lifecycleStart"], app.Analytics.TakeLast(2).Select(e => e.Kind));
    }

    [Theory]
    [InlineData(1, "Landing")]
    [InlineData(2, "PrivacyandTerms")]
    [InlineData(0, "PrivacyandTerms")]
    public void Only_a_stored_acceptance_of_one_skips_the_terms(int stored, string expected)
    {
        // The case 2 shows that a non-zero value is not enough, and the case 0 that the mere
        // presence of the key is not.
        using var app = new AppHost(beforeBoot: () => Preferences.SetInt(AppController.PrefUserHasAcceptedTerms, stored));

        Assert.True(app.RunUntilScreen(expected));
        Assert.Equal(expected == "Landing" ? ["Splash", "Downloader", "Landing"] : ["Splash", "Downloader", "PrivacyandTerms"],
            app.Screens.Select(s => s.Screen));
    }

    [Fact]
    public void Online_start_waits_for_both_downloads_and_moves_on_once()
    {
        using var app = new AppHost(new TestHostOptions { Offline = false }, () =>
        {
            // Without a reachable network the downloader would pass at once and neither download
            // would start.
            EngineHost.Current.Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            AppController.AcceptTerms();
        });

        Assert.True(app.RunUntilScreen("Landing"));
        // A second move, made when the other download also reports, would show up as an extra
        // screen within these frames.
        app.Test.RunFrames(3);
        Assert.Equal(["Splash", "Downloader", "Landing"], app.Screens.Select(s => s.Screen));
        Assert.True(app.Test.LogContains("[CMSDataFetch] Fetch Data"));
        Assert.True(app.Test.LogContains("[AvatarAssetDownloader] Fetch Avatar Assets"));
        Assert.True(app.Test.LogContains("[SceneDownloader] handleCmsDataDownloaded"));
        Assert.True(app.Test.LogContains("[SceneDownloader] handleAssetsDownloaded"));
        // Counts cannot be negative, so a sum of zero means that neither downloader object is left
        // behind.
        Assert.Equal(0, app.Count<DownloaderCmsData>() + app.Count<DownloaderAvatarAssets>());
    }

    [Fact]
    public void The_user_accepts_the_terms_with_the_box_ticked_and_continues_to_the_landing_screen()
    {
        using var app = new AppHost();
        app.RunUntilScreen("PrivacyandTerms");
        app.Test.RunFrames(2);
        var accept = app.Test.Get("Terms/Panel/ButtonAccept");

        // Not usable until the box is ticked, and not after it was cleared again.
        app.Test.Tap(accept);
        Assert.NotNull(app.Test.Find("Terms"));
        app.Test.Tap("ToggleTerms");
        app.Test.Tap("ToggleTerms");
        app.Test.Tap(accept);
        Assert.NotNull(app.Test.Find("Terms"));
        Assert.False(AppController.UserHasAcceptedTerms);

        app.Test.Tap("ToggleTerms");
        app.Test.Tap(accept);
        Assert.Null(app.Test.Find("Terms"));
        // Acceptance counts from this tap, before the permissions page has been answered.
        Assert.True(AppController.UserHasAcceptedTerms);
        // Written to disk at once (on a worker, so the tap does not wait for the disk), not at the end of the frame.
        app.Test.Host.Preferences.WaitForWrites();
        // Reads the file itself, because the property checked above could be true without anything
        // having been written.
        Assert.Contains(AppController.PrefUserHasAcceptedTerms, File.ReadAllText(app.Test.Host.Preferences.FilePath));

        app.Test.Tap("Permissions/Panel/ButtonContinue");
        Assert.Equal("Landing", app.CurrentScreen);
        var actions = app.Analytics.Where(e => e.Kind == "action").Select(e => e.Name);
        // The accept button was tapped three times but only the tap that worked may be tracked, so
        // one accept action is expected.
        Assert.Equal(["BUTTON_ACCEPT_TERMS", "BUTTON_CONFIRM_PERMISSIONS"], actions);
    }

    [Fact]
    public void The_landing_create_button_starts_a_new_default_avatar()
    {
        using var app = new AppHost(beforeBoot: AppController.AcceptTerms);
        app.RunUntilScreen("Landing");
        app.Test.RunFrames(2);
        Assert.Equal("Create your avatar!", app.Test.Get("ButtonCreateAvatar/Label").GetComponent<Text>()!.Value);
        var before = AppController.UserAvatar;
        // Marks the old avatar with a hair asset, so that one carried over or copied would be
        // noticed below.
        before.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_1");

        app.Test.Tap("ButtonCreateAvatar");

        Assert.NotSame(before, AppController.UserAvatar);
        Assert.Equal("", AppController.UserAvatar.GetLayerAsset(AVATAR_LAYER.HAIR));
        Assert.Equal("AvatarCreator", app.Screens[^1].Screen);
    }

    [Fact]
    public void Every_start_up_screen_and_template_loads_with_every_reference_bound()
    {
        // Without booting, no start-up flow runs and each layout is instantiated on its own.
        using var app = new AppHost(boot: false);
        foreach (var key in new[]
                 {
                     "Screens/Splash", "Screens/Downloader", "Screens/PrivacyandTerms", "Screens/Landing",
                     "prefabs/OverlayBusy", "prefabs/OverlayNotification", "prefabs/OverlayConfirmAction", "prefabs/OverlayCanvasWebview",
                     "prefabs/DownloaderCmsData", "prefabs/DownloaderAvatarAssets", "prefabs/AvatarLayerImage",
                 })
        {
            var root = LayoutInstantiator.Instantiate(key);
            Assert.Empty(LayoutValidator.CheckAllBound(root));
            // Only screens need the portrait reference size. A screen without a CanvasScaler gives
            // null here and fails as well.
            if (key.StartsWith("Screens/", StringComparison.Ordinal))
                Assert.Equal(new System.Numerics.Vector2(1080, 1920), root.GetComponent<CanvasScaler>()?.ReferenceResolution);
        }
    }
}
