/*
 * Regenerates the avatar art under a resources folder: base figure, parts with thumbnails, the
 * JSON database and navigation icons. Write first deletes the two picture folders, then composes
 * each part of each layer, saving its pictures and adding its database entry in the same step. The
 * database is saved only after all the parts, so a failure among them leaves the old database
 * beside incomplete pictures.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tamblewick.ArtGen;

/// <summary>Writes every picture of the catalogue and the prebundled database under assets/Resources.</summary>
public static class ArtWriter
{
    public const string IdPrefix = "prebundled_";

    public static void Write(string resources)
    {
        var avatarAssets = Path.Combine(resources, "AvatarAssets");
        var navIcons = Path.Combine(resources, "AvatarAssetNavIcons");
        // Start clean so a part that was removed from the generator leaves no stale picture behind.
        if (Directory.Exists(avatarAssets)) Directory.Delete(avatarAssets, true);
        if (Directory.Exists(navIcons)) Directory.Delete(navIcons, true);

        // SplitOutlines gives two pictures, and the outlines are saved apart with the suffix _top,
        // as they are for parts below.
        var (body, bodyLines) = PartComposer.SplitOutlines(Figure.Body());
        Save(Path.Combine(avatarAssets, "Base", "body.svg"), body);
        Save(Path.Combine(avatarAssets, "Base", "body_top.svg"), bodyLines);
        var (lids, lidLines) = PartComposer.SplitOutlines(Figure.Lids());
        Save(Path.Combine(avatarAssets, "Base", "lids.svg"), lids);
        Save(Path.Combine(avatarAssets, "Base", "lids_top.svg"), lidLines);
        Save(Path.Combine(avatarAssets, "Base", "dress.svg"), PartComposer.Canvas(PartComposer.Render(PartComposer.ClearOfHands(Figure.Dress()), Palette.White, PartComposer.ShapeParts.All)));

        var database = new JsonObject { ["AvatarLayers"] = LayerArray() };
        foreach (var layer in Catalogue.DatabaseOrder)
        {
            var info = Catalogue.Info(layer);
            var entries = new JsonArray();
            var parts = Catalogue.Parts(layer);
            for (var i = 0; i < parts.Count; i++)
            {
                // A part's index in its layer is both its file name and its id, so the first is
                // 0.svg and prebundled_0. Ids repeat between layers, and inserting a part anywhere
                // but at the end renumbers those after it.
                var name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var art = PartComposer.Compose(parts[i], info);
                var images = Path.Combine(avatarAssets, "Images", info.Folder);
                Save(Path.Combine(images, name + ".svg"), art.Main);
                // A null picture means the part has none, and no file is written for it.
                if (art.Colour is not null) Save(Path.Combine(images, name + "_colour.svg"), art.Colour);
                if (art.Top is not null) Save(Path.Combine(images, name + "_top.svg"), art.Top);
                Save(Path.Combine(avatarAssets, "Thumbs", info.Folder, name + ".svg"), art.Thumb);
                entries.Add(new JsonObject
                {
                    ["AssetId"] = IdPrefix + name,
                    ["ForceEnableColour"] = false,
                    ["ForceBlockColour"] = art.ForceBlockColour,
                    ["HasColourLayer"] = art.HasColourLayer,
                    ["HasTopLayer"] = art.HasTopLayer,
                    ["HideLayers"] = LayerIds(parts[i].HideLayers),
                });
            }
            // DatabaseMember is the JSON key for the layer, so each layer in DatabaseOrder must
            // have one, and no two the same.
            database[info.DatabaseMember!] = entries;
        }
        var json = database.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
        Save(Path.Combine(resources, "Data", "AvatarAssetDatabase.json"), json);

        foreach (var (folder, svg) in NavIcons.All()) Save(Path.Combine(navIcons, folder + ".svg"), svg);
    }

    private static JsonArray LayerArray()
    {
        var layers = new JsonArray();
        foreach (var l in Catalogue.Layers)
        {
            layers.Add(new JsonObject
            {
                ["LayerId"] = (int)l.Layer,
                ["CanColour"] = l.CanColour,
                ["HideLayers"] = LayerIds(l.HideLayers),
            });
        }
        return layers;
    }

    /// <summary>
    /// Null stays null in the JSON, while an empty array becomes []. Layers are written as their
    /// enum numbers, so renumbering Layer changes the database.
    /// </summary>
    private static JsonArray? LayerIds(Layer[]? layers)
        => layers is null ? null : new JsonArray([.. layers.Select(l => (JsonNode)JsonValue.Create((int)l))]);

    /// <summary>
    /// Creates missing folders on the way and overwrites an existing file.
    /// </summary>
    private static void Save(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
