using BenchmarkDotNet.Attributes;
using Tamblewick.Engine;

namespace Tamblewick.App.Bench;

/// <summary>
/// Headless frames of the editor screen (as in <see cref="EditorFrameBench"/>) with and without the background
/// music root the splash screen leaves behind: an audio source playing "Audio/music" in a loop and its
/// <see cref="BackgroundMusicCtrl"/>, on a root of its own that survives screen loads.
/// </summary>
[MemoryDiagnoser]
public class MusicFrameBench
{
    private const float Dt = 1f / 60;
    private const string Assets = "AvatarCreator/EditPanel/AssetRow/Scroll";
    private TestHost _test = null!;
    private bool _flip;

    [Params(false, true)]
    public bool Music { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _test = new TestHost(new TestHostOptions { AssetsFolder = BenchAssets.Folder() });
        if (Music) StartMusic();
        AppController.ShowAvatarCreatorScreen(null);
        _test.RunFrames(2);
        _test.Tap(_test.Get("AvatarCreator/EditPanel/LayerRow/Scroll/Content/HAIR"));
        _test.Advance(2.2f);
        var player = BackgroundMusicCtrl.Instance;
        Console.WriteLine($"// music root: {(player is null ? "none" : player.Element.Path + (player.audio!.IsPlaying ? ", playing" : ", silent"))}; roots: {_test.Host.Scene.Roots.Count}");
    }

    /// <summary>The music element as the splash screen declares it; its controller moves it to a root of its own.</summary>
    private void StartMusic()
    {
        var holder = new Element("Splash");
        var music = new Element("BackgroundMusic");
        var source = music.AddComponent<AudioSource>();
        source.Clip = Resources.Load<AudioClip>("Audio/music") ?? throw new InvalidOperationException("no Audio/music");
        source.Loop = true;
        source.Volume = 0.6f;
        source.PlayOnAwake = false;
        music.AddComponent<BackgroundMusicCtrl>().audio = source;
        music.SetParent(holder);
        _test.Host.Scene.Add(holder);
        _test.RunFrames(2);
    }

    [Benchmark]
    public void Idle() => _test.Host.Step(Dt);

    /// <summary>Press and release on a part button, two of them in turn (as in <see cref="EditorFrameBench"/>).</summary>
    [Benchmark]
    public void PartTap()
    {
        _flip = !_flip;
        var at = TestHost.CentreOf(_test.Get(Assets + "/Content/" + (_flip ? "prebundled_1" : "prebundled_2")));
        _test.Input.Pointer(PointerEventKind.Down, at);
        _test.Host.Step(0.3f);
        _test.Input.Pointer(PointerEventKind.Up, at);
        _test.Host.Step(Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();
}
