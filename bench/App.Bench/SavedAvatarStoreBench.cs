using BenchmarkDotNet.Attributes;
using Tamblewick.Engine;

namespace Tamblewick.App.Bench;

/// <summary>
/// The saved-avatar store as a kiosk holds it late in an event: 200 avatars of two staff users, each with a real
/// 500 × 500 PNG of our art as its data URL. A change waits for its line in the journal to reach the disk; the
/// store is then written whole off the app's thread (AddThenWriteWhole: the add and that write, as a quit right
/// after a save waits for it). Each measured call starts from that same store, written whole. Warm: the store was
/// read or written before in this run, as on a kiosk in use. Cold: the first operation after the app starts.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class SavedAvatarStoreBench
{
    private TestHost _host = null!;
    private OrderedDictionary<string, List<SavedAvatarData>> _baseline = null!;
    private SavedAvatarData _record = null!;

    [Params(false, true)]
    public bool Cold { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost(new TestHostOptions { AssetsFolder = BenchAssets.Folder() });
        var art = SvgPicture.FromFile(Path.Combine(BenchAssets.Folder(), "Resources", "UI", "landing_background.svg"))!;
        var png = PictureCodec.EncodePng(art.Rasterise(500, 500));
        var dataUrl = "data:image/png;base64," + Convert.ToBase64String(png);
        Console.WriteLine($"// picture: {png.Length / 1024} KiB PNG, {dataUrl.Length / 1024} KiB data URL");
        var map = new OrderedDictionary<string, List<SavedAvatarData>> { ["1"] = new(), ["2"] = new() };
        for (var i = 0; i < 200; i++)
            map[i % 2 == 0 ? "1" : "2"].Add(Record("CODE" + i, dataUrl));
        _baseline = map;
        BusinessController.SaveBusinessAvatars(map);
        Console.WriteLine($"// store: {new FileInfo(SavedAvatarFile.FilePath).Length / (1024 * 1024)} MiB");
        _record = Record("NEW", dataUrl);
    }

    [IterationSetup]
    public void Restore()
    {
        SavedAvatarFile.Flush();
        BusinessController.SaveBusinessAvatars(_baseline);
        if (Cold) SavedAvatarFile.Forget();
    }

    [Benchmark]
    public void Add() => BusinessController.SaveBusinessAvatarData(_record, "1");

    [Benchmark]
    public void AddThenWriteWhole()
    {
        BusinessController.SaveBusinessAvatarData(_record, "1");
        SavedAvatarFile.Flush();
    }

    [Benchmark]
    public void UpdateStatus() => BusinessController.UpdateSavedAvatarStatus("2", "CODE101", "Sent");

    [Benchmark]
    public int List() => BusinessController.GetSavedBusinessAvatars("1").Length;

    [Benchmark]
    public void Delete() => BusinessController.DeleteSavedAvatar("1", "CODE100");

    [GlobalCleanup]
    public void Cleanup()
    {
        SavedAvatarFile.Flush();
        _host.Dispose();
    }

    private static SavedAvatarData Record(string code, string dataUrl) => new()
    {
        BusinessCode = code,
        EncodedTexture = dataUrl,
        PowerType = "Flight",
        SentStatus = "Pending",
        AvatarCostume = AvatarStructure.DEFAULT_COSTUME,
    };
}
