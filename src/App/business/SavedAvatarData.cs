namespace Tamblewick.App;

/// <summary>An avatar saved in business mode: its picture as a PNG data URL, its code, whether it was sent, its costume.</summary>
public sealed class SavedAvatarData
{
    public string PowerType { get; set; } = "";
    public string EncodedTexture { get; set; } = "";
    public string BusinessCode { get; set; } = "";
    public string SentStatus { get; set; } = "Pending";
    public OrderedDictionary<AVATAR_LAYER, AvatarLayer> AvatarCostume { get; set; } = new();

    /// <summary>A record of its own with the same values (the texts are shared; they never change in place).</summary>
    public SavedAvatarData Copy() => new()
    {
        PowerType = PowerType,
        EncodedTexture = EncodedTexture,
        BusinessCode = BusinessCode,
        SentStatus = SentStatus,
        AvatarCostume = AvatarCostume is null ? null! : new OrderedDictionary<AVATAR_LAYER, AvatarLayer>(AvatarCostume),
    };
}
