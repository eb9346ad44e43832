/*
 * Follows raw window samples through an InputCollector into the engine's input state. Each test
 * feeds samples to FedInput, steps the host, and reads touches, keys, text or wheel for that
 * frame; the engine collects the samples by polling the backend. Samples measure y down from the
 * top while the engine measures it up from the bottom, so the expected positions are flipped.
 * Several samples may arrive before one step, and the tests fix what is merged and what is spread
 * over later frames.
 */
using System.Numerics;
using Raylib_cs;
using Tamblewick.Engine;
using Key = Tamblewick.Engine.Key;

namespace Tamblewick.Desktop.Tests;

/// <summary>Raw window input, as the raylib backend samples it, reaching the engine's input system.</summary>
public sealed class InputTranslationTests : IDisposable
{
    /// <summary>
    /// Must match the height given to the host and to each RawInput, since y is flipped against it:
    /// 470 from the top becomes 480 - 470 = 10.
    /// </summary>
    private const float ScreenHeight = 480;
    private readonly TempFolder _folder = new();
    private readonly FedInput _input = new();
    private readonly EngineHost _host;

    public InputTranslationTests()
    {
        _host = new EngineHost(new HostOptions { DataFolder = _folder.Path, ScreenSize = new Vector2(270, ScreenHeight), LogToConsole = false });
        _host.Input.Backend = _input;
    }

    public void Dispose()
    {
        // The host goes first, because its data folder is the one deleted next.
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void MousePressHoldMoveRelease_GiveEachPhaseWithBottomLeftPositions()
    {
        var phases = new List<(TouchPhase, Vector2, Vector2)>();
        // Runs one engine frame with the given pointers held and records the single touch it
        // reports. With no arguments it stands for a release, which still reports one touch.
        void Frame(params PointerSample[] held)
        {
            _input.Feed(held);
            _host.Step(1f / 60);
            var t = Assert.Single(_host.Input.Touches);
            Assert.Equal(0, t.FingerId);
            phases.Add((t.Phase, t.Position, t.DeltaPosition));
        }

        Frame(new PointerSample(0, new Vector2(10, 470)));
        Frame(new PointerSample(0, new Vector2(10, 470)));
        // From (10, 470) to (25, 450) is 15 right and 20 up, so the delta is (15, 20) with y
        // already flipped.
        Frame(new PointerSample(0, new Vector2(25, 450)));
        Frame();

        Assert.Equal(
        [
            (TouchPhase.Began, new Vector2(10, 10), Vector2.Zero),
            (TouchPhase.Stationary, new Vector2(10, 10), Vector2.Zero),
            (TouchPhase.Moved, new Vector2(25, 30), new Vector2(15, 20)),
            (TouchPhase.Ended, new Vector2(25, 30), Vector2.Zero),
        ], phases);
        // The ended touch is reported for one frame only; the next one has no touches.
        _input.Feed();
        _host.Step(1f / 60);
        Assert.Empty(_host.Input.Touches);
    }

    [Fact]
    public void QuickClickBetweenTwoFrames_IsStillAPressThenARelease()
    {
        // Sampled twice before the engine's frame: down at one poll, up at the next.
        _input.Feed(new PointerSample(0, new Vector2(50, 80)));
        _input.Feed();
        _host.Step(1f / 60);
        Assert.Equal(TouchPhase.Began, Assert.Single(_host.Input.Touches).Phase);
        // Nothing new is fed here: the release was held back from the first frame, so that press
        // and release are never merged or lost.
        _host.Step(1f / 60);
        Assert.Equal(TouchPhase.Ended, Assert.Single(_host.Input.Touches).Phase);
    }

    [Fact]
    public void TouchPoints_KeepTheirIdsAsFingers()
    {
        _input.Feed(new PointerSample(3, new Vector2(10, 10)), new PointerSample(7, new Vector2(200, 300)));
        _host.Step(1f / 60);
        Assert.Equal([3, 7], _host.Input.Touches.Select(t => t.FingerId));
        // Finger 3 is missing from this sample, which is what ends it; finger 7 keeps its id
        // although it is now first in the list.
        _input.Feed(new PointerSample(7, new Vector2(200, 310)));
        _host.Step(1f / 60);
        Assert.Equal([(3, TouchPhase.Ended), (7, TouchPhase.Moved)], _host.Input.Touches.Select(t => (t.FingerId, t.Phase)));
    }

    /// <summary>
    /// Columns: the key, whether Ctrl is down, whether it comes as a repeat instead of a press, and
    /// the engine key expected, where null means that none arrives.
    /// </summary>
    public static TheoryData<KeyboardKey, bool, bool, Key?> Keys => new()
    {
        { KeyboardKey.Backspace, false, false, Key.Backspace },
        { KeyboardKey.Delete, false, false, Key.Delete },
        { KeyboardKey.Home, false, false, Key.Home },
        { KeyboardKey.KpEnter, false, false, Key.Enter },
        { KeyboardKey.Tab, false, false, Key.Tab },
        { KeyboardKey.Space, false, false, Key.Space },  // presses the focused control (typed text comes apart)
        { KeyboardKey.Left, false, true, Key.Left },     // held and repeating
        { KeyboardKey.V, true, false, Key.V },           // Ctrl+V: paste
        { KeyboardKey.V, false, false, null },           // a plain letter is typed text, not a key
        { KeyboardKey.F5, false, false, null },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Keys_ReachTheEngineAsItsKeys(KeyboardKey pressed, bool ctrl, bool repeated, Key? expected)
    {
        var raw = new RawInput { ScreenHeight = ScreenHeight, Ctrl = ctrl };
        (repeated ? raw.Repeated : raw.Pressed).Add(pressed);
        _input.Collector.Feed(raw);
        _host.Step(1f / 60);
        if (expected is null) Assert.Empty(_host.Input.KeysThisFrame);
        else Assert.Equal(new KeyPress(expected.Value, ctrl), Assert.Single(_host.Input.KeysThisFrame));
    }

    [Fact]
    public void RepeatOfALetter_IsNotAKey()
    {
        // Ctrl+V as a first press is a key, but its repeat is dropped, so holding it down pastes
        // once.
        var raw = new RawInput { ScreenHeight = ScreenHeight, Ctrl = true };
        raw.Repeated.Add(KeyboardKey.V);
        _input.Collector.Feed(raw);
        _host.Step(1f / 60);
        Assert.Empty(_host.Input.KeysThisFrame);
    }

    [Fact]
    public void EscapeIsTheBackKey_AndTypedCharactersAreText()
    {
        var raw = new RawInput { ScreenHeight = ScreenHeight };
        raw.Pressed.Add(KeyboardKey.Escape);
        // The control characters, backspace and 0x7F, are filtered out. 0x1F600 lies beyond 16
        // bits and must come through as a surrogate pair.
        raw.Codepoints.AddRange(['h', 0xE9, '\b', 0x1F600, 0x7F]);
        _input.Collector.Feed(raw);
        _host.Step(1f / 60);
        Assert.True(_host.Input.BackKeyDown);
        Assert.Equal("h\u00e9\U0001F600", _host.Input.TextThisFrame);
        // A step without new input clears both, so neither the back key nor the text is seen
        // twice.
        _host.Step(1f / 60);
        Assert.False(_host.Input.BackKeyDown);
        Assert.Equal("", _host.Input.TextThisFrame);
    }

    [Fact]
    public void WheelTurns_ReachTheEngineWithTheMousePositionAndAddUpWithinAFrame()
    {
        // raylib counts a wheel tilted left as positive x; the engine counts right as positive.
        void Sample(Vector2 wheel, Vector2 mouse) =>
            _input.Collector.Feed(new RawInput { ScreenHeight = ScreenHeight, Wheel = wheel, Mouse = mouse });

        // The three samples add up to (1, -1.5), and x changes sign to give (-1, -1.5). The
        // position is not summed: the last one counts, with y = 480 - 430 = 50.
        Sample(new Vector2(0, -1), new Vector2(40, 400));
        Sample(Vector2.Zero, new Vector2(45, 400));
        Sample(new Vector2(1, -0.5f), new Vector2(60, 430));
        _host.Step(1f / 60);
        Assert.Equal(new Vector2(-1, -1.5f), _host.Input.WheelDelta);
        Assert.Equal(new Vector2(60, 50), _host.Input.WheelPosition);
        Assert.Empty(_host.Input.Touches); // a wheel is not a press

        Sample(Vector2.Zero, new Vector2(60, 430));
        _host.Step(1f / 60);
        Assert.Equal(Vector2.Zero, _host.Input.WheelDelta);
    }

    [Fact]
    public void Clipboard_IsAskedOfTheBackend()
    {
        _input.Clipboard = "pasted";
        Assert.Equal("pasted", _host.Input.Clipboard);
    }

    /// <summary>The collector behind the raylib backend, fed by hand and polled by the engine.</summary>
    private sealed class FedInput : IInputBackend
    {
        public InputCollector Collector { get; } = new();
        public string Clipboard { get; set; } = "";

        /// <summary>
        /// Sends the whole set of pointers now held, not a change to it; an empty call means that
        /// all are up.
        /// </summary>
        public void Feed(params PointerSample[] held)
        {
            var raw = new RawInput { ScreenHeight = ScreenHeight };
            raw.Pointers.AddRange(held);
            Collector.Feed(raw);
        }

        /// <summary>
        /// Drain hands over what the collector has gathered since the last poll, so feeding and
        /// stepping may run at different rates.
        /// </summary>
        public void Poll(InputEvents into) => Collector.Drain(into);
        public string GetClipboard() => Clipboard;
        public void SetClipboard(string text) => Clipboard = text;
    }
}
