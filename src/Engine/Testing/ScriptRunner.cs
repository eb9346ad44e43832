using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>
/// Plays a script against a running app, one frame at a time, as a person would use it: taps and drags go
/// through the normal pointer routing at the target's centre, and only to what a person could touch there (a
/// step on something off screen, clipped or covered fails and names what is in the way). Call <see cref="BeforeFrame"/> before every
/// frame; the run is over when <see cref="Finished"/> is set. Works headless (virtual clock) and in the window.
/// </summary>
public sealed class ScriptRunner
{
    private const float DefaultUntilSeconds = 30f;
    private readonly EngineHost _host;
    private readonly SyntheticInput _input;
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly TextWriter _out;
    private readonly string _baseFolder;
    private int _index = -1;
    private IEnumerator<bool>? _current;
    private int _done;
    private string? _pendingShot;

    public ScriptRunner(EngineHost host, SyntheticInput input, IReadOnlyList<ScriptStep> steps, TextWriter output, string baseFolder = "")
    {
        _host = host;
        _input = input;
        _steps = steps;
        _out = output;
        _baseFolder = baseFolder;
    }

    /// <summary>
    /// Clock seconds to wait before each tap, drag or swipe, as a person looks before touching (0: touch at once,
    /// the default; a benchmark walking through at a person's pace sets it).
    /// </summary>
    public float TouchPause { get; init; }

    public bool Finished { get; private set; }
    public bool Failed { get; private set; }
    public int ExitCode => Failed ? 1 : 0;

    /// <summary>Advances the script until a step needs another frame (or the script ends).</summary>
    public void BeforeFrame()
    {
        if (Finished) return;
        while (true)
        {
            if (_current is null)
            {
                _index++;
                if (_index >= _steps.Count) { Succeed(); return; }
                var step = _steps[_index];
                _out.WriteLine($"[{step.Line}] {step}");
                _done++;
            }
            bool more;
            try
            {
                _current ??= Run(_steps[_index]).GetEnumerator();
                more = _current.MoveNext();
            }
            catch (ScriptFailure ex)
            {
                Fail(_steps[_index].Line, ex.Message);
                return;
            }
            if (Finished) return;
            if (more) return; // the step waits for the next frame
            _current = null;
        }
    }

    /// <summary>Runs a whole script headless on the host's virtual clock.</summary>
    public int RunHeadless(float frameTime = 1f / 60)
    {
        while (true)
        {
            BeforeFrame();
            if (Finished) return ExitCode;
            _host.Step(frameTime);
            AfterStep();
        }
    }

    private void Succeed()
    {
        Finished = true;
        _out.WriteLine($"script: {_done} steps, ok");
        _host.Quit();
    }

    private void Fail(int line, string why)
    {
        Finished = true;
        Failed = true;
        _out.WriteLine($"script: failed at line {line}: {why}");
        _host.Quit();
    }

    private IEnumerable<bool> Run(ScriptStep s)
    {
        switch (s.Verb)
        {
            case "wait":
                return WaitSeconds(Number(s, 0));
            case "frames":
                return Frames((int)Number(s, 0));
            case "until-screen":
                return Until(() => CurrentScreen == Arg(s, 0), Optional(s, 1, DefaultUntilSeconds),
                    () => $"screen {Arg(s, 0)} did not load (current screen: {CurrentScreen})");
            case "until":
                return Until(() => TryResolve(Arg(s, 0)) is { ActiveInHierarchy: true }, Optional(s, 1, DefaultUntilSeconds),
                    () => $"{Arg(s, 0)} did not appear (screen: {CurrentScreen})");
            case "tap":
                return AfterPause(() => Tap(Touchable(Arg(s, 0))));
            case "drag":
                return AfterPause(() => Drag(Touchable(Arg(s, 0)), new Vector2(Number(s, 1), -Number(s, 2)), Optional(s, 3, 0.3f)));
            case "swipe":
                return AfterPause(() => Swipe(Arg(s, 0)));
            case "type":
                _input.Text(Arg(s, 0));
                return Frames(1);
            case "key":
                var (key, ctrl, shift) = ParseKey(Arg(s, 0));
                return Keys(new KeyPress(key, ctrl, shift), (int)Optional(s, 1, 1));
            case "expect-screen":
                if (CurrentScreen != Arg(s, 0)) throw new ScriptFailure($"expected screen {Arg(s, 0)}, the screen is {CurrentScreen}");
                return [];
            case "expect":
                Expect(Resolve(Arg(s, 0), includeInactive: true), Arg(s, 0), Arg(s, 1));
                return [];
            case "expect-text":
                ExpectText(Resolve(Arg(s, 0)), Arg(s, 0), Arg(s, 1));
                return [];
            case "expect-value":
                ExpectValue(Arg(s, 0), Arg(s, 1));
                return [];
            case "shot":
                return Shot(Arg(s, 0));
            case "dump":
                Dump(s.Args.Count > 0 ? s.Args[0] : null);
                return [];
            case "until-file":
                return Until(() => MatchingFiles(Arg(s, 0)).Length > 0, Optional(s, 1, DefaultUntilSeconds),
                    () => $"no file matches {Arg(s, 0)}");
            case "quit":
                Succeed();
                return [];
            default:
                throw new ScriptFailure($"unknown step '{s.Verb}'");
        }
    }

    /// <summary>The touch after <see cref="TouchPause"/>; its target is looked up once the pause is over.</summary>
    private IEnumerable<bool> AfterPause(Func<IEnumerable<bool>> touch)
    {
        foreach (var more in WaitSeconds(TouchPause)) yield return more;
        foreach (var more in touch()) yield return more;
    }

    private IEnumerable<bool> WaitSeconds(float seconds)
    {
        var until = _host.Clock.Now + seconds;
        // A window's idle loop sleeps until something is due: the pause's end is.
        _host.Schedule.RequestFrameAt(until);
        while (_host.Clock.Now < until - 1e-6) yield return true;
    }

    /// <summary>Presses a key the given number of times, a frame after each press.</summary>
    private IEnumerable<bool> Keys(KeyPress press, int times)
    {
        for (var i = 0; i < times; i++)
        {
            _input.Key(press.Key, press.Ctrl, press.Shift);
            yield return true;
        }
    }

    private IEnumerable<bool> Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _host.Schedule.RequestFrame();
            yield return true;
        }
    }

    private IEnumerable<bool> Until(Func<bool> condition, float seconds, Func<string> why)
    {
        // A headless run's virtual clock can race ahead of the real world (idle frames cost nothing), while a
        // download or a server answer takes real time: give up only when both clocks have run out.
        var until = _host.Clock.Now + seconds;
        var real = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (_host.Clock.Now >= until && real.Elapsed.TotalSeconds >= seconds) throw new ScriptFailure(why());
            yield return true;
        }
        // One more frame, so what just appeared has started before the next step looks at it.
        yield return true;
    }

    /// <summary>The target, when a person could touch it at its centre now.</summary>
    private Element Touchable(string target)
    {
        var element = Resolve(target);
        if (TouchReach.WhyNot(_host, element) is { } why) throw new ScriptFailure($"{target} cannot be touched: {why}");
        return element;
    }

    private IEnumerable<bool> Tap(Element target)
    {
        var p = target.RectTransform.WorldRect.Center;
        _input.Pointer(PointerEventKind.Down, p);
        yield return true;
        _input.Pointer(PointerEventKind.Up, p);
        yield return true;
    }

    private IEnumerable<bool> Drag(Element target, Vector2 delta, float seconds) =>
        Stroke(target.RectTransform.WorldRect.Center, delta, seconds);

    private IEnumerable<bool> Stroke(Vector2 start, Vector2 delta, float seconds)
    {
        _input.Pointer(PointerEventKind.Down, start);
        yield return true;
        var frameTime = Math.Max(_host.Clock.DeltaTime, 1f / 120);
        var steps = Math.Max(2, (int)MathF.Round(seconds / frameTime));
        for (var i = 1; i <= steps; i++)
        {
            _input.Pointer(PointerEventKind.Move, start + delta * (i / (float)steps));
            yield return true;
        }
        _input.Pointer(PointerEventKind.Up, start + delta);
        yield return true;
    }

    private IEnumerable<bool> Swipe(string direction)
    {
        var size = _host.ScreenSize;
        // Long along its axis (over a third of the screen) and short across it, so it reads as one clear flick.
        var delta = direction.ToLowerInvariant() switch
        {
            "up" => new Vector2(0, size.Y * 0.35f),
            "down" => new Vector2(0, -size.Y * 0.35f),
            "left" => new Vector2(-size.X * 0.5f, 0),
            "right" => new Vector2(size.X * 0.5f, 0),
            _ => throw new ScriptFailure($"swipe direction '{direction}' is not up, down, left or right"),
        };
        return Stroke(size / 2 - delta / 2, delta, 0.15f);
    }

    /// <summary>Files matching a path whose last part may hold wildcards ("pictures/Tamblewick/Pic_*.gif").</summary>
    private string[] MatchingFiles(string pattern)
    {
        var full = Path.IsPathRooted(pattern) ? pattern : Path.Combine(_baseFolder, pattern);
        var folder = Path.GetDirectoryName(Path.GetFullPath(full))!;
        return Directory.Exists(folder) ? Directory.GetFiles(folder, Path.GetFileName(full)) : [];
    }

    private IEnumerable<bool> Shot(string file)
    {
        if (_host.Renderer is null) throw new ScriptFailure("no renderer draws this run, so there is nothing to save");
        // Saved right after the next frame is drawn, while its pixels are readable.
        _pendingShot = Path.IsPathRooted(file) ? file : Path.Combine(_baseFolder, file);
        _host.Schedule.RequestFrame(); // the picture comes from a frame drawn for it
        yield return true;
    }

    /// <summary>Call after every frame, before it is presented: saves a picture a step asked for.</summary>
    public void AfterStep()
    {
        if (_pendingShot is not { } path || Finished) return;
        _pendingShot = null;
        try
        {
            ScreenCapture.SavePng(_host, path);
            _out.WriteLine($"saved {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(_steps[_index].Line, $"cannot save {path}: {ex.Message}");
        }
    }

    private void Expect(Element e, string target, string state)
    {
        var ok = state switch
        {
            "active" => e.ActiveInHierarchy,
            "inactive" => !e.ActiveInHierarchy,
            "interactable" => IsInteractable(e),
            "disabled" => !IsInteractable(e),
            _ => throw new ScriptFailure($"unknown state '{state}' (active, inactive, interactable or disabled)"),
        };
        if (!ok) throw new ScriptFailure($"{target} is not {state} (screen: {CurrentScreen})");
    }

    private void ExpectValue(string path, string expected)
    {
        if (!MemberPath.TryRead(_host.Scene.FindObjectsOfType<Component>(true), path, out var value, out var why))
            throw new ScriptFailure($"{path}: {why} (screen: {CurrentScreen})");
        if (!MemberPath.Matches(value, expected))
            throw new ScriptFailure($"{path} is {MemberPath.Describe(value)}, not {expected}");
    }

    /// <summary>Prints the element tree, or writes it to a file (relative to the script's folder) and says where.</summary>
    private void Dump(string? file)
    {
        if (file is null)
        {
            ElementDump.Write(_out, _host.Scene.Roots);
            return;
        }
        var path = Path.IsPathRooted(file) ? file : Path.Combine(_baseFolder, file);
        try
        {
            using (var writer = new StreamWriter(path)) ElementDump.Write(writer, _host.Scene.Roots);
            _out.WriteLine($"saved {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptFailure($"cannot save {path}: {ex.Message}");
        }
    }

    private static bool IsInteractable(Element e) =>
        e.GetComponent<Selectable>() is { } s ? s.IsInteractable() : throw new ScriptFailure($"{e.Path} is not a control");

    private void ExpectText(Element e, string target, string expected)
    {
        var label = e.GetComponent<Text>() ?? e.GetComponentInChildren<Text>();
        if (label is null) throw new ScriptFailure($"{target} has no label (screen: {CurrentScreen})");
        if (label.Value != expected) throw new ScriptFailure($"{target} shows \"{label.Value}\", not \"{expected}\"");
    }

    private static string CurrentScreen => string.IsNullOrEmpty(ScreenManager.CurrentScreen) ? "(none)" : ScreenManager.CurrentScreen;

    private Element Resolve(string target, bool includeInactive = false) =>
        TryResolve(target, includeInactive) ?? throw new ScriptFailure($"target '{target}' not found on screen {CurrentScreen}");

    /// <summary>
    /// An element path or name (the first active one in tree order; with includeInactive, else the first inactive one),
    /// or Type.Field of a live component.
    /// </summary>
    private Element? TryResolve(string target, bool includeInactive = false)
    {
        var dot = target.IndexOf('.');
        if (dot > 0 && !target.Contains('/'))
        {
            var typeName = target[..dot];
            var member = target[(dot + 1)..];
            foreach (var c in _host.Scene.FindObjectsOfType<Component>(false))
            {
                if (c.GetType().Name != typeName) continue;
                MemberPath.TryMember(c, member, out var value);
                return value switch
                {
                    Element el => el,
                    Component comp => comp.Element,
                    _ => null,
                };
            }
        }
        return ElementLookup.Find(_host.Scene.Roots, target, activeOnly: true)
               ?? (includeInactive ? ElementLookup.Find(_host.Scene.Roots, target, activeOnly: false) : null);
    }

    private static (Key key, bool ctrl, bool shift) ParseKey(string name)
    {
        var ctrl = false; var shift = false;
        var parts = name.Split('+');
        foreach (var mod in parts[..^1])
        {
            if (mod.Equals("ctrl", StringComparison.OrdinalIgnoreCase)) ctrl = true;
            else if (mod.Equals("shift", StringComparison.OrdinalIgnoreCase)) shift = true;
            else throw new ScriptFailure($"unknown key modifier '{mod}'");
        }
        var keyName = parts[^1];
        if (keyName.Equals("Return", StringComparison.OrdinalIgnoreCase)) keyName = "Enter";
        if (keyName.Equals("BackSpace", StringComparison.OrdinalIgnoreCase)) keyName = "Backspace";
        if (!Enum.TryParse<Key>(keyName, ignoreCase: true, out var key) || key == Key.None)
            throw new ScriptFailure($"unknown key '{name}'");
        return (key, ctrl, shift);
    }

    private static string Arg(ScriptStep s, int i) =>
        i < s.Args.Count ? s.Args[i] : throw new ScriptFailure($"'{s.Verb}' needs {i + 1} argument(s)");

    private static float Number(ScriptStep s, int i) =>
        float.TryParse(Arg(s, i), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new ScriptFailure($"'{s.Args[i]}' is not a number");

    private static float Optional(ScriptStep s, int i, float fallback) => i < s.Args.Count ? Number(s, i) : fallback;

    private sealed class ScriptFailure(string message) : Exception(message);
}
