using System.Globalization;
using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>
/// Whether a person could touch an element where a scripted tap or drag presses it (its centre): the point must
/// be on screen, inside every clipping mask above the element, and the topmost touch target there must be the
/// element or lie inside it. Keyboard focus asks the same question, so a key only reaches what a finger could.
/// </summary>
public static class TouchReach
{
    private enum Block { None, OffScreen, Clipped, Nothing, Covered }

    /// <summary>Null when the element can be touched, else what stands in the way.</summary>
    public static string? WhyNot(EngineHost host, Element target)
    {
        var point = target.RectTransform.WorldRect.Center;
        var screen = host.ScreenSize;
        return Check(host, target, out var hit, out var mask) switch
        {
            Block.None => null,
            Block.OffScreen => $"off screen (its centre {Format(point)} lies outside the {screen.X:0}x{screen.Y:0} screen)",
            Block.Clipped => $"clipped by {mask!.Path} (its centre {Format(point)} lies outside that mask)",
            Block.Nothing => $"nothing at its centre {Format(point)} takes a touch",
            _ => $"covered by {hit!.Path}",
        };
    }

    /// <summary>
    /// The topmost touch target at the element's centre when a person could touch the element there (or, given
    /// <paramref name="within"/>, something inside that element: a scroll view's viewport pressed on a row), else none.
    /// </summary>
    public static Element? TouchedAt(EngineHost host, Element target, Element? within = null) =>
        Check(host, target, out var hit, out _, within) == Block.None ? hit : null;

    private static Block Check(EngineHost host, Element target, out Element? hit, out Element? mask, Element? within = null)
    {
        hit = mask = null;
        var point = target.RectTransform.WorldRect.Center;
        var screen = host.ScreenSize;
        if (point.X < 0 || point.Y < 0 || point.X >= screen.X || point.Y >= screen.Y) return Block.OffScreen;
        for (var e = target.Parent; e is not null; e = e.Parent)
            foreach (var c in e.ComponentList)
                if (c.Enabled && c is IRaycastClip clip && !clip.ClipRect.Contains(point))
                {
                    mask = e;
                    return Block.Clipped;
                }
        hit = PointerRouter.Raycast(host.Scene.Roots, point);
        if (hit is null) return Block.Nothing;
        return IsWithin(hit, within ?? target) ? Block.None : Block.Covered;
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
