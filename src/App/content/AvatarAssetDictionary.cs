using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The catalogue of every avatar part per layer: the built-in database merged with the downloaded-part table.
/// Downloaded parts come first in each layer, followed by the built-in ones. Everything is built lazily and kept;
/// saving the downloaded-part table forgets the cached tables so the next access reads the file again.
/// </summary>
public static class AvatarAssetDictionary
{
    public const string PrebundledPrefix = "prebundled_";
    private const string Tag = "[AvatarAssetDictionary]";
    private const string _cmsAssetDataFileName = "cmsassetdata";


    private static readonly Color[] NonePalette = Palette(
        0xFFF8D9, 0xB5F2DB, 0x85B4E8, 0xB55400, 0xFFB096, 0xC57B1A, 0x461D00, 0x6F3909, 0xFFE05C, 0xC57B1A,
        0xF17DA4, 0xF45941, 0xC9A9D3, 0x161616, 0xA3A3A3);

    private static readonly Dictionary<AVATAR_LAYER, Color[]> _avatarColourMap = new()
    {
        [AVATAR_LAYER.SKIN] = Palette(0xFBDFD0, 0xFDD4B4, 0xF8BB92, 0xEAB981, 0xCF9964, 0xC0814B, 0xA45D2C, 0x854924, 0x5E290C, 0x381400),
        [AVATAR_LAYER.EYE] = Palette(0xA3A3A3, 0x5CAFEA, 0x9EA23A, 0xC57B1A, 0x006EC1, 0x854924, 0x461D00, 0x88C97A, 0x109239),
        [AVATAR_LAYER.NONE] = NonePalette,
    };

    private static AvatarAssetDatabase? _assetDictionary;
    private static Task<AvatarAssetDatabase>? _databaseLoad;
    private static OrderedDictionary<AVATAR_LAYER, List<AvatarAssetDataCMS>>? _dynamicAssetDictionary;
    private static OrderedDictionary<AVATAR_LAYER, List<AvatarAssetData>>? _assetLayerMap;

    static AvatarAssetDictionary() => EngineHost.Created += _ => Forget();

    /// <summary>The built-in database, loaded on first use.</summary>
    public static AvatarAssetDatabase assetDictionary => _assetDictionary ??= _databaseLoad?.Result ?? LoadDatabase();

    /// <summary>
    /// Starts reading and parsing the built-in database on a worker, so the screen that first needs it (the editor)
    /// finds it ready instead of reading the file in its frame.
    /// </summary>
    public static void PrefetchDatabase()
    {
        if (_assetDictionary is not null || _databaseLoad is not null) return;
        var path = EngineHost.Current.Resources.FindFile(DatabaseKey, ResourceStore.TextExtensions);
        _databaseLoad = Task.Run(() => ParseDatabase(ReadText(path)));
    }

    private static string? ReadText(string? path)
    {
        try
        {
            return path is null ? null : File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static AvatarLayerData[] AvatarLayers => assetDictionary.AvatarLayers;

    /// <summary>The downloaded-part table, loaded on first use; the downloader changes this instance and saves it.</summary>
    public static OrderedDictionary<AVATAR_LAYER, List<AvatarAssetDataCMS>> DynamicAssetDictionary =>
        _dynamicAssetDictionary ??= loadDynamicAssetDictionary();

    /// <summary>The merged catalogue, built on first use.</summary>
    public static OrderedDictionary<AVATAR_LAYER, List<AvatarAssetData>> AsssetLayerMap => _assetLayerMap ??= BuildLayerMap();

    internal static string DynamicTablePath => Application.PersistentDataPath + "/cmsdata/" + _cmsAssetDataFileName;

    /// <summary>
    /// Writes the downloaded-part table (its folder created when missing) and forgets the cached tables, so the next
    /// access reads the file. When the write fails (logged) the table stays in memory for this run.
    /// </summary>
    public static void SaveDynamicAssetDictionary(OrderedDictionary<AVATAR_LAYER, List<AvatarAssetDataCMS>> cmsAssets) =>
        DynamicAssetDictionaryWritten(cmsAssets, WriteDynamicAssetDictionary(DynamicTablePath, cmsAssets));

    /// <summary>The downloaded-part table when it is loaded already, else null (so a caller can read it off the app's thread).</summary>
    internal static OrderedDictionary<AVATAR_LAYER, List<AvatarAssetDataCMS>>? LoadedDynamicAssetDictionary => _dynamicAssetDictionary;

    /// <summary>Takes a table read off the app's thread as the live one, unless one was loaded meanwhile; returns the live table.</summary>
    internal static OrderedDictionary<AVATAR_LAYER, List<AvatarAssetDataCMS>> AdoptDynamicAssetDictionary(OrderedDictionary<AVATAR_LAYER, List<AvatarAssetDataCMS>> table) =>
        _dynamicAssetDictionary ??= table;

    /// <summary>Only writes the table file, so it can run off the app's thread; true when written.</summary>
    internal static bool WriteDynamicAssetDictionary(string path, OrderedDictionary<AVATAR_LAYER, List<AvatarAssetDataCMS>> cmsAssets) =>
        CacheFile.Write(path, cmsAssets);

    /// <summary>After a write on any thread, on the app's thread: forgets the cached tables, or keeps the unsaved one for this run.</summary>
    internal static void DynamicAssetDictionaryWritten(OrderedDictionary<AVATAR_LAYER, List<AvatarAssetDataCMS>> cmsAssets, bool written)
    {
        _assetLayerMap = null;
        _dynamicAssetDictionary = written ? null : cmsAssets;
    }

    /// <summary>The stored downloaded-part table, or a table of empty lists (one per known layer) when there is none.</summary>
    public static OrderedDictionary<AVATAR_LAYER, List<AvatarAssetDataCMS>> loadDynamicAssetDictionary()
    {
        var path = DynamicTablePath;
        if (File.Exists(path))
        {
            var stored = CacheFile.Read<OrderedDictionary<AVATAR_LAYER, List<AvatarAssetDataCMS>>>(path);
            if (stored is not null) return Sanitise(stored);
            Debug.LogError($"{Tag} {path} cannot be read; starting with no downloaded parts");
        }
        var empty = new OrderedDictionary<AVATAR_LAYER, List<AvatarAssetDataCMS>>();
        foreach (var layer in AvatarLayers) empty.TryAdd(layer.LayerId, new List<AvatarAssetDataCMS>());
        return empty;
    }

    /// <summary>The layer's palette, or the NONE palette for a layer without one of its own.</summary>
    public static Color[] GetLayerColours(AVATAR_LAYER layerid) =>
        _avatarColourMap.TryGetValue(layerid, out var colours) ? colours : NonePalette;

    /// <summary>The parts of a layer: the normal range when no campaign is given, else only that campaign's downloaded parts.</summary>
    public static List<AvatarAssetData> GetAvatarLayerAssets(AVATAR_LAYER layerid, string? campaignid)
    {
        var kept = new List<AvatarAssetData>();
        if (!AsssetLayerMap.TryGetValue(layerid, out var parts)) return kept;
        var normalRange = string.IsNullOrEmpty(campaignid);
        foreach (var part in parts)
        {
            if (part is AvatarAssetDataCMS cms)
            {
                if (normalRange ? string.IsNullOrEmpty(cms.CampaignId) : cms.CampaignId == campaignid) kept.Add(part);
            }
            else if (normalRange)
            {
                kept.Add(part);
            }
        }
        return kept;
    }

    /// <summary>The first part of the layer with exactly this id, or none.</summary>
    public static AvatarAssetData? GetAvatarAssetData(AVATAR_LAYER layerid, string? assetid)
    {
        if (!AsssetLayerMap.TryGetValue(layerid, out var parts)) return null;
        foreach (var part in parts)
            if (string.Equals(part.AssetId, assetid, StringComparison.Ordinal)) return part;
        return null;
    }

    /// <summary>The layers, in catalogue order, that hold at least one downloaded part of the campaign.</summary>
    public static List<AVATAR_LAYER> GetCampaignLayers(string? campaignid)
    {
        var layers = new List<AVATAR_LAYER>();
        foreach (var (layer, parts) in AsssetLayerMap)
            if (parts.Any(p => p is AvatarAssetDataCMS cms && cms.CampaignId == campaignid)) layers.Add(layer);
        return layers;
    }

    public static string? GetAvatarAssetImagePath(AVATAR_LAYER layerid, string assetid) => GetAvatarAssetPath(layerid, assetid, false);

    public static string? GetAvatarAssetThumbPath(AVATAR_LAYER layerid, string assetid) => GetAvatarAssetPath(layerid, assetid, true);

    /// <summary>
    /// A built-in resource key (no extension) for bases and built-in parts, "file:///" + the stored file for a
    /// downloaded part, or none when the id is unknown.
    /// </summary>
    public static string? GetAvatarAssetPath(AVATAR_LAYER layerid, string assetid, bool thumbnail)
    {
        if (layerid is AVATAR_LAYER.SKIN or AVATAR_LAYER.DRESS) return "AvatarAssets/Base/" + assetid;
        if (IsPrebundledAsset(assetid))
            return (thumbnail ? "AvatarAssets/Thumbs/" : "AvatarAssets/Images/") + LayerFolder(layerid) + "/" + StripPrebundledId(assetid);
        return GetAvatarAssetData(layerid, assetid) is AvatarAssetDataCMS cms
            ? "file:///" + (thumbnail ? cms.ThumbUrl : cms.ImageUrl)
            : null;
    }

    public static bool IsPrebundledAsset(string? assetid) =>
        assetid is not null && assetid.Contains(PrebundledPrefix, StringComparison.Ordinal);

    public static string StripPrebundledId(string id) => id.Replace(PrebundledPrefix, "", StringComparison.Ordinal);

    /// <summary>The layer's member name in lower case: the folder of its built-in pictures and navigation icon.</summary>
    public static string LayerFolder(AVATAR_LAYER layerid) => layerid.ToString().ToLowerInvariant();

    public static AvatarLayerData? GetAvatarLayerData(AVATAR_LAYER layerid) =>
        AvatarLayers.FirstOrDefault(l => l.LayerId == layerid);

    public static AVATAR_LAYER[]? GetHiddenLayers(AVATAR_LAYER layerid) => GetAvatarLayerData(layerid)?.HideLayers;

    public static bool CanColourLayer(AVATAR_LAYER layerid) => GetAvatarLayerData(layerid)?.CanColour ?? false;

    /// <summary>The layer's navigation icon from the built-in resources, or none.</summary>
    public static Sprite? GetAvatarLayerThumb(AVATAR_LAYER layerid) => Resources.Load<Sprite>(AvatarLayerThumbKey(layerid));

    /// <summary>The resource key of a layer's icon.</summary>
    public static string AvatarLayerThumbKey(AVATAR_LAYER layerid) => "AvatarAssetNavIcons/" + LayerFolder(layerid);

    internal static OrderedDictionary<AVATAR_LAYER, List<AvatarAssetData>> BuildLayerMap()
    {
        var map = new OrderedDictionary<AVATAR_LAYER, List<AvatarAssetData>>();
        var downloaded = DynamicAssetDictionary;
        foreach (var layer in AvatarLayers)
        {
            var list = new List<AvatarAssetData>();
            if (downloaded.TryGetValue(layer.LayerId, out var parts)) list.AddRange(parts);
            if (assetDictionary.PrebundledAssets(layer.LayerId) is { } prebundled) list.AddRange(prebundled);
            map.TryAdd(layer.LayerId, list);
        }
        return map;
    }

    private const string DatabaseKey = "Data/AvatarAssetDatabase";

    private static AvatarAssetDatabase LoadDatabase() => ParseDatabase(Resources.LoadText(DatabaseKey));

    private static AvatarAssetDatabase ParseDatabase(string? text)
    {
        if (text is null)
        {
            Debug.LogError($"{Tag} Data/AvatarAssetDatabase is missing; the catalogue is empty");
            return new AvatarAssetDatabase();
        }
        var database = TolerantJson.Deserialize<AvatarAssetDatabase>(text, out var error);
        if (database is null)
        {
            Debug.LogError($"{Tag} Data/AvatarAssetDatabase cannot be read ({(error.Length > 0 ? error : "empty")}); the catalogue is empty");
            return new AvatarAssetDatabase();
        }
        database.AvatarLayers ??= [];
        // Each layer is listed at most once; a repeated entry would give the layer two lists.
        database.AvatarLayers = database.AvatarLayers.Where(l => l is not null).DistinctBy(l => l.LayerId).ToArray();
        return database;
    }

    /// <summary>Drops what a damaged or foreign file may hold (null lists or records) so lookups never meet a null.</summary>
    private static OrderedDictionary<AVATAR_LAYER, List<AvatarAssetDataCMS>> Sanitise(OrderedDictionary<AVATAR_LAYER, List<AvatarAssetDataCMS>> table)
    {
        foreach (var layer in table.Keys.ToList())
            table[layer] = table[layer]?.Where(p => p is not null).ToList() ?? new List<AvatarAssetDataCMS>();
        return table;
    }

    private static Color[] Palette(params int[] rgb) =>
        rgb.Select(v => Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v)).ToArray();

    /// <summary>Forgets the downloaded-part table and the merged catalogue, so the next access reads the file again.</summary>
    internal static void ForgetDownloadedParts()
    {
        _dynamicAssetDictionary = null;
        _assetLayerMap = null;
    }

    private static void Forget()
    {
        _assetDictionary = null;
        _databaseLoad = null;
        _dynamicAssetDictionary = null;
        _assetLayerMap = null;
    }
}
