using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Editor;

public class EditorRowTests
{
    [Fact]
    public void Part_taps_within_a_quarter_second_are_ignored_and_tapping_the_highlighted_part_removes_all_but_eyes_and_mouth()
    {
        using var e = new EditorHost();
        var avatar = e.Avatar;
        e.TapInRow(EditorHost.Layers, "HAIR");
        e.TapInRow(EditorHost.Assets, "prebundled_0");
        Assert.False(e.Panel.CanSelectAsset);
        // Tapped directly because TapInRow first waits for row intros, and the frames it may run
        // could use up the quarter-second block.
        e.Test.Tap(EditorHost.Assets + "/prebundled_1");
        Assert.Equal("prebundled_0", avatar.GetLayerAsset(AVATAR_LAYER.HAIR));

        e.WaitOutTapBlock();
        Assert.True(e.Panel.CanSelectAsset);
        e.Test.Tap(EditorHost.Assets + "/prebundled_1");
        Assert.Equal("prebundled_1", avatar.GetLayerAsset(AVATAR_LAYER.HAIR));
        e.WaitOutTapBlock();
        e.Test.Tap(EditorHost.Assets + "/prebundled_1");
        // The same tap that puts a part on takes it off when the part is already worn.
        Assert.Equal("", avatar.GetLayerAsset(AVATAR_LAYER.HAIR));
        Assert.Empty(e.Highlighted(EditorHost.Assets));
        // Hair may be coloured, so the palette stays offered after the removal.
        Assert.True(e.ColourRowShown);

        // Eyes stay on and still offer their palette; the mouth stays on and, not colourable, is set to white again.
        e.TapInRow(EditorHost.Layers, "EYE");
        // This part is already on, so for hair the tap would have removed it.
        e.TapInRow(EditorHost.Assets, "prebundled_0");
        Assert.Equal("prebundled_0", avatar.GetLayerAsset(AVATAR_LAYER.EYE));
        Assert.Equal(["prebundled_0"], e.Highlighted(EditorHost.Assets));
        Assert.Equal(AvatarAssetDictionary.GetLayerColours(AVATAR_LAYER.EYE).Select(ColourText.Format), e.Row(EditorHost.Colours));

        e.TapInRow(EditorHost.Layers, "MOUTH");
        // Counted before the tap, because setting the mouth to white again is expected to add one
        // step although the part stays.
        var history = e.Editor.HistoryCount;
        e.TapInRow(EditorHost.Assets, "prebundled_0");
        Assert.Equal("prebundled_0", avatar.GetLayerAsset(AVATAR_LAYER.MOUTH));
        Assert.Equal("#FFFFFFFF", avatar.GetLayer(AVATAR_LAYER.MOUTH).Colour);
        Assert.Equal(history + 1, e.Editor.HistoryCount);
        Assert.False(e.ColourRowShown);
    }

    [Fact]
    public void Another_part_of_the_same_layer_keeps_the_colour_row_buttons_and_marks_the_layer_colour_on_them()
    {
        using var e = new EditorHost();
        e.TapInRow(EditorHost.Layers, "HAIR");
        e.TapInRow(EditorHost.Assets, "prebundled_0");
        var buttons = e.Test.Get(EditorHost.Colours).Children.ToList();
        Assert.Equal(AvatarAssetDictionary.GetLayerColours(AVATAR_LAYER.HAIR).Select(ColourText.Format), buttons.Select(b => b.Name));
        var intro = e.Test.Get(EditorHost.Colours).Parent!.GetComponent<ScrollIntroCtrl>()!;
        e.TapInRow(EditorHost.Colours, buttons[3].Name);

        // A new part, then a colour, then the part taken off: the same buttons each time, the intro played again.
        foreach (var (part, colour) in new[] { ("prebundled_1", buttons[3].Name), ("prebundled_1", buttons[5].Name), ("prebundled_2", buttons[5].Name) })
        {
            e.WaitOutTapBlock();
            if (colour != e.Avatar.GetLayer(AVATAR_LAYER.HAIR).Colour) e.TapInRow(EditorHost.Colours, colour);
            e.TapInRow(EditorHost.Assets, part);
            Assert.True(intro.active);
            Assert.True(e.ColourRowShown);
            Assert.Equal(buttons, e.Test.Get(EditorHost.Colours).Children.ToList());
            Assert.Equal([colour], e.Highlighted(EditorHost.Colours).Distinct());   // a palette may offer a colour twice
            Assert.Equal(colour, e.Avatar.GetLayer(AVATAR_LAYER.HAIR).Colour);
        }
    }

    [Fact]
    public void Opening_a_layer_row_prepares_its_parts_off_the_app_thread_so_a_first_tap_shows_the_part_rasterised()
    {
        using var e = new EditorHost();
        e.TapInRow(EditorHost.Layers, "HAIR");
        var key = AvatarAssetDictionary.GetAvatarAssetImagePath(AVATAR_LAYER.HAIR, "prebundled_2")!;
        var keys = new[] { key, key + "_colour", key + "_top" }
            .Where(k => e.Test.Host.Resources.FindFile(k, ResourceStore.SpriteExtensions) is not null).ToList();
        Assert.Contains(key + "_top", keys);
        // Real time passes for the worker; frames keep running meanwhile.
        for (var i = 0; i < 300 && !keys.All(PictureCache.Current.Contains); i++)
        {
            Thread.Sleep(10);
            e.Test.RunFrames(1);
        }
        Assert.All(keys, k => Assert.True(PictureCache.Current.Contains(k), k + " was not prepared"));
        // The third part of the row is in reach of a tap at once: at this large size its rasters alone exceed the
        // memory budget for rasters made ahead, and they are made all the same.
        foreach (var k in keys)
        {
            var picture = PictureCache.Current.RetainSprite(k, () => null)!;
            PictureCache.Current.Release(k);
            Assert.True(((SvgPicture)picture.Vector!).CachedSizeCount > 0, k + ": the raster at the display's size was made ahead");
        }
        var prepared = PictureCache.Current.RetainSprite(key, () => null)!;
        PictureCache.Current.Release(key);

        e.TapInRow(EditorHost.Assets, "prebundled_2");
        var hair = e.Test.Component<AvatarDisplay>()!.GetLayerImage(AVATAR_LAYER.HAIR)!;
        Assert.Same(prepared, hair.Base.Sprite);
        Assert.True(hair.Top.Enabled);

        // Another row lets the hair pictures nobody shows go.
        var unshown = AvatarAssetDictionary.GetAvatarAssetImagePath(AVATAR_LAYER.HAIR, "prebundled_3")!;
        Assert.True(PictureCache.Current.Contains(unshown));
        e.TapInRow(EditorHost.Layers, "EYE");
        e.WaitOutTapBlock();
        e.TapInRow(EditorHost.Assets, "prebundled_2");
        Assert.False(PictureCache.Current.Contains(unshown));
        Assert.True(PictureCache.Current.Contains(key));
    }

    [Fact]
    public void A_part_scrolled_into_view_is_rasterised_ahead_and_its_raster_let_go_when_it_scrolls_out_untapped()
    {
        using var e = new EditorHost();
        e.TapInRow(EditorHost.Layers, "HAIR");
        var rasters = (string id) => AvatarAssetDictionary.GetAvatarAssetImagePath(AVATAR_LAYER.HAIR, id) is { } key
            && PictureCache.Current.RetainSprite(key, () => null) is { } sprite
            ? Released(key, ((SvgPicture)sprite.Vector!).CachedSizeCount) : -1;
        static int Released(string key, int count)
        {
            PictureCache.Current.Release(key);
            return count;
        }
        // Real time passes for the workers; frames keep running meanwhile.
        bool Settled(Func<bool> condition) => AppHost.WaitFor(e.Test, condition, 20);
        // The row's intro glides past later parts: once it rests at its start, only the parts it shows have rasters.
        e.Test.RunFrames(90);
        var last = e.Row(EditorHost.Assets)[^1];
        Assert.Equal(AvatarAssetDictionary.GetAvatarLayerAssets(AVATAR_LAYER.HAIR, null).Count, e.Row(EditorHost.Assets).Count);
        Assert.True(Settled(() => rasters("prebundled_2") == 1 && rasters("prebundled_7") == 0 && rasters(last) == 0),
            "the row's first parts were not prepared, or parts out of view were rasterised");

        var scroll = e.Panel.ScrollContainerAssets!;
        scroll.HorizontalNormalizedPosition = 1;
        Assert.True(Settled(() => rasters(last) == 1), "the part scrolled into view has no raster");
        scroll.HorizontalNormalizedPosition = 0;
        Assert.True(Settled(() => rasters(last) == 0), "the raster of the part scrolled out was kept");
        // The parts prepared when the row opened keep theirs.
        Assert.Equal(1, rasters("prebundled_2"));
    }

    [Fact]
    public void Done_lets_the_rows_rasters_go_but_the_worn_parts_and_editing_again_makes_them_ahead_once_the_power_selector_is_gone()
    {
        using var e = new EditorHost();
        e.TapInRow(EditorHost.Layers, "HAIR");
        e.TapInRow(EditorHost.Assets, "prebundled_0");
        var pictures = (string id) => PictureCache.Current.RetainSprite(AvatarAssetDictionary.GetAvatarAssetImagePath(AVATAR_LAYER.HAIR, id)!, () => null);
        int Rasters(string id)
        {
            if (pictures(id) is not { } sprite) return -1;
            PictureCache.Current.Release(AvatarAssetDictionary.GetAvatarAssetImagePath(AVATAR_LAYER.HAIR, id)!);
            return ((SvgPicture)sprite.Vector!).CachedSizeCount;
        }
        bool Settled(Func<bool> condition) => AppHost.WaitFor(e.Test, condition, 20);
        Assert.True(Settled(() => Rasters("prebundled_2") == 1), "the row's first parts were not prepared");

        e.Test.Tap("AvatarCreator/EditPanel/ButtonDone");
        Assert.Equal(0, Rasters("prebundled_2"));
        Assert.True(Rasters("prebundled_0") > 0, "the worn part lost its raster");
        // The power selector covers the row: nothing is made ahead under it.
        e.Test.Tap("AvatarCreator/PreviewPanel/ButtonChoosePowType");
        e.Test.RunFrames(30);
        Assert.Equal(0, Rasters("prebundled_2"));

        e.Test.Component<AvatarEditorPowerSelect>()!.Close();
        e.Test.Tap("AvatarCreator/PreviewPanel/ButtonEditCharacter");
        Assert.True(Settled(() => Rasters("prebundled_2") == 1), "editing again did not make the row's parts ahead");
        e.WaitOutTapBlock();
        e.TapInRow(EditorHost.Assets, "prebundled_2");
        Assert.Same(pictures("prebundled_2"), e.Test.Component<AvatarDisplay>()!.GetLayerImage(AVATAR_LAYER.HAIR)!.Base.Sprite);
    }

    [Fact]
    public void A_long_row_opens_with_its_first_buttons_at_full_length_then_fills_in_order_and_the_keys_reach_its_end()
    {
        using var e = new EditorHost();
        var hair = AvatarAssetDictionary.AsssetLayerMap[AVATAR_LAYER.HAIR];
        // Remembers where the shipped parts end; everything after this index is added by the test
        // and removed in the finally block.
        var shipped = hair.Count;
        try
        {
            // Repeats the shipped parts in order until the list holds 200. With 30 shipped parts,
            // for example, i = 31 appends hair[1] again.
            for (var i = 0; hair.Count < 200; i++) hair.Add(hair[i % shipped]);
            var ids = hair.Select(r => r.AssetId).ToList();
            e.TapInRow(EditorHost.Layers, "HAIR");
            var content = e.Test.Get(EditorHost.Assets);
            // The upper bound of 199 proves that the row opened before all 200 buttons existed.
            Assert.InRange(content.Children.Count, AvatarEditorUI.PartButtonsAtOnce, 199);
            // Taken while buttons are still missing and compared once they are all there: the row
            // has its final length from the start, so filling it does not shift the scroll range.
            var width = content.RectTransform.Size.X;

            e.Test.RunFrames(15);
            Assert.Equal(ids, e.Row(EditorHost.Assets));
            Assert.Equal(width, content.RectTransform.Size.X);
            // Buttons made later are marked like the first ones: only the part worn shows its highlight.
            Assert.Equal(ids.Count(id => id == e.Editor.GetLayerAsset(AVATAR_LAYER.HAIR)), e.Highlighted(EditorHost.Assets).Count);

            // Back from the end: the keyboard lands on the row's real last button, scrolled into sight.
            e.Test.PressKey(Key.Tab, shift: true);
            e.Test.PressKey(Key.Left);
            var focused = e.Test.Component<KeyboardFocus>()!.Focused!.Element;
            Assert.Same(content.Children[^1], focused);
        }
        finally
        {
            // The length is read here, so this also cleans up when the test fails midway.
            hair.RemoveRange(shipped, hair.Count - shipped);
        }
    }

    [Fact]
    public void A_part_put_on_a_white_layer_takes_its_thumbnail_colour_in_the_same_undo_step()
    {
        using var e = new EditorHost();
        var avatar = e.Avatar;
        var hairBefore = avatar.GetLayer(AVATAR_LAYER.HAIR);
        e.TapInRow(EditorHost.Layers, "HAIR");
        var history = e.Editor.HistoryCount;

        // The afro's thumbnail is dark brown, a colour of the hair palette.
        e.TapInRow(EditorHost.Assets, "prebundled_2");
        Assert.Equal("#461D00FF", avatar.GetLayer(AVATAR_LAYER.HAIR).Colour);
        Assert.Equal(["#461D00FF"], e.Highlighted(EditorHost.Colours));
        // Part and colour together make one step, so the single undo below must take back both.
        Assert.Equal(history + 1, e.Editor.HistoryCount);

        e.Panel.handleUndo();
        Assert.Equal(hairBefore.AssetId, avatar.GetLayerAsset(AVATAR_LAYER.HAIR));
        Assert.Equal(hairBefore.Colour, avatar.GetLayer(AVATAR_LAYER.HAIR).Colour);

        // A colour the child chose stays when another part goes on.
        e.WaitOutTapBlock();
        // The undo made the layer white again, so the part brings its thumbnail colour once more
        // before another colour is chosen over it.
        e.TapInRow(EditorHost.Assets, "prebundled_2");
        e.TapInRow(EditorHost.Colours, "#F17DA4FF");
        e.WaitOutTapBlock();
        e.TapInRow(EditorHost.Assets, "prebundled_3");
        // The layer is no longer white when the next part goes on, so the automatic colour stays
        // away.
        Assert.Equal("#F17DA4FF", avatar.GetLayer(AVATAR_LAYER.HAIR).Colour);
        Assert.Equal(["#F17DA4FF"], e.Highlighted(EditorHost.Colours));
    }

    [Fact]
    public void A_campaign_category_lists_only_its_own_layers_and_parts_and_offers_its_own_palette()
    {
        // The content has to be stored before the app starts up, as the category tabs are built
        // from it.
        using var e = new EditorHost(beforeBoot: WriteCampaignContent);

        // The configuration also holds the campaign "empty", which is missing here because it has
        // no parts.
        Assert.Equal(["ButtonSelf", "ButtonGear", "space", "bare"], e.Test.Get(EditorHost.Categories).Children.Select(c => c.Name));
        Assert.Equal("Space Crew", e.Test.Get(EditorHost.Categories + "/space/space/Label").GetComponent<Text>()!.Value);
        Assert.True(e.Test.LogContains("campaign.ButtonText: Space Crew"));

        // The normal range lists the downloaded part of no campaign first and never the campaign's parts.
        e.TapInRow(EditorHost.Layers, "HAIR");
        var hair = e.Row(EditorHost.Assets);
        Assert.Equal("plain_hair", hair[0]);
        Assert.DoesNotContain("space_hair", hair);
        // Everything after the first button must equal the shipped list exactly, which also rules
        // out the other campaign's bare_hair.
        Assert.Equal(AvatarAssetDictionary.assetDictionary.AssetsHair!.Select(a => a.AssetId), hair.Skip(1));

        // The campaign's own icon where it has one, the standard layer icon elsewhere.
        var hairIcon = Sprite.Create(new Texture2D(4, 4));
        // Set before the category is tapped, so that the layer row finds it when it is built. The
        // top gets none and shows the fallback.
        ModelAppConfig.SetCampaignLayerSprite("space", AVATAR_LAYER.HAIR, hairIcon);
        e.Test.Tap(EditorHost.Categories + "/space/space");
        Assert.Equal(["space"], e.ChosenCategories());
        Assert.Equal(["HAIR", "TOP"], e.Row(EditorHost.Layers));
        Assert.Same(hairIcon, LayerIcon(e, "HAIR"));
        Assert.Same(AvatarAssetDictionary.GetAvatarLayerThumb(AVATAR_LAYER.TOP), LayerIcon(e, "TOP"));
        Assert.Equal(["HAIR"], e.ChosenLayers());
        Assert.Equal(["space_hair"], e.Row(EditorHost.Assets));
        var thumbnail = e.Test.Get(EditorHost.Assets + "/space_hair/inner/thumbnail").GetComponent<Image>()!;
        // The thumbnail arrives after its button, so the test runs frames for up to three seconds
        // until it shows.
        Assert.True(e.Test.RunUntil(() => thumbnail.Enabled && thumbnail.Sprite is not null, 3f));

        e.TapInRow(EditorHost.Assets, "space_hair");
        Assert.Equal("space_hair", e.Avatar.GetLayerAsset(AVATAR_LAYER.HAIR));
        // The campaign stores its colours without alpha; the row names them with full alpha, so
        // #123456 becomes #123456FF.
        Assert.Equal(["#123456FF", "#FFAA00FF"], e.Row(EditorHost.Colours));
        e.TapInRow(EditorHost.Colours, "#FFAA00FF");
        Assert.Equal("#FFAA00FF", e.Avatar.GetLayer(AVATAR_LAYER.HAIR).Colour);

        e.TapInRow(EditorHost.Layers, "TOP");
        Assert.Equal(["space_top"], e.Row(EditorHost.Assets));
        Assert.False(e.ColourRowShown);
        // The hidden colour row waits one row height below its place.
        var wrap = e.Test.Get("AvatarCreator/EditPanel/ColourRowSlot/ColourRowWrap").RectTransform;
        var rowHeight = e.Test.Get(EditorHost.Colours).RectTransform.Size.Y;
        // With a height of zero the position check below would also pass for a row that never
        // moved.
        Assert.True(rowHeight > 0);
        Assert.Equal(new Vector2(0, -rowHeight), wrap.AnchoredPosition);

        // A colourable part of a campaign without colours slides in an empty, opaque row with no intro.
        // The fourth tab lies past the bar's right edge until the bar is scrolled there.
        e.Test.Get("AvatarCreator/EditPanel/CategoryBar").GetComponent<ScrollRect>()!.HorizontalNormalizedPosition = 1;
        e.Test.Tap(EditorHost.Categories + "/bare/bare");
        Assert.Equal(["bare"], e.ChosenCategories());
        e.TapInRow(EditorHost.Assets, "bare_hair");
        Assert.Equal("bare_hair", e.Avatar.GetLayerAsset(AVATAR_LAYER.HAIR));
        Assert.True(e.ColourRowShown);
        Assert.Empty(e.Row(EditorHost.Colours));
        // Zero is the shown position, so the row has slid all the way up even though it holds no
        // colours.
        Assert.Equal(Vector2.Zero, wrap.AnchoredPosition);
        Assert.False(e.Test.Get(EditorHost.Colours).Parent!.GetComponent<ScrollIntroCtrl>()!.active);
    }

    /// <summary>
    /// The three cases are a text that fits at the full size of 54, one that fits after shrinking,
    /// and one that is still too long at the smallest size, 40.5, and gets cut. A fontSize of 0
    /// means that no exact size is expected, just one between the two limits.
    /// </summary>
    [Theory]
    [InlineData("Bare", "Bare", 54f)]
    [InlineData("Intergalactic Crew", "Intergalactic Crew", 0f)]   // fits once the font is a little smaller
    [InlineData("The Great Intergalactic Space Crew Adventure Club", "…", 40.5f)]
    public void A_campaign_label_too_long_for_its_tab_is_shrunk_then_cut_and_never_widens_the_bar(string buttonText, string shown, float fontSize)
    {
        using var e = new EditorHost(beforeBoot: () =>
        {
            WriteCampaignContent();
            // Index 2 is the campaign "bare" in the list that WriteCampaignContent sets up. That
            // method has already saved the old text, so the configuration is saved again after the
            // change.
            ModelAppConfig.AppCampaigns![2].ButtonText = buttonText;
            ModelAppConfig.SaveAppConfig();
        });
        e.Test.RunFrames(2);

        var tab = e.Test.Get(EditorHost.Categories + "/bare/bare");
        var fitter = tab.GetComponent<CategoryTabFitter>()!;
        var label = tab.Find("Label")!.GetComponent<Text>()!;
        Assert.InRange(tab.RectTransform.Size.X, fitter.minWidth, fitter.maxWidth);
        Assert.True(label.PreferredWidth <= label.RectTransform.Size.X, $"'{label.Value}' runs out of its tab");
        if (shown == "…")
        {
            Assert.EndsWith("…", label.Value);
            // Without its ellipsis, the shown text must be the beginning of the full one: "The
            // Great…" would pass for a name that starts with "The Great".
            Assert.StartsWith(label.Value[..^1], buttonText);
        }
        else Assert.Equal(shown, label.Value);
        // The shrunken case stays below 54, which proves it was made smaller, and does not go
        // under 40.5, where cutting takes over.
        if (fontSize > 0) Assert.Equal(fontSize, label.FontSize);
        else Assert.InRange(label.FontSize, 40.5f, 53.9f);
    }

    /// <summary>
    /// A missing button or image throws here, whereas an image without a sprite gives null for the
    /// caller to compare.
    /// </summary>
    private static Sprite? LayerIcon(EditorHost e, string layer) =>
        e.Test.Get(EditorHost.Layers + "/" + layer).FindDescendant("thumbnail")!.GetComponent<Image>()!.Sprite;

    /// <summary>A stored configuration with one campaign and a downloaded-part table with its parts and one normal part.</summary>
    private static void WriteCampaignContent()
    {
        // An installation that has run before, so the start-up version check keeps the stored content.
        Preferences.SetInt(ModelAppConfig.PrefVersion, ModelAppConfig.VersionNumber(Application.Version));
        // The order matters: the tabs are expected in this sequence, and the label test picks
        // "bare" by its index.
        ModelAppConfig.AppCampaigns =
        [
            new AppCampaign { Id = "space", Name = "Space", ButtonText = "Space Crew", Colours = ["#123456", "#FFAA00"] },
            // A campaign with no parts on any layer: nothing to show, so it gets no tab.
            new AppCampaign { Id = "empty", Name = "Empty", ButtonText = "Empty" },
            new AppCampaign { Id = "bare", Name = "Bare", ButtonText = "Bare" },
        ];
        ModelAppConfig.SaveAppConfig();

        var folder = Application.PersistentDataPath + "/parts/";
        Directory.CreateDirectory(folder);
        var png = PictureCodec.EncodePng(new Texture2D(8, 8));
        // Writes the picture and the thumbnail before returning a record that points at them, so
        // the table never names a file that is not there. An empty campaign id puts the part in
        // the normal range.
        AvatarAssetDataCMS Part(string id, string campaign)
        {
            File.WriteAllBytes(folder + id + ".png", png);
            File.WriteAllBytes(folder + id + "_thumb.png", png);
            return new AvatarAssetDataCMS
            {
                AssetId = id, CampaignId = campaign, ImageUrl = folder + id + ".png", ThumbUrl = folder + id + "_thumb.png",
            };
        }
        // The lines below add to the lists for hair and top directly, so the loaded table must
        // already have an entry for both layers.
        var table = AvatarAssetDictionary.loadDynamicAssetDictionary();
        table[AVATAR_LAYER.HAIR].Add(Part("plain_hair", ""));
        table[AVATAR_LAYER.HAIR].Add(Part("space_hair", "space"));
        table[AVATAR_LAYER.HAIR].Add(Part("bare_hair", "bare"));
        var top = Part("space_top", "space");
        // The one part in this table with the flag set; the category test expects no colour row
        // while the TOP layer is open.
        top.ForceBlockColour = true;
        table[AVATAR_LAYER.TOP].Add(top);
        // The parts were added to the loaded table in memory; saving it puts them where the
        // starting app reads them.
        AvatarAssetDictionary.SaveDynamicAssetDictionary(table);
    }
}
