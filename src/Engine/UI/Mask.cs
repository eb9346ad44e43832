namespace Tamblewick.Engine;

/// <summary>
/// Clips its element's subtree to the element's rectangle: drawing outside it is cut away, and pointers outside it
/// reach nothing below it, so items scrolled out of a view cannot be pressed.
/// </summary>
public class RectMask : Component, IDrawScope, IRaycastClip
{
    private bool _pushed;

    public Rect ClipRect => RectTransform.WorldRect;

    public void BeginScope(DrawContext context)
    {
        context.PushClip(ClipRect);
        _pushed = true;
    }

    public void EndScope(DrawContext context)
    {
        if (!_pushed) return;
        _pushed = false;
        context.PopClip();
    }
}

/// <summary>The same rectangular clip under the name layouts of scroll views usually give it.</summary>
public sealed class Mask : RectMask
{
}
