using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>Whether a part may be recoloured, and from which palette.</summary>
public static class PartColouring
{
    /// <summary>
    /// The palette a part on a layer is coloured from: its campaign's colours for a campaign part, else the layer's;
    /// empty when the part may not be coloured.
    /// </summary>
    public static Color[] Palette(AVATAR_LAYER layer, AvatarAssetData? record)
    {
        if (!IsColourable(layer, record)) return [];
        return record is AvatarAssetDataCMS { CampaignId.Length: > 0 } cms
            ? ModelAppConfig.GetCampaignColours(cms.CampaignId)
            : AvatarAssetDictionary.GetLayerColours(layer);
    }

    public static bool IsColourable(AVATAR_LAYER layer, AvatarAssetData? record) =>
        (AvatarAssetDictionary.CanColourLayer(layer) && record is not { ForceBlockColour: true })
        || record is { HasColourLayer: true } || record is { ForceEnableColour: true };
}
