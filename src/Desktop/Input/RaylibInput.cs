using System.Numerics;
using Raylib_cs;
using Tamblewick.Engine;

namespace Tamblewick.Desktop;

/// <summary>
/// The window's input for the engine: the mouse as finger 0 and its wheel, touch points by their ids, typed text,
/// editing keys with repeat, Ctrl shortcuts and the clipboard. <see cref="Sample"/> runs after every raylib event
/// poll (the program polls several times a frame so a quick click is not lost); the collected events go to the
/// engine when it polls the backend at the start of its frame. Where a <see cref="RawClickWatcher"/> is given, clicks
/// too short for any poll to see are added from it.
/// </summary>
public sealed class RaylibInput(RawClickWatcher? clicks = null) : IInputBackend, IDisposable
{
    private const int MouseFinger = 0;
    private readonly RawInput _raw = new();

    public InputCollector Collector { get; } = new();

    /// <summary>The stage in the window's framebuffer; pointers are reported in stage pixels.</summary>
    public RectInt Stage
    {
        get => _stage;
        set { _stage = value; Collector.Stage = value; }
    }

    private RectInt _stage;

    /// <summary>Reads raylib's input state after an event poll.</summary>
    public void Sample()
    {
        clicks?.Drain(Raylib.IsCursorOnScreen());
        var mouseWasHeld = Collector.IsHeld(MouseFinger);
        _raw.Clear();
        _raw.ScreenHeight = Raylib.GetRenderHeight();
        var scale = PixelsPerWindowUnit();
        var mouse = Raylib.GetMousePosition() * scale;
        _raw.Mouse = mouse;
        _raw.MouseOnWindow = Raylib.IsCursorOnScreen() && Raylib.GetTouchPointCount() == 0;
        _raw.Wheel = Raylib.GetMouseWheelMoveV();
        if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            _raw.Pointers.Add(new PointerSample(MouseFinger, mouse));
        }
        else
        {
            var count = Raylib.GetTouchPointCount();
            for (var i = 0; i < count; i++)
                _raw.Pointers.Add(new PointerSample(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i) * scale));
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) _raw.Codepoints.Add(c);
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _raw.Pressed.Add((KeyboardKey)k);
        foreach (var key in KeyMap.EditingKeys.Keys)
            if (Raylib.IsKeyPressedRepeat(key)) _raw.Repeated.Add(key);
        _raw.Ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        _raw.Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        Collector.Feed(_raw);

        if (clicks is null) return;
        if (!mouseWasHeld && Collector.IsHeld(MouseFinger)) clicks.PressSeen();
        if (Collector.IsHeld(MouseFinger)) return;
        for (var missed = clicks.TakeMissedClicks(); missed > 0; missed--) Collector.Click(MouseFinger, mouse, _raw.ScreenHeight);
    }

    /// <summary>A quick click may still turn up from the raw events, so the window must look again soon.</summary>
    public bool AwaitsClick => clicks is { Watching: true };

    public void Dispose() => clicks?.Dispose();

    public void Poll(InputEvents into) => Collector.Drain(into);

    public string GetClipboard() => Raylib.GetClipboardText_() ?? "";

    public void SetClipboard(string text) => Raylib.SetClipboardText(text ?? "");

    /// <summary>Framebuffer pixels per window unit: raylib reports the mouse in window units on high-DPI screens.</summary>
    private static Vector2 PixelsPerWindowUnit()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return Vector2.One;
        return new Vector2((float)Raylib.GetRenderWidth() / w, (float)Raylib.GetRenderHeight() / h);
    }
}
