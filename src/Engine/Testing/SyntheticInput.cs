using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>
/// An input backend fed by code: tests, scripted runs and benchmarks queue pointer events, wheel turns, keys and
/// text.
/// </summary>
public sealed class SyntheticInput : IInputBackend
{
    private readonly InputEvents _queued = new();
    private string _clipboard = "";

    public void Pointer(PointerEventKind kind, Vector2 position, int fingerId = 0) =>
        _queued.Pointers.Add(new PointerEvent(fingerId, kind, position));

    public void Key(Key key, bool ctrl = false, bool shift = false) => _queued.Keys.Add(new KeyPress(key, ctrl, shift));

    public void Text(string text) => _queued.Text.Append(text);

    /// <summary>A wheel turn of <paramref name="notches"/> with the pointer at <paramref name="position"/> (origin bottom left).</summary>
    public void Wheel(Vector2 notches, Vector2 position) => _queued.AddWheel(notches, position);

    private Vector2? _hover;

    /// <summary>Rests a mouse pointer at a point (origin bottom left) until moved again; none takes it off the screen.</summary>
    public void Hover(Vector2? position) => _hover = position;

    public void Poll(InputEvents into)
    {
        into.Hover = _hover;
        into.Pointers.AddRange(_queued.Pointers);
        into.Keys.AddRange(_queued.Keys);
        into.Text.Append(_queued.Text);
        into.AddWheel(_queued.Wheel, _queued.WheelPosition);
        _queued.Clear();
    }

    public string GetClipboard() => _clipboard;
    public void SetClipboard(string text) => _clipboard = text;
}
