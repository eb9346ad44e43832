using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tamblewick.App;

/// <summary>One queued part of the feed: its layer, its record, the feed's base URL and its fingerprint.</summary>
public sealed record AssetDownloadData(AVATAR_LAYER LayerId, JsonObject Data, string BaseURL, string UpdateId);

/// <summary>
/// The part feed read into the download queue. Reading needs no app state, so it runs off the app's thread;
/// what it has to say about bad records is collected in <see cref="Problems"/> for the caller to log.
/// </summary>
public sealed class PartFeed
{
    public static readonly string[] RequiredKeys = ["id", "base", "thumbnail", "force_block_colour", "force_enable_colour", "campaign"];

    private PartFeed(string baseUrl) => BaseUrl = baseUrl;

    public string BaseUrl { get; }

    /// <summary>Fingerprint to entry, in the order the entries were added: layers in the given order, records in the server's.</summary>
    public OrderedDictionary<string, AssetDownloadData> Queue { get; } = new();

    public List<string> Problems { get; } = new();

    /// <summary>The queue of a feed body, or null with the reason when the body is no object with "data" and an http(s) "base_url".</summary>
    public static PartFeed? Read(string body, IEnumerable<AVATAR_LAYER> layers, out string? error)
    {
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(body) as JsonObject;
        }
        catch (JsonException ex)
        {
            error = "the feed is not JSON (" + ex.Message + ")";
            return null;
        }
        if (root?["data"] is not JsonObject data || !root.ContainsKey("base_url"))
        {
            error = "the feed lacks \"data\" or \"base_url\"";
            return null;
        }
        var baseUrl = FixBaseUrl(CmsJson.Text(root, "base_url"));
        if (baseUrl is null)
        {
            error = "the feed's base_url is not an http or https URL";
            return null;
        }
        error = null;
        var feed = new PartFeed(baseUrl);
        foreach (var layer in layers)
        {
            var section = ApiController.AvatarLayerToCMS(layer);
            if (section is null || !data.TryGetPropertyValue(section, out var records)) continue;
            if (records is not JsonArray list)
            {
                feed.Problems.Add($"{section} is not a list of parts; skipped");
                continue;
            }
            for (var i = 0; i < list.Count; i++) feed.Add(layer, section, i, list[i]);
        }
        return feed;
    }

    /// <summary>
    /// The fingerprint: id, the names of main picture and thumbnail, both colour flags, "multilayer" ("-1" when
    /// absent) and the campaign, joined.
    /// </summary>
    public static string Fingerprint(JsonObject record) =>
        CmsJson.Text(record, "id") + PartFiles.NameOf(CmsJson.Text(record, "base") ?? "") + PartFiles.NameOf(CmsJson.Text(record, "thumbnail") ?? "")
        + CmsJson.Text(record, "force_block_colour") + CmsJson.Text(record, "force_enable_colour")
        + (CmsJson.Text(record, "multilayer") ?? "-1") + CmsJson.Text(record, "campaign");

    /// <summary>A base URL starting with "//" gets the https scheme; one that is then still not http(s) is refused.</summary>
    private static string? FixBaseUrl(string? baseUrl)
    {
        if (baseUrl is null) return null;
        if (!AppUtils.ValidateURL(baseUrl) && !baseUrl.Contains("://", StringComparison.Ordinal)) baseUrl = "https:" + baseUrl;
        return AppUtils.ValidateURL(baseUrl) && Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri) && uri.Host.Length > 0 ? baseUrl : null;
    }

    private void Add(AVATAR_LAYER layer, string section, int index, JsonNode? node)
    {
        var where = $"{section} part {index + 1}";
        if (node is not JsonObject record)
        {
            Problems.Add($"{where} is not an object; skipped");
            return;
        }
        var bad = RequiredKeys.FirstOrDefault(k => CmsJson.Text(record, k) is null);
        if (bad is not null)
        {
            Problems.Add($"{where} ({CmsJson.Text(record, "id") ?? "no id"}): \"{bad}\" is missing or not a text; skipped");
            return;
        }
        if (record.ContainsKey("multilayer") && CmsJson.Text(record, "multilayer") is null)
        {
            Problems.Add($"{where} ({CmsJson.Text(record, "id")}): \"multilayer\" is not a text; skipped");
            return;
        }
        var fingerprint = Fingerprint(record);
        if (!Queue.TryAdd(fingerprint, new AssetDownloadData(layer, record, BaseUrl, fingerprint)))
            Problems.Add($"{where} ({CmsJson.Text(record, "id")}) repeats an earlier part's fingerprint; skipped");
    }
}
