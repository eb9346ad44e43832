using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.Desktop;

/// <summary>
/// The window's input as read after one event poll: held pointers (pixels, origin top left), the wheel's turn
/// and the mouse position, typed codepoints, keys pressed since the last poll, editing keys repeating while held,
/// and the modifiers.
/// </summary>
public sealed class RawInput
{
    public float ScreenHeight { get; set; }
    public List<PointerSample> Pointers { get; } = new();
    /// <summary>Wheel notches as raylib reports them: positive y turned away from the user, positive x tilted left.</summary>
    public Vector2 Wheel { get; set; }
    /// <summary>The mouse, held or not (pixels, origin top left).</summary>
    public Vector2 Mouse { get; set; }
    public List<int> Codepoints { get; } = new();
    public List<Raylib_cs.KeyboardKey> Pressed { get; } = new();
    public List<Raylib_cs.KeyboardKey> Repeated { get; } = new();
    public bool Ctrl { get; set; }
    public bool Shift { get; set; }

    public void Clear()
    {
        Pointers.Clear();
        Codepoints.Clear();
        Pressed.Clear();
        Repeated.Clear();
        Wheel = Mouse = Vector2.Zero;
        Ctrl = Shift = false;
    }
}

/// <summary>
/// Collects the engine's input events from raw samples until the engine polls: pointer presses, moves and
/// releases, wheel turns, typed text, and the keys the app hears. Knows nothing of raylib's functions, so tests
/// feed it.
/// </summary>
public sealed class InputCollector
{
    private readonly InputEvents _collected = new();
    private readonly PointerTracker _pointers = new();

    public void Feed(RawInput raw)
    {
        _pointers.Feed(raw.Pointers, raw.ScreenHeight, _collected.Pointers);
        // The engine counts a wheel tilted right as positive x; the position is flipped to a bottom-left origin.
        _collected.AddWheel(new Vector2(-raw.Wheel.X, raw.Wheel.Y), new Vector2(raw.Mouse.X, raw.ScreenHeight - raw.Mouse.Y));
        foreach (var c in raw.Codepoints) _collected.Text.Append(KeyMap.TextOf(c));
        foreach (var k in raw.Pressed) Add(k, raw);
        foreach (var k in raw.Repeated)
            if (KeyMap.EditingKeys.ContainsKey(k)) Add(k, raw);
    }

    public bool IsHeld(int pointerId) => _pointers.IsHeld(pointerId);

    /// <summary>A press and release at one place, for a click the window's polled state missed.</summary>
    public void Click(int pointerId, Vector2 position, float screenHeight)
    {
        _pointers.Feed([new PointerSample(pointerId, position)], screenHeight, _collected.Pointers);
        _pointers.Feed([], screenHeight, _collected.Pointers);
    }

    /// <summary>Releases held pointers as cancelled (the window was minimised mid-press).</summary>
    public void CancelPointers() => _pointers.CancelAll(_collected.Pointers);

    /// <summary>Hands over what was collected since the last call.</summary>
    public void Drain(InputEvents into)
    {
        into.Pointers.AddRange(_collected.Pointers);
        into.Keys.AddRange(_collected.Keys);
        into.Text.Append(_collected.Text);
        into.AddWheel(_collected.Wheel, _collected.WheelPosition);
        _collected.Clear();
    }

    private void Add(Raylib_cs.KeyboardKey k, RawInput raw)
    {
        var key = KeyMap.Translate(k, raw.Ctrl);
        if (key != Key.None) _collected.Keys.Add(new KeyPress(key, raw.Ctrl, raw.Shift));
    }
}
