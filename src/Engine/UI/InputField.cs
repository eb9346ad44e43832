using System.Runtime.CompilerServices;
using System.Text;

namespace Tamblewick.Engine;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum ContentType
{
    Standard,
    /// <summary>Letters, digits and the characters an address may hold, one "@", no spaces.</summary>
    EmailAddress,
    /// <summary>Any text, shown as one mask character per character.</summary>
    Password,
    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,
}

/// <summary>
/// A single-line text field. A click focuses it (only one field of a host is focused at a time; a press anywhere
/// else ends the editing). While focused it takes the frame's typed text and keys: Backspace, Delete, Left, Right,
/// Home, End, Ctrl+A (select all; typing then replaces it), Ctrl+C/X/V with the clipboard, Enter to submit.
/// <see cref="TextComponent"/> shows the value (masked for passwords; its wrapping is switched off), and
/// <see cref="Placeholder"/> is shown while the value is empty. The caret blinks as a thin bar after the measured
/// width of the text before it.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IDrawable
{
    private static readonly ConditionalWeakTable<EngineHost, StrongBox<InputField?>> FocusByHost = new();

    private string _text = "";
    private int _caret;
    private bool _allSelected;
    private float _blinkStart;
    private int _shownStart;

    /// <summary>The label that shows the value.</summary>
    [Optional] public Text? TextComponent { get; set; }
    /// <summary>Shown while the value is empty.</summary>
    [Optional] public Graphic? Placeholder { get; set; }
    public ContentType ContentType { get; set; } = ContentType.Standard;
    /// <summary>The most characters the value may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public char MaskCharacter { get; set; } = '•';
    /// <summary>Blinks of the caret per second.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;
    /// <summary>The caret's width in local units.</summary>
    public float CaretWidth { get; set; } = 3f;
    /// <summary>The caret's colour; the label's colour when not set.</summary>
    public Color? CaretColor { get; set; }
    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    public UiEvent<string> OnValueChanged { get; } = new();
    /// <summary>Raised with the value when Enter is pressed.</summary>
    public UiEvent<string> OnSubmit { get; } = new();
    /// <summary>Raised with the value when editing ends (Enter, a press elsewhere, deactivation).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>The focused field of the running host, if any.</summary>
    public static InputField? Focused =>
        EngineHost.HasCurrent && FocusSlot.Value is { IsAlive: true } f ? f : null;

    private static StrongBox<InputField?> FocusSlot => FocusByHost.GetValue(EngineHost.Current, static _ => new StrongBox<InputField?>());

    /// <summary>The value. Setting it keeps only what the content type and limit allow, on one line.</summary>
    public string Text
    {
        get => _text;
        set => Replace(Sanitise(value ?? ""), notify: true);
    }

    public void SetTextWithoutNotify(string value) => Replace(Sanitise(value ?? ""), notify: false);

    public bool IsFocused => Focused == this;

    /// <summary>The caret's index in the value (0 before the first character).</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = SnapToCharacter(Math.Clamp(value, 0, _text.Length));
            _allSelected = false;
            RestartBlink();
            ShowValue();
        }
    }

    /// <summary>True while the whole value is selected.</summary>
    public bool IsAllSelected => _allSelected && _text.Length > 0;

    /// <summary>What the label shows: the value, or one mask character per character for passwords.</summary>
    public string DisplayText => ContentType == ContentType.Password
        ? new string(MaskCharacter, CountCharacters(_text))
        : _text;

    public void ActivateInputField()
    {
        if (!IsInteractable() || IsFocused) return;
        Focused?.DeactivateInputField();
        FocusSlot.Value = this;
        _caret = _text.Length;
        _allSelected = false;
        RestartBlink();
        ShowValue();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        FocusSlot.Value = null;
        _allSelected = false;
        ShowValue();
        OnEndEdit.Invoke(_text);
    }

    public void SelectAll()
    {
        _allSelected = _text.Length > 0;
        _caret = _text.Length;
        RestartBlink();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        ActivateInputField();
        // The caret goes where the text was tapped.
        if (IsFocused && TextComponent is { IsAlive: true } label)
            CaretPosition = ValueIndex(_shownStart + CaretGeometry.IndexAt(label, label.Value, e.Position.X));
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (TextComponent is { } label) label.Wrap = false;
        ShowValue();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected internal override void OnDestroy()
    {
        if (EngineHost.HasCurrent && FocusSlot.Value == this) FocusSlot.Value = null;
    }

    protected internal override void Update()
    {
        base.Update();
        if (!IsFocused) return;
        if (!IsInteractable() || PressedElsewhere())
        {
            DeactivateInputField();
            return;
        }
        var input = EngineHost.Current.Input;
        foreach (var key in input.KeysThisFrame)
        {
            HandleKey(key, input);
            if (!IsFocused) return;
        }
        var typed = input.TextThisFrame;
        if (typed.Length > 0) Insert(typed);
    }

    private bool PressedElsewhere()
    {
        var host = EngineHost.Current;
        foreach (var touch in host.Input.Touches)
        {
            if (touch.Phase != TouchPhase.Began) continue;
            host.Frame.Pointers.Active.TryGetValue(touch.FingerId, out var data);
            if (!IsWithin(data?.PressRaycast, Element)) return true;
        }
        return false;
    }

    private static bool IsWithin(Element? e, Element ancestor)
    {
        for (; e is not null; e = e.Parent)
            if (e == ancestor) return true;
        return false;
    }

    private void HandleKey(KeyPress key, InputSystem input)
    {
        switch (key.Key)
        {
            case Key.Backspace when IsAllSelected: Replace("", notify: true); break;
            case Key.Backspace when _caret > 0:
                var before = PreviousIndex(_caret);
                Replace(_text.Remove(before, _caret - before), notify: true, caret: before);
                break;
            case Key.Delete when IsAllSelected: Replace("", notify: true); break;
            case Key.Delete when _caret < _text.Length:
                Replace(_text.Remove(_caret, NextIndex(_caret) - _caret), notify: true, caret: _caret);
                break;
            case Key.Left: CaretPosition = IsAllSelected ? 0 : PreviousIndex(_caret); break;
            case Key.Right: CaretPosition = IsAllSelected ? _text.Length : NextIndex(_caret); break;
            case Key.Home: CaretPosition = 0; break;
            case Key.End: CaretPosition = _text.Length; break;
            case Key.A when key.Ctrl: SelectAll(); break;
            case Key.C when key.Ctrl && IsAllSelected && ContentType != ContentType.Password: input.Clipboard = _text; break;
            case Key.X when key.Ctrl && IsAllSelected && ContentType != ContentType.Password:
                input.Clipboard = _text;
                Replace("", notify: true);
                break;
            case Key.V when key.Ctrl: Insert(input.Clipboard); break;
            case Key.Enter:
                var value = _text;
                DeactivateInputField();
                OnSubmit.Invoke(value);
                break;
        }
    }

    /// <summary>Types text at the caret (replacing a whole selection), keeping what the content type allows.</summary>
    private void Insert(string typed)
    {
        var text = IsAllSelected ? "" : _text;
        var caret = IsAllSelected ? 0 : _caret;
        var sb = new StringBuilder(text);
        foreach (var rune in StripLineBreaks(typed).EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            var piece = rune.ToString();
            if (CharacterLimit > 0 && sb.Length + piece.Length > CharacterLimit) break;
            if (!Accepts(rune, sb, caret)) continue;
            sb.Insert(caret, piece);
            caret += piece.Length;
        }
        Replace(sb.ToString(), notify: true, caret);
    }

    private bool Accepts(Rune rune, StringBuilder text, int caret) => ContentType switch
    {
        ContentType.EmailAddress => Rune.IsLetterOrDigit(rune) ||
                                    (rune.Value < 128 && "!#$%&'*+-/=?^_`{|}~.".Contains((char)rune.Value)) ||
                                    (rune.Value == '@' && !text.ToString().Contains('@')),
        ContentType.IntegerNumber => rune.Value is >= '0' and <= '9' ||
                                     (rune.Value == '-' && caret == 0 && !text.ToString().Contains('-')),
        _ => true,
    };

    /// <summary>The text as typed in one go into an empty field: what the content type and limit keep.</summary>
    private string Sanitise(string value)
    {
        var sb = new StringBuilder();
        foreach (var rune in StripLineBreaks(value).EnumerateRunes())
        {
            var piece = rune.ToString();
            if (CharacterLimit > 0 && sb.Length + piece.Length > CharacterLimit) break;
            if (Rune.IsControl(rune) || !Accepts(rune, sb, sb.Length)) continue;
            sb.Append(piece);
        }
        return sb.ToString();
    }

    private static string StripLineBreaks(string s) => s.Replace("\r", "").Replace("\n", "");

    private void Replace(string value, bool notify, int? caret = null)
    {
        var changed = value != _text;
        _text = value;
        _caret = Math.Clamp(caret ?? value.Length, 0, value.Length);
        _allSelected = false;
        RestartBlink();
        ShowValue();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    /// <summary>
    /// Puts the value into the label. Text wider than the label is shown as the stretch around the caret that
    /// fits (from the start while not editing), so the caret never leaves the field.
    /// </summary>
    private void ShowValue()
    {
        if (TextComponent is { IsAlive: true } label)
        {
            var display = DisplayText;
            var caret = IsFocused ? DisplayIndex(_caret) : 0;
            var (start, end) = CaretGeometry.VisibleRange(label, display, caret, _shownStart);
            _shownStart = start;
            label.Value = display[start..end];
        }
        if (Placeholder is { IsAlive: true } placeholder) placeholder.Enabled = _text.Length == 0;
    }

    private void RestartBlink() => _blinkStart = EngineHost.HasCurrent ? Time.Now : 0;

    private int PreviousIndex(int i) =>
        i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : Math.Max(0, i - 1);

    private int NextIndex(int i) =>
        i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2 : Math.Min(_text.Length, i + 1);

    private int SnapToCharacter(int i) =>
        i > 0 && i < _text.Length && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1]) ? i - 1 : i;

    private static int CountCharacters(string s)
    {
        var n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }

    /// <summary>The value's index of the n-th displayed character (they differ only when masking pairs).</summary>
    private int ValueIndex(int displayIndex)
    {
        if (ContentType != ContentType.Password) return displayIndex;
        var i = 0;
        for (var n = 0; n < displayIndex && i < _text.Length; n++) i = NextIndex(i);
        return i;
    }

    private int DisplayIndex(int valueIndex) =>
        ContentType == ContentType.Password ? CountCharacters(_text[..valueIndex]) : valueIndex;

    public void Draw(DrawContext context)
    {
        if (!IsFocused || TextComponent is not { IsAlive: true, IsActiveAndEnabled: true } label) return;
        var geometry = CaretGeometry.Measure(label, label.Value, DisplayIndex(_caret) - _shownStart);
        if (geometry is not { } g) return;
        if (IsAllSelected)
            context.List.Solid(new Rect(g.TextLeft, g.Bottom, g.TextWidth, g.Height), SelectionColor.WithAlpha(SelectionColor.A * context.Alpha));
        var rate = MathF.Max(0.01f, CaretBlinkRate);
        var elapsed = (Time.Now - _blinkStart) * rate;
        // The caret blinks: a frame when it next turns on or off.
        var phase = elapsed - MathF.Floor(elapsed);
        EngineHost.Current.Schedule.RequestFrameAt(Time.Now + ((phase < 0.5f ? 0.5f : 1f) - phase) / rate);
        if (phase >= 0.5f) return;
        var width = MathF.Max(1f, CaretWidth * label.RectTransform.WorldScale.X);
        var color = CaretColor ?? label.Color;
        context.List.Solid(new Rect(g.CaretX - width / 2, g.Bottom, width, g.Height), color.WithAlpha(color.A * context.Alpha));
    }
}

/// <summary>Where a label draws its single line of text, in screen pixels, and where a caret sits in it.</summary>
internal readonly record struct CaretGeometry(float TextLeft, float TextWidth, float CaretX, float Bottom, float Height)
{
    public static CaretGeometry? Measure(Text label, string display, int caretIndex)
    {
        var rect = label.RectTransform.WorldRect;
        if (rect.Width <= 0 || rect.Height <= 0) return null;
        var request = label.CurrentRequest() with { Text = display, Wrap = false };
        var layout = TextLayout.Create(request);
        var fixedSize = request with { BestFit = false, FontSize = layout.FontSize };
        var prefix = caretIndex <= 0 ? 0f : TextRenderer.Measure(fixedSize with { Text = display[..Math.Min(caretIndex, display.Length)] }).Width;
        var column = (int)label.Alignment % 3;
        var row = (int)label.Alignment / 3;
        var left = rect.X + (request.BoxWidth - layout.Width) * column / 2f;
        var top = (request.BoxHeight - layout.Height) * row / 2f;
        return new CaretGeometry(left, layout.Width, left + prefix, rect.YMax - top - layout.Height, layout.Height);
    }

    /// <summary>The index in the shown text nearest to a screen x inside the label.</summary>
    public static int IndexAt(Text label, string shown, float screenX)
    {
        var best = shown.Length;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= shown.Length; i++)
        {
            if (IsInsidePair(shown, i)) continue;
            if (Measure(label, shown, i) is not { } g) return best;
            var distance = MathF.Abs(g.CaretX - screenX);
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = i;
        }
        return best;
    }

    /// <summary>
    /// The stretch [start, end) of the text to show: all of it when it fits the label, else the widest stretch
    /// holding the caret, moved as little as possible from the previous start.
    /// </summary>
    public static (int Start, int End) VisibleRange(Text label, string display, int caret, int previousStart)
    {
        var request = label.CurrentRequest() with { Wrap = false };
        if (label.RectTransform.WorldRect.Width <= 0) return (0, display.Length);
        var box = request.BoxWidth;
        var layout = TextLayout.Create(request with { Text = display });
        if (layout.Width <= box) return (0, display.Length);
        var fixedSize = request with { BestFit = false, FontSize = layout.FontSize };
        bool Fits(int from, int to) => TextRenderer.Measure(fixedSize with { Text = display[from..to] }).Width <= box;

        caret = Math.Clamp(caret, 0, display.Length);
        var start = Math.Clamp(previousStart, 0, caret);
        while (start < caret && !Fits(start, caret)) start = Next(display, start);
        while (start > 0 && Fits(Previous(display, start), display.Length)) start = Previous(display, start);
        var end = caret;
        while (end < display.Length && Fits(start, Next(display, end))) end = Next(display, end);
        return (start, end);
    }

    private static bool IsInsidePair(string s, int i) =>
        i > 0 && i < s.Length && char.IsLowSurrogate(s[i]) && char.IsHighSurrogate(s[i - 1]);

    private static int Next(string s, int i) => IsInsidePair(s, i + 1) ? i + 2 : i + 1;

    private static int Previous(string s, int i) => IsInsidePair(s, i - 1) ? i - 2 : i - 1;
}
