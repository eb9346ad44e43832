/*
 * Checks that nested clip rectangles narrow each other, snap to whole pixels and are restored in
 * reverse order.
 */
using Tamblewick.Engine;

namespace Tamblewick.Desktop.Tests;

public sealed class ClipStackTests
{
    [Fact]
    public void NestedClips_Intersect_RoundToPixels_AndPopBackOut()
    {
        var clips = new ClipStack();
        clips.Reset(200, 100);
        Assert.Null(clips.Current);

        clips.Push(new Rect(-10, 10.4f, 120, 200));
        // The edges are cut to the 200x100 target: x runs from 0 to 110, y from 10 to 100.
        Assert.Equal(new RectInt(0, 10, 110, 90), clips.Current);
        clips.Push(new Rect(50, 0, 100, 50.6f));
        // Edges are rounded, not sizes: y runs from 10 to 51, hence 41.
        Assert.Equal(new RectInt(50, 10, 60, 41), clips.Current);
        clips.Push(new Rect(150, 60, 10, 10));
        Assert.True(clips.HidesEverything);

        clips.Pop();
        Assert.Equal(new RectInt(50, 10, 60, 41), clips.Current);
        clips.Pop();
        clips.Pop();
        clips.Pop(); // one pop too many is ignored
        Assert.Null(clips.Current);
        Assert.False(clips.HidesEverything);
    }
}
