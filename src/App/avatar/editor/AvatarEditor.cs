using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The controller of the editor screen. It edits the application's user avatar in place, applies the
/// catalogue's hide rules when a part is chosen, keeps an undo history of costume snapshots (one per change,
/// taken before it), asks before a reset, switches between the editing and the preview panel and hands the
/// finished avatar with its power type to the result screen. Every change ends with a render.
/// </summary>
public sealed class AvatarEditor : Component
{
    private AvatarStructure _avatarStructure = null!;
    private AvatarDisplay? _avatarDisplay;
    private AvatarEditorUI? _avatarEditorUI;
    private AvatarEditorPreview? _avatarEditorPreview;
    private readonly List<OrderedDictionary<AVATAR_LAYER, AvatarLayer>> _avatarHistory = new();
    // Costumes taken back by undo, the latest last; any new change empties it.
    private readonly List<OrderedDictionary<AVATAR_LAYER, AvatarLayer>> _redoHistory = new();

    /// <summary>The avatar being edited: the application's user avatar itself.</summary>
    public AvatarStructure AvatarStructure => _avatarStructure;

    /// <summary>Snapshots recorded so far on this visit of the editor.</summary>
    public int HistoryCount => _avatarHistory.Count;

    /// <summary>Undone changes that redo can bring back.</summary>
    public int RedoCount => _redoHistory.Count;

    // The avatar is taken on creation so the panel can read it whichever component starts first.
    protected override void Awake() => _avatarStructure = AppController.UserAvatar;

    protected override void Start()
    {
        _avatarDisplay = FindObjectOfType<AvatarDisplay>();
        _avatarHistory.Clear();
        _redoHistory.Clear();
        _avatarEditorUI = FindObjectOfType<AvatarEditorUI>();
        if (_avatarEditorUI is not null)
        {
            _avatarEditorUI.OnDoneEditing += handleDoneEditingCharacter;
            _avatarEditorUI.OnPowerTypeSelected += handlePowerTypeSelected;
        }
        _avatarEditorPreview = FindObjectOfType<AvatarEditorPreview>(true);
        if (_avatarEditorPreview is not null)
        {
            _avatarEditorPreview.onEditCharacter += handleEditCharacter;
            _avatarEditorPreview.OnChoosePowType += handleChoosePowType;
        }
        ShowPreview(false);
        Render();
    }

    protected override void OnDestroy()
    {
        if (_avatarEditorUI is not null)
        {
            _avatarEditorUI.OnDoneEditing -= handleDoneEditingCharacter;
            _avatarEditorUI.OnPowerTypeSelected -= handlePowerTypeSelected;
        }
        if (_avatarEditorPreview is not null)
        {
            _avatarEditorPreview.onEditCharacter -= handleEditCharacter;
            _avatarEditorPreview.OnChoosePowType -= handleChoosePowType;
        }
    }

    public string GetLayerAsset(AVATAR_LAYER layerid) => _avatarStructure.GetLayerAsset(layerid);

    /// <summary>Puts a part on a layer (the empty id removes it) and, for a part, empties the layers its rules hide.</summary>
    public void SetLayerAsset(AVATAR_LAYER layerid, string assetid)
    {
        updateHistory();
        Debug.Log("SetLayerAsset - " + layerid + ", " + assetid);
        _avatarStructure.SetLayerAsset(layerid, assetid);
        if (!string.IsNullOrEmpty(assetid))
        {
            foreach (var hidden in AvatarAssetDictionary.GetHiddenLayers(layerid) ?? [])
                _avatarStructure.SetLayerAsset(hidden, "");
            foreach (var hidden in AvatarAssetDictionary.GetAvatarAssetData(layerid, assetid)?.HideLayers ?? [])
                _avatarStructure.SetLayerAsset(hidden, "");
        }
        Render();
    }

    public void SetLayerColour(AVATAR_LAYER layerid, Color colour)
    {
        updateHistory();
        _avatarStructure.SetLayerColour(layerid, colour);
        Render();
    }

    /// <summary>A colour that belongs to the change just made: no snapshot of its own, so one undo takes both back.</summary>
    public void SetLayerColourInLastChange(AVATAR_LAYER layerid, Color colour)
    {
        if (_avatarHistory.Count == 0) updateHistory();
        _avatarStructure.SetLayerColour(layerid, colour);
        Render();
    }

    /// <summary>Dresses the avatar at random, leaving the locked layers alone; one snapshot, so one undo takes it back.</summary>
    public void Surprise(int seed)
    {
        updateHistory();
        Debug.Log("Surprise - " + seed);
        AvatarSurprise.Dress(_avatarStructure, SurpriseLocks.Locked, new Random(seed));
        Render();
    }

    /// <summary>Restores the most recent snapshot; nothing happens with an empty history.</summary>
    public void Undo()
    {
        if (_avatarHistory.Count == 0) return;
        var snapshot = _avatarHistory[^1];
        _redoHistory.Add(_avatarStructure.CloneCostume());
        _avatarStructure.SetCostume(snapshot);
        foreach (var (layer, data) in snapshot) Debug.Log(layer + ", " + data.AssetId);
        _avatarHistory.RemoveAt(_avatarHistory.Count - 1);
        Render();
    }

    /// <summary>Takes back the latest undo; nothing happens when nothing was undone since the last change.</summary>
    public void Redo()
    {
        if (_redoHistory.Count == 0) return;
        _avatarHistory.Add(_avatarStructure.CloneCostume());
        _avatarStructure.SetCostume(_redoHistory[^1]);
        _redoHistory.RemoveAt(_redoHistory.Count - 1);
        Render();
    }

    /// <summary>Asks for confirmation, then restores the default costume.</summary>
    public void ResetAvatar() => AppController.ConfirmAction("Areyousure", handleConfirmResetAvatar, handleCancelResetAvatar);

    private void handleConfirmResetAvatar()
    {
        _redoHistory.Clear();
        _avatarStructure.ResetCostume();
        Render();
        _avatarEditorUI?.handleSelfSelected();
    }

    private void handleCancelResetAvatar()
    {
        Debug.Log("cancel");
        AppController.CancelAction();
    }

    /// <summary>Records the costume before a new change; the change makes every undone one unreachable.</summary>
    private void updateHistory()
    {
        _avatarHistory.Add(_avatarStructure.CloneCostume());
        _redoHistory.Clear();
    }

    private void handleDoneEditingCharacter()
    {
        ShowPreview(true);
        ShowEditingPanel(false);
    }

    private void handleEditCharacter()
    {
        ShowPreview(false);
        ShowEditingPanel(true);
    }

    private void handleChoosePowType()
    {
        ShowPreview(false);
        ShowEditingPanel(true);
        _avatarEditorUI?.SelectPowerType();
    }

    private void handlePowerTypeSelected(string powertype)
    {
        _avatarStructure.PowerType = powertype;
        AppController.ShowAvatarCreatorResultScreen(_avatarStructure);
    }

    private void ShowPreview(bool value)
    {
        if (Alive(_avatarEditorPreview)) _avatarEditorPreview!.Element.SetActive(value);
    }

    private void ShowEditingPanel(bool value)
    {
        if (Alive(_avatarEditorUI)) _avatarEditorUI!.Element.SetActive(value);
    }

    private void Render() => _avatarDisplay?.RenderAvatar(_avatarStructure);
}
