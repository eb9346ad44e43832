using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tamblewick.ContentServer.Content;

/// <summary>
/// Reads a content folder. Every answer is built from the files as they are at the time of the request, so adding
/// or changing content needs no restart:
///
///   app_version.json                           {"ios": "1.2.0", "android": "1.2.0"}
///   landing/background.png                     the landing background (background.CODE.png for one language)
///   parts/SECTION/NAME.json                    a part's sidecar; its pictures lie beside it:
///   parts/SECTION/NAME.png, NAME_thumb.png     main picture and thumbnail (any picture format)
///   parts/SECTION/NAME_colour.png, NAME_top.png  optional overlays
///   campaigns/ID/campaign.json                 a campaign: name, text per language, colours
///   campaigns/ID/icons/hair.png …              its layer icons, named after the asset_type_logo_ members
///   campaigns/ID/parts/SECTION/…               the campaign's parts, laid out as under parts/
///
/// A sidecar's members go into the part record as they stand and win over what the files give (a null removes a
/// member), so a sidecar can set "id", the colour flags, "multilayer" or "force_hide_layers".
/// </summary>
public sealed class ContentLibrary(string root)
{
    private static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    private static readonly HashSet<string> CampaignFileOnly = ["text", "colours", "order", "active"];

    private readonly FileVersions _versions = new();

    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>Problems met while reading the folder (unreadable sidecars, parts without pictures), newest last.</summary>
    public event Action<string>? Warning;

    /// <summary>The part feed: {"base_url", "data": {section: [record, …]}}.</summary>
    public JsonObject PartFeed(string mediaBase)
    {
        var data = new JsonObject();
        foreach (var section in Sections.Names)
        {
            var records = new JsonArray();
            AddParts(records, Path.Combine(Root, "parts", section), section, "");
            foreach (var (id, folder, _) in CampaignFolders())
                AddParts(records, Path.Combine(folder, "parts", section), section, id);
            if (records.Count > 0) data[section] = records;
        }
        return new JsonObject { ["base_url"] = mediaBase, ["data"] = data };
    }

    /// <summary>The localised data for one language code: landing background and campaigns.</summary>
    public JsonObject LocalisedData(string code, string mediaBase)
    {
        var campaigns = new JsonArray();
        foreach (var (id, folder, file) in CampaignFolders()) campaigns.Add(CampaignRecord(id, folder, file, code));
        var landing = FindPicture(Path.Combine(Root, "landing"), "background." + code) ?? FindPicture(Path.Combine(Root, "landing"), "background");
        return new JsonObject
        {
            ["base_url"] = mediaBase,
            ["data"] = new JsonObject
            {
                ["landing_page_image"] = landing is null ? "" : Served(landing, _versions.OfAll([landing])),
                ["campaigns"] = campaigns,
            },
        };
    }

    /// <summary>The version the content folder announces for a platform, or null when it names none.</summary>
    public string? AppVersion(string platform)
    {
        var file = Path.Combine(Root, "app_version.json");
        return ReadObject(file)?[platform] is JsonValue v && v.TryGetValue<string>(out var text) ? text : null;
    }

    /// <summary>The picture file behind a served path, or null.</summary>
    public string? ResolveMedia(string servedPath) => MediaPaths.Resolve(Root, servedPath);

    /// <summary>A strong validator for a served file.</summary>
    public string ETagOf(string path) => "\"" + _versions.Of(path)[..16] + "\"";

    /// <summary>The active campaigns (a folder with a readable campaign.json not marked inactive), in their order.</summary>
    private IEnumerable<(string Id, string Folder, JsonObject File)> CampaignFolders()
    {
        var campaigns = Path.Combine(Root, "campaigns");
        if (!Directory.Exists(campaigns)) return [];
        return Directory.GetDirectories(campaigns)
            .Select(d => (Id: Path.GetFileName(d), Folder: d, File: ReadObject(Path.Combine(d, "campaign.json"))))
            .Where(c => c.File is not null && !(c.File["active"] is JsonValue a && a.TryGetValue<bool>(out var on) && !on))
            .Select(c => (c.Id, c.Folder, File: c.File!))
            .OrderBy(c => c.File["order"] is JsonValue v && v.TryGetValue<double>(out var order) ? order : double.MaxValue)
            .ThenBy(c => c.Id, StringComparer.Ordinal)
            .ToList();
    }

    private void AddParts(JsonArray records, string folder, string section, string campaign)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var sidecar in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var record = ReadPart(sidecar, section, campaign);
            if (record is not null) records.Add(record);
        }
    }

    private JsonObject? ReadPart(string sidecarPath, string section, string campaign)
    {
        var sidecar = ReadObject(sidecarPath);
        if (sidecar is null) return null;
        var folder = Path.GetDirectoryName(sidecarPath)!;
        var name = Path.GetFileNameWithoutExtension(sidecarPath);
        var main = FindPicture(folder, name);
        var thumb = FindPicture(folder, name + "_thumb");
        if (main is null || thumb is null)
        {
            Warning?.Invoke($"{sidecarPath}: no {(main is null ? name : name + "_thumb")} picture beside it; part left out");
            return null;
        }
        var colour = FindPicture(folder, name + "_colour");
        var top = FindPicture(folder, name + "_top");
        var pictures = new[] { main, thumb, colour, top }.OfType<string>().ToArray();
        var version = _versions.OfAll(pictures);

        var record = new JsonObject
        {
            ["id"] = name,
            ["base"] = Served(main, version),
            ["thumbnail"] = Served(thumb, version),
            ["force_block_colour"] = "0",
            ["force_enable_colour"] = "0",
            ["campaign"] = campaign,
        };
        if (colour is not null) record["color"] = Served(colour, version);
        if (top is not null) record["top"] = Served(top, version);
        // Eye parts carry their overlays without saying so; every other part says it has them.
        if ((colour ?? top) is not null && section != Sections.Eyes) record["multilayer"] = "1";
        foreach (var (key, value) in sidecar)
        {
            if (value is null) record.Remove(key);
            else record[key] = value.DeepClone();
        }
        return record;
    }

    private JsonObject CampaignRecord(string id, string folder, JsonObject file, string code)
    {
        var campaign = new JsonObject
        {
            ["id"] = id,
            ["name"] = id,
            ["text"] = TextFor(file["text"], code) ?? id,
            ["colour_override"] = file["colours"] is JsonArray ? "1" : "0",
            ["colour_overrides"] = new JsonArray([.. ((file["colours"] as JsonArray) ?? []).Select(c => (JsonNode)new JsonObject { ["colour"] = c?.DeepClone() })]),
        };
        foreach (var icon in Sections.IconNames)
        {
            var picture = FindPicture(Path.Combine(folder, "icons"), icon);
            campaign[Sections.IconMemberPrefix + icon] = picture is null ? "" : Served(picture, _versions.OfAll([picture]));
        }
        foreach (var (key, value) in file)
        {
            if (CampaignFileOnly.Contains(key)) continue;
            if (value is null) campaign.Remove(key);
            else campaign[key] = value.DeepClone();
        }
        return campaign;
    }

    /// <summary>A text for the language: a plain text as it stands, else the language's entry, else the English one.</summary>
    private static string? TextFor(JsonNode? text, string code) => text switch
    {
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        JsonObject o => (o[code] ?? o["en"]) is JsonValue e && e.TryGetValue<string>(out var s) ? s : null,
        _ => null,
    };

    private string Served(string file, string version) => MediaPaths.Versioned(Path.GetRelativePath(Root, file), version);

    private static string? FindPicture(string folder, string stem)
    {
        foreach (var ext in MediaPaths.PictureExtensions)
        {
            var path = Path.Combine(folder, stem + ext);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private JsonObject? ReadObject(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return JsonNode.Parse(File.ReadAllText(path), documentOptions: Lenient) as JsonObject
                ?? throw new JsonException("not a JSON object");
        }
        catch (Exception ex) when (ex is JsonException or IOException)
        {
            Warning?.Invoke($"{path}: {ex.Message}; left out");
            return null;
        }
    }
}
