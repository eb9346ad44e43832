using Tamblewick.App;
using Tamblewick.Engine;

namespace Tamblewick.ContactSheet;

/// <summary>
/// Every face part of one layer (eyes, mouths, facial hair) on all ten skin tones, as close-ups of the face: rows are
/// the parts, columns the tones, so a line or an outline that fades on some tone shows at a glance.
/// </summary>
public static class FaceSheet
{
    private const int Cell = 132;
    private const int Gap = 4;
    private const int RowLabel = 150;
    private const int HeaderHeight = 84;
    private static readonly RectF FaceView = new(230, 250, 340, 340);

    public static readonly AVATAR_LAYER[] Layers = [AVATAR_LAYER.EYE, AVATAR_LAYER.MOUTH, AVATAR_LAYER.FACIAL];

    public static string Write(string assets, string outDir, AVATAR_LAYER layer)
    {
        var file = Path.Combine(outDir, "face-" + layer.ToString().ToLowerInvariant() + ".png");
        using var sheet = new SheetHost(assets);
        var ids = Costumes.PartIds(layer);
        var skins = AvatarAssetDictionary.GetLayerColours(AVATAR_LAYER.SKIN);
        var width = RowLabel + skins.Length * (Cell + Gap) + Gap;
        var height = HeaderHeight + ids.Count * (Cell + Gap) + Gap;
        sheet.Begin(width, height, LayerSheet.SheetColour);
        SheetHost.Label(sheet.Root, Gap, 0, width, 40, $"{layer}: every part (rows) on every skin tone (columns)", 24, LayerSheet.Ink);
        for (var c = 0; c < skins.Length; c++)
            SheetHost.Label(sheet.Root, RowLabel + c * (Cell + Gap), 44, Cell, 36, "#" + LayerSheet.Hex(skins[c]), 16, LayerSheet.Ink, TextAlign.MiddleCenter);
        var palette = AvatarAssetDictionary.GetLayerColours(layer);
        for (var r = 0; r < ids.Count; r++)
        {
            var y = HeaderHeight + r * (Cell + Gap);
            SheetHost.Label(sheet.Root, Gap, y, RowLabel - 2 * Gap, Cell, ids[r], 16, LayerSheet.Ink);
            for (var c = 0; c < skins.Length; c++)
            {
                var x = RowLabel + c * (Cell + Gap);
                var avatar = Costumes.OnBody(skins[c]);
                // Eyes and facial hair change colour down the columns, so every palette colour meets some tone.
                Costumes.Wear(avatar, layer, ids[r], palette[(r + c) % palette.Length]);
                SheetHost.Box(sheet.Root, x, y, Cell, Cell, LayerSheet.CellColour);
                SheetHost.Avatar(sheet.Root, x, y, Cell, Cell, avatar, FaceView);
            }
        }
        sheet.Save(file);
        return file;
    }
}
