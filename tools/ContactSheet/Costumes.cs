using Tamblewick.App;
using Tamblewick.Engine;

namespace Tamblewick.ContactSheet;

/// <summary>Builds costumes the way the editor does: putting a part on empties the layers its hide rules name.</summary>
public static class Costumes
{
    /// <summary>The default figure with the given skin colour.</summary>
    public static AvatarStructure OnBody(Color skin)
    {
        var avatar = new AvatarStructure();
        avatar.SetLayerColour(AVATAR_LAYER.SKIN, skin);
        return avatar;
    }

    /// <summary>Puts a part on and applies the hide rules of its layer and of the part itself.</summary>
    public static void Wear(AvatarStructure avatar, AVATAR_LAYER layer, string assetId, Color colour)
    {
        avatar.SetLayerAsset(layer, assetId);
        avatar.SetLayerColour(layer, IsColourable(layer, assetId) ? colour : Color.White);
        if (assetId.Length == 0) return;
        foreach (var hidden in AvatarAssetDictionary.GetHiddenLayers(layer) ?? [])
            avatar.SetLayerAsset(hidden, "");
        foreach (var hidden in AvatarAssetDictionary.GetAvatarAssetData(layer, assetId)?.HideLayers ?? [])
            avatar.SetLayerAsset(hidden, "");
    }

    /// <summary>Whether the editor offers colours for a part (otherwise it keeps the part white).</summary>
    public static bool IsColourable(AVATAR_LAYER layer, string assetId)
    {
        var record = AvatarAssetDictionary.GetAvatarAssetData(layer, assetId);
        if (record is null) return AvatarAssetDictionary.CanColourLayer(layer);
        return (AvatarAssetDictionary.CanColourLayer(layer) && !record.ForceBlockColour) || record.HasColourLayer || record.ForceEnableColour;
    }

    /// <summary>The prebundled part ids of a layer, in catalogue order.</summary>
    public static List<string> PartIds(AVATAR_LAYER layer) =>
        AvatarAssetDictionary.GetAvatarLayerAssets(layer, "").Select(p => p.AssetId).ToList();

    /// <summary>
    /// A random avatar: a random skin tone, eyes and mouth always, the other layers each with the chance a child
    /// might pick them, visited in a random order so that hide rules settle as they would in the editor.
    /// </summary>
    public static AvatarStructure Random(Random random)
    {
        var skins = AvatarAssetDictionary.GetLayerColours(AVATAR_LAYER.SKIN);
        var avatar = OnBody(skins[random.Next(skins.Length)]);
        var chances = new (AVATAR_LAYER Layer, double Chance)[]
        {
            (AVATAR_LAYER.EYE, 1), (AVATAR_LAYER.MOUTH, 1), (AVATAR_LAYER.HAIR, 0.85), (AVATAR_LAYER.FACIAL, 0.2),
            (AVATAR_LAYER.GLASSES, 0.3), (AVATAR_LAYER.ONESIE, 0.4), (AVATAR_LAYER.TOP, 0.85), (AVATAR_LAYER.BOTTOM, 0.85),
            (AVATAR_LAYER.SHOE, 0.85), (AVATAR_LAYER.ACCESSORY, 0.35), (AVATAR_LAYER.ACCESSORY_FLOOR, 0.25),
            (AVATAR_LAYER.PETS_FLOOR, 0.4),
        };
        random.Shuffle(chances);
        foreach (var (layer, chance) in chances)
        {
            if (random.NextDouble() >= chance) continue;
            var ids = PartIds(layer);
            if (ids.Count == 0) continue;
            var palette = AvatarAssetDictionary.GetLayerColours(layer);
            Wear(avatar, layer, ids[random.Next(ids.Count)], palette[random.Next(palette.Length)]);
        }
        return avatar;
    }
}
