/*
 * Runs the renderer's warm-up on its own thread beside a host, then requires that no picture made
 * since the mark is left.
 */
namespace Tamblewick.Engine.Tests.Rendering;

public sealed class SoftwareRendererWarmupTests
{
    [Fact]
    public void The_warm_up_runs_on_a_worker_beside_a_running_host_and_keeps_none_of_its_pictures()
    {
        using var test = new TestHost();
        var mark = LivePictures.Mark();

        var worker = new Thread(SoftwareRendererWarmup.Run);
        worker.Start();
        worker.Join();
        test.RunFrames(1);

        Assert.Empty(LivePictures.Since(mark));
    }
}
