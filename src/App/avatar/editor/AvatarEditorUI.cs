using System.Collections;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>The editor's categories: the figure itself, clothes and props, and a campaign's own range.</summary>
public enum AVATAR_CATEGORY
{
    SELF = 0,
    GEAR = 1,
    CAMPAIGN = 2,
}

/// <summary>
/// The editing panel: a category bar (SELF, GEAR and one button per campaign), a row of the category's layers,
/// a row of the chosen layer's parts (skin colours for the skin) and a colour row that slides in for a part that
/// may be coloured; undo, reset and done; and the power type selector. Buttons are named after what they stand
/// for and their handlers read the clicked button's name. Changes to the avatar all go through the editor.
/// </summary>
public sealed class AvatarEditorUI : Component
{
    private const string Tag = "[AvatarEditorUI]";
    private const float AssetTapBlockSeconds = 0.25f;
    /// <summary>
    /// A row of more parts than this makes that many buttons at once (more than a row shows) and the rest a few
    /// each frame, so a long row opens at once; its grid keeps room for all of them from the start.
    /// </summary>
    internal const int PartButtonsAtOnce = 30;
    private const int PartButtonsPerFrame = 16;

    public AvatarEditorUICategoryBtn? ButtonSelf;
    public AvatarEditorUICategoryBtn? ButtonGear;
    public Button? ButtonUndo;
    public Button? ButtonRedo;
    public Button? ButtonReset;
    public Button? ButtonSurprise;
    public Button? ButtonDone;
    public Template? ButtonCampaignTemplate;
    /// <summary>The rectangle that carries the colour row and slides it in and out.</summary>
    public Element? ButtonContainerWrap;
    public Template? LayerButtonTemplate;
    public Template? AssetButtonTemplate;
    public Template? ColourButtonTemplate;
    public ScrollRect? ScrollContainerLayers;
    public ScrollRect? ScrollContainerAssets;
    public ScrollRect? ScrollContainerColours;
    public AvatarEditorButtonsScroller? ButtonContainerCategories;
    public AvatarEditorPowerSelect? AvatarPowerSelector;

    private static readonly Dictionary<AVATAR_CATEGORY, AVATAR_LAYER[]> CategoryLayers = new()
    {
        [AVATAR_CATEGORY.SELF] = [AVATAR_LAYER.SKIN, AVATAR_LAYER.EYE, AVATAR_LAYER.MOUTH, AVATAR_LAYER.HAIR, AVATAR_LAYER.FACIAL],
        [AVATAR_CATEGORY.GEAR] =
        [
            AVATAR_LAYER.GLASSES, AVATAR_LAYER.ONESIE, AVATAR_LAYER.TOP, AVATAR_LAYER.BOTTOM, AVATAR_LAYER.SHOE,
            AVATAR_LAYER.ACCESSORY, AVATAR_LAYER.ACCESSORY_FLOOR, AVATAR_LAYER.PETS_FLOOR,
        ],
    };

    private const string LockedIcon = "UI/icon_lock";
    private const string UnlockedIcon = "UI/icon_lock_open";

    private RectTransform? _buttonContainerLayers;
    private RectTransform? _buttonContainerAssets;
    private RectTransform? _buttonContainerColours;
    private AvatarEditor? _avatarEditor;
    private AvatarDisplay? _avatarDisplay;
    private AVATAR_CATEGORY _activeCategory;
    private AVATAR_LAYER _activeLayer;
    private List<AVATAR_LAYER> _availableLayers = new();
    private string? _activeCampaign;
    private Color _activeColour = Color.White;
    /// <summary>The palette whose buttons the colour row holds; none while the row is empty.</summary>
    private Color[]? _shownPalette;
    private List<AvatarEditorUICategoryBtn> _categoryButtons = new();
    private bool _canSelectAsset = true;
    private bool _subscribedToSelector;
    private readonly Dictionary<string, Sprite> _dynamicThumbs = new(StringComparer.Ordinal);
    private readonly Dictionary<Image, string> _pendingThumbs = new();
    private readonly Queue<AvatarAssetData> _partsToBuild = new();
    /// <summary>When the parts in view are looked at again (a row built or scrolled, then at rest), null for none.</summary>
    private float? _partsInViewAt;
    /// <summary>
    /// How long a row rests before its parts in view are prepared: parts that pass by in its intro or a swipe get no
    /// rasters, and a person looks before tapping.
    /// </summary>
    private const float PartsInViewRest = 0.2f;
    /// <summary>A row was built: the parts it shows once its intro ends are prepared on the next frame.</summary>
    private bool _partsAtRowStartDue;
    /// <summary>The panel showed again: the row's pictures, let go when it closed, are to be made ahead again.</summary>
    private bool _preparePartsAgainDue;

    public event Action? OnDoneEditing;
    public event Action<string>? OnPowerTypeSelected;

    /// <summary>
    /// The pictures the panel loads as the editor opens and as its rows are opened: the layer icons of both
    /// categories, the lock icons, then the built-in thumbnails of the clothes' first layer (the first row a switch to
    /// clothes shows) and of every other layer's row (read now, so parts a download added or removed count as they
    /// stand).
    /// </summary>
    public static IReadOnlyList<string> PicturesLoadedFirst()
    {
        var keys = new List<string> { LockedIcon, UnlockedIcon };
        keys.AddRange(CategoryLayers.Values.SelectMany(l => l).Select(AvatarAssetDictionary.AvatarLayerThumbKey));
        var firstGear = CategoryLayers[AVATAR_CATEGORY.GEAR][0];
        foreach (var layer in CategoryLayers.Values.SelectMany(l => l).OrderBy(l => l != firstGear))
            foreach (var record in AvatarAssetDictionary.GetAvatarLayerAssets(layer, null))
                if (AvatarAssetDictionary.IsPrebundledAsset(record.AssetId) && AvatarAssetDictionary.GetAvatarAssetThumbPath(layer, record.AssetId) is { } thumb)
                    keys.Add(thumb);
        return keys;
    }

    /// <summary>
    /// Readies what the editor opens with while its tree is built ahead: its labels in the language and the tabs
    /// fitted to them, the body tab's layer buttons (frames, locks, icons and captions, in the language's font) and a
    /// colour button, rasterised on workers at the size they are drawn, so the frame that opens the editor paints none
    /// of them.
    /// </summary>
    public static void PrepareOpeningAhead(string screen)
    {
        ScreenManager.PrepareOpeningAhead(screen, SetUpFirstLook);
        var layers = CategoryLayers[AVATAR_CATEGORY.SELF];
        var icons = layers.Select(AvatarAssetDictionary.AvatarLayerThumbKey).ToList();
        var captions = layers.Select(l => LanguageCntrl.ShownCopy(LayerCopyId(l))).ToList();
        var font = LanguageCntrl.LanguageFont;
        ScreenManager.PrepareTemplateAhead(screen, tree => RowAhead(tree, ui => (ui.ScrollContainerLayers, ui.LayerButtonTemplate)),
            "Frame/thumbnail", icons, "Label", captions, font);
        ScreenManager.PrepareTemplateAhead(screen, tree => RowAhead(tree, ui => (ui.ScrollContainerColours, ui.ColourButtonTemplate)),
            "", [], "", [], font);
    }

    /// <summary>
    /// Gives an instance of the editor's layout that will not wake, its labels filled, the look its start gives it:
    /// the power selector hidden and the tabs fitted to their labels (see <see cref="Start"/>).
    /// </summary>
    private static void SetUpFirstLook(Element tree)
    {
        if (tree.GetComponentInChildren<AvatarEditorUI>(includeInactive: true) is not { } ui) return;
        ui.AvatarPowerSelector?.Element.SetActive(false);
        foreach (var tab in tree.GetComponentsInChildren<CategoryTabFitter>()) tab.Fit();
    }

    private static (Element Parent, Template Template)? RowAhead(Element tree, Func<AvatarEditorUI, (ScrollRect? Scroll, Template? Template)> row) =>
        tree.GetComponentInChildren<AvatarEditorUI>(includeInactive: true) is { } ui && row(ui) is ({ } scroll, { } template) &&
        ButtonContainer(scroll) is { } container
            ? (container.Element, template)
            : null;

    public AVATAR_CATEGORY ActiveCategory => _activeCategory;
    public AVATAR_LAYER ActiveLayer => _activeLayer;
    public string? ActiveCampaign => _activeCampaign;
    public Color ActiveColour => _activeColour;
    public IReadOnlyList<AVATAR_LAYER> AvailableLayers => _availableLayers;
    public bool CanSelectAsset => _canSelectAsset;

    protected override void Start()
    {
        _avatarEditor = FindObjectOfType<AvatarEditor>();
        _avatarDisplay = FindObjectOfType<AvatarDisplay>();
        _buttonContainerLayers = ButtonContainer(ScrollContainerLayers);
        _buttonContainerAssets = ButtonContainer(ScrollContainerAssets);
        _buttonContainerColours = ButtonContainer(ScrollContainerColours);
        ScrollContainerAssets?.OnValueChanged.AddListener(_ => LookAtPartsInViewSoon());

        ButtonSelf?.button?.OnClick.AddListener(handleSelfSelected);
        ButtonGear?.button?.OnClick.AddListener(handleGearSelected);
        ButtonUndo?.OnClick.AddListener(handleUndo);
        ButtonRedo?.OnClick.AddListener(handleRedo);
        ButtonReset?.OnClick.AddListener(handleReset);
        ButtonSurprise?.OnClick.AddListener(handleSurprise);
        ButtonDone?.OnClick.AddListener(handleDone);

        var categories = new List<RectTransform>();
        if (ButtonSelf is not null) categories.Add(ButtonSelf.RectTransform);
        if (ButtonGear is not null) categories.Add(ButtonGear.RectTransform);
        // A campaign with no parts on any layer would open onto nothing, so it gets no tab.
        foreach (var campaign in (ModelAppConfig.AppCampaigns ?? []).Where(c => c is not null && AvatarAssetDictionary.GetCampaignLayers(c.Id ?? "").Count > 0))
        {
            var root = CreateCampaignButton(campaign);
            if (root is not null) categories.Add(root);
        }
        // The tabs fit their labels before the bar measures them, so the first frame shows them fitted (their own
        // fit runs in their updates, after the frame that opened the editor was drawn).
        foreach (var tab in ButtonContainerCategories?.Element.GetComponentsInChildren<CategoryTabFitter>() ?? []) tab.Fit();
        ButtonContainerCategories?.Init(categories);
        _categoryButtons = FindObjectsOfType<AvatarEditorUICategoryBtn>();

        AvatarPowerSelector?.Element.SetActive(false);
        handleSelfSelected();
        StartTask(PrepareGearLayerRow());
    }

    /// <summary>
    /// The clothes tab's layer row, readied while the editor shows: its icons and captions rasterised on a worker at
    /// the size the layer row shows icons and captions now, so the tap on the tab paints none of them.
    /// </summary>
    private IEnumerator PrepareGearLayerRow()
    {
        // Once the first row is laid out and drawn, and the editor's first frames are out: they need the app thread
        // and every core for their own pictures.
        yield return new WaitForSeconds(0.25f);
        if (_buttonContainerLayers?.Element.Children.FirstOrDefault() is not { } shown || Thumbnail(shown) is not { } image) yield break;
        var icons = new List<Sprite>();
        var captions = new List<string>();
        foreach (var layer in CategoryLayers[AVATAR_CATEGORY.GEAR])
        {
            if (AvatarAssetDictionary.GetAvatarLayerThumb(layer) is { } icon) icons.Add(icon);
            captions.Add(LanguageCntrl.ShownCopy(LayerCopyId(layer)));
        }
        var label = shown.GetComponentInChildren<LanguageTextAsset>(includeInactive: true)?.GetComponent<Text>();
        ScreenManager.PrepareRastersAhead(image, icons, label, captions);
    }

    protected override void OnEnable()
    {
        // A hidden panel runs no tasks: the tap block and thumbnail loads cut short by hiding end or start again here.
        _canSelectAsset = true;
        foreach (var (thumbnail, url) in _pendingThumbs.ToList()) StartTask(addDynamicThumb(thumbnail, url));
        _preparePartsAgainDue = true;
    }

    protected override void OnDisable()
    {
        // Done: the row is out of sight until editing goes on, and its prepared pictures are the editor's largest.
        if (EngineObject.Alive(_avatarDisplay)) _avatarDisplay!.LetGoPreparedParts();
    }

    protected override void Update()
    {
        if (_partsToBuild.Count > 0) BuildMorePartButtons();
        // Not while the power selector covers the row: it opens with the panel, in the same frame.
        if (_preparePartsAgainDue && !IsPowerSelectorOpen)
        {
            _preparePartsAgainDue = false;
            if (_avatarDisplay?.PreparePartsAgain() == true) LookAtPartsInViewSoon();
        }
        if (_partsAtRowStartDue) PreparePartsInView(atRowStart: true);
        if (_partsInViewAt is { } at)
        {
            if (Time.Now >= at) PreparePartsInView();
            else RequestFrame();
        }
        if (IsPowerSelectorOpen || EngineObject.Alive(FindObjectOfType<OverlayConfirmAction>())) return;
        // By index, no query: this runs every frame, and a query over key presses compiles in the editor's first.
        var keys = Input.Keys;
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            if (!key.Ctrl) continue;
            if (key is { Key: Key.Z, Shift: false }) handleUndo();
            else if (key is { Key: Key.Y } or { Key: Key.Z, Shift: true }) handleRedo();
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedToSelector && AvatarPowerSelector is not null)
        {
            AvatarPowerSelector.OnPowerTypeSelected -= handlePowerTypeSelected;
            AvatarPowerSelector.OnClosed -= handlePowerSelectorClosed;
        }
        foreach (var sprite in _dynamicThumbs.Values) sprite.Texture?.Dispose();
        _dynamicThumbs.Clear();
    }

    private bool IsPowerSelectorOpen => AvatarPowerSelector is { Element.ActiveInHierarchy: true };

    public void ResetEditorUI() => handleSelfSelected();

    public void handleSelfSelected() => SelectBuiltInCategory(AVATAR_CATEGORY.SELF);

    public void handleGearSelected()
    {
        if (ButtonGear is not null) ButtonGear.ButtonActive = false;
        if (ButtonSelf is not null) ButtonSelf.ButtonActive = true;
        SelectBuiltInCategory(AVATAR_CATEGORY.GEAR);
    }

    /// <summary>SELF or GEAR: its layers, the first of them active, no campaign; every row rebuilt.</summary>
    private void SelectBuiltInCategory(AVATAR_CATEGORY category)
    {
        _activeCategory = category;
        _availableLayers = CategoryLayers[category].ToList();
        _activeLayer = _availableLayers[0];
        _activeCampaign = null;
        RebuildLayerRow();
        RebuildAssetRow();
        ClearColourRow();
        UpdateCategoryButtons();
    }

    /// <summary>A campaign button: the clicked button's name is the campaign id.</summary>
    public void handleCategorySelect(Element clicked)
    {
        var campaignId = clicked.Name;
        var layers = AvatarAssetDictionary.GetCampaignLayers(campaignId);
        if (layers.Count == 0)
        {
            Debug.LogWarning($"{Tag} campaign {campaignId} has no parts; its category stays closed");
            return;
        }
        _activeCategory = AVATAR_CATEGORY.CAMPAIGN;
        _activeCampaign = campaignId;
        _availableLayers = layers;
        _activeLayer = layers[0];
        ClearColourRow();
        RebuildLayerRow();
        RebuildAssetRow();
        UpdateCategoryButtons();
    }

    public void handleLayerSelect(Element clicked)
    {
        if (!Enum.TryParse<AVATAR_LAYER>(clicked.Name, out var layer)) return;
        _activeLayer = layer;
        RebuildAssetRow();
        ClearColourRow();
        MarkSelectedLayer();
    }

    /// <summary>A part tap: puts the part on, or takes it off when it is already on (eyes and mouth always stay).</summary>
    public void handleAssetSelected(Element clicked)
    {
        if (!_canSelectAsset || _avatarEditor is null) return;
        var id = clicked.Name;
        var layer = _activeLayer;
        var record = AvatarAssetDictionary.GetAvatarAssetData(layer, id);
        var colourable = PartColouring.IsColourable(layer, record);
        var palette = PartColouring.Palette(layer, record);
        if (id == _avatarEditor.GetLayerAsset(layer))
        {
            // The colour row stays as it is below: a colourable layer still offers its palette.
            if (layer is not (AVATAR_LAYER.EYE or AVATAR_LAYER.MOUTH)) _avatarEditor.SetLayerAsset(layer, "");
        }
        else
        {
            _avatarEditor.SetLayerAsset(layer, id);
            if (colourable) TakeThumbnailColour(clicked, layer, palette);
        }

        if (colourable)
        {
            FillColourRow(palette);
        }
        else
        {
            _avatarEditor.SetLayerColour(layer, Color.White);
            ClearColourRow();
        }
        UpdateSelectedAssetButton(_avatarEditor.GetLayerAsset(layer), _buttonContainerAssets);
        StartTask(delaySelectAsset());
    }

    /// <summary>
    /// A part put on a layer still in the default white shows in the palette colour of its thumbnail, as part of
    /// the same change (one undo takes both back). A palette that offers white leaves white alone.
    /// </summary>
    private void TakeThumbnailColour(Element clicked, AVATAR_LAYER layer, Color[] palette)
    {
        if (_avatarEditor is null || _avatarEditor.AvatarStructure.GetLayerColour(layer) != Color.White) return;
        if (palette.Contains(Color.White)) return;
        var thumbnail = Thumbnail(clicked);
        if (thumbnail?.Sprite is not { } sprite) return;
        // Read from the raster the button shows (a pressed button draws it a little smaller for a moment, and a
        // raster made for that size would cost the tap a millisecond).
        thumbnail.TryDrawnPixelSize(out var w, out var h);
        var picture = sprite.TextureForScreen(Math.Max(16, w), Math.Max(16, h));
        if (ThumbnailColour.Find(picture, palette) is not { } shown) return;
        _activeColour = shown;
        _avatarEditor.SetLayerColourInLastChange(layer, shown);
    }

    public void handleSkinSelected(Element clicked)
    {
        if (_avatarEditor is null) return;
        _avatarEditor.SetLayerColour(AVATAR_LAYER.SKIN, ColourText.Parse(clicked.Name));
        UpdateSelectedAssetButton(CurrentColourText(_activeLayer), _buttonContainerAssets);
    }

    public void handleColourSelected(Element clicked)
    {
        if (_avatarEditor is null) return;
        _activeColour = ColourText.Parse(clicked.Name);
        _avatarEditor.SetLayerColour(_activeLayer, _activeColour);
        UpdateSelectedAssetButton(CurrentColourText(_activeLayer), _buttonContainerColours);
    }

    public void handleUndo() => _avatarEditor?.Undo();

    public void handleRedo() => _avatarEditor?.Redo();

    /// <summary>A surprise with a fresh seed; the rows then mark what the avatar now wears.</summary>
    public void handleSurprise()
    {
        if (_avatarEditor is null) return;
        _avatarEditor.Surprise(Random.Shared.Next());
        if (_activeLayer == AVATAR_LAYER.SKIN) UpdateSelectedAssetButton(CurrentColourText(_activeLayer), _buttonContainerAssets);
        else UpdateSelectedAssetButton(_avatarEditor.GetLayerAsset(_activeLayer), _buttonContainerAssets);
        ClearColourRow();
    }

    /// <summary>A layer button's lock: keeps the layer out of the next surprises, or lets it back in.</summary>
    private static void BindLock(Element button, AVATAR_LAYER layer)
    {
        var lockElement = button.FindDescendant("Lock");
        var toggle = lockElement?.GetComponent<Button>();
        var look = lockElement?.GetComponent<Image>();
        if (toggle is null || look is null) return;
        void Show() => look.Sprite = Resources.Load<Sprite>(SurpriseLocks.IsLocked(layer) ? LockedIcon : UnlockedIcon);
        Show();
        toggle.OnClick.AddListener(() =>
        {
            SurpriseLocks.SetLocked(layer, !SurpriseLocks.IsLocked(layer));
            Show();
        });
    }

    public void handleReset() => _avatarEditor?.ResetAvatar();

    public void handleDone() => OnDoneEditing?.Invoke();

    /// <summary>Opens the power type selector and passes its choice on.</summary>
    public void SelectPowerType()
    {
        if (AvatarPowerSelector is null) return;
        AvatarPowerSelector.Element.SetActive(true);
        if (_subscribedToSelector) return;
        AvatarPowerSelector.OnPowerTypeSelected += handlePowerTypeSelected;
        AvatarPowerSelector.OnClosed += handlePowerSelectorClosed;
        _subscribedToSelector = true;
    }

    /// <summary>Leaving the selector without a choice returns to the preview, as done does.</summary>
    private void handlePowerSelectorClosed()
    {
        AvatarPowerSelector?.Element.SetActive(false);
        handleDone();
    }

    public void handlePowerTypeSelected(string powertype) => OnPowerTypeSelected?.Invoke(powertype);

    /// <summary>Hides the selected button's "back" so its highlight shows; every other button keeps its "back".</summary>
    public static void UpdateSelectedAssetButton(string activeassetid, RectTransform? container)
    {
        if (container is null) return;
        foreach (var button in container.Element.Children) MarkSelected(button, activeassetid);
    }

    private static void MarkSelected(Element button, string activeId)
    {
        var back = button.Find("back")?.GetComponent<Image>();
        if (back is not null) back.Element.SetActive(button.Name != activeId);
    }

    private RectTransform? CreateCampaignButton(AppCampaign campaign)
    {
        if (ButtonCampaignTemplate is null || ButtonContainerCategories is null) return null;
        var root = Templates.Create(ButtonCampaignTemplate, ButtonContainerCategories.Element);
        root.Name = campaign.Id;
        var category = root.GetComponent<AvatarEditorUICategoryBtn>();
        var button = category?.button;
        if (button is null)
        {
            Debug.LogError($"{Tag} {ButtonCampaignTemplate} has no category button");
            Destroy(root);
            return null;
        }
        button.Element.Name = campaign.Id;
        var label = button.Element.GetComponentInChildren<Text>(includeInactive: true);
        LanguageCntrl.ApplyCopyToText(label, campaign.ButtonText ?? "", false);
        Debug.Log("campaign.ButtonText: " + campaign.ButtonText);
        root.RectTransform.LocalScale = System.Numerics.Vector2.One;
        var clicked = button.Element;
        button.OnClick.AddListener(() => handleCategorySelect(clicked));
        return button.Element.Parent!.RectTransform;
    }

    private void UpdateCategoryButtons()
    {
        var target = _activeCategory switch
        {
            AVATAR_CATEGORY.SELF => ButtonSelf?.Element.Name ?? "ButtonSelf",
            AVATAR_CATEGORY.GEAR => ButtonGear?.Element.Name ?? "ButtonGear",
            _ => _activeCampaign ?? "",
        };
        foreach (var category in _categoryButtons)
        {
            if (!category.IsAlive) continue;
            Debug.Log(category.Element.Name + " / " + _activeCampaign);
            category.ButtonActive = category.Element.Name != target;
        }
    }

    private void RebuildLayerRow()
    {
        _activeColour = Color.White;
        if (_buttonContainerLayers is null || LayerButtonTemplate is null) return;
        DestroyButtons(_buttonContainerLayers);
        foreach (var layer in _availableLayers)
        {
            var button = CreateRowButton(LayerButtonTemplate, _buttonContainerLayers, layer.ToString());
            if (button is null) continue;
            var icon = _activeCampaign is not null ? ModelAppConfig.GetCampaignLayerIconSprite(_activeCampaign, layer) : null;
            icon ??= AvatarAssetDictionary.GetAvatarLayerThumb(layer);
            var thumbnail = Thumbnail(button.Element);
            if (thumbnail is not null) thumbnail.Sprite = icon;
            LabelLayerButton(button.Element, layer);
            BindLock(button.Element, layer);
            var clicked = button.Element;
            if (button.Interactable) button.OnClick.AddListener(() => handleLayerSelect(clicked));
        }
        ScrollContainerLayers?.GetComponent<ScrollIntroCtrl>()?.TriggerIntro();
        MarkSelectedLayer();
    }

    private void MarkSelectedLayer()
    {
        if (_buttonContainerLayers is null) return;
        var active = _activeLayer.ToString();
        foreach (var child in _buttonContainerLayers.Element.Children)
            if (child.GetComponent<Button>() is { } button) button.Interactable = child.Name != active;
    }

    private void RebuildAssetRow()
    {
        if (_activeLayer == AVATAR_LAYER.SKIN)
        {
            BuildSkinColourRow();
            return;
        }
        _activeColour = Color.White;
        if (_buttonContainerAssets is null || AssetButtonTemplate is null) return;
        DestroyButtons(_buttonContainerAssets);
        var records = AvatarAssetDictionary.GetAvatarLayerAssets(_activeLayer, _activeCampaign);
        _avatarDisplay?.PrepareParts(_activeLayer, records);
        _partsAtRowStartDue = true;
        // Right to left the row starts at its right end, which only the last button made fills: all at once.
        var atOnce = LanguageCntrl.IsRightToLeft ? int.MaxValue : PartButtonsAtOnce;
        foreach (var record in records)
        {
            if (atOnce-- > 0) CreatePartButton(record);
            else _partsToBuild.Enqueue(record);
        }
        if (_partsToBuild.Count > 0 && _buttonContainerAssets.Element.GetComponent<GridLayoutGroup>() is { } grid) grid.ReservedCells = records.Count;
        ScrollContainerAssets?.GetComponent<ScrollIntroCtrl>()?.TriggerIntro();
        UpdateSelectedAssetButton(_avatarEditor?.GetLayerAsset(_activeLayer) ?? "", _buttonContainerAssets);
    }

    private Button? CreatePartButton(AvatarAssetData record)
    {
        Debug.Log(record.AssetId);
        var button = CreateRowButton(AssetButtonTemplate!, _buttonContainerAssets!, record.AssetId);
        if (button is null) return null;
        SetAssetButtonThumbnail(button.Element, _activeLayer, record.AssetId);
        var clicked = button.Element;
        button.OnClick.AddListener(() => handleAssetSelected(clicked));
        return button;
    }

    /// <summary>Once the row has rested where it is now for a moment.</summary>
    private void LookAtPartsInViewSoon()
    {
        _partsInViewAt = Time.Now + PartsInViewRest;
        RequestFrame();
    }

    /// <summary>
    /// Tells the display which parts of the row show now, or once the row is back at its start (where a new row's
    /// intro ends), so their pictures are rasterised before a tap.
    /// </summary>
    private void PreparePartsInView(bool atRowStart = false)
    {
        _partsInViewAt = null;
        _partsAtRowStartDue = false;
        if (_avatarDisplay is null || _buttonContainerAssets is null || ScrollContainerAssets is null) return;
        var view = ScrollContainerAssets.ViewElement.RectTransform.WorldRect;
        var buttons = _buttonContainerAssets.Element.Children.Where(b => b.ActiveSelf).ToList();
        if (buttons.Count == 0) return;
        var rtl = LanguageCntrl.IsRightToLeft;
        // The row's start edge: its first button's, where the row rests at its start (its right end right to left).
        var start = rtl ? buttons.Max(b => b.RectTransform.WorldRect.XMax) : buttons.Min(b => b.RectTransform.WorldRect.XMin);
        var shown = new List<string>();
        foreach (var button in buttons)
        {
            var rect = button.RectTransform.WorldRect;
            var inView = atRowStart
                ? (rtl ? start - rect.XMax : rect.XMin - start) < view.Width
                : rect.XMax > view.XMin && rect.XMin < view.XMax;
            if (inView) shown.Add(button.Name);
        }
        _avatarDisplay.PreparePartsInView(shown);
    }

    /// <summary>The next few buttons of a long row, marked as the ones made at once were.</summary>
    private void BuildMorePartButtons()
    {
        if (_buttonContainerAssets is null || AssetButtonTemplate is null) return;
        var active = _avatarEditor?.GetLayerAsset(_activeLayer) ?? "";
        for (var i = 0; i < PartButtonsPerFrame && _partsToBuild.TryDequeue(out var record); i++)
            if (CreatePartButton(record) is { } button) MarkSelected(button.Element, active);
        if (_partsToBuild.Count > 0) RequestFrame();
    }

    private void BuildSkinColourRow()
    {
        _activeColour = Color.White;
        if (_buttonContainerAssets is null || ColourButtonTemplate is null) return;
        DestroyButtons(_buttonContainerAssets);
        foreach (var colour in AvatarAssetDictionary.GetLayerColours(AVATAR_LAYER.SKIN))
        {
            var button = CreateColourButton(_buttonContainerAssets, colour);
            if (button is null) continue;
            var clicked = button.Element;
            button.OnClick.AddListener(() => handleSkinSelected(clicked));
        }
        ScrollContainerAssets?.GetComponent<ScrollIntroCtrl>()?.TriggerIntro();
        UpdateSelectedAssetButton(CurrentColourText(_activeLayer), _buttonContainerAssets);
    }

    /// <summary>
    /// Shows the palette's buttons. The buttons of the palette already shown are kept (another part of the same
    /// layer): building them again would only cost the tap its time and the row a redraw.
    /// </summary>
    private void FillColourRow(Color[] palette)
    {
        if (!IsShownPalette(palette))
        {
            ClearColourRow();
            if (_buttonContainerColours is null || ColourButtonTemplate is null) return;
            foreach (var colour in palette)
            {
                var button = CreateColourButton(_buttonContainerColours, colour);
                if (button is null) continue;
                var clicked = button.Element;
                button.OnClick.AddListener(() => handleColourSelected(clicked));
            }
            _shownPalette = palette;
        }
        if (ButtonContainerWrap is not null) ButtonContainerWrap.RectTransform.AnchoredPosition = System.Numerics.Vector2.Zero;
        if (palette.Length > 0)
        {
            ScrollContainerColours?.GetComponent<ScrollIntroCtrl>()?.TriggerIntro();
            UpdateSelectedAssetButton(CurrentColourText(_activeLayer), _buttonContainerColours);
        }
        SetColourRowShown(true);
    }

    private bool IsShownPalette(Color[] palette)
    {
        if (_shownPalette is not { } shown || shown.Length != palette.Length) return false;
        for (var i = 0; i < shown.Length; i++)
            if (shown[i] != palette[i]) return false;
        return true;
    }

    private void ClearColourRow()
    {
        _shownPalette = null;
        if (_buttonContainerColours is null) return;
        DestroyButtons(_buttonContainerColours);
        if (ButtonContainerWrap is not null)
            ButtonContainerWrap.RectTransform.AnchoredPosition = new System.Numerics.Vector2(0, -_buttonContainerColours.Size.Y);
        SetColourRowShown(false);
    }

    /// <summary>The colour row's group opacity; a hidden row also lets the pointer through to what lies beneath.</summary>
    private void SetColourRowShown(bool shown)
    {
        var group = _buttonContainerColours?.Element.GetComponentInParent<CanvasGroup>();
        if (group is null) return;
        group.Alpha = shown ? 1 : 0;
        group.BlocksRaycasts = shown;
    }

    private Button? CreateColourButton(RectTransform container, Color colour)
    {
        var button = CreateRowButton(ColourButtonTemplate!, container, ColourText.Format(colour));
        if (button is null) return null;
        var thumbnail = Thumbnail(button.Element);
        if (thumbnail is not null) thumbnail.Color = colour;
        return button;
    }

    /// <summary>A row button from its template, named after what it stands for; none (logged) when the template has no button.</summary>
    private static Button? CreateRowButton(Template template, RectTransform container, string name)
    {
        var element = Templates.Create(template, container.Element);
        element.Name = name;
        var button = element.GetComponent<Button>() ?? element.GetComponentInChildren<Button>(includeInactive: true);
        if (button is not null) return button;
        Debug.LogError($"{Tag} {template} has no button");
        Destroy(element);
        return null;
    }

    /// <summary>The layer button's caption, when its template has a localised label.</summary>
    private static void LabelLayerButton(Element button, AVATAR_LAYER layer)
    {
        var label = button.GetComponentInChildren<LanguageTextAsset>(includeInactive: true);
        if (label is null) return;
        label.copyId = LayerCopyId(layer);
        label.SetText();
    }

    private static string LayerCopyId(AVATAR_LAYER layer) => "layer_" + AvatarAssetDictionary.LayerFolder(layer);

    /// <summary>Shows a part's thumbnail: built-in pictures at once, downloaded ones when their file has loaded.</summary>
    private void SetAssetButtonThumbnail(Element button, AVATAR_LAYER layer, string id)
    {
        var thumbnail = Thumbnail(button);
        var path = AvatarAssetDictionary.GetAvatarAssetThumbPath(layer, id);
        if (thumbnail is null || path is null) return;
        if (AvatarAssetDictionary.IsPrebundledAsset(id))
        {
            thumbnail.Sprite = Resources.Load<Sprite>(path);
            thumbnail.Enabled = thumbnail.Sprite is not null;
            return;
        }
        thumbnail.Enabled = false;
        StartTask(addDynamicThumb(thumbnail, path));
    }

    /// <summary>Loads a downloaded thumbnail file once per visit of the screen and shows it on the button.</summary>
    private IEnumerator addDynamicThumb(Image thumbnail, string url)
    {
        if (!_dynamicThumbs.TryGetValue(url, out var sprite))
        {
            _pendingThumbs[thumbnail] = url;
            var request = WebRequest.Get(url).Send();
            yield return request;
            _pendingThumbs.Remove(thumbnail);
            if (!_dynamicThumbs.TryGetValue(url, out sprite))
            {
                var texture = new Texture2D(4, 4);
                if (!string.IsNullOrEmpty(request.Error) || !texture.LoadImage(request.Bytes))
                {
                    texture.Dispose();
                    Debug.LogWarning($"{Tag} thumbnail {url} cannot be shown: {request.Error ?? "not a picture"}");
                    yield break;
                }
                sprite = Sprite.Create(texture);
                _dynamicThumbs[url] = sprite;
            }
        }
        if (!thumbnail.IsAlive) yield break;
        thumbnail.Sprite = sprite;
        thumbnail.Enabled = true;
    }

    private IEnumerator delaySelectAsset()
    {
        _canSelectAsset = false;
        yield return new WaitForSeconds(AssetTapBlockSeconds);
        _canSelectAsset = true;
    }

    private string CurrentColourText(AVATAR_LAYER layer) =>
        ColourText.Format(_avatarEditor?.AvatarStructure.GetLayerColour(layer) ?? Color.White);

    private void DestroyButtons(RectTransform container)
    {
        foreach (var child in container.Element.Children.ToList()) Destroy(child);
        if (container == _buttonContainerAssets)
        {
            _partsToBuild.Clear();
            if (container.Element.GetComponent<GridLayoutGroup>() is { } grid) grid.ReservedCells = 0;
        }
        foreach (var pending in _pendingThumbs.Keys.Where(i => !i.IsAlive).ToList()) _pendingThumbs.Remove(pending);
    }

    private static Image? Thumbnail(Element button) => button.FindDescendant("thumbnail")?.GetComponent<Image>();

    private static RectTransform? ButtonContainer(ScrollRect? scroll) =>
        scroll?.Element.GetComponentInChildren<GridLayoutGroup>(includeInactive: true)?.RectTransform;
}
