/*
 * Lays out a grid of avatars and saves it as one PNG, returning the file path. Write reads the
 * part ids first, because their counts fix the sheet size that Begin needs before anything is
 * placed. Each cell then gets a fresh figure from Costumes, dressed and drawn by SheetHost over a
 * plain box. Colours follow from row and column alone, so the same catalogue gives the same sheet.
 */
using Tamblewick.App;
using Tamblewick.Engine;

namespace Tamblewick.ContactSheet;

/// <summary>
/// Every hair style under every onesie and worn accessory, as close-ups of the head: hair lies behind clothes and
/// accessories, so this is where big hair shows around hoods, hats and wraps.
/// </summary>
public static class HeadwearSheet
{
    private const int Cell = 112;
    private const int Gap = 4;
    private const int RowLabel = 130;
    private const int HeaderHeight = 84;
    /// <summary>
    /// Square like the cells: the avatar is scaled by width alone (112 / 580, about 0.19), so
    /// another shape would crop or leave a gap at the bottom.
    /// </summary>
    private static readonly RectF HeadView = new(110, 60, 580, 580);

    public static string Write(string assets, string outDir)
    {
        var file = Path.Combine(outDir, "combo-hair-headwear.png");
        using var sheet = new SheetHost(assets);
        // The empty id makes row 0 a bare head, showing each column's part without hair.
        var hair = new List<string> { "" };
        hair.AddRange(Costumes.PartIds(AVATAR_LAYER.HAIR));
        var wear = Costumes.PartIds(AVATAR_LAYER.ONESIE).Select(id => (AVATAR_LAYER.ONESIE, id))
            .Concat(Costumes.PartIds(AVATAR_LAYER.ACCESSORY).Select(id => (AVATAR_LAYER.ACCESSORY, id))).ToList();
        var width = RowLabel + wear.Count * (Cell + Gap) + Gap;
        var height = HeaderHeight + hair.Count * (Cell + Gap) + Gap;
        sheet.Begin(width, height, LayerSheet.SheetColour);
        SheetHost.Label(sheet.Root, Gap, 0, width, 40, "Hair (rows) under onesies and accessories (columns)", 24, LayerSheet.Ink);
        var hairColours = AvatarAssetDictionary.GetLayerColours(AVATAR_LAYER.HAIR);
        var wearColours = AvatarAssetDictionary.GetLayerColours(AVATAR_LAYER.NONE);
        var skins = AvatarAssetDictionary.GetLayerColours(AVATAR_LAYER.SKIN);
        for (var c = 0; c < wear.Count; c++)
        {
            var (layer, id) = wear[c];
            var heading = (layer == AVATAR_LAYER.ONESIE ? "on " : "acc ") + id.Replace(AvatarAssetDictionary.PrebundledPrefix, "", StringComparison.Ordinal);
            SheetHost.Label(sheet.Root, RowLabel + c * (Cell + Gap), 44, Cell, 36, heading, 16, LayerSheet.Ink, TextAlign.MiddleCenter);
        }
        for (var r = 0; r < hair.Count; r++)
        {
            var y = HeaderHeight + r * (Cell + Gap);
            SheetHost.Label(sheet.Root, Gap, y, RowLabel - 2 * Gap, Cell, hair[r].Length == 0 ? "no hair" : hair[r], 16, LayerSheet.Ink);
            for (var c = 0; c < wear.Count; c++)
            {
                var x = RowLabel + c * (Cell + Gap);
                var (layer, id) = wear[c];
                var avatar = Costumes.OnBody(skins[(r + c) % skins.Length]);
                // Hair goes on before the headwear, so that the headwear's hide rules can still
                // empty the hair layer; the other way round, hidden hair would come back. Row 1,
                // the first with hair, takes colour 11 modulo the palette length.
                if (hair[r].Length > 0) Costumes.Wear(avatar, AVATAR_LAYER.HAIR, hair[r], hairColours[(r * 5 + 6) % hairColours.Length]);
                Costumes.Wear(avatar, layer, id, wearColours[(c * 3 + 2) % wearColours.Length]);
                SheetHost.Box(sheet.Root, x, y, Cell, Cell, LayerSheet.CellColour);
                SheetHost.Avatar(sheet.Root, x, y, Cell, Cell, avatar, HeadView);
            }
        }
        sheet.Save(file);
        return file;
    }
}
