namespace Tamblewick.App;

/// <summary>An avatar saved in business mode: its picture as a PNG data URL, its code, whether it was sent, its costume.</summary>
public sealed class SavedAvatarData
{
    public string PowerType { get; set; } = "";
    public string EncodedTexture { get; set; } = "";
    public string BusinessCode { get; set; } = "";
    public string SentStatus { get; set; } = "Pending";
    public OrderedDictionary<AVATAR_LAYER, AvatarLayer> AvatarCostume { get; set; } = new();
}
