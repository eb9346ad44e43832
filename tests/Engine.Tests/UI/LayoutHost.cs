using System.Numerics;

namespace Tamblewick.Engine.Tests.UI;

/// <summary>A headless host over a temporary assets folder whose Resources the test writes.</summary>
internal sealed class LayoutHost : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tw-ui-tests", Guid.NewGuid().ToString("N"));

    /// <summary>A host of that screen size; <paramref name="draw"/> gives it the software renderer, for pixels.</summary>
    public LayoutHost(Vector2? screen = null, bool draw = false)
    {
        Directory.CreateDirectory(Path.Combine(_folder, "assets", "Resources"));
        Test = new TestHost(new TestHostOptions
        {
            AssetsFolder = Path.Combine(_folder, "assets"),
            DataFolder = Path.Combine(_folder, "data"),
            ScreenSize = screen ?? new Vector2(1080, 1920),
            Renderer = draw ? () => new SoftwareRenderer() : null,
        });
    }

    public TestHost Test { get; }
    public EngineHost Host => Test.Host;

    /// <summary>Writes Resources/&lt;relativePath&gt;.</summary>
    public void Resource(string relativePath, string text)
    {
        var path = Path.Combine(_folder, "assets", "Resources", relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Writes a layout document under its key.</summary>
    public void Layout(string key, string xml) => Resource(key + ".xml", xml);

    /// <summary>Parses and instantiates a layout from text, detached.</summary>
    public Element Instantiate(string xml, string key = "Test/Doc") => LayoutInstantiator.Instantiate(LayoutDocument.Parse(xml, key));

    /// <summary>Instantiates a layout and adds it to the scene as a root.</summary>
    public Element AddRoot(string xml, string key = "Test/Doc") => Host.Scene.Add(Instantiate(xml, key));

    public void Frames(int count = 1) => Test.RunFrames(count);

    public void Dispose()
    {
        Test.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
