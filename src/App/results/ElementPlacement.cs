using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>Moves an element to another parent so that it stays where it was on the screen, at the same size.</summary>
public static class ElementPlacement
{
    public static void MoveKeepingPlace(Element element, Element newParent)
    {
        var rt = element.RectTransform;
        var world = rt.WorldRect;
        var worldScale = rt.WorldScale;
        element.SetParent(newParent);
        var parent = newParent.RectTransform;
        var parentScale = parent.WorldScale;
        // Point anchors at the parent's centre; the rectangle keeps its screen size and pivot position.
        rt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rt.LocalScale = new Vector2(
            parentScale.X == 0 ? 1 : worldScale.X / parentScale.X,
            parentScale.Y == 0 ? 1 : worldScale.Y / parentScale.Y);
        var scale = parentScale * rt.LocalScale;
        rt.SizeDelta = new Vector2(scale.X == 0 ? 0 : world.Width / scale.X, scale.Y == 0 ? 0 : world.Height / scale.Y);
        var pivotWorld = world.Min + world.Size * rt.Pivot;
        var parentRect = parent.LocalRect;
        var anchorLocal = parentRect.Min + parentRect.Size * 0.5f;
        rt.AnchoredPosition = (pivotWorld - parent.WorldPivot) / parentScale - anchorLocal;
    }
}
