namespace Tamblewick.Engine;

public enum Ease { Linear, EaseIn, EaseOut, EaseInOut, BackOut }

/// <summary>Easing curves: the fraction of a motion done after a fraction t (0..1) of its time.</summary>
public static class Easing
{
    /// <summary>How far a back-out curve overshoots before it settles.</summary>
    public const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.EaseIn => t * t,
            Ease.EaseOut => t * (2 - t),
            Ease.EaseInOut => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t),
            Ease.BackOut => 1 + (BackOvershoot + 1) * MathF.Pow(t - 1, 3) + BackOvershoot * MathF.Pow(t - 1, 2),
            _ => t,
        };
    }
}
