using BenchmarkDotNet.Attributes;
using Tamblewick.Engine;

namespace Tamblewick.App.Bench;

/// <summary>
/// Headless frames of the editor screen (CPU only: input, updates, tasks, layout and the draw list, no drawing)
/// at 1080×1920 on the SELF/HAIR rows: idle, while the part row plays its intro, while an arrow step glides, and
/// the two frames of a part tap (press, release) that changes the hair. Setup also counts the frames from a
/// part tap's release to the new hair picture in the avatar display and prints it.
/// </summary>
[MemoryDiagnoser]
public class EditorFrameBench
{
    private const float Dt = 1f / 60;
    private const string Assets = "AvatarCreator/EditPanel/AssetRow/Scroll";
    private TestHost _test = null!;
    private ScrollIntroCtrl _intro = null!;
    private AvatarEditorUIScroller _pager = null!;
    private AvatarDisplay _display = null!;
    private bool _forward = true;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _test = new TestHost(new TestHostOptions { AssetsFolder = BenchAssets.Folder() });
        AppController.ShowAvatarCreatorScreen(null);
        _test.RunFrames(2);
        _test.Tap(_test.Get("AvatarCreator/EditPanel/LayerRow/Scroll/Content/HAIR"));
        _test.Advance(1.1f);
        _intro = _test.Get(Assets).GetComponent<ScrollIntroCtrl>()!;
        _pager = _test.Get(Assets).GetComponent<AvatarEditorUIScroller>()!;
        _display = _test.Component<AvatarDisplay>()!;
        Console.WriteLine($"// frames from a part tap's release to the new picture: {FramesFromTapToPicture()}");
        _test.Advance(1.1f);
    }

    [Benchmark]
    public void Idle() => _test.Host.Step(Dt);

    [Benchmark]
    public void RowIntro()
    {
        if (!_intro.active) _intro.TriggerIntro();
        _test.Host.Step(Dt);
    }

    [Benchmark]
    public void ArrowStep()
    {
        if (!_pager.active)
        {
            if (_forward) _pager.OnPressNext();
            else _pager.OnPressPrev();
            _forward = !_forward;
        }
        _test.Host.Step(Dt);
    }

    /// <summary>
    /// Press and release on a part button (two of the buttons in view, in turn): the release frame applies the part
    /// and renders the avatar.
    /// </summary>
    [Benchmark]
    public void PartTap()
    {
        _flip = !_flip;
        var button = _test.Get(Assets + "/Content/" + (_flip ? "prebundled_1" : "prebundled_2"));
        var at = TestHost.CentreOf(button);
        _test.Input.Pointer(PointerEventKind.Down, at);
        // The press frame also lets the quarter-second block after the previous tap run out.
        _test.Host.Step(0.3f);
        _test.Input.Pointer(PointerEventKind.Up, at);
        _test.Host.Step(Dt);
    }

    private int FramesFromTapToPicture()
    {
        var hair = _display.GetLayerImage(AVATAR_LAYER.HAIR)!.Base;
        var before = hair.Sprite;
        var button = _test.Get(Assets + "/Content/prebundled_0");
        var at = TestHost.CentreOf(button);
        _test.Input.Pointer(PointerEventKind.Down, at);
        _test.Host.Step(0.3f);
        _test.Input.Pointer(PointerEventKind.Up, at);
        for (var frames = 0; frames < 60; frames++)
        {
            _test.Host.Step(Dt);
            if (hair.Sprite != before && hair.Enabled) return frames;
        }
        return -1;
    }

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();
}
