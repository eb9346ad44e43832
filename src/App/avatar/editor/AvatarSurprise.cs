using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Dresses an avatar at random from the normal range: a part (or none, where a layer may stay empty) and a palette
/// colour for every layer that is not locked, eyes and mouth always worn. Parts are put on in costume order with
/// their hide rules applied as a chosen part applies them; a part whose rules would empty a locked layer, the eyes
/// or the mouth is never chosen. The same seed on the same costume gives the same result.
/// </summary>
public static class AvatarSurprise
{
    private static readonly AVATAR_LAYER[] AlwaysWorn = [AVATAR_LAYER.EYE, AVATAR_LAYER.MOUTH];

    public static void Dress(AvatarStructure avatar, IReadOnlySet<AVATAR_LAYER> locked, Random random)
    {
        var keep = new HashSet<AVATAR_LAYER>(AlwaysWorn);
        foreach (var layer in locked.Where(l => avatar.GetLayerAsset(l) != "")) keep.Add(layer);
        var hidden = new HashSet<AVATAR_LAYER>();
        foreach (var layer in avatar.GetCostume().Keys.ToList())
        {
            if (locked.Contains(layer)) continue;
            AvatarAssetData? record = null;
            if (layer != AVATAR_LAYER.SKIN)
            {
                record = hidden.Contains(layer) ? null : PickPart(layer, keep, random);
                avatar.SetLayerAsset(layer, record?.AssetId ?? "");
                foreach (var cleared in HiddenBy(layer, record))
                {
                    avatar.SetLayerAsset(cleared, "");
                    hidden.Add(cleared);
                }
            }
            var palette = layer == AVATAR_LAYER.SKIN
                ? AvatarAssetDictionary.GetLayerColours(layer)
                : record is null ? [] : PartColouring.Palette(layer, record);
            avatar.SetLayerColour(layer, palette.Length == 0 ? Color.White : palette[random.Next(palette.Length)]);
        }
    }

    /// <summary>A part that empties none of the kept layers; none is one of the choices where the layer may be empty.</summary>
    private static AvatarAssetData? PickPart(AVATAR_LAYER layer, HashSet<AVATAR_LAYER> keep, Random random)
    {
        var parts = AvatarAssetDictionary.GetAvatarLayerAssets(layer, null)
            .Where(p => !HiddenBy(layer, p).Any(keep.Contains)).ToList();
        var mayBeEmpty = !AlwaysWorn.Contains(layer);
        var choice = random.Next(parts.Count + (mayBeEmpty ? 1 : 0));
        return choice < parts.Count ? parts[choice] : null;
    }

    /// <summary>The layers a part empties when it goes on: the layer's own rule, then the part's.</summary>
    private static IEnumerable<AVATAR_LAYER> HiddenBy(AVATAR_LAYER layer, AvatarAssetData? part) =>
        part is null ? [] : (AvatarAssetDictionary.GetHiddenLayers(layer) ?? []).Concat(part.HideLayers ?? []);
}

/// <summary>
/// The layers kept out of a surprise. They belong to the avatar being made: a new avatar (the next visitor)
/// starts with every layer open.
/// </summary>
public static class SurpriseLocks
{
    private static AvatarStructure? _owner;
    private static readonly HashSet<AVATAR_LAYER> _locked = new();

    public static IReadOnlySet<AVATAR_LAYER> Locked
    {
        get
        {
            Follow();
            return _locked;
        }
    }

    public static bool IsLocked(AVATAR_LAYER layer) => Locked.Contains(layer);

    public static void SetLocked(AVATAR_LAYER layer, bool value)
    {
        Follow();
        if (value) _locked.Add(layer);
        else _locked.Remove(layer);
    }

    private static void Follow()
    {
        var avatar = AppController.UserAvatar;
        if (ReferenceEquals(avatar, _owner)) return;
        _owner = avatar;
        _locked.Clear();
    }
}
