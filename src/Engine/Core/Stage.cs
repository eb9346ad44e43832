using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>
/// Where the app draws in a window: portrait windows use all of it; landscape, square and nearly square windows
/// get a portrait stage as tall as the window, centred, with the rest of the window as letterbox. The stage is the
/// screen the app sees. Rectangles are in whole pixels, origin bottom left.
/// </summary>
public static class Stage
{
    /// <summary>The stage's width over height unless configured: a 9:16 phone.</summary>
    public const float DefaultAspect = 9f / 16f;
    /// <summary>The widest stage allowed (3:4); windows at least this tall for their width use the whole window.</summary>
    public const float WidestAspect = 3f / 4f;

    public static RectInt Fit(Vector2 window, float aspect = DefaultAspect)
    {
        var w = Math.Max(1, (int)window.X);
        var h = Math.Max(1, (int)window.Y);
        aspect = Math.Clamp(aspect, DefaultAspect, WidestAspect);
        if (w <= h * WidestAspect + 0.5f) return new RectInt(0, 0, w, h);
        var stageWidth = Math.Max(1, (int)(h * aspect));
        return new RectInt((w - stageWidth) / 2, 0, stageWidth, h);
    }

    public static Vector2 Size(RectInt stage) => new(stage.Width, stage.Height);
}
