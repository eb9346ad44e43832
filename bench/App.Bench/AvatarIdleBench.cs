using BenchmarkDotNet.Attributes;
using Tamblewick.Engine;

namespace Tamblewick.App.Bench;

/// <summary>
/// The editor left alone at 1080×1920 while its avatar sways, breathes and blinks (CPU on the app thread: input,
/// updates, tasks, layout and the draw list). <see cref="AnimatingFrame"/> is one frame the motion asks for;
/// <see cref="LoopTurn"/> is one 60 Hz turn of the loop, which builds a frame only when the motion has one due (the
/// idle sway asks for 30 a second, a blink or a hop for every turn). Setup prints how many turns of a minute built.
/// </summary>
[MemoryDiagnoser]
public class AvatarIdleBench
{
    private const float Dt = 1f / 60;
    private TestHost _test = null!;

    [GlobalSetup]
    public void Setup()
    {
        _test = new TestHost(new TestHostOptions { AssetsFolder = BenchAssets.Folder() });
        AppController.ShowAvatarCreatorScreen(null);
        _test.Advance(2.5f);
        if (_test.Component<AvatarMotion>() is null) throw new InvalidOperationException("the editor's avatar has no motion");
        var schedule = _test.Host.Schedule;
        var built = schedule.FramesBuilt;
        for (var i = 0; i < 3600; i++) _test.Host.Step(Dt);
        Console.WriteLine($"// idle editor, one minute at 60 Hz: {schedule.FramesBuilt - built} of 3600 loop turns built a frame");
    }

    [Benchmark]
    public void AnimatingFrame()
    {
        _test.Host.Schedule.RequestFrame();
        _test.Host.Step(Dt);
    }

    [Benchmark]
    public void LoopTurn() => _test.Host.Step(Dt);

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();
}
