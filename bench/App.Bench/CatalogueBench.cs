/*
 * Times the merge of the downloaded parts table into the layer map. Setup fills that table with
 * 1,000 generated records, saves it and reads the map once; both benchmarks then work on this
 * shared static state, so the save has to come before any run that drops the loaded table.
 */
using BenchmarkDotNet.Attributes;
using Tamblewick.Engine;

namespace Tamblewick.App.Bench;

/// <summary>Building the merged catalogue with 1,000 downloaded parts: from the loaded table, and from its file.</summary>
[MemoryDiagnoser]
public class CatalogueBench
{
    private TestHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost(new TestHostOptions { AssetsFolder = BenchAssets.Folder() });
        var table = AvatarAssetDictionary.DynamicAssetDictionary;
        var layers = table.Keys.ToList();
        for (var i = 0; i < 1000; i++)
        {
            var folder = Application.PersistentDataPath + "/cmsassets/section_" + i % layers.Count + "/";
            // Remainders spread the records evenly over the layers and mix the flags: part 10 gets
            // "campaign1" and a colour layer, part 9 no campaign and only a top layer.
            table[layers[i % layers.Count]].Add(new AvatarAssetDataCMS
            {
                AssetId = "part" + i,
                ImageUrl = folder + "/images/part" + i + ".png",
                ThumbUrl = folder + "/thumbs/part" + i + ".png",
                CampaignId = i % 5 == 0 ? "campaign" + i % 3 : "",
                AssetUpdateId = "part" + i + "base" + i + "thumb" + i + "00-1",
                HasColourLayer = i % 2 == 0,
                HasTopLayer = i % 3 == 0,
            });
        }
        AvatarAssetDictionary.SaveDynamicAssetDictionary(table);
        _ = AvatarAssetDictionary.AsssetLayerMap;
    }

    [Benchmark]
    public int MergeLoadedTable() => AvatarAssetDictionary.BuildLayerMap().Count;

    [Benchmark]
    public int ReadTableFileAndMerge()
    {
        // Dropped inside the measured call, so each call starts without the loaded table.
        AvatarAssetDictionary.ForgetDownloadedParts();
        return AvatarAssetDictionary.AsssetLayerMap.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
