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
}
