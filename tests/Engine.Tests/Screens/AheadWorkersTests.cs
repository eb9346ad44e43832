/*
 * Checks that work given to AheadWorkers starts without waiting for other work, that idle threads
 * are used again, and that Close ends things in order. Events and thread ids recorded inside the
 * work show where and when it ran.
 */
namespace Tamblewick.Engine.Tests.Screens;

public sealed class AheadWorkersTests
{
    [Fact]
    public void Work_runs_at_once_on_a_thread_of_its_own_even_while_other_work_waits_and_later_work_reuses_an_idle_thread()
    {
        var workers = new AheadWorkers();
        using var release = new ManualResetEventSlim();
        using var secondRan = new ManualResetEventSlim();
        var threads = new int[3];
        workers.Run("waits", () => { threads[0] = Environment.CurrentManagedThreadId; release.Wait(); });
        workers.Run("beside it", () => { threads[1] = Environment.CurrentManagedThreadId; secondRan.Set(); });
        // The first work is still blocked here, so on a shared thread the second could not run and
        // this would time out.
        Assert.True(secondRan.Wait(TimeSpan.FromSeconds(10)), "work waited for other work to end");
        release.Set();
        Thread.Sleep(100); // both threads are idle again

        using var thirdRan = new ManualResetEventSlim();
        workers.Run("later", () => { threads[2] = Environment.CurrentManagedThreadId; thirdRan.Set(); });
        Assert.True(thirdRan.Wait(TimeSpan.FromSeconds(10)));
        workers.Close();

        Assert.NotEqual(threads[0], threads[1]);
        Assert.Contains(threads[2], threads[..2]);
    }

    [Fact]
    public void Closing_waits_for_running_work_cuts_its_waits_short_and_starts_none_after()
    {
        var workers = new AheadWorkers();
        using var started = new ManualResetEventSlim();
        var waited = true;
        var ended = false;
        workers.Run("waits long", () =>
        {
            started.Set();
            // Returns false when closing cuts it short, long before the minute is over.
            waited = workers.Wait(TimeSpan.FromMinutes(1));
            // Keeps the work busy after its wait, so a Close that did not wait for it would return
            // before ended is set.
            Thread.Sleep(50);
            ended = true;
        });
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));

        var closing = System.Diagnostics.Stopwatch.StartNew();
        workers.Close();
        var ranAfter = false;
        workers.Run("after", () => ranAfter = true);
        Thread.Sleep(50);

        Assert.True(closing.Elapsed < TimeSpan.FromSeconds(4), $"closing took {closing.Elapsed.TotalSeconds:F1} s");
        Assert.False(waited);
        Assert.True(ended, "closing returned before the work ended");
        Assert.False(ranAfter);
    }
}
