using BenchmarkDotNet.Attributes;
using Tamblewick.Engine;

namespace Tamblewick.App.Bench;

/// <summary>
/// The editor's colour button ("prefabs/editor/ColourButton"): one instance built detached from its layout
/// document, and a row of 15 rebuilt the way the editor rebuilds its colour row (the old buttons destroyed, 15
/// created under the live row, then one frame so their start hooks run), beside that frame alone with the row.
/// </summary>
[MemoryDiagnoser]
public class TemplateBench
{
    private const string Key = "prefabs/editor/ColourButton";
    private const int RowLength = 15;
    private TestHost _test = null!;
    private Element _row = null!;

    [GlobalSetup]
    public void Setup()
    {
        _test = new TestHost(new TestHostOptions { AssetsFolder = BenchAssets.Folder() });
        _row = new Element("Row");
        _row.AddComponent<Canvas>();
        _test.Host.Scene.Add(_row);
        RebuildRow();
    }

    [Benchmark]
    public Element Instantiate() => LayoutInstantiator.Instantiate(Key);

    [Benchmark]
    public void RebuildRow()
    {
        foreach (var child in _row.Children.ToArray()) EngineObject.Destroy(child);
        for (var i = 0; i < RowLength; i++) Templates.Create(Key, _row);
        _test.Host.Step(1f / 60);
    }

    [Benchmark]
    public void FrameWithRow() => _test.Host.Step(1f / 60);

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();
}
