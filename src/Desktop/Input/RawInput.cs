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
    /// <summary>Whether the mouse is over the window.</summary>
    public bool MouseOnWindow { get; set; }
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
        MouseOnWindow = false;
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
    private readonly HashSet<int> _outside = new();
    private readonly List<PointerSample> _onStage = new();
    private Vector2? _hover;

    /// <summary>
    /// The stage in the window (pixels, origin bottom left); none: the whole window. Positions are reported in stage
    /// pixels, and a press that starts on the letterbox outside it is ignored until it is released.
    /// </summary>
    public RectInt? Stage { get; set; }

    public void Feed(RawInput raw)
    {
        var (offset, height) = StageFrame(raw.ScreenHeight);
        _pointers.Feed(OnStage(raw.Pointers, offset, height), height, _collected.Pointers);
        // The engine counts a wheel tilted right as positive x; the position is flipped to a bottom-left origin.
        var mouse = raw.Mouse - offset;
        _collected.AddWheel(new Vector2(-raw.Wheel.X, raw.Wheel.Y), new Vector2(mouse.X, height - mouse.Y));
        // A resting mouse over the stage hovers; a held one presses, and touch screens have no hover.
        _hover = raw.MouseOnWindow && raw.Pointers.Count == 0 && Inside(mouse, height) ? new Vector2(mouse.X, height - mouse.Y) : null;
        foreach (var c in raw.Codepoints) _collected.Text.Append(KeyMap.TextOf(c));
        foreach (var k in raw.Pressed) Add(k, raw);
        foreach (var k in raw.Repeated)
            if (KeyMap.EditingKeys.ContainsKey(k)) Add(k, raw);
    }

    public bool IsHeld(int pointerId) => _pointers.IsHeld(pointerId);

    /// <summary>A press and release at one place, for a click the window's polled state missed.</summary>
    public void Click(int pointerId, Vector2 position, float screenHeight)
    {
        var (offset, height) = StageFrame(screenHeight);
        var at = position - offset;
        if (!Inside(at, height)) return;
        _pointers.Feed([new PointerSample(pointerId, at)], height, _collected.Pointers);
        _pointers.Feed([], height, _collected.Pointers);
    }

    /// <summary>The stage's top-left corner in the window (top-left origin) and the stage's height.</summary>
    private (Vector2 Offset, float Height) StageFrame(float windowHeight) => Stage is { Width: > 0, Height: > 0 } s
        ? (new Vector2(s.X, windowHeight - s.Y - s.Height), s.Height)
        : (Vector2.Zero, windowHeight);

    private bool Inside(Vector2 p, float height) =>
        Stage is not { Width: > 0 } s || (p.X >= 0 && p.Y >= 0 && p.X < s.Width && p.Y < height);

    /// <summary>The held pointers in stage pixels, without those pressed on the letterbox.</summary>
    private List<PointerSample> OnStage(IReadOnlyList<PointerSample> samples, Vector2 offset, float height)
    {
        _onStage.Clear();
        _outside.RemoveWhere(id => samples.All(s => s.Id != id));
        foreach (var sample in samples)
        {
            var at = sample.Position - offset;
            if (_outside.Contains(sample.Id)) continue;
            if (!_pointers.IsHeld(sample.Id) && !Inside(at, height)) { _outside.Add(sample.Id); continue; }
            _onStage.Add(sample with { Position = at });
        }
        return _onStage;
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
        into.Hover = _hover;
        _collected.Clear();
    }

    private void Add(Raylib_cs.KeyboardKey k, RawInput raw)
    {
        var key = KeyMap.Translate(k, raw.Ctrl);
        if (key != Key.None) _collected.Keys.Add(new KeyPress(key, raw.Ctrl, raw.Shift));
    }
}
