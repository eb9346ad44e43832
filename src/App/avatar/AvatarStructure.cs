using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// An avatar: a power type and a costume that maps each slot to what it shows. The costume's key set is fixed
/// when it is set; iteration follows the order in which entries were first added, and every copy keeps it.
/// </summary>
public sealed class AvatarStructure
{
    private static readonly AVATAR_LAYER[] _renderOrder =
    [
        AVATAR_LAYER.SKIN, AVATAR_LAYER.DRESS, AVATAR_LAYER.EYE, AVATAR_LAYER.HAIR, AVATAR_LAYER.BOTTOM,
        AVATAR_LAYER.SHOE, AVATAR_LAYER.TOP, AVATAR_LAYER.ONESIE, AVATAR_LAYER.FACIAL, AVATAR_LAYER.MOUTH,
        AVATAR_LAYER.GLASSES, AVATAR_LAYER.ACCESSORY, AVATAR_LAYER.ACCESSORY_FLOOR, AVATAR_LAYER.PETS_FLOOR,
    ];

    private static readonly Lazy<OrderedDictionary<AVATAR_LAYER, AvatarLayer>> _defaultCostume = new(BuildDefaultCostume);

    private string _powertype = "";
    private OrderedDictionary<AVATAR_LAYER, AvatarLayer> _costume;

    public AvatarStructure(OrderedDictionary<AVATAR_LAYER, AvatarLayer>? costume = null)
    {
        _costume = Copy(costume ?? DEFAULT_COSTUME);
    }

    /// <summary>The slots in drawing order, back to front (shared; read only).</summary>
    public static AVATAR_LAYER[] RENDER_ORDER => _renderOrder;

    /// <summary>The costume every new avatar starts from (shared; read only).</summary>
    public static OrderedDictionary<AVATAR_LAYER, AvatarLayer> DEFAULT_COSTUME => _defaultCostume.Value;

    /// <summary>The chosen power type; the empty text means none.</summary>
    public string PowerType
    {
        get => _powertype;
        set => _powertype = value;
    }

    /// <summary>The avatar's own costume: changes made through it change the avatar.</summary>
    public OrderedDictionary<AVATAR_LAYER, AvatarLayer> GetCostume() => _costume;

    /// <summary>An independent copy whose entries are rebuilt from slot, part and colour, so every one is visible again.</summary>
    public OrderedDictionary<AVATAR_LAYER, AvatarLayer> CloneCostume()
    {
        var copy = new OrderedDictionary<AVATAR_LAYER, AvatarLayer>(_costume.Count);
        foreach (var (key, layer) in _costume) copy.Add(key, new AvatarLayer(layer.LayerId, layer.AssetId, layer.Colour));
        return copy;
    }

    /// <summary>Replaces the costume with a copy of the given one, records as they are.</summary>
    public void SetCostume(OrderedDictionary<AVATAR_LAYER, AvatarLayer> costume) => _costume = Copy(costume);

    public void ResetCostume() => SetCostume(DEFAULT_COSTUME);

    public bool SetLayer(AVATAR_LAYER layer, AvatarLayer layerdata)
    {
        if (!_costume.ContainsKey(layer)) return false;
        _costume[layer] = layerdata;
        return true;
    }

    public bool SetLayerAsset(AVATAR_LAYER layer, string assetid) => Change(layer, (ref AvatarLayer l) => l.AssetId = assetid);

    public bool SetlayerVisible(AVATAR_LAYER layer, bool value) => Change(layer, (ref AvatarLayer l) => l.Visible = value);

    public bool SetLayerColour(AVATAR_LAYER layer, Color colour) =>
        Change(layer, (ref AvatarLayer l) => l.Colour = ColourText.Format(colour));

    /// <summary>A copy of the slot's record, or the empty layer when the costume has no such slot.</summary>
    public AvatarLayer GetLayer(AVATAR_LAYER layerid) => _costume.TryGetValue(layerid, out var l) ? l : default;

    public string GetLayerAsset(AVATAR_LAYER layer) => _costume.TryGetValue(layer, out var l) ? l.AssetId ?? "" : "";

    public Color GetLayerColour(AVATAR_LAYER layer) => _costume.TryGetValue(layer, out var l) ? l.ColourValue : Color.White;

    private delegate void LayerEdit(ref AvatarLayer layer);

    private bool Change(AVATAR_LAYER layer, LayerEdit edit)
    {
        if (!_costume.TryGetValue(layer, out var record)) return false;
        edit(ref record);
        _costume[layer] = record;
        return true;
    }

    private static OrderedDictionary<AVATAR_LAYER, AvatarLayer> Copy(OrderedDictionary<AVATAR_LAYER, AvatarLayer> source)
    {
        var copy = new OrderedDictionary<AVATAR_LAYER, AvatarLayer>(source.Count);
        foreach (var (key, layer) in source) copy.Add(key, layer);
        return copy;
    }

    private static OrderedDictionary<AVATAR_LAYER, AvatarLayer> BuildDefaultCostume()
    {
        // The first colour of the catalogue's skin palette (#FBDFD0FF).
        var skin = ColourText.Format(AvatarAssetDictionary.GetLayerColours(AVATAR_LAYER.SKIN)[0]);
        var costume = new OrderedDictionary<AVATAR_LAYER, AvatarLayer>
        {
            [AVATAR_LAYER.SKIN] = new(AVATAR_LAYER.SKIN, "prebundled_0", skin),
            [AVATAR_LAYER.EYE] = new(AVATAR_LAYER.EYE, "prebundled_0", "#FFFFFF"),
            [AVATAR_LAYER.MOUTH] = new(AVATAR_LAYER.MOUTH, "prebundled_0", "#FFFFFF"),
        };
        foreach (var slot in new[]
                 {
                     AVATAR_LAYER.HAIR, AVATAR_LAYER.FACIAL, AVATAR_LAYER.GLASSES, AVATAR_LAYER.ONESIE, AVATAR_LAYER.TOP,
                     AVATAR_LAYER.BOTTOM, AVATAR_LAYER.SHOE, AVATAR_LAYER.ACCESSORY, AVATAR_LAYER.ACCESSORY_FLOOR,
                     AVATAR_LAYER.PETS_FLOOR,
                 })
            costume.Add(slot, new AvatarLayer(slot, "", "#FFFFFF"));
        return costume;
    }
}
