using Tamblewick.App;
using Tamblewick.Engine;

namespace Tamblewick.ContactSheet;

/// <summary>
/// One sheet per layer: every part of the layer on the default figure, in white (the default colour) and in the
/// layer's 3rd and 9th palette colours, each labelled with its id and shown beside its thumbnail at 64 px.
/// The third variant also sits on the darkest skin tone, so outlines and ink lines are checked against it.
/// A part that the editor does not let the user recolour is shown in white three times, on three skin tones.
/// </summary>
public static class LayerSheet
{
    private const int Gap = 10;
    private const int LabelHeight = 30;
    private const int HeaderHeight = 56;
    private const int ThumbSize = 64;
    private const int GroupsPerRow = 3;

    public static readonly Color SheetColour = Color.FromBytes(0xF7, 0xF3, 0xEC);
    public static readonly Color CellColour = Color.FromBytes(0xE4, 0xEA, 0xF2);
    public static readonly Color Ink = Color.FromBytes(0x2B, 0x2B, 0x3A);

    /// <summary>The region of the part canvas a layer's cells show: the face for face parts, else the whole figure.</summary>
    public static RectF ViewOf(AVATAR_LAYER layer) => layer switch
    {
        AVATAR_LAYER.EYE or AVATAR_LAYER.MOUTH or AVATAR_LAYER.FACIAL or AVATAR_LAYER.GLASSES => new RectF(220, 215, 360, 360),
        AVATAR_LAYER.HAIR => new RectF(130, 110, 540, 675),
        AVATAR_LAYER.ONESIE or AVATAR_LAYER.TOP or AVATAR_LAYER.BOTTOM => new RectF(175, 150, 450, 800),
        AVATAR_LAYER.ACCESSORY => new RectF(130, 40, 540, 900),
        AVATAR_LAYER.SHOE => new RectF(230, 600, 340, 360),
        _ => RectF.Whole,
    };

    public static string Write(string assets, string outDir, AVATAR_LAYER layer)
    {
        var file = Path.Combine(outDir, "layer-" + layer.ToString().ToLowerInvariant() + ".png");
        var view = ViewOf(layer);
        var cellW = view.Height > view.Width * 1.5f ? 170 : view.Width >= 500 ? 190 : 180;
        var cellH = (int)MathF.Round(cellW * view.Height / view.Width);
        var groupW = 3 * cellW + 3 * Gap + ThumbSize;
        var groupH = LabelHeight + cellH;

        using var sheet = new SheetHost(assets);
        var ids = Costumes.PartIds(layer);
        var count = ids.Count;
        var rows = (count + GroupsPerRow - 1) / GroupsPerRow;
        var width = GroupsPerRow * groupW + (GroupsPerRow + 1) * 2 * Gap;
        var height = HeaderHeight + rows * (groupH + 2 * Gap) + Gap;
        sheet.Begin(width, height, SheetColour);
        var palette = AvatarAssetDictionary.GetLayerColours(layer);
        Color third = palette[Math.Min(2, palette.Length - 1)], ninth = palette[Math.Min(8, palette.Length - 1)];
        var skins = AvatarAssetDictionary.GetLayerColours(AVATAR_LAYER.SKIN);
        SheetHost.Label(sheet.Root, 2 * Gap, 0, width - 4 * Gap, HeaderHeight,
            $"{layer}: white · colour 3 (#{Hex(third)}) · colour 9 (#{Hex(ninth)}) on the darkest skin · thumbnail at 64 px",
            24, Ink);
        for (var i = 0; i < ids.Count; i++)
        {
            var x = 2 * Gap + (i % GroupsPerRow) * (groupW + 2 * Gap);
            var y = HeaderHeight + (i / GroupsPerRow) * (groupH + 2 * Gap);
            var id = ids[i];
            var colourable = Costumes.IsColourable(layer, id);
            SheetHost.Label(sheet.Root, x, y, groupW, LabelHeight, colourable ? id : id + "  (keeps its colours)", 20, Ink);
            var looks = colourable
                ? new[] { (Color.White, skins[0]), (third, skins[0]), (ninth, skins[^1]) }
                : [(Color.White, skins[0]), (Color.White, skins[4]), (Color.White, skins[^1])];
            for (var v = 0; v < looks.Length; v++)
            {
                var cx = x + v * (cellW + Gap);
                SheetHost.Box(sheet.Root, cx, y + LabelHeight, cellW, cellH, CellColour);
                var avatar = Costumes.OnBody(looks[v].Item2);
                Costumes.Wear(avatar, layer, id, looks[v].Item1);
                SheetHost.Avatar(sheet.Root, cx, y + LabelHeight, cellW, cellH, avatar, view);
            }
            var tx = x + 3 * (cellW + Gap);
            SheetHost.Box(sheet.Root, tx, y + LabelHeight, ThumbSize, ThumbSize, Color.White);
            var thumb = AvatarAssetDictionary.GetAvatarAssetThumbPath(layer, id);
            if (thumb is null || !SheetHost.Picture(sheet.Root, tx, y + LabelHeight, ThumbSize, ThumbSize, thumb))
                SheetHost.Label(sheet.Root, tx, y + LabelHeight + ThumbSize, ThumbSize, 24, "no thumb", 14, Color.Red);
        }
        sheet.Save(file);
        return file;
    }

    /// <summary>The body in every skin tone, whole and as a close-up of the face, with the dress base on.</summary>
    public static string WriteSkin(string assets, string outDir)
    {
        var file = Path.Combine(outDir, "layer-skin.png");
        const int cellW = 170;
        const int cellH = 212;
        const int count = 10;
        var width = count * (cellW + Gap) + 3 * Gap;
        var height = HeaderHeight + LabelHeight + cellH + Gap + cellW + 2 * Gap;
        using var sheet = new SheetHost(assets);
        sheet.Begin(width, height, SheetColour);
        var skins = AvatarAssetDictionary.GetLayerColours(AVATAR_LAYER.SKIN);
        SheetHost.Label(sheet.Root, 2 * Gap, 0, width - 4 * Gap, HeaderHeight, "SKIN: the body and dress in every skin tone, default eyes and mouth", 24, Ink);
        var face = ViewOf(AVATAR_LAYER.EYE);
        for (var i = 0; i < Math.Min(count, skins.Length); i++)
        {
            var x = 2 * Gap + i * (cellW + Gap);
            var y = HeaderHeight;
            SheetHost.Label(sheet.Root, x, y, cellW, LabelHeight, "#" + Hex(skins[i]), 18, Ink);
            SheetHost.Box(sheet.Root, x, y + LabelHeight, cellW, cellH, CellColour);
            SheetHost.Avatar(sheet.Root, x, y + LabelHeight, cellW, cellH, Costumes.OnBody(skins[i]), RectF.Whole);
            SheetHost.Box(sheet.Root, x, y + LabelHeight + cellH + Gap, cellW, cellW, CellColour);
            SheetHost.Avatar(sheet.Root, x, y + LabelHeight + cellH + Gap, cellW, cellW, Costumes.OnBody(skins[i]), face);
        }
        sheet.Save(file);
        return file;
    }

    public static string Hex(Color c) =>
        $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";
}
