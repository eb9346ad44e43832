namespace Tamblewick.ArtGen;

/// <summary>The avatar layer slots, with the numbers the app stores.</summary>
public enum Layer
{
    None = 0,
    Skin = 1,
    Dress = 2,
    Eye = 3,
    Mouth = 4,
    Hair = 5,
    Facial = 6,
    Glasses = 7,
    Onesie = 8,
    Top = 9,
    Bottom = 10,
    Shoe = 11,
    Accessory = 12,
    AccessoryFloor = 13,
    PetsFloor = 14,
}

/// <summary>A layer as the catalogue describes it: its resource folder, database member and colour rules.</summary>
public sealed record LayerInfo(Layer Layer, string Folder, string? DatabaseMember, bool CanColour, Layer[]? HideLayers);

/// <summary>
/// One avatar part: its shapes on the shared 800 x 1000 canvas, the colour its thumbnail shows,
/// and whether it keeps its own colours.
/// </summary>
public sealed record Part(Layer Layer, string Label, IReadOnlyList<Shape> Shapes)
{
    /// <summary>The colour the recolourable region shows in the thumbnail.</summary>
    public string ThumbColour { get; init; } = "#85B4E8";

    /// <summary>The part keeps its own colours even on a colourable layer.</summary>
    public bool KeepsColours { get; init; }

    /// <summary>
    /// A region of the canvas the thumbnail shows instead of the part's whole bounds: for parts spread thinly over
    /// the face (cheeks, freckles), one side drawn large reads better at 64 px than both sides drawn small.
    /// </summary>
    public string? ThumbFocus { get; init; }

    /// <summary>Shapes drawn under the part in its thumbnail only, such as a piece of face for a blush to sit on.</summary>
    public IReadOnlyList<Shape>? ThumbBackdrop { get; init; }

    /// <summary>Layers emptied when this part is put on.</summary>
    public Layer[]? HideLayers { get; init; }
}
