using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>
/// Scales a root canvas so a layout made for <see cref="ReferenceResolution"/> fits the screen: the scale is the
/// geometric blend of the width and height ratios by <see cref="MatchWidthOrHeight"/> (0 matches the width, 1 the
/// height). It sets the root's LocalScale, so every world rectangle below comes out in screen pixels, and is
/// evaluated again each frame so a window resize takes effect at once.
/// </summary>
public class CanvasScaler : Component, ILayoutController
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per layout unit for a screen size.</summary>
    public float ScaleFactorFor(Vector2 screen) => ScaleFactor(ReferenceResolution, MatchWidthOrHeight, screen);

    /// <summary>Screen pixels per layout unit of a layout made for <paramref name="reference"/> (any thread).</summary>
    public static float ScaleFactor(Vector2 reference, float matchWidthOrHeight, Vector2 screen)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2, logWidth + (logHeight - logWidth) * match);
    }

    protected internal override void Awake() => ApplyLayout();

    public void ApplyLayout()
    {
        if (Element.Parent is not null) return;
        var s = ScaleFactorFor(EngineHost.Current.ScreenSize);
        RectTransform.LocalScale = new Vector2(s, s);
    }
}
