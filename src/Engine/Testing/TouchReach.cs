using System.Globalization;
using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>
/// Whether a person could touch an element where a scripted tap or drag presses it (its centre): the point must
/// be on screen, inside every clipping mask above the element, and the topmost touch target there must be the
/// element or lie inside it.
/// </summary>
public static class TouchReach
{
    /// <summary>Null when the element can be touched, else what stands in the way.</summary>
    public static string? WhyNot(EngineHost host, Element target)
    {
        var point = target.RectTransform.WorldRect.Center;
        var screen = host.ScreenSize;
        if (point.X < 0 || point.Y < 0 || point.X >= screen.X || point.Y >= screen.Y)
            return $"off screen (its centre {Format(point)} lies outside the {screen.X:0}x{screen.Y:0} screen)";
        for (var e = target.Parent; e is not null; e = e.Parent)
            foreach (var c in e.ComponentList)
                if (c.Enabled && c is IRaycastClip clip && !clip.ClipRect.Contains(point))
                    return $"clipped by {e.Path} (its centre {Format(point)} lies outside that mask)";
        var hit = PointerRouter.Raycast(host.Scene.Roots, point);
        if (hit is null) return $"nothing at its centre {Format(point)} takes a touch";
        return IsWithin(hit, target) ? null : $"covered by {hit.Path}";
    }

    private static bool IsWithin(Element e, Element ancestor)
    {
        for (Element? at = e; at is not null; at = at.Parent)
            if (at == ancestor) return true;
        return false;
    }

    private static string Format(Vector2 p) =>
        string.Create(CultureInfo.InvariantCulture, $"{p.X:0.#},{p.Y:0.#}");
}
