/*
 * Drives a host tick by tick and counts the frames it builds, to check that it stays idle until
 * input, a request, a task or a change needs a frame. The constructor makes a canvas with one box
 * that carries an image and a Counter, whose Updates grows with each frame that runs updates.
 * Tests first call Settle, so that frames owed to the setup are not counted, then cause one thing
 * and count with Ticks. Times are turned into ticks of a sixtieth of a second.
 */
using System.Collections;
using System.Numerics;

namespace Tamblewick.Engine.Tests.Scene;

/// <summary>Loop turns build a frame only when something could change it, and every kind of change wakes them.</summary>
public sealed class IdleFrameTests : IDisposable
{
    private const float Dt = 1f / 60;
    private readonly TestHost _test = new(new TestHostOptions { Renderer = () => new SoftwareRenderer() });
    private readonly Counter _counter;

    public IdleFrameTests()
    {
        var root = new Element("Root");
        root.AddComponent<Canvas>();
        var box = new Element("Box");
        box.RectTransform.SetSize(new Vector2(100, 100));
        box.AddComponent<Image>();
        _counter = box.AddComponent<Counter>();
        // The root goes in first because the box is added under it; tests later find the box as
        // Roots[0].Children[0].
        _test.Host.Scene.Add(root);
        _test.Host.Scene.Add(box, root);
    }

    public void Dispose() => _test.Dispose();

    private sealed class Counter : Component
    {
        public int Updates;
        public int TaskSteps;
        protected internal override void Update() => Updates++;

        public void Wait(IYieldInstruction wait) => StartTask(Waiting(wait));

        private IEnumerator Waiting(IYieldInstruction wait)
        {
            yield return wait;
            // Reached only once the wait has ended, so TaskSteps tells whether the task was
            // resumed.
            TaskSteps++;
        }

        public void Animate(double until) => StartTask(Frames(until));

        private IEnumerator Frames(double until)
        {
            while (EngineHost.Current.Clock.Now < until) yield return null;
        }
    }

    /// <summary>Ticks until the host has been idle for a while; returns the frames built meanwhile.</summary>
    private int Settle()
    {
        // Takes eleven ticks in all, about 0.18 s on the host's clock, which tests with timed
        // waits must reckon with.
        var built = 0;
        for (var i = 0; i < 10; i++) built += _test.Host.Tick(Dt) ? 1 : 0;
        Assert.False(_test.Host.Tick(Dt), "the host should be idle by now");
        return built;
    }

    private int Ticks(int n)
    {
        var built = 0;
        for (var i = 0; i < n; i++) built += _test.Host.Tick(Dt) ? 1 : 0;
        return built;
    }

    [Fact]
    public void An_idle_host_builds_no_frame_runs_no_update_but_keeps_its_clock()
    {
        Settle();
        var frame = _test.Host.Clock.FrameCount;
        var updates = _counter.Updates;
        var now = _test.Host.Clock.Now;
        Assert.Equal(0, Ticks(120));
        Assert.Equal(frame, _test.Host.Clock.FrameCount);
        Assert.Equal(updates, _counter.Updates);
        // The clock moves on by 2 s though no frame was built. The comparison is to 4 decimals
        // because many small steps are summed.
        Assert.Equal(now + 120 * Dt, _test.Host.Clock.Now, 4);
        // A forced step still builds, as tests and captures expect.
        _test.Host.Step(Dt);
        Assert.Equal(updates + 1, _counter.Updates);
    }

    public static TheoryData<string> Wakes() => new() { "pointer", "key", "post from another thread", "resize", "new component", "request", "wake" };

    [Theory]
    [MemberData(nameof(Wakes))]
    public async Task Anything_that_can_change_state_builds_the_next_frame_with_every_update(string wake)
    {
        Settle();
        var updates = _counter.Updates;
        switch (wake)
        {
            case "pointer": _test.Input.Pointer(PointerEventKind.Down, new Vector2(50, 50)); break;
            case "key": _test.Input.Key(Key.Escape); break;
            // Awaited, so the post from the pool thread is in place before the tick below.
            case "post from another thread": await Task.Run(() => _test.Host.MainThread.Post(() => { })); break;
            case "resize": _test.Host.ScreenSize = new Vector2(540, 960); break;
            case "new component": _test.Host.Scene.Add(new Element("Late")).AddComponent<Counter>(); break;
            case "request": _test.Host.Schedule.RequestFrame(); break;
            case "wake": await Task.Run(_test.Host.Schedule.Wake); break;
        }
        Assert.True(_test.Host.Tick(Dt));
        // The counter has nothing to do with the cause of the frame, yet its update must run, and
        // just once.
        Assert.Equal(updates + 1, _counter.Updates);
    }

    [Fact]
    public void A_held_finger_keeps_frames_coming_until_it_lifts()
    {
        Settle();
        _test.Input.Pointer(PointerEventKind.Down, new Vector2(50, 50));
        // A finger held still sends no further input, so the held state alone has to keep all 30
        // frames coming.
        Assert.Equal(30, Ticks(30));
        _test.Input.Pointer(PointerEventKind.Up, new Vector2(50, 50));
        Assert.InRange(Settle(), 1, 6);
    }

    [Fact]
    public void A_timed_wait_wakes_the_frame_it_ends_in_and_no_earlier()
    {
        Settle();
        _counter.Wait(new WaitForSeconds(0.5f));
        Settle();
        Assert.Equal(0, _counter.TaskSteps);
        // The wait lasts 30 ticks. Settle used 11 without ending it, and these 25 bring the total
        // to 36.
        Ticks(25);
        Assert.Equal(1, _counter.TaskSteps);
    }

    [Fact]
    public void A_task_that_yields_every_frame_and_a_request_at_a_time_are_answered()
    {
        Settle();
        _counter.Animate(_test.Host.Clock.Now + 0.5);
        Assert.Equal(30, Ticks(30));
        Settle();

        var updates = _counter.Updates;
        // A quarter of a second is 15 ticks: none of the first 14 may build, and exactly one of
        // the next two must, whichever way the sum of steps rounds.
        _test.Host.Schedule.RequestFrameAt(_test.Host.Clock.Now + 0.25);
        Assert.Equal(0, Ticks(14));
        Assert.Equal(1, Ticks(2));
        Assert.Equal(updates + 1, _counter.Updates);
    }

    [Fact]
    public void A_change_to_what_is_drawn_keeps_frames_coming_until_it_settles()
    {
        Settle();
        var image = _test.Host.Scene.Roots[0].Children[0].GetComponent<Image>()!;
        image.Color = Color.Red;
        // Outside a frame nothing notices; the app changes pictures inside frames (here, a requested one).
        _test.Host.Schedule.RequestFrame();
        var built = Settle();
        // One frame for the request plus SettleFrames more, give or take one.
        Assert.InRange(built, 1 + FrameSchedule.SettleFrames - 1, 1 + FrameSchedule.SettleFrames + 1);
        Assert.Equal(Color.Red, _test.Host.Frame.LastDrawList.Commands[^1].Tint);
    }

    [Fact]
    public void A_playing_tween_builds_every_frame_until_it_ends()
    {
        Settle();
        var box = _test.Host.Scene.Roots[0].Children[0];
        var tween = box.AddComponent<PositionTween>();
        tween.From = Vector2.Zero;
        tween.To = new Vector2(0, 300);
        tween.Duration = 0.5f;
        tween.PlayIn();
        // Half a second is 30 ticks, and each must build a frame; Settle then shows that the ended
        // tween asks for no more.
        Assert.Equal(30, Ticks(30));
        Settle();
        Assert.False(tween.IsPlaying);
        Assert.Equal(new Vector2(0, 300), box.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// The number is the seconds from now until the next turn is due. Infinity means that nothing
    /// is pending, 0 that a turn is due at once, and with two things pending the earlier counts:
    /// 0.3 before 0.8.
    /// </summary>
    public static TheoryData<string, double> NextTurns() => new()
    {
        { "nothing", double.PositiveInfinity },
        { "frame requested now", 0 },
        { "frame requested at a time", 0.8 },
        { "timed wait", 0.3 },
        { "timed wait and a later request", 0.3 },
        { "task awaiting a task's timed wait", 0.3 },
        { "condition looked at", 0 },
    };

    [Theory]
    [MemberData(nameof(NextTurns))]
    public void A_sleeping_loop_is_told_when_its_next_turn_is_due(string pending, double dueIn)
    {
        Settle();
        var now = _test.Host.Clock.Now;
        switch (pending)
        {
            case "frame requested now": _test.Host.Schedule.RequestFrame(); break;
            case "frame requested at a time": _test.Host.Schedule.RequestFrameAt(now + 0.8); break;
            case "timed wait": _counter.Wait(new WaitForSeconds(0.3f)); break;
            case "timed wait and a later request":
                _test.Host.Schedule.RequestFrameAt(now + 0.8);
                _counter.Wait(new WaitForSeconds(0.3f));
                break;
            case "task awaiting a task's timed wait":
                // The outer task waits for the inner one, so the due time has to be found through
                // the inner task's wait.
                _counter.Wait(_counter.StartTask(Pause(0.3f)));
                break;
            // A condition has no known end, so it has to be looked at again every turn.
            case "condition looked at": _counter.Wait(new WaitUntil(() => false)); break;
        }
        Assert.Equal(now + dueIn, _test.Host.NextTurnBy(), 4);
        // With nothing pending or a turn due at once there is no sleep to act out.
        if (double.IsInfinity(dueIn) || dueIn == 0) return;
        // Time that passed in a sleep makes it due: the next turn builds the frame.
        _test.Host.PassTime(dueIn);
        // A tick of no length adds no time, so only the time passed before can have made the frame
        // due.
        Assert.True(_test.Host.Tick(0));
    }

    private static IEnumerator Pause(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }
}
