namespace Tamblewick.Engine.Tests.Core;

/// <summary>A collection runs between frames only once enough was allocated and only in a gap that holds its pause.</summary>
public sealed class CollectionBetweenFramesTests
{
    [Theory]
    [InlineData(1L, 20.0, true)]            // allocated past the bound, a long gap
    [InlineData(1L, 2.0, false)]            // the next frame is due too soon
    [InlineData(1L << 40, 20.0, false)]     // far less allocated than the bound
    public void Collects_only_past_the_bound_and_in_a_long_enough_gap(long bytesBetween, double gapMs, bool collects)
    {
        // A collection the runtime starts between the two looks (the large allocation below, or other threads of
        // earlier tests) starts the count again; the case is then looked at once more.
        for (var attempt = 0; ; attempt++)
        {
            var between = new CollectionBetweenFrames(bytesBetween, shortestGapMs: 8);
            var first = GC.CollectionCount(0);
            Assert.False(between.RunIfDue(TimeSpan.FromMilliseconds(gapMs))); // the first look only notes where allocation stands
            GC.KeepAlive(new byte[1 << 20]); // counted at once (small objects are counted as their allocation blocks fill)
            var before = GC.CollectionCount(0);
            if (before != first && attempt < 5) continue;

            Assert.Equal(collects, between.RunIfDue(TimeSpan.FromMilliseconds(gapMs)));
            Assert.Equal(collects ? 1 : 0, between.Runs);
            if (collects) Assert.True(GC.CollectionCount(0) > before);
            return;
        }
    }
}
