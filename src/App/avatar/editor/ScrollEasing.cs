namespace Tamblewick.App;

/// <summary>The ease-out curve the editor's rows glide with.</summary>
public static class ScrollEasing
{
    /// <summary>Quadratic ease-out from start to end; value is the elapsed time.</summary>
    public static float EaseOutQuad(float start, float end, float value) => start - (end - start) * value * (value - 2);

    /// <summary>
    /// The fraction of the way an animation has come after s seconds: s × (2 − s). It reaches 1 at one second
    /// whatever the animation's own duration, so a half-second step ends at 0.75 and is then snapped to its target.
    /// </summary>
    public static float Fraction(float seconds) => EaseOutQuad(0, 1, seconds);

    /// <summary>
    /// Elapsed time after one more frame, never above the duration; a sum of frame times within a rounding error
    /// of the duration counts as the duration, so sixty frames of 1/60 s end a one-second animation.
    /// </summary>
    public static float Advance(float elapsed, float deltaTime, float duration)
    {
        var next = elapsed + deltaTime;
        return next >= duration - 1e-4f ? duration : next;
    }
}
