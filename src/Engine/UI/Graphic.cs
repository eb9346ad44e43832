using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>
/// Base of every widget that draws: a tint colour, a raycast flag and the element's world rectangle as its area.
/// Drawing is skipped when the rectangle lies outside the current clip, when the owning canvas is switched off,
/// and the tint's alpha is multiplied by the group opacity of the draw context.
/// </summary>
public abstract class Graphic : Component, IDrawable, IRaycastTarget
{
    /// <summary>The tint; white leaves a picture unchanged.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic's rectangle.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>An extra tint set by a selectable's look (pressed, disabled), multiplied with <see cref="Color"/>.</summary>
    public Color LookTint { get; internal set; } = Color.White;

    /// <summary>The colour drawn: tint times look tint, alpha times the group opacity.</summary>
    protected Color EffectiveColor(DrawContext context)
    {
        var c = Color * LookTint;
        return c.WithAlpha(c.A * context.Alpha);
    }

    public void Draw(DrawContext context)
    {
        if (!IsActiveAndEnabled || !CanvasShown()) return;
        var rect = RectTransform.WorldRect;
        if (rect.Width <= 0 || rect.Height <= 0 || context.IsClippedAway(rect)) return;
        var color = EffectiveColor(context);
        if (color.A <= 0) return;
        DrawInto(context, rect, color);
    }

    /// <summary>Draws into a world rectangle (screen pixels) with the effective colour.</summary>
    protected abstract void DrawInto(DrawContext context, Rect worldRect, Color color);

    public virtual bool HitTest(Vector2 screenPoint) =>
        IsActiveAndEnabled && CanvasShown() && RectTransform.WorldRect.Contains(screenPoint);

    /// <summary>False when a canvas on the element or above it is switched off (it hides its whole tree).</summary>
    protected bool CanvasShown()
    {
        for (var e = Element; e is not null; e = e.Parent)
        {
            foreach (var c in e.ComponentList)
                if (c is Canvas { IsAlive: true, Enabled: false }) return false;
        }
        return true;
    }

    /// <summary>The world rectangle's size in whole pixels (at least 1 by 1).</summary>
    protected static (int Width, int Height) PixelSize(Rect worldRect) =>
        (Math.Max(1, (int)MathF.Round(worldRect.Width)), Math.Max(1, (int)MathF.Round(worldRect.Height)));
}
