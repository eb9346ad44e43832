using System.Collections;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Brings the downloaded parts up to date with the content server's part feed: fetches the feed, deletes stored
/// parts that are gone, changed or incomplete, downloads new and changed parts one after another, records them in
/// the downloaded-part table, saves it and reports once. Files are checked, deleted and written off the app's
/// thread; the table is changed on it. Survives screen loads until it has reported.
/// </summary>
public sealed class DownloaderAvatarAssets : Component
{
    private const string Tag = "[AvatarAssetDownloader]";
    private const string _dynamicDataFolderName = "cmsassets";

    private readonly Dictionary<AVATAR_LAYER, string> _layerDirectoryMap = new();
    private readonly CancellationTokenSource _stop = new();
    private string _dynamicAssetsFolderBase = "";
    private Action? _complete;
    private OrderedDictionary<AVATAR_LAYER, List<AvatarAssetDataCMS>>? _dynamicAssetMap;
    private OrderedDictionary<string, AssetDownloadData> _downloadMap = new();
    private bool _ended;

    /// <summary>Parts to download in this run (known once the feed is read).</summary>
    public int PartsTotal { get; private set; }

    /// <summary>Parts of this run that have finished, stored or skipped.</summary>
    public int PartsDone { get; private set; }

    /// <summary>True while the part pictures are being downloaded.</summary>
    public bool DownloadingParts { get; private set; }

    protected override void Awake() => Templates.KeepAcrossScreens(Element);

    protected override void OnDestroy() => _stop.Cancel();

    /// <summary>Calls <paramref name="onComplete"/> exactly once when the download has ended, then removes the downloader.</summary>
    public void StartDownload(Action onComplete)
    {
        Debug.Log(Tag + " Fetch Avatar Assets");
        _complete = onComplete;
        if (!AppController.InternetAvailable || !ApiController.HasServer)
        {
            End();
            return;
        }
        _dynamicAssetsFolderBase = Application.PersistentDataPath + "/" + _dynamicDataFolderName + "/";
        Debug.Log(_dynamicAssetsFolderBase);
        StartTask(Download());
    }

    /// <summary>What the background step found: the feed's queue, or why there is none, and the stored parts that must go.</summary>
    private sealed record FeedCheck(PartFeed? Feed, string? RequestError, string? ParseError,
        OrderedDictionary<AVATAR_LAYER, List<AvatarAssetDataCMS>>? Table, List<(AVATAR_LAYER Layer, AvatarAssetDataCMS Part)> Gone);

    private IEnumerator Download()
    {
        var layers = AvatarAssetDictionary.AvatarLayers.Select(l => l.LayerId).ToList();
        foreach (var layer in layers)
            if (ApiController.AvatarLayerToCMS(layer) is { } section) _layerDirectoryMap.TryAdd(layer, _dynamicAssetsFolderBase + section + "/");
        var dataFolder = Application.PersistentDataPath;
        var baseFolder = _dynamicAssetsFolderBase;
        var layerFolders = _layerDirectoryMap.Values.ToList();
        var loaded = AvatarAssetDictionary.LoadedDynamicAssetDictionary;
        var feedRequest = WebRequest.Get(ApiController.ASSET_API_URL).WithBodyLimit(NetLimits.Current.MaxJsonBytes);

        // Folders, feed, table and file checks in one step off the app's thread, so an up-to-date start costs
        // the feed request and one frame.
        var checking = Task.Run(async () =>
        {
            PrepareFolders(dataFolder, baseFolder, layerFolders);
            var answer = await feedRequest.SendInBackground().ConfigureAwait(false);
            if (answer.Error is not null) return new FeedCheck(null, answer.Error, null, null, []);
            var feed = PartFeed.Read(answer.Text, layers, out var parseError);
            if (feed is null) return new FeedCheck(null, null, parseError, null, []);
            var table = loaded ?? AvatarAssetDictionary.loadDynamicAssetDictionary();
            var stored = table.SelectMany(l => l.Value.Select(p => (l.Key, p))).ToList();
            return new FeedCheck(feed, null, null, table, CompareAndDelete(stored, feed.Queue, baseFolder));
        });
        yield return new WaitUntil(() => checking.IsCompleted);
        var check = checking.Result;
        if (check.RequestError is not null)
        {
            Debug.LogError("Asset CMS data error");
            End();
            yield break;
        }
        if (check.Feed is null)
        {
            Debug.LogError("Asset CMS data parse error: " + check.ParseError);
            End();
            yield break;
        }
        foreach (var problem in check.Feed.Problems) Debug.LogWarning($"{Tag} {problem}");
        _downloadMap = check.Feed.Queue;
        _dynamicAssetMap = AvatarAssetDictionary.AdoptDynamicAssetDictionary(check.Table!);
        foreach (var (_, part) in check.Gone)
            foreach (var list in _dynamicAssetMap.Values)
                if (list.Remove(part)) break;

        yield return DownloadQueue();
    }

    /// <summary>Removes folders of an older layout and creates the base folder and every layer folder.</summary>
    private static void PrepareFolders(string dataFolder, string baseFolder, List<string> layerFolders)
    {
        foreach (var folder in Directory.GetDirectories(dataFolder))
        {
            if (Path.GetFileName(folder) == _dynamicDataFolderName) continue;
            if (!Directory.Exists(Path.Combine(folder, "section_accessories")) && !Directory.Exists(Path.Combine(folder, "tops"))) continue;
            try { Directory.Delete(folder, true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        Directory.CreateDirectory(baseFolder);
        foreach (var layerFolder in layerFolders)
        {
            Directory.CreateDirectory(layerFolder + "images");
            Directory.CreateDirectory(layerFolder + "thumbs");
        }
    }

    /// <summary>
    /// A stored picture is there when its file has content: pictures are written without waiting for the disk, and
    /// one that a power cut left empty must be fetched again.
    /// </summary>
    private static bool IsStored(string path)
    {
        var file = new FileInfo(path);
        return file.Exists && file.Length > 0;
    }

    /// <summary>
    /// Takes up-to-date parts (same fingerprint, both files present) out of the queue and deletes the files of every
    /// other stored part; returns the parts whose records must go.
    /// </summary>
    private static List<(AVATAR_LAYER Layer, AvatarAssetDataCMS Part)> CompareAndDelete(
        List<(AVATAR_LAYER Layer, AvatarAssetDataCMS Part)> stored, OrderedDictionary<string, AssetDownloadData> queue, string baseFolder)
    {
        var gone = new List<(AVATAR_LAYER, AvatarAssetDataCMS)>();
        foreach (var (layer, part) in stored)
        {
            if (queue.ContainsKey(part.AssetUpdateId) && IsStored(part.ImageUrl) && IsStored(part.ThumbUrl))
            {
                queue.Remove(part.AssetUpdateId);
                continue;
            }
            gone.Add((layer, part));
        }
        foreach (var (_, part) in gone)
        {
            var overlayStem = part.ImageUrl.EndsWith(".png", StringComparison.Ordinal) ? part.ImageUrl[..^4] : part.ImageUrl;
            foreach (var file in new[] { part.ImageUrl, overlayStem + "_colour.png", overlayStem + "_top.png", part.ThumbUrl })
            {
                // Only files of the part folders are ever deleted, whatever a damaged table may name.
                if (file.Length == 0 || !PartFiles.IsInside(file, baseFolder) || !File.Exists(file)) continue;
                try { File.Delete(file); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        return gone;
    }

    private IEnumerator DownloadQueue()
    {
        var queue = _downloadMap.Values.Select(e => (e, _layerDirectoryMap[e.LayerId])).ToList();
        PartsTotal = queue.Count;
        DownloadingParts = true;
        Debug.Log("DownloadNextAsset : " + queue.Count);
        var main = EngineHost.Current.MainThread;
        if (queue.Count > 0)
        {
            var pipeline = Task.Run(() => PartDownloads.Run(queue, outcome => main.Post(() => handlePartDone(outcome)), _stop.Token));
            yield return new WaitUntil(() => pipeline.IsCompleted && PartsDone >= PartsTotal || pipeline.IsFaulted);
            if (pipeline.IsFaulted) Debug.LogError($"{Tag} the part download stopped: {pipeline.Exception?.GetBaseException().Message}");
        }
        DownloadingParts = false;

        var table = _dynamicAssetMap!;
        var tablePath = AvatarAssetDictionary.DynamicTablePath;
        var saving = Task.Run(() => AvatarAssetDictionary.WriteDynamicAssetDictionary(tablePath, table));
        yield return new WaitUntil(() => saving.IsCompleted);
        AvatarAssetDictionary.DynamicAssetDictionaryWritten(table, saving is { IsCompletedSuccessfully: true, Result: true });
        End();
    }

    private void handlePartDone(PartOutcome outcome)
    {
        if (!IsAlive || _ended) return;
        _downloadMap.Remove(outcome.Entry.UpdateId);
        PartsDone++;
        foreach (var url in outcome.FailedUrls) Debug.Log("DOWNLOAD ERROR : " + url);
        if (outcome.Problem is not null) Debug.LogWarning($"{Tag} {CmsJson.Text(outcome.Entry.Data, "id")} skipped: {outcome.Problem}");
        if (outcome.Record is not null)
        {
            var layer = outcome.Entry.LayerId;
            if (!_dynamicAssetMap!.TryGetValue(layer, out var list)) _dynamicAssetMap[layer] = list = new List<AvatarAssetDataCMS>();
            list.Add(outcome.Record);
        }
        Debug.Log("DownloadNextAsset : " + _downloadMap.Count);
    }

    private void End()
    {
        if (_ended) return;
        _ended = true;
        Debug.Log(Tag + " Fetch Avatar Assets Complete");
        if (_complete is not null)
        {
            Debug.Log("DISPATCH COMPLETE");
            _complete();
        }
        Destroy(Element);
    }
}
