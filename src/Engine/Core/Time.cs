namespace Tamblewick.Engine;

/// <summary>The frame clock. The host owns it: the window advances it by real time, tests by fixed steps.</summary>
public sealed class Clock
{
    public float DeltaTime { get; private set; }
    public double Now { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Time passes on every loop turn, also on turns that build no frame.</summary>
    internal void AdvanceTime(double seconds) => Now += seconds;

    /// <summary>A frame is built: it counts, and its length is the turn's.</summary>
    internal void CountFrame(float deltaTime)
    {
        DeltaTime = deltaTime;
        FrameCount++;
    }
}

/// <summary>Read access to the running host's clock, for app code.</summary>
public static class Time
{
    public static float DeltaTime => EngineHost.Current.Clock.DeltaTime;
    /// <summary>Seconds since the host started.</summary>
    public static float Now => (float)EngineHost.Current.Clock.Now;
    public static long FrameCount => EngineHost.Current.Clock.FrameCount;
}
