using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Editor;

public class EditorSessionTests
{
    private const string Selector = "AvatarCreator/EditPanel/AvatarPowerSelector";
    private const string Powers = Selector + "/Panel/PowerRow/Scroll/Content";

    [Fact]
    public void A_child_dresses_an_avatar_from_create_to_the_result_screen()
    {
        using var e = new EditorHost();
        var avatar = e.Avatar;

        // The editor opens on SELF with the skin chosen: one swatch per skin colour, the current one highlighted.
        Assert.Equal("AvatarCreator", e.App.CurrentScreen);
        Assert.Equal(["ButtonSelf"], e.ChosenCategories());
        Assert.Equal(["SKIN", "EYE", "MOUTH", "HAIR", "FACIAL"], e.Row(EditorHost.Layers));
        Assert.Equal(["SKIN"], e.ChosenLayers());
        Assert.Equal(AvatarAssetDictionary.GetLayerColours(AVATAR_LAYER.SKIN).Select(ColourText.Format), e.Row(EditorHost.Assets));
        Assert.Equal(["#FBDFD0FF"], e.Highlighted(EditorHost.Assets));
        Assert.False(e.ColourRowShown);
        Assert.Null(e.Test.Find("AvatarCreator/PreviewPanel"));
        Assert.Null(e.Test.Find(Selector));

        e.TapInRow(EditorHost.Assets, "#C0814BFF");
        Assert.Equal("#C0814BFF", avatar.GetLayer(AVATAR_LAYER.SKIN).Colour);
        Assert.Equal(["#C0814BFF"], e.Highlighted(EditorHost.Assets));

        e.Test.Tap(EditorHost.Categories + "/ButtonGear/Tab");
        Assert.Equal(["ButtonGear"], e.ChosenCategories());
        Assert.Equal(["GLASSES", "ONESIE", "TOP", "BOTTOM", "SHOE", "ACCESSORY", "ACCESSORY_FLOOR", "PETS_FLOOR"], e.Row(EditorHost.Layers));
        Assert.Equal(["GLASSES"], e.ChosenLayers());

        // A top with a colour overlay brings in the colour row with the standard palette; a colour tap recolours it.
        e.TapInRow(EditorHost.Layers, "TOP");
        e.TapInRow(EditorHost.Assets, "prebundled_2");
        Assert.Equal("prebundled_2", avatar.GetLayerAsset(AVATAR_LAYER.TOP));
        Assert.Equal(["prebundled_2"], e.Highlighted(EditorHost.Assets));
        Assert.True(e.ColourRowShown);
        Assert.Equal(15, e.Row(EditorHost.Colours).Count);
        e.TapInRow(EditorHost.Colours, "#85B4E8FF");
        Assert.Equal("#85B4E8FF", avatar.GetLayer(AVATAR_LAYER.TOP).Colour);
        Assert.Equal(["#85B4E8FF"], e.Highlighted(EditorHost.Colours));

        e.TapInRow(EditorHost.Layers, "BOTTOM");
        Assert.False(e.ColourRowShown);
        e.TapInRow(EditorHost.Assets, "prebundled_1");
        e.WaitOutTapBlock();

        // A onesie empties the top and the bottom; one undo brings both back and takes the onesie off.
        e.TapInRow(EditorHost.Layers, "ONESIE");
        e.TapInRow(EditorHost.Assets, "prebundled_0");
        Assert.Equal(("prebundled_0", "", ""), Outfit(avatar));
        e.Test.Tap("AvatarCreator/EditPanel/ButtonUndo");
        Assert.Equal(("", "prebundled_2", "prebundled_1"), Outfit(avatar));
        Assert.Equal("#85B4E8FF", avatar.GetLayer(AVATAR_LAYER.TOP).Colour);

        // Ctrl+Z undoes too (the bottom); Z alone does nothing.
        e.Test.PressKey(Key.Z);
        Assert.Equal("prebundled_1", avatar.GetLayerAsset(AVATAR_LAYER.BOTTOM));
        e.Test.PressKey(Key.Z, ctrl: true);
        Assert.Equal("", avatar.GetLayerAsset(AVATAR_LAYER.BOTTOM));
        Assert.Equal("prebundled_2", avatar.GetLayerAsset(AVATAR_LAYER.TOP));

        // Reset asks first: cancel keeps everything, confirm starts again on SELF.
        var before = avatar.CloneCostume();
        var history = e.Editor.HistoryCount;
        e.Test.Tap("AvatarCreator/EditPanel/ButtonReset");
        Assert.Equal("Are you sure you want to start again?", e.Test.Get("OverlayConfirmAction/Panel/TitleBox").GetComponent<Text>()!.Value);
        e.Test.Tap("OverlayConfirmAction/Panel/ButtonCancel");
        Assert.Null(e.Test.Find("OverlayConfirmAction"));
        Assert.True(e.Test.LogContains("cancel"));
        Assert.Equal(before, avatar.CloneCostume());
        e.Test.Tap("AvatarCreator/EditPanel/ButtonReset");
        e.Test.Tap("OverlayConfirmAction/Panel/ButtonConfirm");
        Assert.Null(e.Test.Find("OverlayConfirmAction"));
        Assert.Equal(AvatarStructure.DEFAULT_COSTUME, avatar.GetCostume());
        Assert.Equal(history, e.Editor.HistoryCount);
        Assert.Equal(["ButtonSelf"], e.ChosenCategories());
        Assert.Equal(["#FBDFD0FF"], e.Highlighted(EditorHost.Assets));
        // The reset recorded nothing: an undo now goes back to before the last recorded change, the top's colour,
        // so the top shows the colour of its thumbnail that it took when it was put on.
        e.Test.Tap("AvatarCreator/EditPanel/ButtonUndo");
        Assert.Equal(("prebundled_2", "#B5F2DBFF"), (avatar.GetLayerAsset(AVATAR_LAYER.TOP), avatar.GetLayer(AVATAR_LAYER.TOP).Colour));
        Assert.Equal("#C0814BFF", avatar.GetLayer(AVATAR_LAYER.SKIN).Colour);

        // Done shows the preview; choosing a power type returns to the panel with the selector open.
        e.Test.Tap("AvatarCreator/EditPanel/ButtonDone");
        Assert.Null(e.Test.Find("AvatarCreator/EditPanel"));
        e.Test.Get("AvatarCreator/PreviewPanel");
        e.Test.Tap("AvatarCreator/PreviewPanel/ButtonChoosePowType");
        Assert.Null(e.Test.Find("AvatarCreator/PreviewPanel"));
        e.Test.Get(Selector);
        var continueButton = e.Test.Get(Selector + "/Panel/ButtonContinue").GetComponent<Button>()!;
        Assert.False(continueButton.Interactable);
        Assert.Equal(["Super Strength", "Flight", "Super Speed", "Invisibility", "Magic", "Nature", "NONE"], e.Row(Powers));

        e.TapInRow(Powers, "Magic");
        Assert.True(continueButton.Interactable);
        Assert.Equal(PowerSprite("Magic_selected"), e.Test.Get(Powers + "/Magic").GetComponent<Image>()!.Sprite);
        e.Test.Tap(continueButton.Element);
        Assert.Equal("AvatarCreatorResult", e.App.CurrentScreen);
        Assert.Same(avatar, AppController.UserAvatar);
        Assert.Equal("Magic", avatar.PowerType);
        e.Test.RunFrames(1);
        Assert.Equal("Magic", e.Test.Get("AvatarCreatorResult/PictureArea/Caption").GetComponent<Text>()!.Value);

        // Edit again: the same avatar with its parts and a fresh history; "NONE" stores the empty power type.
        e.Test.Tap("AvatarCreatorResult/OptionsBar/ButtonEditAvatar");
        e.Test.RunFrames(1);
        Assert.Equal("AvatarCreator", e.App.CurrentScreen);
        Assert.Same(avatar, AppController.UserAvatar);
        Assert.Equal(0, e.Editor.HistoryCount);
        e.Test.Tap("AvatarCreator/EditPanel/ButtonDone");
        e.Test.Tap("AvatarCreator/PreviewPanel/ButtonChoosePowType");
        e.TapInRow(Powers, "NONE");
        e.Test.Tap(Selector + "/Panel/ButtonContinue");
        Assert.Equal("AvatarCreatorResult", e.App.CurrentScreen);
        Assert.Equal("", avatar.PowerType);
        Assert.Equal(2, e.App.Screens.Count(s => s.Screen == "AvatarCreatorResult"));
    }

    [Fact]
    public void Hide_rules_act_only_when_a_part_is_chosen_and_every_change_records_one_snapshot()
    {
        using var e = new EditorHost();
        var avatar = e.Avatar;
        var editor = e.Editor;
        editor.SetLayerAsset(AVATAR_LAYER.TOP, "prebundled_2");
        editor.SetLayerAsset(AVATAR_LAYER.BOTTOM, "prebundled_1");
        editor.SetLayerAsset(AVATAR_LAYER.ONESIE, "prebundled_0");
        Assert.Equal(("prebundled_0", "", ""), Outfit(avatar));

        // Taking the onesie off leaves the cleared layers empty; only an undo brings them back.
        editor.SetLayerAsset(AVATAR_LAYER.ONESIE, "");
        Assert.Equal(("", "", ""), Outfit(avatar));

        // Removing a part clears nothing else, even on a layer whose parts hide others.
        editor.SetLayerAsset(AVATAR_LAYER.TOP, "prebundled_2");
        editor.SetLayerAsset(AVATAR_LAYER.ONESIE, "");
        Assert.Equal(("", "prebundled_2", ""), Outfit(avatar));

        // The colour a layer already has still records a snapshot, so the next undo shows no change.
        var history = editor.HistoryCount;
        var before = avatar.CloneCostume();
        editor.SetLayerColour(AVATAR_LAYER.TOP, ColourText.Parse(avatar.GetLayer(AVATAR_LAYER.TOP).Colour));
        Assert.Equal(history + 1, editor.HistoryCount);
        editor.Undo();
        Assert.Equal(before, avatar.CloneCostume());
        Assert.Equal(history, editor.HistoryCount);

        // Undo steps back through the removals to the costume before the onesie, one call at a time.
        editor.Undo();
        editor.Undo();
        Assert.Equal(("", "", ""), Outfit(avatar));
        editor.Undo();
        Assert.Equal(("prebundled_0", "", ""), Outfit(avatar));
        editor.Undo();
        Assert.Equal(("", "prebundled_2", "prebundled_1"), Outfit(avatar));
    }

    [Fact]
    public void The_preview_edit_button_returns_to_the_editing_panel_without_the_selector()
    {
        using var e = new EditorHost();
        e.Test.Tap("AvatarCreator/EditPanel/ButtonDone");
        e.Test.Tap("AvatarCreator/PreviewPanel/ButtonEditCharacter");
        Assert.Null(e.Test.Find("AvatarCreator/PreviewPanel"));
        e.Test.Get("AvatarCreator/EditPanel");
        Assert.Null(e.Test.Find(Selector));
        Assert.True(e.Test.LogContains("handleEditCharacter : avatar preview"));
    }

    [Fact]
    public void A_press_that_scrolls_the_power_list_chooses_nothing_and_another_tap_moves_the_choice()
    {
        using var e = new EditorHost();
        e.Test.Tap("AvatarCreator/EditPanel/ButtonDone");
        e.Test.Tap("AvatarCreator/PreviewPanel/ButtonChoosePowType");
        e.WaitForIntros();
        var select = e.Test.Component<AvatarEditorPowerSelect>()!;
        var flight = e.Test.Get(Powers + "/Flight");

        e.Test.Drag(flight, new System.Numerics.Vector2(-60, 0), 0.3f);
        Assert.Null(select.SelectedPowerType);
        Assert.False(e.Test.Get(Selector + "/Panel/ButtonContinue").GetComponent<Button>()!.Interactable);

        e.TapInRow(Powers, "Flight");
        e.TapInRow(Powers, "Nature");
        Assert.Equal("Nature", select.SelectedPowerType);
        Assert.Equal(PowerSprite("Flight"), e.Test.Get(Powers + "/Flight").GetComponent<Image>()!.Sprite);
        Assert.Equal(PowerSprite("Nature_selected"), e.Test.Get(Powers + "/Nature").GetComponent<Image>()!.Sprite);
        Assert.True(e.Test.Get(Selector + "/Panel/ButtonContinue").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void A_tap_on_the_chosen_power_while_the_row_glides_keeps_it_chosen_and_marked()
    {
        using var e = new EditorHost();
        e.Test.Tap("AvatarCreator/EditPanel/ButtonDone");
        e.Test.Tap("AvatarCreator/PreviewPanel/ButtonChoosePowType");
        e.WaitForIntros();
        var select = e.Test.Component<AvatarEditorPowerSelect>()!;
        e.TapInRow(Powers, "Flight");
        var flight = e.Test.Get(Powers + "/Flight");

        // A quick flick sets the row gliding; a tap as long as a finger's lands on Flight while it still moves.
        e.Test.Drag(flight, new System.Numerics.Vector2(-40, 0), 0.05f);
        e.Test.LongPress(flight, 0.1f);

        Assert.Equal("Flight", select.SelectedPowerType);
        Assert.Equal(PowerSprite("Flight_selected"), flight.GetComponent<Image>()!.Sprite);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("close")]
    public void The_power_selector_can_be_left_without_choosing(string way)
    {
        using var e = new EditorHost();
        e.Test.Tap("AvatarCreator/EditPanel/ButtonDone");
        e.Test.Tap("AvatarCreator/PreviewPanel/ButtonChoosePowType");
        e.WaitForIntros();
        e.Test.Get(Selector);

        if (way == "escape") e.Test.Back();
        else e.Test.Tap(Selector + "/Panel/ButtonClose");
        e.Test.RunFrames(1);

        Assert.Null(e.Test.Find(Selector));
        e.Test.Get("AvatarCreator/PreviewPanel");
        Assert.Equal("AvatarCreator", e.App.CurrentScreen);
        Assert.Equal("", e.Avatar.PowerType ?? "");
    }

    private static Sprite? PowerSprite(string name) => Resources.Load<Sprite>("UI/powertype/" + name);

    private static (string Onesie, string Top, string Bottom) Outfit(AvatarStructure a) =>
        (a.GetLayerAsset(AVATAR_LAYER.ONESIE), a.GetLayerAsset(AVATAR_LAYER.TOP), a.GetLayerAsset(AVATAR_LAYER.BOTTOM));
}
