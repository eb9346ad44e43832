namespace Tamblewick.App;

/// <summary>One layer the catalogue knows: whether its parts can be recoloured and which layers a part on it empties.</summary>
[Serializable]
public sealed class AvatarLayerData
{
    public AVATAR_LAYER LayerId { get; set; }
    public bool CanColour { get; set; }
    public AVATAR_LAYER[]? HideLayers { get; set; }
}

/// <summary>One avatar part: its id, colour flags, overlays and the layers it empties. Built-in parts are plain records.</summary>
[Serializable]
public class AvatarAssetData
{
    /// <summary>Built-in ids are "prebundled_" + the part's name; downloaded ids are the server's.</summary>
    public string AssetId { get; set; } = "";
    /// <summary>Colourable whatever the layer's CanColour says.</summary>
    public bool ForceEnableColour { get; set; }
    /// <summary>The layer's CanColour does not make this part colourable.</summary>
    public bool ForceBlockColour { get; set; }
    /// <summary>Has a "_colour" overlay that carries the tint.</summary>
    public bool HasColourLayer { get; set; }
    /// <summary>Has a "_top" overlay drawn untinted above the colour overlay.</summary>
    public bool HasTopLayer { get; set; }
    public AVATAR_LAYER[]? HideLayers { get; set; }
}

/// <summary>A part downloaded from the content server, with the stored picture files it was saved to.</summary>
[Serializable]
public sealed class AvatarAssetDataCMS : AvatarAssetData
{
    /// <summary>Absolute path of the stored thumbnail PNG.</summary>
    public string ThumbUrl { get; set; } = "";
    /// <summary>Absolute path of the stored main PNG; the overlays lie beside it as "_colour.png" and "_top.png".</summary>
    public string ImageUrl { get; set; } = "";
    /// <summary>The campaign the part belongs to, or "" for the normal range.</summary>
    public string CampaignId { get; set; } = "";
    /// <summary>Fingerprint of the server record the part came from.</summary>
    public string AssetUpdateId { get; set; } = "";
}

/// <summary>The built-in part database ("Data/AvatarAssetDatabase").</summary>
[Serializable]
public sealed class AvatarAssetDatabase
{
    public AvatarLayerData[] AvatarLayers { get; set; } = [];
    public AvatarAssetData[]? AssetsEyes { get; set; }
    public AvatarAssetData[]? AssetsMouth { get; set; }
    public AvatarAssetData[]? AssetsHair { get; set; }
    public AvatarAssetData[]? AssetsFacial { get; set; }
    public AvatarAssetData[]? AssetsTop { get; set; }
    public AvatarAssetData[]? AssetsBottom { get; set; }
    public AvatarAssetData[]? AssetsGlasses { get; set; }
    public AvatarAssetData[]? AssetsOnesie { get; set; }
    public AvatarAssetData[]? AssetsShoes { get; set; }
    public AvatarAssetData[]? AssetsAccessories { get; set; }
    public AvatarAssetData[]? AssetsAccessoriesFloor { get; set; }
    public AvatarAssetData[]? AssetsPetsFloor { get; set; }

    /// <summary>The built-in parts of a layer; none for SKIN, DRESS and NONE.</summary>
    public AvatarAssetData[]? PrebundledAssets(AVATAR_LAYER layer) => layer switch
    {
        AVATAR_LAYER.EYE => AssetsEyes,
        AVATAR_LAYER.MOUTH => AssetsMouth,
        AVATAR_LAYER.HAIR => AssetsHair,
        AVATAR_LAYER.FACIAL => AssetsFacial,
        AVATAR_LAYER.TOP => AssetsTop,
        AVATAR_LAYER.BOTTOM => AssetsBottom,
        AVATAR_LAYER.GLASSES => AssetsGlasses,
        AVATAR_LAYER.ONESIE => AssetsOnesie,
        AVATAR_LAYER.SHOE => AssetsShoes,
        AVATAR_LAYER.ACCESSORY => AssetsAccessories,
        AVATAR_LAYER.ACCESSORY_FLOOR => AssetsAccessoriesFloor,
        AVATAR_LAYER.PETS_FLOOR => AssetsPetsFloor,
        _ => null,
    };
}
