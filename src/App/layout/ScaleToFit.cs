using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Shrinks a panel evenly (never enlarges it) so it and a margin around it fit inside its parent: a tall panel
/// made for phones stays whole on a tablet or a short window, its layout unchanged.
/// </summary>
public sealed class ScaleToFit : Component, ILayoutController
{
    public float Margin = 30;

    public void ApplyLayout()
    {
        if (Element.Parent is not { } parent) return;
        var room = parent.RectTransform.Size - new Vector2(2 * Margin);
        var size = RectTransform.Size;
        if (size.X <= 0 || size.Y <= 0 || room.X <= 0 || room.Y <= 0) return;
        var s = MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y));
        RectTransform.LocalScale = new Vector2(s, s);
    }
}
