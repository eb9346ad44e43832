/*
 * Draws avatar pictures from the written SVG resources and saves them as PNG sheets. The
 * constructor reads the parts and their colour flags from the JSON database, so the artwork and
 * the database must exist before an instance is made. WriteAll runs the sheet methods, which lay
 * out a grid on a surface and use canvas transforms to place figures, thumbnails or icons in it.
 * Figures go through DrawAvatar, which picks pictures and tints by layer, while thumbnails and
 * icons go straight to DrawPicture. Both routes share one cache of loaded pictures, which lives
 * until Dispose.
 */
using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

namespace Tamblewick.ArtGen;

/// <summary>
/// Renders the written pictures the way the app stacks and tints them, into PNG contact sheets
/// for checking the artwork by eye.
/// </summary>
public sealed class Preview : IDisposable
{
    /// <summary>
    /// Back to front: a later layer is painted over the earlier ones, so moving an entry changes
    /// what covers what. A layer left out of this list is not drawn, even when a look contains it.
    /// </summary>
    private static readonly Layer[] RenderOrder =
    [
        Layer.Skin, Layer.Dress, Layer.Eye, Layer.Hair, Layer.Bottom, Layer.Shoe, Layer.Top, Layer.Onesie,
        Layer.Facial, Layer.Mouth, Layer.Glasses, Layer.Accessory, Layer.AccessoryFloor, Layer.PetsFloor,
    ];

    private readonly string _resources;
    /// <summary>
    /// Keyed by path below the resources folder, without the extension. A null value records that
    /// the file was missing. This instance owns the loaded pictures.
    /// </summary>
    private readonly Dictionary<string, SKSvg?> _pictures = [];
    /// <summary>
    /// Holds a list, possibly empty, for each layer in Catalogue.DatabaseOrder. Indexing it with
    /// another layer throws.
    /// </summary>
    private readonly Dictionary<Layer, List<Entry>> _entries = [];
    private readonly Dictionary<Layer, bool> _canColour = [];

    private sealed record Entry(string AssetId, bool ForceBlockColour, bool ForceEnableColour, bool HasColourLayer, bool HasTopLayer);

    /// <summary>One layer of an avatar to draw: the part's id and its tint.</summary>
    public sealed record Look(string AssetId, string Colour);

    public Preview(string resources)
    {
        _resources = resources;
        // The document is disposed when the constructor ends, so only strings and booleans are
        // copied out of it. A missing file or property throws here instead of giving an incomplete
        // preview.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(resources, "Data", "AvatarAssetDatabase.json")));
        foreach (var l in doc.RootElement.GetProperty("AvatarLayers").EnumerateArray())
        {
            _canColour[(Layer)l.GetProperty("LayerId").GetInt32()] = l.GetProperty("CanColour").GetBoolean();
        }
        foreach (var layer in Catalogue.DatabaseOrder)
        {
            var list = new List<Entry>();
            foreach (var e in doc.RootElement.GetProperty(Catalogue.Info(layer).DatabaseMember!).EnumerateArray())
            {
                list.Add(new Entry(e.GetProperty("AssetId").GetString()!, e.GetProperty("ForceBlockColour").GetBoolean(),
                    e.GetProperty("ForceEnableColour").GetBoolean(), e.GetProperty("HasColourLayer").GetBoolean(), e.GetProperty("HasTopLayer").GetBoolean()));
            }
            _entries[layer] = list;
        }
    }

    public void Dispose()
    {
        // Missing files are cached as null, hence the null check.
        foreach (var p in _pictures.Values) p?.Dispose();
    }

    public void WriteAll(string outDir)
    {
        Directory.CreateDirectory(outDir);
        // A layer without parts writes no sheet, so a PNG from an earlier run stays in the folder.
        foreach (var layer in Catalogue.DatabaseOrder) LayerSheet(layer, Path.Combine(outDir, Catalogue.Info(layer).Folder + ".png"));
        RenderOne(Path.Combine(outDir, "first-look.png"), DefaultLook(Palette.Skin[0]));
        // Fixed seeds repeat the same avatars from run to run as long as the database and palettes
        // stay the same, which makes two runs comparable.
        RandomAvatars(Path.Combine(outDir, "random.png"), 12, 7);
        RandomAvatars(Path.Combine(outDir, "random2.png"), 12, 21);
        ThumbSheet(Path.Combine(outDir, "thumbs.png"));
        NavSheet(Path.Combine(outDir, "nav.png"));
        Console.WriteLine("previews written to " + outDir);
    }

    /// <summary>
    /// Builds a new dictionary on each call, so callers can replace layers without affecting other
    /// figures. Only the skin's colour matters, because DrawAvatar always uses the one body
    /// picture.
    /// </summary>
    private static Dictionary<Layer, Look> DefaultLook(string skin) => new()
    {
        [Layer.Skin] = new Look("prebundled_0", skin),
        [Layer.Eye] = new Look("prebundled_0", "FFFFFF"),
        [Layer.Mouth] = new Look("prebundled_0", "FFFFFF"),
    };

    /// <summary>Each part on the default figure in white and two palette colours, plus its thumbnail.</summary>
    private void LayerSheet(Layer layer, string file)
    {
        var parts = _entries[layer];
        if (parts.Count == 0) return;
        var crop = CropFor(layer);
        const int cellW = 240, cellH = 300, perRow = 2;
        var tints = layer == Layer.Eye ? new[] { "FFFFFF", "5CAFEA", "461D00" } : ["FFFFFF", "F45941", "85B4E8"];
        var skins = new[] { "FBDFD0", "C0814B", "381400" };
        // Rounds up so that a partly filled last row still gets space: 5 parts at 2 per row give
        // (5 + 1) / 2 = 3 rows.
        var rows = (parts.Count + perRow - 1) / perRow;
        using var surface = SKSurface.Create(new SKImageInfo(perRow * (3 * cellW + 256 + 20), rows * (cellH + 10)));
        var c = surface.Canvas;
        c.Clear(new SKColor(0xF4, 0xF1, 0xEA));
        for (var i = 0; i < parts.Count; i++)
        {
            // A block is three figures, a 256-wide thumbnail and a 20 gap, 996 pixels in all. Part
            // 3 is in column 1 of row 1, so it starts at x 996, y 310.
            var x0 = i % perRow * (3 * cellW + 256 + 20);
            var y0 = i / perRow * (cellH + 10);
            for (var v = 0; v < 3; v++)
            {
                var look = DefaultLook(skins[v]);
                // Replaces the default part if the layer has one. A part that can't be coloured
                // stays white in all three cells, and only the skin differs.
                look[layer] = new Look(parts[i].AssetId, IsColourable(layer, parts[i]) ? tints[v] : "FFFFFF");
                c.Save();
                // The clip is set before the transforms, so it is in sheet pixels. Without it, the
                // parts of the figure outside the crop would spill into neighbouring cells.
                c.ClipRect(SKRect.Create(x0 + v * cellW, y0, cellW, cellH));
                c.Translate(x0 + v * cellW, y0);
                // The smaller ratio fits the whole crop without distortion. The eye crop is 360 by
                // 350, so 240/360 = 0.67 wins over 300/350 = 0.86.
                var s = Math.Min(cellW / crop.Width, cellH / crop.Height);
                c.Scale(s);
                // Canvas transforms act on the drawing in reverse order: the crop's corner moves
                // to the origin, then is scaled, then moves to the cell.
                c.Translate(-crop.Left, -crop.Top);
                DrawAvatar(c, look);
                c.Restore();
            }
            c.Save();
            c.Translate(x0 + 3 * cellW, y0 + 20);
            DrawPicture(c, Path.Combine("AvatarAssets", "Thumbs", Catalogue.Info(layer).Folder, Strip(parts[i].AssetId)), null);
            c.Restore();
            using var label = new SKPaint { Color = SKColors.Black };
            using var font = new SKFont { Size = 22 };
            c.DrawText(parts[i].AssetId, x0 + 4, y0 + 24, SKTextAlign.Left, font, label);
        }
        Save(surface, file);
    }

    /// <summary>
    /// Rectangles are left, top, right, bottom in the figure's 800 by 1000 space, not left, top,
    /// width, height.
    /// </summary>
    private static SKRect CropFor(Layer layer) => layer switch
    {
        Layer.Eye or Layer.Mouth or Layer.Glasses or Layer.Facial => new SKRect(220, 220, 580, 570),
        Layer.Hair => new SKRect(160, 120, 640, 720),
        Layer.Accessory => new SKRect(100, 60, 700, 1000),
        Layer.Shoe => new SKRect(200, 680, 600, 960),
        _ => new SKRect(0, 0, 800, 1000),
    };

    /// <summary>Avatars with a random part and colour on every layer, respecting the onesie's hide rule.</summary>
    public void RandomAvatars(string file, int count, int seed)
    {
        // One generator serves the whole sheet, so adding, removing or reordering a draw changes
        // the avatars that follow.
        var rnd = new Random(seed);
        const int cellW = 400, cellH = 500, perRow = 4;
        using var surface = SKSurface.Create(new SKImageInfo(perRow * cellW, (count + perRow - 1) / perRow * cellH));
        var c = surface.Canvas;
        c.Clear(new SKColor(0xF4, 0xF1, 0xEA));
        for (var i = 0; i < count; i++)
        {
            var look = DefaultLook(Palette.Skin[rnd.Next(Palette.Skin.Length)]);
            foreach (var layer in Catalogue.DatabaseOrder)
            {
                var parts = _entries[layer];
                if (parts.Count == 0) continue;
                // Eyes and mouth always get a random part if there is one. Other layers are left
                // out about three times in ten.
                if (layer is not (Layer.Eye or Layer.Mouth) && rnd.NextDouble() < 0.3) continue;
                var entry = parts[rnd.Next(parts.Count)];
                var palette = layer == Layer.Eye ? Palette.Eye : Palette.General;
                look[layer] = new Look(entry.AssetId, IsColourable(layer, entry) ? palette[rnd.Next(palette.Length)] : "FFFFFF");
            }
            // A onesie can't be worn with a top or bottom, so a coin toss decides which side goes.
            // Removing a key that is absent does nothing, so one of the two is enough.
            if (look.ContainsKey(Layer.Onesie) && (look.ContainsKey(Layer.Top) || look.ContainsKey(Layer.Bottom)))
            {
                if (rnd.NextDouble() < 0.5) look.Remove(Layer.Onesie);
                else { look.Remove(Layer.Top); look.Remove(Layer.Bottom); }
            }
            c.Save();
            c.Translate(i % perRow * cellW, i / perRow * cellH);
            c.Scale(0.5f);
            DrawAvatar(c, look);
            c.Restore();
        }
        Save(surface, file);
    }

    private void ThumbSheet(string file)
    {
        // At least 1, so the surface keeps a positive width when no layer has parts.
        var maxParts = Math.Max(1, _entries.Values.Max(e => e.Count));
        const int big = 128, small = 64;
        using var surface = SKSurface.Create(new SKImageInfo(maxParts * (big + 8), Catalogue.DatabaseOrder.Length * (big + small + 16)));
        var c = surface.Canvas;
        c.Clear(SKColors.White);
        var row = 0;
        foreach (var layer in Catalogue.DatabaseOrder)
        {
            var parts = _entries[layer];
            for (var i = 0; i < parts.Count; i++)
            {
                var key = Path.Combine("AvatarAssets", "Thumbs", Catalogue.Info(layer).Folder, Strip(parts[i].AssetId));
                // Each thumbnail is shown at 128 pixels and, 132 pixels further down, at 64, to
                // show how it holds up when small.
                foreach (var (size, dy) in new[] { (big, 0), (small, big + 4) })
                {
                    c.Save();
                    c.Translate(i * (big + 8), row * (big + small + 16) + dy);
                    using var frame = new SKPaint { Color = new SKColor(0xEE, 0xEA, 0xF6) };
                    c.DrawRect(0, 0, size, size, frame);
                    // Scaling comes after the frame, whose size is already in sheet pixels. A
                    // 256-unit picture then fills it exactly: 128 / 256 = 0.5.
                    c.Scale(size / 256f);
                    DrawPicture(c, key, null);
                    c.Restore();
                }
            }
            // Advances for empty layers too, so a row's number is the layer's index in
            // DatabaseOrder.
            row++;
        }
        Save(surface, file);
    }

    private void NavSheet(string file)
    {
        var icons = NavIcons.All().Select(i => i.Folder).ToArray();
        if (icons.Length == 0) return;
        // A 256-unit icon takes 128 pixels plus an 8 gap across. The small copy starts at 144 and
        // is 64 high, ending exactly at the height of 208.
        using var surface = SKSurface.Create(new SKImageInfo(icons.Length * 136, 136 + 72));
        var c = surface.Canvas;
        c.Clear(new SKColor(0xFF, 0xC8, 0x57));
        for (var i = 0; i < icons.Length; i++)
        {
            c.Save();
            c.Translate(i * 136 + 4, 4);
            c.Scale(0.5f);
            DrawPicture(c, Path.Combine("AvatarAssetNavIcons", icons[i]), null);
            c.Restore();
            c.Save();
            c.Translate(i * 136 + 4, 144);
            c.Scale(0.25f);
            DrawPicture(c, Path.Combine("AvatarAssetNavIcons", icons[i]), null);
            c.Restore();
        }
        Save(surface, file);
    }

    /// <summary>
    /// ForceBlockColour only cancels the layer's own permission. A part with a colour layer or
    /// ForceEnableColour counts as colourable even when it is blocked.
    /// </summary>
    private bool IsColourable(Layer layer, Entry e)
        => (_canColour.GetValueOrDefault(layer) && !e.ForceBlockColour) || e.HasColourLayer || e.ForceEnableColour;

    /// <summary>Stacks one avatar's pictures in render order, tinting them as the compositor does.</summary>
    public void DrawAvatar(SKCanvas c, IReadOnlyDictionary<Layer, Look> look)
    {
        foreach (var layer in RenderOrder)
        {
            if (layer == Layer.Skin)
            {
                // The body is drawn even when the look has no skin, and is then left untinted.
                DrawPicture(c, "AvatarAssets/Base/body", look.TryGetValue(layer, out var skin) ? skin.Colour : "FFFFFF");
                continue;
            }
            if (layer == Layer.Dress)
            {
                DrawPicture(c, "AvatarAssets/Base/dress", null);
                continue;
            }
            if (!look.TryGetValue(layer, out var l) || l.AssetId.Length == 0) continue;
            // An id that isn't in the database is skipped without an error, so a mistyped name
            // shows up only as a missing part.
            var entry = _entries[layer].FirstOrDefault(e => e.AssetId == l.AssetId);
            if (entry is null) continue;
            var key = Path.Combine("AvatarAssets", "Images", Catalogue.Info(layer).Folder, Strip(l.AssetId));
            // Eyes ignore HasColourLayer and HasTopLayer: both overlays are tried unless the part
            // blocks colour. With a colour overlay the main picture keeps its own colours and only
            // the overlay takes the tint.
            var overlays = layer == Layer.Eye ? !entry.ForceBlockColour : entry.HasColourLayer;
            var showTop = layer == Layer.Eye ? !entry.ForceBlockColour : entry.HasTopLayer;
            DrawPicture(c, key, overlays ? null : l.Colour);
            if (overlays) DrawPicture(c, key + "_colour", l.Colour);
            if (showTop) DrawPicture(c, key + "_top", null);
        }
    }

    private void DrawPicture(SKCanvas c, string key, string? tint)
    {
        var svg = Load(key);
        if (svg?.Picture is null) return;
        // Multiplying by white changes nothing, so the filter is skipped. Tints are compared as
        // bare hex digits, without a leading hash.
        if (tint is null || tint.Equals("FFFFFF", StringComparison.OrdinalIgnoreCase))
        {
            c.DrawPicture(svg.Picture);
            return;
        }
        // With tint F45941, red is scaled by 244/255 = 0.96, green by 0.35 and blue by 0.25. White
        // areas become the tint, black stays black and alpha is unchanged.
        var (r, g, b) = Palette.Rgb(tint);
        // Multiply every channel by the tint, as the app's image elements do.
        using var filter = SKColorFilter.CreateColorMatrix(
        [
            r / 255f, 0, 0, 0, 0,
            0, g / 255f, 0, 0, 0,
            0, 0, b / 255f, 0, 0,
            0, 0, 0, 1, 0,
        ]);
        using var paint = new SKPaint { ColorFilter = filter };
        c.DrawPicture(svg.Picture, paint);
    }

    private SKSvg? Load(string key)
    {
        // A cached null also counts as found, so a missing file is looked for once and a file
        // added later is not noticed by this instance.
        if (_pictures.TryGetValue(key, out var cached)) return cached;
        var path = Path.Combine(_resources, key + ".svg");
        SKSvg? svg = null;
        if (File.Exists(path))
        {
            svg = new SKSvg();
            svg.Load(path);
        }
        _pictures[key] = svg;
        return svg;
    }

    /// <summary>
    /// Picture files are named without the id prefix that the database uses.
    /// </summary>
    private static string Strip(string id) => id.Replace(ArtWriter.IdPrefix, "", StringComparison.Ordinal);

    /// <summary>
    /// Replaces an existing file but does not create its folder. WriteAll does that for its own
    /// sheets, while callers of RenderOne must see to it themselves.
    /// </summary>
    private static void Save(SKSurface surface, string file)
    {
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(file, data.ToArray());
    }

    /// <summary>Renders a single look at full size, for close checks.</summary>
    public void RenderOne(string file, IReadOnlyDictionary<Layer, Look> look, float scale = 1f)
    {
        // The figure's space is 800 by 1000, so the surface and the canvas must use the same scale
        // or the avatar is cut off or leaves a blank margin.
        using var surface = SKSurface.Create(new SKImageInfo((int)(800 * scale), (int)(1000 * scale)));
        surface.Canvas.Clear(new SKColor(0xF4, 0xF1, 0xEA));
        surface.Canvas.Scale(scale);
        DrawAvatar(surface.Canvas, look);
        Save(surface, file);
    }
}
