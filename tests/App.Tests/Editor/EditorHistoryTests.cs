/*
 * Checks the editor's undo, redo, reset and surprise, partly through AvatarEditor's methods and
 * partly through the buttons and keys a user has. The tests compare cloned costumes taken around
 * each step, so a change on any layer is noticed, not just on the one being edited. The surprise
 * test also relies on SurpriseLocks, static state that the lock buttons change as well and that
 * creating a new avatar clears.
 */
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Editor;

/// <summary>Redo beside undo, and the surprise costume with its layer locks.</summary>
public class EditorHistoryTests
{
    private const string Panel = "AvatarCreator/EditPanel/";

    [Fact]
    public void Redo_takes_back_an_undo_from_the_button_and_both_keys_and_a_new_change_empties_it()
    {
        using var e = new EditorHost();
        var avatar = e.Avatar;
        // Two changes give the history two steps: no hair, then prebundled_1, then prebundled_2.
        e.Editor.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_1");
        e.Editor.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_2");
        var afterFirstUndo = Costume(avatar, () => e.Editor.Undo());
        Assert.Equal("prebundled_1", avatar.GetLayerAsset(AVATAR_LAYER.HAIR));

        // Undo, redo, undo: the costume of after the first undo.
        e.Test.Tap(Panel + "ButtonRedo");
        Assert.Equal("prebundled_2", avatar.GetLayerAsset(AVATAR_LAYER.HAIR));
        e.Test.Tap(Panel + "ButtonUndo");
        Assert.Equal(afterFirstUndo, avatar.CloneCostume());

        // Ctrl+Y and Ctrl+Shift+Z redo; Ctrl+Shift+Z does not undo as well, and Y alone does nothing.
        e.Test.PressKey(Key.Y);
        // A redo to prebundled_2 is waiting at this point, so a bare Y that acted as redo would
        // show here.
        Assert.Equal("prebundled_1", avatar.GetLayerAsset(AVATAR_LAYER.HAIR));
        e.Test.PressKey(Key.Y, ctrl: true);
        Assert.Equal("prebundled_2", avatar.GetLayerAsset(AVATAR_LAYER.HAIR));
        e.Test.PressKey(Key.Z, ctrl: true);
        e.Test.PressKey(Key.Z, ctrl: true);
        Assert.Equal("", avatar.GetLayerAsset(AVATAR_LAYER.HAIR));
        e.Test.PressKey(Key.Z, ctrl: true, shift: true);
        // From no hair, one redo gives prebundled_1. Had the same key press also undone a step,
        // the hair would be empty again. The step to prebundled_2 is still waiting, hence a redo
        // count of 1.
        Assert.Equal("prebundled_1", avatar.GetLayerAsset(AVATAR_LAYER.HAIR));
        Assert.Equal(1, e.Editor.RedoCount);

        // A new change after an undo: nothing left to redo, and redo changes nothing.
        e.Editor.SetLayerColour(AVATAR_LAYER.HAIR, new Color(1, 0, 0, 1));
        // One redo step was waiting before the colour change, so the zero shows that the change
        // dropped it.
        Assert.Equal(0, e.Editor.RedoCount);
        var changed = avatar.CloneCostume();
        e.Test.Tap(Panel + "ButtonRedo");
        Assert.Equal(changed, avatar.CloneCostume());
    }

    [Fact]
    public void A_reset_can_be_undone_and_redone()
    {
        using var e = new EditorHost();
        var avatar = e.Avatar;
        e.Editor.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_1");
        e.Editor.SetLayerAsset(AVATAR_LAYER.GLASSES, "prebundled_1");
        // Leaves the glasses as a waiting redo step, so that the empty redo list after the reset
        // means something.
        e.Editor.Undo();
        e.Test.Tap(Panel + "ButtonReset");
        e.Test.Tap("OverlayConfirmAction/Panel/ButtonConfirm");
        Assert.Equal(0, e.Editor.RedoCount);
        Assert.Equal(AvatarStructure.DEFAULT_COSTUME, avatar.GetCostume());

        // The undo goes back to the last recorded change (the reset keeps the history as it was); redo brings the reset back.
        e.Editor.Undo();
        // The glasses were already undone, so the last recorded change is the hair, and undoing it
        // leaves the layer empty.
        Assert.Equal("", avatar.GetLayerAsset(AVATAR_LAYER.HAIR));
        e.Editor.Redo();
        Assert.Equal(AvatarStructure.DEFAULT_COSTUME, avatar.GetCostume());
    }

    [Fact]
    public void A_surprise_follows_its_seed_keeps_locked_layers_and_applies_hide_rules()
    {
        using var e = new EditorHost();
        var avatar = e.Avatar;
        e.Editor.SetLayerAsset(AVATAR_LAYER.TOP, "prebundled_2");
        // With both a part and a colour of its own, the top shows whether a lock keeps the two
        // together.
        e.Editor.SetLayerColour(AVATAR_LAYER.TOP, new Color(1, 0, 0, 1));
        SurpriseLocks.SetLocked(AVATAR_LAYER.TOP, true);
        SurpriseLocks.SetLocked(AVATAR_LAYER.PETS_FLOOR, true);
        var start = avatar.CloneCostume();
        var costumes = new HashSet<string>();
        for (var seed = 0; seed < 40; seed++)
        {
            var once = Costume(avatar, () => e.Editor.Surprise(seed));
            // Joins part and colour of all layers into one text, so the set counts distinct
            // costumes.
            costumes.Add(string.Join(";", once.Values.Select(l => l.AssetId + l.Colour)));
            // A single undo has to bring back the whole start costume, which shows that a surprise
            // is one history step however many layers it changes. It also gives the second run of
            // the seed the same starting point.
            e.Editor.Undo();
            Assert.Equal(start, avatar.CloneCostume());
            Assert.Equal(once, Costume(avatar, () => e.Editor.Surprise(seed)));

            Assert.Equal(start[AVATAR_LAYER.TOP], once[AVATAR_LAYER.TOP]);
            Assert.Equal(start[AVATAR_LAYER.PETS_FLOOR], once[AVATAR_LAYER.PETS_FLOOR]);
            Assert.NotEqual("", once[AVATAR_LAYER.EYE].AssetId);
            Assert.NotEqual("", once[AVATAR_LAYER.MOUTH].AssetId);
            Assert.Equal("", once[AVATAR_LAYER.ONESIE].AssetId); // the locked top hides it
            foreach (var (layer, worn) in once.Where(kv => kv.Value.AssetId != ""))
            {
                var record = AvatarAssetDictionary.GetAvatarAssetData(layer, worn.AssetId);
                // Hiding comes from two places, the rule of the layer and the list of the worn
                // part itself; either may be null and then counts as empty.
                foreach (var hidden in (AvatarAssetDictionary.GetHiddenLayers(layer) ?? []).Concat(record?.HideLayers ?? []))
                    Assert.True(once[hidden].AssetId == "", $"seed {seed}: {layer} {worn.AssetId} hides {hidden}, which wears {once[hidden].AssetId}");
                var palette = PartColouring.Palette(layer, record);
                // Locked layers are left out because the top wears a red set by hand, which need
                // not be in its palette. An empty palette leaves nothing to compare with.
                if (palette.Length > 0 && !SurpriseLocks.IsLocked(layer)) Assert.Contains(worn.Colour, palette.Select(ColourText.Format));
            }
            // Takes back the repeated surprise, as the next seed is compared with the same start
            // costume.
            e.Editor.Undo();
        }
        // At least 31 of the 40 seeds must differ, which leaves room for a few chance repeats.
        Assert.True(costumes.Count > 30, "different seeds give different costumes");
    }

    [Fact]
    public void Layer_locks_toggle_on_the_layer_buttons_and_end_with_the_avatar()
    {
        using var e = new EditorHost();
        var hairLock = EditorHost.Layers + "/HAIR/Frame/Lock";
        // A row still gliding to its start would move the lock away from under the tap.
        e.WaitForIntros();
        e.Test.Tap(hairLock);
        Assert.True(SurpriseLocks.IsLocked(AVATAR_LAYER.HAIR));
        Assert.Equal(["SKIN"], e.ChosenLayers()); // the lock is not a layer choice
        Assert.True(Locked(e.Test.Get(hairLock)));

        var before = e.Avatar.GetLayer(AVATAR_LAYER.HAIR);
        e.Test.Tap(Panel + "ButtonSurprise");
        Assert.Equal(before, e.Avatar.GetLayer(AVATAR_LAYER.HAIR));
        // The surprise is the one recorded step; tapping the lock adds none.
        Assert.Equal(1, e.Editor.HistoryCount);

        // Rows built again show the lock; a new avatar has none.
        e.Test.Tap(EditorHost.Categories + "/ButtonGear/Tab");
        // Going to the other category and back builds the layer row anew, so the lock picture must
        // come from the stored lock and not from the old button.
        e.Test.Tap(EditorHost.Categories + "/ButtonSelf/Tab");
        Assert.True(Locked(e.Test.Get(hairLock)));
        AppController.CreateNewAvatar();
        Assert.Empty(SurpriseLocks.Locked);
    }

    /// <summary>
    /// The lock state is read from the picture's name; the closing dot keeps longer names that
    /// begin the same way from matching.
    /// </summary>
    private static bool Locked(Element lockButton) => lockButton.GetComponent<Image>()!.Sprite!.Name.Contains("UI/icon_lock.");

    /// <summary>
    /// Runs the change first and then clones, so the result is the costume after the change and
    /// later edits do not alter it.
    /// </summary>
    private static OrderedDictionary<AVATAR_LAYER, AvatarLayer> Costume(AvatarStructure avatar, Action change)
    {
        change();
        return avatar.CloneCostume();
    }
}
