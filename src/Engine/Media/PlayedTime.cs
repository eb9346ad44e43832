namespace Tamblewick.Engine;

/// <summary>
/// How far an animation that asks for its frames by time moves on in a frame: the clock time since it last moved.
/// A window builds a frame only when one is due, so a frame's own length (one loop turn) is not that time; a clip
/// counting frame lengths would play at a fraction of its speed. A start (or a start again after a halt) moves on
/// by the frame's length, and a long stall (a minimised window) by one second at most.
/// </summary>
internal struct PlayedTime
{
    private const double LongestStep = 1.0;
    private double _lastAt;
    private bool _running;

    /// <summary>The seconds to move the animation on by in this frame.</summary>
    public float Step()
    {
        var now = EngineHost.Current.Clock.Now;
        var step = _running ? Math.Min(now - _lastAt, LongestStep) : Time.DeltaTime;
        _lastAt = now;
        _running = true;
        return (float)step;
    }

    /// <summary>The animation stopped or starts over: the time until it next moves does not count.</summary>
    public void Halt() => _running = false;
}
