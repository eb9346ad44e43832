namespace Tamblewick.Engine;

/// <summary>Anything a task can yield that keeps it waiting until it reports done (web requests, file reads, …).</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }

    /// <summary>
    /// The clock time by which the loop must look at this wait again when nothing wakes it: a timed wait's end; now
    /// (the default) for a condition that is only seen by looking; never for a wait that ends through a callback
    /// posted to the app thread or through input, which wake the loop themselves.
    /// </summary>
    double LookAgainBy(double now) => now;
}

/// <summary>Resumes the task once the given seconds of frame time have passed.</summary>
public sealed class WaitForSeconds(float seconds) : IYieldInstruction
{
    private double _until = double.NaN;
    public float Seconds { get; } = seconds;

    public bool KeepWaiting
    {
        get
        {
            var now = EngineHost.Current.Clock.Now;
            if (double.IsNaN(_until)) _until = now + Seconds;
            return now < _until - 1e-6;
        }
    }

    public double LookAgainBy(double now) => double.IsNaN(_until) ? now + Seconds : _until;
}

/// <summary>Resumes the task after the frame has been drawn, when the frame's pixels can be read.</summary>
public sealed class WaitForEndOfFrame
{
}

/// <summary>Resumes the task on the first frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}

/// <summary>Resumes the task on the first frame on which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => condition();
}
