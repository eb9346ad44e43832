/*
 * Checks that screens can be built, and their pictures, labels and templates readied, on workers
 * before they are shown, without changing what a normal load does. Tests ask through
 * ScreenManager, poll until the result is there, then load the screen and check that the frame
 * finds everything made. Evidence comes from counts: components made, raster sizes cached, texture
 * ids. Layouts and pictures are registered as text in a LayoutHost; the helper components record
 * their hooks, name a template or fill labels. MadeCounter's static count is shared and is reset
 * before each test.
 */
using Tamblewick.Engine.Tests.UI;

namespace Tamblewick.Engine.Tests.Screens;

/// <summary>Counts how often it is made and records its hooks with the thread they ran on.</summary>
public sealed class MadeCounter : Component
{
    public static int Made;
    public readonly List<string> Hooks = [];
    /// <summary>
    /// A field initialiser runs as the object is constructed, so this is the thread that built the
    /// tree, not the one that wakes it.
    /// </summary>
    public int MadeOnThread = Environment.CurrentManagedThreadId;
    public string Label = "";

    /// <summary>
    /// Interlocked because trees, and so counters, are also made on workers.
    /// </summary>
    public MadeCounter() => Interlocked.Increment(ref Made);

    protected internal override void Awake() => Hooks.Add($"Awake {Time.FrameCount}");
    protected internal override void OnEnable() => Hooks.Add($"OnEnable {Time.FrameCount}");
    protected internal override void Start() => Hooks.Add($"Start {Time.FrameCount}");
}

/// <summary>Names a template its screen's code would make rows from.</summary>
public sealed class RowMaker : Component
{
    public Template? Row;
}

/// <summary>Fills its label as it starts (as a screen fills labels from copy), and ahead on the tree built ahead.</summary>
public sealed class LabelFiller : Component, IFillsLabelsAhead
{
    public Engine.Text? Label;
    /// <summary>A label of a part the screen shows later.</summary>
    public Engine.Text? Later;

    /// <summary>
    /// Uses the same method as the work ahead, so the labels get the same text and size and their
    /// rasters can be found again. The result is not needed here.
    /// </summary>
    protected internal override void Start() => _ = FillLabelsAhead();

    public IEnumerable<Engine.Text> FillLabelsAhead()
    {
        Label!.Value = "filled by the screen's code";
        Label.BestFit = false;
        Label.FontSize = 30;
        Later!.Value = "shown later";
        // A finished list, not yield: Start drops the result, and the body of an iterator would
        // not run unless it were enumerated.
        return [Label, Later];
    }
}

public sealed class BuildAheadTests : IDisposable
{
    private readonly LayoutHost _h = new();

    public BuildAheadTests()
    {
        MadeCounter.Made = 0;
        // One build of this screen makes two counters, since the inactive element's component is
        // constructed too; the counts of 2 and 4 below rest on that.
        _h.Layout("Screens/Next", """
            <Element name="Next">
              <Canvas />
              <MadeCounter Label="built from the layout" />
              <Element name="Hidden" active="false"><MadeCounter /></Element>
            </Element>
            """);
        // Loading this screen throws a LayoutException.
        _h.Layout("Screens/Broken", "<Element name=\"Broken\"><Image sprite=\"UI/none\" /></Element>");
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_host_that_ends_while_a_screen_with_a_raster_asked_for_it_still_waits_to_be_built_ends_at_once()
    {
        // A host of its own, because the test times how long its Dispose takes.
        var h = new LayoutHost();
        h.Layout("Screens/Next", "<Element name=\"Next\"><Canvas /><Element name=\"Picture\" size=\"100,100\"><Image /></Element></Element>");
        h.Resource("UI/later.svg", "<svg xmlns='http://www.w3.org/2000/svg' width='20' height='10'><rect width='20' height='10'/></svg>");
        // The build is put off by a minute, so it is still pending when the host ends.
        ScreenManager.BuildAhead("Next", TimeSpan.FromMinutes(1));
        ScreenManager.PrepareRasterAhead("Next", "UI/later", "Picture");
        Thread.Sleep(300); // the raster's worker waits for the build by then

        // The end waits up to 5 s for work still running: the raster's work must have ended with the build it waited for.
        var ending = System.Diagnostics.Stopwatch.StartNew();
        h.Dispose();
        // Four seconds stays below the 5 s limit, so an end that ran into the limit fails here.
        Assert.True(ending.Elapsed < TimeSpan.FromSeconds(4), $"the host's end waited {ending.Elapsed.TotalSeconds:F1} s for the screen's raster");
    }

    [Fact]
    public void Pictures_of_a_screen_built_ahead_its_buttons_disabled_looks_and_one_its_code_will_show_are_rasterised_at_the_size_it_draws_them()
    {
        // Half the size of the scaler's reference resolution, so the 400 × 100 elements are shown
        // at 200 × 50.
        using var h = new LayoutHost(new System.Numerics.Vector2(540, 960), draw: true);
        const string svg = "<svg xmlns='http://www.w3.org/2000/svg' width='20' height='10'><rect width='20' height='10' fill='#f00'/></svg>";
        h.Resource("UI/wide.svg", svg);
        h.Resource("UI/later.svg", svg);
        h.Resource("UI/off.svg", svg);
        h.Layout("Screens/Art", """
            <Element name="Art">
              <Canvas />
              <CanvasScaler ReferenceResolution="1080,1920" />
              <Element name="Banner" anchor="0.5,0.5" size="400,100"><Image Sprite="UI/wide" /></Element>
              <Element name="Filled" anchor="0.5,0.5" size="300,300"><Image /></Element>
              <Element name="Off" active="false" size="800,800"><Image Sprite="UI/wide" /></Element>
              <Element name="Accept" anchor="0.5,0.5" pos="0,300" size="400,100"><Image Sprite="UI/wide" /><Button DisabledSprite="UI/off" /></Element>
            </Element>
            """);
        // The pictures are loaded first so that the test holds the very objects whose cached sizes
        // it counts.
        var wide = (SvgPicture)h.Host.Resources.Load<Sprite>("UI/wide")!.Vector!;
        var later = (SvgPicture)h.Host.Resources.Load<Sprite>("UI/later")!.Vector!;
        var off = (SvgPicture)h.Host.Resources.Load<Sprite>("UI/off")!.Vector!;

        ScreenManager.BuildAhead("Art");
        ScreenManager.PrepareRasterAhead("Art", "UI/later", "Filled");
        WaitBuilt("Art");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Gives up after 20 s without failing; the assertion that follows then shows which count
        // is wrong.
        while ((wide.CachedSizeCount == 0 || later.CachedSizeCount == 0 || off.CachedSizeCount == 0) && waited.Elapsed.TotalSeconds < 20)
            Thread.Sleep(5);

        // The banner and the button share one size. A raster for the inactive 800 × 800 element
        // would give the wide picture a second one.
        Assert.Equal((1, 1, 1), (wide.CachedSizeCount, later.CachedSizeCount, off.CachedSizeCount));
        var root = ScreenManager.LoadScreen("Art");
        root.Find("Filled")!.GetComponent<Image>()!.Sprite = h.Host.Resources.Load<Sprite>("UI/later");
        // Makes the button show its disabled sprite, which has not been drawn before.
        root.Find("Accept")!.GetComponent<Button>()!.Interactable = false;
        h.Frames();
        // Unchanged counts mean that the frame found each raster at the size made ahead and added
        // none.
        Assert.Equal((1, 1, 1), (wide.CachedSizeCount, later.CachedSizeCount, off.CachedSizeCount));
        Assert.Equal(0.5f, root.RectTransform.LocalScale.X, 3);
    }

    [Fact]
    public void Pictures_already_loaded_are_rasterised_ahead_at_the_size_read_from_the_screen_built_ahead_as_shown()
    {
        using var h = new LayoutHost(new System.Numerics.Vector2(540, 960), draw: true);
        h.Layout("Screens/Result", """
            <Element name="Result">
              <Canvas />
              <CanvasScaler ReferenceResolution="1080,1920" />
              <Element name="Figure" anchor="0.5,0.5" size="760,950" />
            </Element>
            """);
        const string svg = "<svg xmlns='http://www.w3.org/2000/svg' width='8' height='10'><rect width='8' height='10' fill='#0f0'/></svg>";
        // Made straight from text, so these pictures are known to the test alone and not through
        // the resources.
        using var layer = SvgPicture.FromText(svg)!;
        using var overlay = SvgPicture.FromText(svg)!;

        ScreenManager.BuildAhead("Result");
        // The function reads a size from the finished tree: 760 × 950 scaled by half is 380 × 475.
        // Null means that there is no size to prepare.
        ScreenManager.PrepareSizedAhead("Result", [layer, overlay], tree =>
            tree.Find("Figure") is { } figure ? ((int)MathF.Round(figure.RectTransform.WorldRect.Width), (int)MathF.Round(figure.RectTransform.WorldRect.Height)) : null);
        // With no size given this must add no raster, so the layer's count stays at 1.
        ScreenManager.PrepareSizedAhead("Result", [layer], _ => null);
        WaitBuilt("Result");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while ((layer.CachedSizeCount == 0 || overlay.CachedSizeCount == 0) && waited.Elapsed.TotalSeconds < 20) Thread.Sleep(5);

        // The size as the screen shows it (scaled by half), not as built: asking for it finds the raster made ahead.
        Assert.Equal((1, 1), (layer.CachedSizeCount, overlay.CachedSizeCount));
        layer.Rasterise(380, 475);
        overlay.Rasterise(380, 475);
        Assert.Equal((1, 1), (layer.CachedSizeCount, overlay.CachedSizeCount));
    }

    [Fact]
    public void Pictures_loaded_ahead_for_their_own_users_are_handed_over_once_outside_the_cache_and_dropped_when_not_asked_for_again()
    {
        const string svg = "<svg xmlns='http://www.w3.org/2000/svg' width='4' height='4'><rect width='4' height='4'/></svg>";
        _h.Resource("UI/a.svg", svg);
        _h.Resource("UI/b.svg", svg);
        ScreenManager.LoadOwnPicturesAhead(["UI/a", "UI/b", "UI/none"]);
        // Loading runs beside the test and taking gives null until it is done, so this asks again
        // for up to 20 s.
        Sprite? Taken(string key)
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            Sprite? sprite;
            while ((sprite = ScreenManager.TakePictureLoadedAhead(key)) is null && waited.Elapsed.TotalSeconds < 20) Thread.Sleep(5);
            return sprite;
        }

        var a = Taken("UI/a");
        Assert.IsType<SvgPicture>(a?.Vector);
        // The picture belongs to whoever took it; one left in the shared cache could reach a
        // second user.
        Assert.False(_h.Host.Resources.IsCached("UI/a"));
        Assert.Null(ScreenManager.TakePictureLoadedAhead("UI/a"));
        // A key without a resource behind it simply yields null.
        Assert.Null(ScreenManager.TakePictureLoadedAhead("UI/none"));

        // A new request replaces the earlier one, so the picture of b, loaded but not taken, is
        // dropped.
        ScreenManager.LoadOwnPicturesAhead(["UI/a"]);
        Assert.Null(ScreenManager.TakePictureLoadedAhead("UI/b"));
        // The first a was handed over, so this one has to be loaded afresh.
        Assert.NotSame(a, Taken("UI/a"));
    }

    [Fact]
    public void Pictures_loaded_ahead_for_their_own_users_are_rasterised_at_the_size_read_from_a_screen_built_ahead_as_it_will_be_shown()
    {
        using var h = new LayoutHost(new System.Numerics.Vector2(540, 960), draw: true);
        h.Resource("UI/figure.svg", "<svg xmlns='http://www.w3.org/2000/svg' width='20' height='10'><rect width='20' height='10' fill='#f00'/></svg>");
        h.Layout("Screens/Stage", """
            <Element name="Stage">
              <Canvas />
              <CanvasScaler ReferenceResolution="1080,1920" />
              <Element name="Figure" anchor="0.5,0.5" size="400,200" />
            </Element>
            """);
        ScreenManager.BuildAhead("Stage");
        ScreenManager.LoadOwnPicturesAhead(["UI/figure"], "Stage", tree =>
        {
            // The rectangle is already scaled: 400 × 200 in the layout comes out as 200 × 100.
            var r = tree.Find("Figure")!.RectTransform.WorldRect;
            return ((int)r.Width, (int)r.Height);
        });
        var waited = System.Diagnostics.Stopwatch.StartNew();
        Sprite? sprite;
        while ((sprite = ScreenManager.TakePictureLoadedAhead("UI/figure")) is null && waited.Elapsed.TotalSeconds < 20) Thread.Sleep(5);

        var picture = Assert.IsType<SvgPicture>(sprite?.Vector);
        // Checked right after the hand-over, so a picture must not be given out before its raster
        // is made.
        Assert.Equal(1, picture.CachedSizeCount);
        // The raster is of the size the screen's scaler gives (half of the layout's), so drawing there makes no other.
        picture.Rasterise(200, 100);
        Assert.Equal(1, picture.CachedSizeCount);
        // The sprite was handed over outside the cache, so the test frees it itself.
        PictureCache.Free(sprite!);
    }

    [Fact]
    public void A_screen_built_ahead_readies_the_templates_its_components_name_without_adding_any_to_the_scene()
    {
        _h.Layout("prefabs/Row", "<Element name=\"Row\"><MadeCounter Label=\"row\" /></Element>");
        _h.Layout("Screens/Rows", "<Element name=\"Rows\"><Canvas /><RowMaker Row=\"prefabs/Row\" /></Element>");
        // Makes sure that finding the template cached later is due to the build ahead.
        Assert.False(_h.Host.Resources.IsCached("prefabs/Row"));

        ScreenManager.BuildAhead("Rows");
        WaitBuilt("Rows");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!_h.Host.Resources.IsCached("prefabs/Row") && waited.Elapsed.TotalSeconds < 20) Thread.Sleep(5);

        Assert.True(_h.Host.Resources.IsCached("prefabs/Row"), "the row's layout was not read ahead");
        _h.Frames();
        // Includes inactive objects, so even a hidden row made ahead would be found.
        Assert.Empty(_h.Host.Scene.FindObjectsOfType<MadeCounter>(includeInactive: true));
        var root = ScreenManager.LoadScreen("Rows");
        var row = Templates.Create(root.GetComponent<RowMaker>()!.Row!, root);
        Assert.Equal("row", row.GetComponent<MadeCounter>()!.Label);
    }

    [Fact]
    public void Labels_of_a_screen_built_ahead_get_their_rasters_as_its_code_fills_them_and_the_tree_is_left_as_built()
    {
        using var h = new LayoutHost(new System.Numerics.Vector2(540, 960));
        h.Layout("Screens/Page", """
            <Element name="Page">
              <Canvas />
              <CanvasScaler ReferenceResolution="1080,1920" />
              <Element name="Filled" anchor="0.5,0.5" size="600,200"><Text Value="from the layout" BestFit="true" /></Element>
              <Element name="Plain" anchor="0.5,0.5" pos="0,300" size="600,100"><Text Value="a plain label" /></Element>
              <Element name="Off" active="false" size="600,100"><Text Value="not shown" /></Element>
              <Element name="Next" active="false"><Element name="Later" size="600,100"><Text Value="" /></Element></Element>
              <LabelFiller Label="Filled" Later="Next/Later" />
            </Element>
            """);

        ScreenManager.BuildAhead("Page");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!ScreenManager.IsPreparedAhead("Page") && waited.Elapsed.TotalSeconds < 20) Thread.Sleep(5);
        // The filled label, the plain one and the one shown later; the inactive "Off" label gets
        // none.
        Assert.Equal(3, TextRenderer.CachedCount);

        var root = ScreenManager.LoadScreen("Page");
        var label = root.Find("Filled")!.GetComponent<Engine.Text>()!;
        // The code filled the labels ahead, yet the loaded tree must still hold the layout's
        // values until Start runs.
        Assert.Equal(("from the layout", true), (label.Value, label.BestFit));
        // Serves as a mark: a texture made after this one has a higher id, so lower ids prove that
        // a raster existed before the frames.
        var madeBefore = new Texture2D(1, 1).Id;
        h.Frames();
        // Shows the third label only now; its raster too must come from the work ahead.
        root.Find("Next")!.SetActive(true);
        h.Frames();

        Assert.Equal("filled by the screen's code", label.Value);
        var drawn = h.Host.Frame.LastDrawList.Commands.Select(c => c.Texture).OfType<Texture2D>().ToList();
        Assert.Equal(3, drawn.Count);
        Assert.All(drawn, t => Assert.True(t.Id < madeBefore, $"{t.Name} was rasterised in the frame"));
        // Still three, so no label was rasterised again at another size or with other text.
        Assert.Equal(3, TextRenderer.CachedCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_screen_built_ahead_hands_the_pictures_and_labels_its_frame_draws_to_the_uploads_ahead_only_while_a_renderer_takes_them(bool wanted)
    {
        using var h = new LayoutHost(new System.Numerics.Vector2(540, 960), draw: true);
        const string svg = "<svg xmlns='http://www.w3.org/2000/svg' width='20' height='10'><rect width='20' height='10' fill='#f00'/></svg>";
        h.Resource("UI/wide.svg", svg);
        h.Resource("UI/layer.svg", svg);
        h.Layout("Screens/Art", """
            <Element name="Art">
              <Canvas />
              <Element name="Banner" anchor="0.5,0.5" size="400,100"><Image Sprite="UI/wide" /></Element>
              <Element name="Caption" anchor="0.5,0.5" pos="0,200" size="400,100"><Text Value="a caption" /></Element>
              <Element name="Figure" anchor="0.5,0.5" pos="0,-300" size="200,200">
                <FlattenedGroup />
                <Element name="Layer" anchor="stretch"><Image Sprite="UI/layer" /></Element>
              </Element>
            </Element>
            """);
        var uploads = h.Host.UploadsAhead;
        // Set before the build is asked for, because it decides whether pictures are handed over
        // at all.
        uploads.Wanted = wanted;

        ScreenManager.BuildAhead("Art");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!ScreenManager.IsPreparedAhead("Art") && waited.Elapsed.TotalSeconds < 20) Thread.Sleep(5);
        var offered = new List<Texture2D>();
        while (uploads.Next() is { } picture) offered.Add(picture);

        if (!wanted)
        {
            Assert.Empty(offered);
            return;
        }
        // The figure's layer is painted into the group's picture from its pixels: it is not handed over.
        Assert.Equal(["text:a caption", "wide.svg@400x100"], offered.Select(t => t.Name.Split('/').Last()).Order());
        ScreenManager.LoadScreen("Art");
        h.Frames();
        var drawn = h.Host.Frame.LastDrawList.Commands.Select(c => c.Texture?.Id).ToHashSet();
        // Each picture handed over must be one that the frame really draws, the same texture and
        // not an equal copy.
        Assert.All(offered, t => Assert.Contains(t.Id, drawn));
    }

    private void WaitBuilt(string name)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Covers the tree alone; rasters and templates may still be under way when this returns. A
        // build that never comes fails with the screen's name instead of hanging.
        while (!ScreenManager.IsBuiltAhead(name))
        {
            Assert.True(waited.Elapsed.TotalSeconds < 20, $"{name} was not built ahead");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_screen_built_ahead_is_made_on_a_worker_and_wakes_only_when_it_is_loaded_in_the_usual_order()
    {
        ScreenManager.BuildAhead("Next");
        WaitBuilt("Next");
        // Frames pass while the tree waits, to show that they neither wake it nor put it in the
        // scene.
        _h.Frames(3);
        Assert.Equal(2, MadeCounter.Made);
        Assert.Empty(_h.Host.Scene.FindObjectsOfType<MadeCounter>(includeInactive: true));

        var loadFrame = Time.FrameCount;
        var root = ScreenManager.LoadScreen("Next");
        _h.Frames();

        // Still the two made ahead, so loading used that tree and built none.
        Assert.Equal(2, MadeCounter.Made);
        var counter = root.GetComponent<MadeCounter>()!;
        Assert.NotEqual(Environment.CurrentManagedThreadId, counter.MadeOnThread);
        Assert.Equal("built from the layout", counter.Label);
        // Awake and OnEnable run within LoadScreen, before the frame count moves on; Start follows
        // in the next frame.
        Assert.Equal([$"Awake {loadFrame}", $"OnEnable {loadFrame}", $"Start {loadFrame + 1}"], counter.Hooks);
        // The inactive element's component was made but has not woken.
        Assert.Empty(root.Find("Hidden")!.GetComponent<MadeCounter>()!.Hooks);
        Assert.Equal("Next", ScreenManager.CurrentScreen);
    }

    [Fact]
    public void A_tree_built_ahead_is_used_once_then_loads_build_anew()
    {
        ScreenManager.BuildAhead("Next");
        WaitBuilt("Next");
        var first = ScreenManager.LoadScreen("Next");
        _h.Frames();
        var again = ScreenManager.LoadScreen("Next");
        _h.Frames();

        Assert.False(first.IsAlive);
        Assert.NotSame(first, again);
        // Two made ahead and two by the second load.
        Assert.Equal(4, MadeCounter.Made);
        // Awake, OnEnable and Start once each, so the new tree carries no hooks from the first.
        Assert.Equal(3, again.GetComponent<MadeCounter>()!.Hooks.Count);
        Assert.False(ScreenManager.IsBuiltAhead("Next"));
    }

    [Fact]
    public void A_tree_built_before_the_resources_changed_is_dropped_and_a_broken_screen_still_reports_at_its_load()
    {
        ScreenManager.BuildAhead("Next");
        WaitBuilt("Next");
        // What the loader returns does not matter; registering it counts as a change to the
        // resources.
        _h.Host.Resources.RegisterLoader<string>((_, _) => null);
        Assert.False(ScreenManager.IsBuiltAhead("Next"));
        var root = ScreenManager.LoadScreen("Next");
        // Made on the test's own thread, so the tree was built by the load and not taken from the
        // worker.
        Assert.Equal(Environment.CurrentManagedThreadId, root.GetComponent<MadeCounter>()!.MadeOnThread);

        ScreenManager.BuildAhead("Broken");
        // A build that fails gives no sign to wait for, so this only allows it time to happen.
        Thread.Sleep(200);
        Assert.Throws<LayoutException>(() => ScreenManager.LoadScreen("Broken"));
        Assert.True(_h.Test.LogContains("[ScreenManager] cannot load screen Broken"));
        // The failed load must leave the screen shown before in place.
        Assert.Equal("Next", ScreenManager.CurrentScreen);
    }
}
