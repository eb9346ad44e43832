/*
 * Checks the layout adapters on elements built in code under a bare canvas, against sizes, places
 * and cell sizes given in pixels. Screen opens a host of the wanted size and keeps it in the
 * shared field, so it must run before Grid or any direct use of that field; Place calls it itself.
 * Control and Grid then build the element, give it recognisable starting values and add the
 * adapter last. What an adapter changed, and what it left alone, is read back from the rectangle
 * or the grid.
 */
using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Layout;

/// <summary>The layout adapters on one unscaled canvas, so local units are screen pixels.</summary>
public sealed class AdapterTests : IDisposable
{
    /// <summary>
    /// Null until Screen has run; the later uses with a null-forgiving mark rely on that order.
    /// </summary>
    private TestHost? _test;

    public void Dispose() => _test?.Dispose();

    /// <summary>
    /// Replaces any earlier host, because one test may open several screens in turn: the test
    /// outside the bands calls Place five times. Disposing the old host here leaves just the last
    /// one for Dispose.
    /// </summary>
    private Element Screen(int w, int h)
    {
        _test?.Dispose();
        _test = new TestHost(new TestHostOptions { ScreenSize = new Vector2(w, h) });
        var root = new Element("Canvas");
        root.AddComponent<Canvas>();
        _test.Host.Scene.Add(root);
        return root;
    }

    /// <summary>A control as the screen data has it: 50 × 50 at (7, 9).</summary>
    private static Element Control<T>(Element parent) where T : Component, new()
    {
        var e = new Element(typeof(T).Name);
        // Size, place and parent are set before the component is added, because an adapter may act
        // while it is being added. Setting them afterwards would overwrite its result.
        e.RectTransform.SizeDelta = new Vector2(50, 50);
        e.RectTransform.AnchoredPosition = new Vector2(7, 9);
        e.SetParent(parent);
        e.AddComponent<T>();
        return e;
    }

    private static (Vector2 Size, Vector2 Position) Placed(Element e) => (e.RectTransform.Size, e.RectTransform.AnchoredPosition);

    /// <summary>
    /// Fractions are cut off, not rounded: the language button's offset is -(w / 50), so 1536 gives
    /// -30 (from 30.72) and 1080 gives -21 (from 21.6). The last two rows still expect (7, 9), the
    /// place Control set, since those adapters change the size alone.
    /// </summary>
    [Theory]
    [InlineData(nameof(BackBtnPosAndSize), 1536, 2048, 204, 204, -384, 0)]
    [InlineData(nameof(LangComboBtnPosSize), 1536, 2048, 153, 153, -30, 0)]
    [InlineData(nameof(CheckBtnPosAndSize), 1080, 1920, 174, 174, 308, 0)]
    [InlineData(nameof(B_BackOutSizeCtrl), 1080, 1920, 810, 320, 0, -357)]
    [InlineData(nameof(RecycleBtnPosAndSize), 1080, 2340, 180, 180, 0, 0)]
    [InlineData(nameof(BackBtnPosAndSize), 1080, 2340, 180, 180, -332, 0)]
    [InlineData(nameof(LangComboBtnPosSize), 1080, 2340, 156, 156, -21, 0)]
    [InlineData(nameof(B_BackOutSizeCtrl), 1080, 2340, 945, 334, 0, -414)]
    [InlineData(nameof(TandCCloseBtnSizePos), 1080, 1920, 147, 147, 7, 9)]
    [InlineData(nameof(ArrowSizeCtrl), 1080, 1920, 490, 490, 7, 9)]
    public void Sizes_and_places_by_band_with_whole_number_divisions(string adapter, int w, int h, float sw, float sh, float x, float y)
    {
        var e = Place(adapter, w, h);
        Assert.Equal((new Vector2(sw, sh), new Vector2(x, y)), Placed(e));
    }

    /// <summary>Exact band limits, the gaps between bands and landscape screens are no band.</summary>
    [Theory]
    [InlineData(1000, 1400)]
    [InlineData(1000, 1500)]
    [InlineData(1000, 1800)]
    [InlineData(1000, 1900)]
    [InlineData(1000, 1450)]
    [InlineData(1000, 1850)]
    [InlineData(1000, 1200)]
    [InlineData(1280, 800)]
    public void Outside_the_bands_sizes_stay_and_only_the_two_every_band_positions_apply(int w, int h)
    {
        // Confirms first that the size belongs to no band, so that a failure further down points
        // to an adapter and not to the test data.
        Assert.Equal(AspectBand.None, new ScreenMetrics(w, h).Band);
        var data = (new Vector2(50, 50), new Vector2(7, 9));
        Assert.Equal(data, Placed(Place(nameof(BackBtnPosAndSize), w, h)));
        Assert.Equal(data, Placed(Place(nameof(CheckBtnPosAndSize), w, h)));
        Assert.Equal(data, Placed(Place(nameof(B_BackOutSizeCtrl), w, h)));
        // The place goes to zero without a band, while the size stays at the 50 × 50 from Control.
        Assert.Equal((new Vector2(50, 50), Vector2.Zero), Placed(Place(nameof(RecycleBtnPosAndSize), w, h)));
        // Both operands are integers, so the division drops the remainder: a width of 1000 gives
        // -20, and 1280 gives -25.
        Assert.Equal((new Vector2(50, 50), new Vector2(-(w / 50), 0)), Placed(Place(nameof(LangComboBtnPosSize), w, h)));
    }

    [Fact]
    public void Sizes_are_screen_pixels_under_a_scaled_canvas()
    {
        var root = Screen(540, 960);
        var scaler = root.AddComponent<CanvasScaler>();
        // Half the reference in both directions, so one local unit is drawn as half a pixel. The
        // adapter has to allow for that: 87 pixels need 174 local units, and 87 units would show
        // as 43.5 pixels.
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        var e = Control<CheckBtnPosAndSize>(root);
        _test!.RunFrames(2);
        Assert.Equal(87, e.RectTransform.WorldRect.Width, 2);
        // 270 is the middle of the 540 pixel screen, and 154 is the offset from it, also in screen
        // pixels.
        Assert.Equal(270 + 154, e.RectTransform.WorldRect.Center.X, 2);
    }

    [Fact]
    public void The_back_out_bar_is_placed_on_creation_before_any_frame()
    {
        var root = Screen(1080, 1920);
        var e = Control<B_BackOutSizeCtrl>(root);
        // Neither Screen nor Control runs a frame, so this size can only have been set while the
        // component was being added. Going through Place would hide a late placement, as it runs
        // one.
        Assert.Equal(new Vector2(810, 320), e.RectTransform.Size);
    }

    /// <summary>
    /// Opens a fresh screen for each call. A new adapter needs its own arm in the switch, because a
    /// name not listed there gets ArrowSizeCtrl.
    /// </summary>
    private Element Place(string adapter, int w, int h)
    {
        var root = Screen(w, h);
        var e = adapter switch
        {
            nameof(BackBtnPosAndSize) => Control<BackBtnPosAndSize>(root),
            nameof(CheckBtnPosAndSize) => Control<CheckBtnPosAndSize>(root),
            nameof(RecycleBtnPosAndSize) => Control<RecycleBtnPosAndSize>(root),
            nameof(LangComboBtnPosSize) => Control<LangComboBtnPosSize>(root),
            nameof(B_BackOutSizeCtrl) => Control<B_BackOutSizeCtrl>(root),
            nameof(TandCCloseBtnSizePos) => Control<TandCCloseBtnSizePos>(root),
            _ => Control<ArrowSizeCtrl>(root),
        };
        _test!.RunFrames(1);
        return e;
    }

    /// <summary>
    /// Needs an open screen, whose canvas is the scene's first root. The adapter sits beside the
    /// grid on the content element, while the size it works from belongs to the parent, which is
    /// returned so that a test can resize it.
    /// </summary>
    private (GridLayoutGroup Grid, Element Parent) Grid<T>(Vector2 parentSize) where T : Component, new()
    {
        var parent = new Element("Row");
        parent.RectTransform.SizeDelta = parentSize;
        parent.SetParent(_test!.Host.Scene.Roots[0]);
        var content = new Element("Content");
        content.SetParent(parent);
        var grid = content.AddComponent<GridLayoutGroup>();
        // Marker values: a cell still 1 × 1 or a spacing still (3, 4) after the frame shows that
        // the adapter did not write it.
        grid.CellSize = new Vector2(1, 1);
        grid.Spacing = new Vector2(3, 4);
        content.AddComponent<T>();
        _test.RunFrames(1);
        return (grid, parent);
    }

    [Fact]
    public void Grid_adapters_size_cells_from_the_parent_rectangle()
    {
        Screen(1080, 1920);
        var (pref, _) = Grid<ItemPrefSizeCtrl>(new Vector2(900, 206));
        // The height of 206 gives cells of 200 and a gap of 20; the resize test gets 100 and 10
        // from a height of 106.
        Assert.Equal((new Vector2(200, 200), new Vector2(20, 0)), (pref.CellSize, pref.Spacing));
        var (five, _) = Grid<ParentItemSizeCtrl>(new Vector2(1006, 300));
        // The width decides here: 1006 gives 200, which fits five cells with 6 left over. The
        // marker spacing stays.
        Assert.Equal((new Vector2(200, 200), new Vector2(3, 4)), (five.CellSize, five.Spacing));
        var (avatar, _) = Grid<AvatarObjCtrl>(new Vector2(900, 500));
        Assert.Equal((new Vector2(400, 500), new Vector2(3, 4)), (avatar.CellSize, avatar.Spacing));
        var (list, listParent) = Grid<OutItemContentSizeCtrl>(new Vector2(700, 840));
        Assert.Equal((new Vector2(600, 105), new Vector2(0, 40)), (list.CellSize, list.Spacing));
        // The adapter also exposes the numbers it worked out, and they must agree with what it
        // wrote to the grid.
        var sizes = list.GetComponent<OutItemContentSizeCtrl>()!;
        Assert.Equal((600f, 105f, 40f), (sizes.width, sizes.height, sizes.space));
    }

    [Fact]
    public void Only_the_row_cells_follow_a_resize_on_the_next_frame()
    {
        Screen(1080, 1920);
        var (pref, prefParent) = Grid<ItemPrefSizeCtrl>(new Vector2(900, 206));
        var (five, fiveParent) = Grid<ParentItemSizeCtrl>(new Vector2(1006, 300));
        // The parents shrink while the screen keeps its size. The row adapter watches the screen's
        // pixel count, so this alone must not trigger it.
        prefParent.RectTransform.SizeDelta = new Vector2(900, 106);
        fiveParent.RectTransform.SizeDelta = new Vector2(506, 300);
        _test!.RunFrames(1);
        Assert.Equal(new Vector2(200, 200), pref.CellSize); // same pixel count: not sized again

        // The count goes from 2,073,600 to 2,527,200, and the next frame therefore sizes the row
        // cells from the parent height of 106 set earlier.
        _test.Host.ScreenSize = new Vector2(1080, 2340);
        _test.RunFrames(1);
        Assert.Equal(new Vector2(100, 100), pref.CellSize);
        Assert.Equal(new Vector2(10, 0), pref.Spacing);
        Assert.Equal(1080L * 2340, pref.GetComponent<ItemPrefSizeCtrl>()!.prevScreenSize);
        // This adapter does not follow the screen: at 506 wide its cells would come to 100 by the
        // same sum that gave 200 from 1006.
        Assert.Equal(new Vector2(200, 200), five.CellSize);
    }

    [Fact]
    public void Slide_runs_from_half_the_switch_width_left_to_its_place()
    {
        var root = Screen(1080, 1920);
        var @switch = new Element("Switch");
        @switch.RectTransform.SizeDelta = new Vector2(300, 80);
        @switch.SetParent(root);
        var knob = new Element("Knob");
        knob.SetParent(@switch);
        var tween = knob.AddComponent<PositionTween>();
        var slide = knob.AddComponent<TweenSlideCtrl>();
        (slide.tweenAnimator, slide.switchObj, slide.entry, slide.end) = (tween, @switch, Ease.BackOut, Ease.Linear);
        // The references and curves are assigned after the component was added, so it has to read
        // them during this frame. The start is then half of 300 to the left, -150, and the end is
        // the knob's own place.
        _test!.RunFrames(1);
        Assert.Equal((new Vector2(-150, 0), Vector2.Zero, Ease.BackOut, Ease.Linear), (tween.From, tween.To, tween.EntryCurve, tween.ExitCurve));
    }

    [Fact]
    public void Asset_display_tints_only_when_allowed_and_clears_to_its_default_or_hides()
    {
        var root = Screen(1080, 1920);
        var picture = Sprite.Create(new Texture2D(4, 4));
        var fallback = Sprite.Create(new Texture2D(4, 4));
        (AvatarAssetCtrl Ctrl, Image Image) Display(Sprite? defaultSprite)
        {
            var e = new Element("Asset");
            e.SetParent(root);
            var image = e.AddComponent<Image>();
            var ctrl = e.AddComponent<AvatarAssetCtrl>();
            ctrl.AssetDisplayImage = image;
            ctrl.AssetDisplayDefault = defaultSprite;
            return (ctrl, image);
        }

        var (withDefault, shown) = Display(fallback);
        var (bare, hidden) = Display(null);
        // Each display starts out cleared in this frame: index -1, with the default sprite shown,
        // or the element inactive when there is none.
        _test!.RunFrames(1);
        Assert.Equal((fallback, -1, true), (shown.Sprite, withDefault.AssetIndex, shown.Element.ActiveSelf));
        Assert.Equal((null, false), (hidden.Sprite, hidden.Element.ActiveSelf));

        var red = new Color(1, 0, 0, 1);
        // Tinting has not been allowed yet, so the colour is merely remembered and the image stays
        // white.
        withDefault.color = red;
        withDefault.SetAsset(picture, 4);
        Assert.Equal((picture, 4, Color.White), (shown.Sprite, withDefault.AssetIndex, shown.Color));
        // No frame runs between here and the assertions, so the setter itself must recolour the
        // image, in both directions.
        withDefault.CanTint = true;
        Assert.Equal(red, shown.Color);
        withDefault.CanTint = false;
        Assert.Equal(Color.White, shown.Color);

        // Setting an asset has to activate the element again, since clearing without a default
        // switches it off.
        bare.SetAsset(picture, 2);
        Assert.True(hidden.Element.ActiveSelf);
        bare.ClearAsset();
        Assert.Equal((null, -1, false), (hidden.Sprite, bare.AssetIndex, hidden.Element.ActiveSelf));
    }
}
