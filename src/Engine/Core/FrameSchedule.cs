namespace Tamblewick.Engine;

/// <summary>
/// Knows whether the next loop turn must build a frame beyond what the host sees by itself (input, callbacks, new
/// components, tasks whose wait is over, a resize): requests from animations (the next frame, or a frame at a
/// clock time), wake-ups from other threads, and a few frames after anything changed so follow-up work settles.
/// When nothing asks for a frame the loop skips building and drawing it and may sleep.
/// </summary>
public sealed class FrameSchedule : IDisposable
{
    /// <summary>Frames still built after the last change, so work that reacts a frame later shows.</summary>
    public const int SettleFrames = 2;

    private readonly ManualResetEventSlim _wake = new(false);
    private volatile bool _woken;
    private bool _next;
    private double _dueAt = double.PositiveInfinity;
    private int _settle = SettleFrames;

    /// <summary>Frames built and loop turns skipped since the host started.</summary>
    public long FramesBuilt { get; private set; }
    public long FramesSkipped { get; private set; }

    /// <summary>The next turn builds a frame (an animation that moves every frame calls this from its update).</summary>
    public void RequestFrame() => _next = true;

    /// <summary>A frame is built on the first turn at or after this clock time (the next step of a slow animation).</summary>
    public void RequestFrameAt(double clockTime)
    {
        if (clockTime < _dueAt) _dueAt = clockTime;
    }

    /// <summary>From any thread: build a frame soon and end the loop's wait (a finished download or decode).</summary>
    public void Wake()
    {
        _woken = true;
        _wake.Set();
        Woken?.Invoke();
    }

    /// <summary>Raised on the waking thread by <see cref="Wake"/>, for a loop that waits on something else (the window's events).</summary>
    public event Action? Woken;

    /// <summary>Blocks the loop until <see cref="Wake"/> is called or the timeout passes.</summary>
    public void WaitForWake(TimeSpan timeout)
    {
        if (timeout > TimeSpan.Zero) _wake.Wait(timeout);
    }

    /// <summary>
    /// Something still changes from one frame to the next: an animation or a decoder behind its clip asked for the
    /// next frame, a wake-up is pending, or the last change is still settling.
    /// </summary>
    public bool StillChanging => _next || _woken || _settle > 0;

    /// <summary>The clock time the next frame is due at without a new request: at once (-infinity) while requests, wake-ups or settling frames are pending.</summary>
    internal double NextDue => StillChanging ? double.NegativeInfinity : _dueAt;

    /// <summary>Whether requests, wake-ups, a due time or settling frames call for a frame at this clock time.</summary>
    internal bool IsDue(double now) => StillChanging || now >= _dueAt - 1e-9;

    /// <summary>Called when a frame is about to be built: the requests it answers are used up.</summary>
    internal void Building(double now)
    {
        _next = false;
        _woken = false;
        _wake.Reset();
        if (now >= _dueAt - 1e-9) _dueAt = double.PositiveInfinity;
        FramesBuilt++;
    }

    /// <summary>After a frame: one that changed what the screen shows, or ran for activity, keeps frames coming a little.</summary>
    internal void Built(bool changed)
    {
        if (changed) _settle = SettleFrames;
        else if (_settle > 0) _settle--;
    }

    internal void Skipped() => FramesSkipped++;

    public void Dispose() => _wake.Dispose();
}
