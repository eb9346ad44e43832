using BenchmarkDotNet.Attributes;
using Tamblewick.Engine;

namespace Tamblewick.App.Bench;

/// <summary>
/// RenderAvatar of a full costume of built-in parts: nothing changed, one colour changed, one part changed.
/// Every picture has been decoded before measuring starts.
/// </summary>
[MemoryDiagnoser]
public class AvatarRenderBench
{
    private TestHost _host = null!;
    private AvatarDisplay _display = null!;
    private AvatarStructure _avatar = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost(new TestHostOptions { AssetsFolder = BenchAssets.Folder() });
        var root = new Element("Screen");
        root.AddComponent<Canvas>();
        EngineHost.Current.Scene.Add(root);
        var element = new Element("Avatar");
        element.SetParent(root);
        _display = element.AddComponent<AvatarDisplay>();
        _avatar = new AvatarStructure();
        foreach (var layer in _avatar.GetCostume().Keys.ToList())
        {
            if (layer == AVATAR_LAYER.SKIN) continue;
            var parts = AvatarAssetDictionary.GetAvatarLayerAssets(layer, "");
            if (parts.Count > 1) _avatar.SetLayerAsset(layer, parts[1].AssetId);
        }
        // Onesie off so top and bottom show, as the editor's hide rules would leave it.
        _avatar.SetLayerAsset(AVATAR_LAYER.ONESIE, "");
        _display.RenderAvatar(_avatar);
        _avatar.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_2");
        _display.RenderAvatar(_avatar);
        _avatar.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_1");
        _display.RenderAvatar(_avatar);
    }

    [Benchmark]
    public void NothingChanged() => _display.RenderAvatar(_avatar);

    [Benchmark]
    public void OneColourChanged()
    {
        _flip = !_flip;
        _avatar.SetLayerColour(AVATAR_LAYER.TOP, _flip ? Color.Red : Color.Blue);
        _display.RenderAvatar(_avatar);
    }

    [Benchmark]
    public void OneBuiltInPartChanged()
    {
        _flip = !_flip;
        _avatar.SetLayerAsset(AVATAR_LAYER.HAIR, _flip ? "prebundled_2" : "prebundled_1");
        _display.RenderAvatar(_avatar);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
