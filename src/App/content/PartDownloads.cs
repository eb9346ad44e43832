using System.Text.Json.Nodes;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>What became of one queued part: its new record, or the failed URLs or the problem that kept it out.</summary>
public sealed record PartOutcome(AssetDownloadData Entry, AvatarAssetDataCMS? Record, IReadOnlyList<string> FailedUrls, string? Problem);

/// <summary>
/// Fetches the queued parts strictly one after another, the up to four pictures of one part side by side, and
/// stores each part only when all its pictures arrived and are pictures. Runs off the app's thread so no frame waits
/// for the network or the disk and no part waits for a frame: while one part's pictures are converted and written,
/// the next parts' requests are already under way (still at most four requests open). Outcomes are reported in
/// queue order.
/// </summary>
public static class PartDownloads
{
    private enum Kind { Thumbnail, Main, Colour, Top }

    private sealed record Picture(Kind Kind, string Url, string Path);

    /// <summary>Parts whose pictures may be checked and written at once while the next part is fetched.</summary>
    private static readonly int MaxStoring = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);

    public static async Task Run(IReadOnlyList<(AssetDownloadData Entry, string LayerFolder)> queue, Action<PartOutcome> report, CancellationToken stop)
    {
        // Decoding takes longer than fetching, so several fetched parts may be stored side by side; they are
        // reported oldest first, which keeps the queue's order.
        var storing = new Queue<Task<PartOutcome>>();
        foreach (var (entry, layerFolder) in queue)
        {
            if (stop.IsCancellationRequested) break;
            var pictures = Plan(entry, layerFolder, out var problem);
            WebRequest[] responses = [];
            if (pictures is not null) responses = await Task.WhenAll(pictures.Select(p => WebRequest.Get(p.Url).SendInBackground())).ConfigureAwait(false);
            storing.Enqueue(pictures is null
                ? Task.FromResult(new PartOutcome(entry, null, [], problem))
                : Task.Run(() => Store(entry, pictures, responses)));
            while (storing.Count > 0 && (storing.Peek().IsCompleted || storing.Count > MaxStoring))
                report(await storing.Dequeue().ConfigureAwait(false));
        }
        while (storing.Count > 0) report(await storing.Dequeue().ConfigureAwait(false));
    }

    /// <summary>The pictures to fetch, in the order thumbnail, main, colour, top; null when a name would be unsafe.</summary>
    private static List<Picture>? Plan(AssetDownloadData entry, string layerFolder, out string? problem)
    {
        problem = null;
        var record = entry.Data;
        var basePath = CmsJson.Text(record, "base")!;
        var thumbPath = CmsJson.Text(record, "thumbnail")!;
        var mainName = PartFiles.SafeNameOf(basePath);
        var thumbName = PartFiles.SafeNameOf(thumbPath);
        if (mainName is null || thumbName is null)
        {
            problem = $"the picture name of \"{(mainName is null ? basePath : thumbPath)}\" cannot name a file";
            return null;
        }
        var mainFile = layerFolder + "/images/" + mainName + ".png";
        var pictures = new List<Picture>
        {
            new(Kind.Thumbnail, entry.BaseURL + thumbPath, layerFolder + "/thumbs/" + thumbName + ".png"),
            new(Kind.Main, entry.BaseURL + basePath, mainFile),
        };
        if (HasOverlays(entry))
        {
            if (CmsJson.Text(record, "color") is { Length: > 0 } colour)
                pictures.Add(new(Kind.Colour, entry.BaseURL + colour, mainFile[..^".png".Length] + "_colour.png"));
            if (CmsJson.Text(record, "top") is { Length: > 0 } top)
                pictures.Add(new(Kind.Top, entry.BaseURL + top, mainFile[..^".png".Length] + "_top.png"));
        }
        var outside = pictures.FirstOrDefault(p => !PartFiles.IsInside(p.Path, layerFolder));
        if (outside is not null)
        {
            problem = $"{outside.Path} lies outside {layerFolder}";
            return null;
        }
        return pictures;
    }

    /// <summary>"multilayer" "1" has overlays; an eye part without the key has them too; any other text has none.</summary>
    private static bool HasOverlays(AssetDownloadData entry)
    {
        var multilayer = CmsJson.Text(entry.Data, "multilayer");
        return multilayer == "1" || (entry.LayerId == AVATAR_LAYER.EYE && !entry.Data.ContainsKey("multilayer"));
    }

    private static PartOutcome Store(AssetDownloadData entry, List<Picture> pictures, WebRequest[] responses)
    {
        var failed = new List<string>();
        for (var i = 0; i < pictures.Count; i++)
            if (responses[i].Error is not null || !AppUtils.ValidateURL(pictures[i].Url)) failed.Add(pictures[i].Url);
        if (failed.Count > 0) return new PartOutcome(entry, null, failed, null);

        // Convert every picture first, so a part is stored whole or not at all.
        var pngs = new byte[pictures.Count][];
        var problems = new string?[pictures.Count];
        Parallel.For(0, pictures.Count, i =>
        {
            pngs[i] = StoredPictures.ToPng(responses[i].Bytes, out var problem)!;
            if (pngs[i] is null) problems[i] = $"{pictures[i].Url}: {problem}";
        });
        var firstProblem = problems.FirstOrDefault(p => p is not null);
        if (firstProblem is not null) return new PartOutcome(entry, null, [], firstProblem);

        // Main picture and thumbnail first, then the overlays.
        foreach (var i in Enumerable.Range(0, pictures.Count).OrderBy(i => pictures[i].Kind == Kind.Main ? 0 : pictures[i].Kind == Kind.Thumbnail ? 1 : 2))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(pictures[i].Path)!);
            if (StoredPictures.Write(pictures[i].Path, pngs[i]) is { } writeProblem) return new PartOutcome(entry, null, [], writeProblem);
        }
        return new PartOutcome(entry, BuildRecord(entry, pictures), [], null);
    }

    private static AvatarAssetDataCMS BuildRecord(AssetDownloadData entry, List<Picture> pictures)
    {
        var record = entry.Data;
        return new AvatarAssetDataCMS
        {
            AssetId = CmsJson.Text(record, "id")!,
            ImageUrl = pictures.First(p => p.Kind == Kind.Main).Path,
            ThumbUrl = pictures.First(p => p.Kind == Kind.Thumbnail).Path,
            HasColourLayer = pictures.Any(p => p.Kind == Kind.Colour),
            HasTopLayer = pictures.Any(p => p.Kind == Kind.Top),
            AssetUpdateId = entry.UpdateId,
            ForceBlockColour = CmsJson.Text(record, "force_block_colour") == "1",
            ForceEnableColour = CmsJson.Text(record, "force_enable_colour") == "1",
            CampaignId = CmsJson.Text(record, "campaign") ?? "",
            HideLayers = record["force_hide_layers"] is JsonArray hide
                ? hide.Select(n => ApiController.CMSToAvatarLayer(n is JsonValue v && v.TryGetValue<string>(out var s) ? s : null)).ToArray()
                : null,
        };
    }
}
