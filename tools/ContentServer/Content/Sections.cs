namespace Tamblewick.ContentServer.Content;

/// <summary>The section names the app knows its layers by, and the campaign icon members per section.</summary>
public static class Sections
{
    public static readonly IReadOnlyList<string> Names =
    [
        "section_skin", "section_eyes", "section_mouth", "section_hair", "section_facial_hair", "section_glasses",
        "section_onesie", "section_top", "section_bottom", "section_shoes", "section_accessories",
        "section_accessories_floor", "section_pets_floor",
    ];

    /// <summary>The section whose parts carry overlays unless their sidecar says "multilayer".</summary>
    public const string Eyes = "section_eyes";

    /// <summary>The twelve campaign icons: the file name in a campaign's "icons" folder and the answer member.</summary>
    public static readonly IReadOnlyList<string> IconNames =
    [
        "accessories", "accessories_floor", "bottom", "eyes", "facial_hair", "glasses", "hair", "mouth", "onesie",
        "shoes", "top", "pets_floor",
    ];

    public const string IconMemberPrefix = "asset_type_logo_";
}
