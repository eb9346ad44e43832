using System.Numerics;

namespace Tamblewick.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch in this frame; Position in screen pixels, origin bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

public enum PointerEventKind { Down, Move, Up, Cancel }

/// <summary>A raw pointer event from a backend (mouse as finger 0, touch points by id).</summary>
public readonly record struct PointerEvent(int FingerId, PointerEventKind Kind, Vector2 Position);

public enum Key
{
    None, Escape, Enter, Backspace, Delete, Left, Right, Up, Down, Home, End, Tab, Space,
    A, C, V, X, Z, Y,
}

/// <summary>A key press; Ctrl and Shift held with it.</summary>
public readonly record struct KeyPress(Key Key, bool Ctrl = false, bool Shift = false);

/// <summary>What a backend collects between two frames.</summary>
public sealed class InputEvents
{
    public List<PointerEvent> Pointers { get; } = new();
    public List<KeyPress> Keys { get; } = new();
    public System.Text.StringBuilder Text { get; } = new();

    /// <summary>
    /// Wheel notches turned: positive y is away from the user (shows what lies above), positive x shows what lies
    /// to the right. Several turns add up.
    /// </summary>
    public Vector2 Wheel { get; private set; }

    /// <summary>Where the pointer was at the latest wheel turn (screen pixels, origin bottom left).</summary>
    public Vector2 WheelPosition { get; private set; }

    /// <summary>
    /// Where a mouse pointer rests over the window with no button held (screen pixels, origin bottom left); none
    /// when it is off the window, held down, or the device has no hovering pointer. It is a state, not an event:
    /// clearing keeps it, and each poll of a backend with a mouse sets it anew.
    /// </summary>
    public Vector2? Hover { get; set; }

    public void AddWheel(Vector2 notches, Vector2 position)
    {
        if (notches == Vector2.Zero) return;
        Wheel += notches;
        WheelPosition = position;
    }

    public void Clear()
    {
        Pointers.Clear();
        Keys.Clear();
        Text.Clear();
        Wheel = WheelPosition = Vector2.Zero;
    }
}

/// <summary>Where input comes from: the window's backend, or the test host's injected events.</summary>
public interface IInputBackend
{
    /// <summary>Adds the events since the last call.</summary>
    void Poll(InputEvents into);

    string GetClipboard();
    void SetClipboard(string text);
}

/// <summary>
/// Turns raw pointer events into touches with phases, one phase change per finger per frame:
/// a press and release that arrive in one frame give Began in this frame and Ended in the next.
/// A held finger that did not move is Stationary.
/// </summary>
public sealed class InputSystem
{
    private readonly InputEvents _incoming = new();
    private readonly Queue<PointerEvent> _pending = new();
    private readonly Dictionary<int, Touch> _held = new();
    private readonly List<Touch> _touches = new();
    private readonly List<KeyPress> _keys = new();
    private readonly HashSet<int> _changed = new();
    private readonly List<int> _ids = new();
    private static readonly Comparison<Touch> ByFinger = (a, b) => a.FingerId.CompareTo(b.FingerId);

    public IInputBackend? Backend { get; set; }
    public IReadOnlyList<Touch> Touches => _touches;
    public IReadOnlyList<KeyPress> KeysThisFrame => _keys;
    public string TextThisFrame { get; private set; } = "";
    /// <summary>Wheel notches turned since the last frame (see <see cref="InputEvents.Wheel"/>).</summary>
    public Vector2 WheelDelta { get; private set; }
    /// <summary>Where the pointer was when the wheel turned.</summary>
    public Vector2 WheelPosition { get; private set; }
    /// <summary>Where a mouse pointer hovers this frame (see <see cref="InputEvents.Hover"/>).</summary>
    public Vector2? HoverPosition { get; private set; }

    /// <summary>Someone touched, typed or turned the wheel in this frame (a finger held down counts).</summary>
    public bool AnyThisFrame => _touches.Count > 0 || _keys.Count > 0 || TextThisFrame.Length > 0 || WheelDelta != Vector2.Zero;

    /// <summary>Escape on a desktop, the device back key on a phone.</summary>
    public bool BackKeyDown => _keys.Any(k => k.Key == Key.Escape);

    public bool GetKeyDown(Key key) => _keys.Any(k => k.Key == key);

    /// <summary>Takes this frame's back key, if pressed, so nothing that runs after sees it.</summary>
    internal bool TakeBackKey() => _keys.RemoveAll(k => k.Key == Key.Escape) > 0;

    public string Clipboard
    {
        get => Backend?.GetClipboard() ?? "";
        set => Backend?.SetClipboard(value);
    }

    /// <summary>Gathers the backend's events since the last call; they are handed out by the next frame.</summary>
    internal void Collect() => Backend?.Poll(_incoming);

    /// <summary>Events wait for a frame, or a finger is down (a held press can become a long press).</summary>
    internal bool HasActivity =>
        _incoming.Pointers.Count > 0 || _incoming.Keys.Count > 0 || _incoming.Text.Length > 0 ||
        _incoming.Wheel != Vector2.Zero || _pending.Count > 0 || _held.Count > 0 || _incoming.Hover != HoverPosition;

    internal void BeginFrame()
    {
        Collect();
        foreach (var p in _incoming.Pointers) _pending.Enqueue(p);
        _keys.Clear();
        _keys.AddRange(_incoming.Keys);
        TextThisFrame = _incoming.Text.ToString();
        WheelDelta = _incoming.Wheel;
        WheelPosition = _incoming.WheelPosition;
        HoverPosition = _incoming.Hover;
        _incoming.Clear();
        BuildTouches();
    }

    private void BuildTouches()
    {
        _touches.Clear();
        if (_held.Count == 0 && _pending.Count == 0) return; // the usual frame: no finger, nothing to build
        // Fingers that ended last frame are gone now.
        _ids.Clear();
        foreach (var (id, t) in _held)
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _ids.Add(id);
        foreach (var id in _ids) _held.Remove(id);
        var changed = _changed;
        changed.Clear();
        while (_pending.Count > 0 && TryApply(_pending.Peek(), changed)) _pending.Dequeue();
        _ids.Clear();
        _ids.AddRange(_held.Keys);
        foreach (var id in _ids)
        {
            if (!changed.Contains(id)) _held[id] = _held[id] with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
            _touches.Add(_held[id]);
        }
        _touches.Sort(ByFinger);
    }

    /// <summary>Applies one event to this frame's touches, or returns false when it must wait for the next frame.</summary>
    private bool TryApply(PointerEvent e, HashSet<int> changed)
    {
        var isHeld = _held.TryGetValue(e.FingerId, out var prev);
        var changedNow = changed.Contains(e.FingerId);
        switch (e.Kind)
        {
            case PointerEventKind.Down:
                if (isHeld) return true; // a second press of a held finger is dropped
                _held[e.FingerId] = new Touch(e.FingerId, e.Position, Vector2.Zero, TouchPhase.Began);
                break;
            case PointerEventKind.Move:
                if (!isHeld) return true;
                if (changedNow && prev.Phase != TouchPhase.Moved) return false; // no movement in the frame of the press
                var delta = (changedNow ? prev.DeltaPosition : Vector2.Zero) + (e.Position - prev.Position);
                _held[e.FingerId] = new Touch(e.FingerId, e.Position, delta, TouchPhase.Moved);
                break;
            case PointerEventKind.Up:
            case PointerEventKind.Cancel:
                if (!isHeld) return true;
                if (changedNow && prev.Phase == TouchPhase.Began) return false; // a press lasts at least one frame
                var phase = e.Kind == PointerEventKind.Up ? TouchPhase.Ended : TouchPhase.Canceled;
                _held[e.FingerId] = new Touch(e.FingerId, e.Position, e.Position - prev.Position + (changedNow ? prev.DeltaPosition : Vector2.Zero), phase);
                break;
        }
        changed.Add(e.FingerId);
        return true;
    }
}

/// <summary>Read access to this frame's input, for app code.</summary>
public static class Input
{
    public static int TouchCount => EngineHost.Current.Input.Touches.Count;
    public static Touch GetTouch(int index) => EngineHost.Current.Input.Touches[index];
    public static IReadOnlyList<Touch> Touches => EngineHost.Current.Input.Touches;
    public static bool BackKeyDown => EngineHost.Current.Input.BackKeyDown;
    public static bool AnyThisFrame => EngineHost.Current.Input.AnyThisFrame;
    public static bool GetKeyDown(Key key) => EngineHost.Current.Input.GetKeyDown(key);
    public static IReadOnlyList<KeyPress> Keys => EngineHost.Current.Input.KeysThisFrame;
    public static string Text => EngineHost.Current.Input.TextThisFrame;
    public static Vector2 ScreenSize => EngineHost.Current.ScreenSize;
}
