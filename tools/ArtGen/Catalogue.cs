namespace Tamblewick.ArtGen;

/// <summary>The prebundled catalogue: the layers in editor order and the parts of each layer.</summary>
public static class Catalogue
{
    public static readonly LayerInfo Skin = new(Layer.Skin, "skin", null, true, null);
    public static readonly LayerInfo Dress = new(Layer.Dress, "dress", null, false, null);

    /// <summary>Every layer the server has a section for, in the order the editor and downloader walk them.</summary>
    public static readonly LayerInfo[] Layers =
    [
        Skin,
        new(Layer.Eye, "eye", "AssetsEyes", true, null),
        new(Layer.Mouth, "mouth", "AssetsMouth", false, null),
        new(Layer.Hair, "hair", "AssetsHair", true, null),
        new(Layer.Facial, "facial", "AssetsFacial", true, null),
        new(Layer.Glasses, "glasses", "AssetsGlasses", true, null),
        new(Layer.Top, "top", "AssetsTop", true, [Layer.Onesie]),
        new(Layer.Bottom, "bottom", "AssetsBottom", true, [Layer.Onesie]),
        new(Layer.Onesie, "onesie", "AssetsOnesie", true, [Layer.Top, Layer.Bottom]),
        new(Layer.Shoe, "shoe", "AssetsShoes", true, null),
        new(Layer.Accessory, "accessory", "AssetsAccessories", true, null),
        new(Layer.AccessoryFloor, "accessory_floor", "AssetsAccessoriesFloor", true, null),
        new(Layer.PetsFloor, "pets_floor", "AssetsPetsFloor", false, null),
    ];

    /// <summary>The order of the part arrays inside the database file.</summary>
    public static readonly Layer[] DatabaseOrder =
    [
        Layer.Eye, Layer.Mouth, Layer.Hair, Layer.Facial, Layer.Top, Layer.Bottom, Layer.Glasses,
        Layer.Onesie, Layer.Shoe, Layer.Accessory, Layer.AccessoryFloor, Layer.PetsFloor,
    ];

    public static LayerInfo Info(Layer layer) => Layers.First(l => l.Layer == layer);

    /// <summary>The parts of a layer; a part's name is its position, so the first is "0".</summary>
    public static IReadOnlyList<Part> Parts(Layer layer) => layer switch
    {
        Layer.Eye => Eyes.All(),
        Layer.Mouth => Mouths.All(),
        Layer.Hair => HairStyles.All(),
        Layer.Facial => FacialParts.All(),
        Layer.Glasses => GlassesParts.All(),
        Layer.Onesie => Onesies.All(),
        Layer.Top => Tops.All(),
        Layer.Bottom => Bottoms.All(),
        Layer.Shoe => Shoes.All(),
        Layer.Accessory => Accessories.All(),
        Layer.AccessoryFloor => FloorItems.All(),
        Layer.PetsFloor => Pets.All(),
        _ => [],
    };
}
