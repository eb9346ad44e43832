namespace Tamblewick.Engine;

/// <summary>
/// Runs the young generation's garbage collection in the time between a frame shown and the next one due, so the
/// runtime seldom has to run it by itself in the middle of a frame. The runtime collects once its allocation budget
/// for the young generation is used up (~16 MB here; mostly workers parsing pictures), on whichever thread allocates
/// then, and a collection stops every thread, the app's included, for 3-10 ms. Collecting after a quarter of that
/// budget, in a gap long enough for such a pause, keeps the pauses out of frames, and the young generation's memory
/// (committed as it fills) a few MB smaller than the runtime's own rhythm keeps it. Called on the app thread by the
/// frame loop after each turn.
/// </summary>
public sealed class CollectionBetweenFrames(long bytesBetween = CollectionBetweenFrames.DefaultBytesBetween, double shortestGapMs = CollectionBetweenFrames.DefaultShortestGapMs)
{
    public const long DefaultBytesBetween = 4L << 20;
    /// <summary>A young collection of a few MB of survivors pauses for up to ~8 ms on a busy machine.</summary>
    public const double DefaultShortestGapMs = 8;

    private int _collections = -1;
    private long _allocatedThen;

    /// <summary>Collections this ran, and the longest of them.</summary>
    public int Runs { get; private set; }
    public TimeSpan Longest { get; private set; }

    /// <summary>Collects now when enough was allocated since the last collection and the gap holds a pause; true when it did.</summary>
    public bool RunIfDue(TimeSpan untilNextFrame)
    {
        var collections = GC.CollectionCount(0);
        var allocated = GC.GetTotalAllocatedBytes();
        if (collections != _collections) (_collections, _allocatedThen) = (collections, allocated);
        if (untilNextFrame.TotalMilliseconds < shortestGapMs || allocated - _allocatedThen < bytesBetween) return false;
        var began = System.Diagnostics.Stopwatch.GetTimestamp();
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(began);
        Runs++;
        if (took > Longest) Longest = took;
        return true;
    }
}
