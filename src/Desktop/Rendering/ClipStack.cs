using Tamblewick.Engine;

namespace Tamblewick.Desktop;

/// <summary>
/// Nested clip rectangles of a draw list as whole framebuffer pixels (origin bottom left, as the GL scissor box
/// wants them). Each push intersects with the clip around it; an empty clip hides everything until its pop.
/// </summary>
public sealed class ClipStack
{
    private readonly Stack<RectInt> _stack = new();
    private int _width;
    private int _height;

    public RectInt? Current => _stack.Count == 0 ? null : _stack.Peek();

    public void Reset(int width, int height)
    {
        _stack.Clear();
        _width = width;
        _height = height;
    }

    public void Push(Rect rect)
    {
        var x0 = (int)MathF.Round(rect.XMin);
        var y0 = (int)MathF.Round(rect.YMin);
        var x1 = (int)MathF.Round(rect.XMax);
        var y1 = (int)MathF.Round(rect.YMax);
        var outer = Current ?? new RectInt(0, 0, _width, _height);
        x0 = Math.Max(x0, outer.X);
        y0 = Math.Max(y0, outer.Y);
        x1 = Math.Min(x1, outer.X + outer.Width);
        y1 = Math.Min(y1, outer.Y + outer.Height);
        _stack.Push(new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
    }

    /// <summary>Drops the innermost clip; a pop without a push is ignored.</summary>
    public void Pop()
    {
        if (_stack.Count > 0) _stack.Pop();
    }

    /// <summary>True when the current clip is empty, so drawing can be skipped.</summary>
    public bool HidesEverything => Current is { } c && (c.Width == 0 || c.Height == 0);
}
