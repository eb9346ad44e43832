using BenchmarkDotNet.Attributes;

namespace Tamblewick.Engine.Bench;

/// <summary>
/// A small template of the shape of the editor's colour button (four elements, four images, a button whose target
/// graphic is a path, sprites by key, an event call), from a layout document parsed once: one instance built
/// detached, and a row of 15 rebuilt (old ones destroyed, 15 created under a live canvas, one frame so their
/// start hooks run), beside that frame alone.
/// </summary>
[MemoryDiagnoser]
public class TemplateBenchmark
{
    private const string Key = "bench/ColourButton";

    private const string Document = """
        <Element name="ColourButton" size="156,156">
          <Image Color="#FFFFFF00" />
          <Button TargetGraphic="back" PressedColor="#D8D8E0" />
          <Element name="highlight" anchor="0.5,0.5" size="156,156">
            <Image Sprite="UI/frame_colour_selected" RaycastTarget="false" />
            <Toggle Graphic="highlight" IsOn="false" OnValueChanged="highlight:Image.SetNativeSize" />
          </Element>
          <Element name="back" anchor="0.5,0.5" size="156,156">
            <Image Sprite="UI/frame_colour" RaycastTarget="false" />
          </Element>
          <Element name="thumbnail" anchor="0.5,0.5" size="112,112">
            <Image Sprite="UI/swatch" RaycastTarget="false" />
          </Element>
        </Element>
        """;

    private TestHost _test = null!;
    private Element _row = null!;

    [GlobalSetup]
    public void Setup()
    {
        _test = new TestHost(new TestHostOptions { AssetsFolder = AssetsFolder() });
        var store = _test.Host.Resources;
        store.RegisterLoader((key, _) => key == Key ? LayoutDocument.Parse(Document, key) : null);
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
        for (var i = 0; i < 15; i++) Templates.Create(Key, _row);
        _test.Host.Step(1f / 60);
    }

    [Benchmark]
    public void FrameWithRow() => _test.Host.Step(1f / 60);

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();

    private static string AssetsFolder([System.Runtime.CompilerServices.CallerFilePath] string thisFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", "..", "assets"));
}
