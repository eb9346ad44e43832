/*
 * Checks text entry: editing keys, paste, masking, filtering, focus, caret and scrolling. Each
 * test makes its own Form, adds fields to it, taps one to focus it and then sends keys or typed
 * text through the test host. Results are read from the field's Text, from the label that shows it
 * and, for the caret, from the last draw list. Focus is shared through the static
 * InputField.Focused, so one field at a time receives the typing.
 */
using System.Numerics;

namespace Tamblewick.Engine.Tests.Widgets;

using Text = Tamblewick.Engine.Text;

public sealed class InputFieldTests
{
    /// <summary>A field with a left-aligned label and a placeholder, as forms use them.</summary>
    private sealed class Form : IDisposable
    {
        public Form() => Scene = new WidgetScene();

        public WidgetScene Scene { get; }
        public TestHost Test => Scene.Test;

        /// <summary>
        /// Builds the label and placeholder first and then links them to the field. Both start with
        /// zero size and stretch to the 600 by 100 root. The closing frame puts the field in place,
        /// so callers can tap it at once.
        /// </summary>
        public (InputField Field, Text Label, Text Placeholder) AddField(string name, Vector2 position,
            ContentType type = ContentType.Standard)
        {
            var root = Scene.Add(name, new Vector2(600, 100), position: position);
            root.AddComponent<Image>();
            var label = WidgetScene.Add(root, "Text", Vector2.Zero).AddComponent<Text>();
            label.RectTransform.StretchToParent();
            label.Alignment = TextAlign.MiddleLeft;
            label.FontSize = 40;
            label.Color = Color.Black;
            var placeholder = WidgetScene.Add(root, "Placeholder", Vector2.Zero).AddComponent<Text>();
            placeholder.RectTransform.StretchToParent();
            placeholder.Value = "Enter text…";
            var field = root.AddComponent<InputField>();
            field.TextComponent = label;
            field.Placeholder = placeholder;
            field.ContentType = type;
            Scene.Frames();
            return (field, label, placeholder);
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void TypingBackspaceCaretKeysAndPasteEditTheValue()
    {
        using var form = new Form();
        var (field, label, placeholder) = form.AddField("Name", Vector2.Zero);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        Assert.True(placeholder.Enabled);

        form.Test.Tap(field.Element);
        Assert.True(field.IsFocused);
        form.Test.Type("hello");
        Assert.Equal("hello", field.Text);
        Assert.Equal("hello", label.Value);
        Assert.False(placeholder.Enabled);

        // Two steps left put the caret between the two l's of "hello". Backspace removes the one
        // before it, giving "helo", and Delete removes the one after it, giving "heo".
        form.Test.PressKey(Key.Left);
        form.Test.PressKey(Key.Left);
        form.Test.PressKey(Key.Backspace);
        Assert.Equal("helo", field.Text);
        form.Test.PressKey(Key.Delete);
        Assert.Equal("heo", field.Text);
        form.Test.PressKey(Key.Home);
        form.Test.Type(">");
        Assert.Equal(">heo", field.Text);

        // Typing at the front left the caret just behind ">", so it has to move to the end or the
        // paste would land in the middle.
        form.Test.PressKey(Key.End);
        form.Test.Input.SetClipboard("wor\r\nld");
        form.Test.PressKey(Key.V, ctrl: true);
        Assert.Equal(">heoworld", field.Text); // one line: the line break is dropped

        // With everything selected, typed text replaces the value in a single change, with no
        // empty value reported in between.
        form.Test.PressKey(Key.A, ctrl: true);
        form.Test.Type("x");
        Assert.Equal("x", field.Text);

        form.Test.PressKey(Key.A, ctrl: true);
        form.Test.PressKey(Key.Backspace);
        Assert.Equal("", field.Text);
        Assert.True(placeholder.Enabled);
        // One change is reported per Type call or edit, not per character: "hello" appears once.
        // Moving the caret and selecting text report nothing.
        Assert.Equal(["hello", "helo", "heo", ">heo", ">heoworld", "x", ""], changes);
    }

    [Fact]
    public void EnterSubmitsAndEndsEditing()
    {
        using var form = new Form();
        var (field, _, _) = form.AddField("Name", Vector2.Zero);
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);
        form.Test.Tap(field.Element);
        form.Test.Type("done");
        form.Test.PressKey(Key.Enter);
        Assert.Equal(["done"], submitted);
        Assert.Equal(["done"], ended);
        Assert.False(field.IsFocused);
        // Editing has ended, so this text reaches no field and the submitted value stands.
        form.Test.Type("more");
        Assert.Equal("done", field.Text);
    }

    [Fact]
    public void PasswordShowsOneMaskPerCharacterAndIsNotCopied()
    {
        using var form = new Form();
        var (field, label, _) = form.AddField("Password", Vector2.Zero, ContentType.Password);
        form.Test.Tap(field.Element);
        form.Test.Type("s3cr😀t");
        Assert.Equal("s3cr😀t", field.Text);
        // Six masks stand for seven UTF-16 units: the emoji is a surrogate pair but counts as one
        // character.
        Assert.Equal("••••••", label.Value);
        form.Test.PressKey(Key.Backspace);
        form.Test.PressKey(Key.Backspace);
        Assert.Equal("s3cr", field.Text); // the emoji went as one character
        Assert.Equal("••••", label.Value);

        // A known text is put on the clipboard first, so a copy that went through would show as a
        // difference.
        form.Test.Input.SetClipboard("unchanged");
        form.Test.PressKey(Key.A, ctrl: true);
        form.Test.PressKey(Key.C, ctrl: true);
        Assert.Equal("unchanged", form.Test.Input.GetClipboard());
    }

    /// <summary>
    /// A limit of 0 means no limit. The first email case drops the spaces and the second @, while
    /// the other shows that an apostrophe and a plus are kept. The number case keeps the leading
    /// minus and drops the later one along with the letter and the space. The limit of 5 counts the
    /// space, so "abc def" ends as "abc d".
    /// </summary>
    [Theory]
    [InlineData(ContentType.EmailAddress, 0, "ann smith@mail @example.org", "annsmith@mailexample.org")]
    [InlineData(ContentType.EmailAddress, 0, "o'neil+kids@x.dk", "o'neil+kids@x.dk")]
    [InlineData(ContentType.IntegerNumber, 0, "-12a-3 4", "-1234")]
    [InlineData(ContentType.Standard, 5, "abc def", "abc d")]
    public void ContentTypeAndLimitKeepOnlyWhatIsAllowed(ContentType type, int limit, string typed, string expected)
    {
        using var form = new Form();
        var (field, _, _) = form.AddField("Field", Vector2.Zero, type);
        field.CharacterLimit = limit;
        form.Test.Tap(field.Element);
        form.Test.Type(typed);
        Assert.Equal(expected, field.Text);

        // A paste and a value set from code follow the same rules.
        form.Test.PressKey(Key.A, ctrl: true);
        form.Test.Input.SetClipboard(typed);
        form.Test.PressKey(Key.V, ctrl: true);
        Assert.Equal(expected, field.Text);
        field.Text = typed;
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void OnlyOneFieldIsFocusedAndAPressElsewhereEndsEditing()
    {
        using var form = new Form();
        var (email, _, _) = form.AddField("Email", new Vector2(0, 200), ContentType.EmailAddress);
        // The fields are 100 tall with centres 200 apart, so a tap on one cannot hit the other.
        var (password, _, _) = form.AddField("Password", Vector2.Zero, ContentType.Password);
        var emailEnded = 0;
        email.OnEndEdit.AddListener(_ => emailEnded++);

        form.Test.Tap(email.Element);
        form.Test.Type("kid@home.dk");
        form.Test.Tap(password.Element);
        Assert.False(email.IsFocused);
        Assert.True(password.IsFocused);
        Assert.Same(password, InputField.Focused);
        // Moving the focus ends the first field's editing exactly once, without a key press or a
        // direct call.
        Assert.Equal(1, emailEnded);
        form.Test.Type("pw");
        Assert.Equal("kid@home.dk", email.Text);
        Assert.Equal("pw", password.Text);

        form.Test.TapAt(new Vector2(540, 1800)); // nothing there
        Assert.Null(InputField.Focused);
        form.Test.Type("zz");
        Assert.Equal("pw", password.Text);
    }

    [Fact]
    public void CaretIsAThinBarAfterTheMeasuredTextAndBlinks()
    {
        using var form = new Form();
        var (field, label, _) = form.AddField("Name", Vector2.Zero);
        form.Test.Tap(field.Element);
        form.Test.Type("Wide W");
        var left = label.RectTransform.WorldRect.X;
        // Measured with the label's own settings and no wrapping, so the expected caret is the
        // left edge plus the real text width. The comparisons round to whole units.
        var width = TextRenderer.Measure(label.CurrentRequest() with { Text = "Wide W", Wrap = false }).Width;
        Assert.Equal(left + width, CaretX(form)!.Value, 0);

        form.Test.PressKey(Key.Home);
        Assert.Equal(left, CaretX(form)!.Value, 0);

        // Half a blink period later the caret is hidden, then it shows again.
        var seen = new HashSet<bool>();
        // The caret is looked up after each step. The set reaches two members only if the caret
        // was both seen and missing during the run.
        for (var i = 0; i < 80; i++)
        {
            form.Scene.Frames();
            seen.Add(CaretX(form) is not null);
        }
        Assert.Equal(2, seen.Count);

        // A tap puts the caret where the text was tapped.
        form.Test.PressKey(Key.End);
        form.Test.TapAt(new Vector2(left + 2, label.RectTransform.WorldRect.Center.Y));
        form.Test.Type("X");
        Assert.Equal("XWide W", field.Text);

        field.DeactivateInputField();
        form.Scene.Frames(40);
        Assert.Null(CaretX(form));
    }

    [Fact]
    public void TextWiderThanTheFieldScrollsToKeepTheCaretInside()
    {
        using var form = new Form();
        var (field, label, _) = form.AddField("Email", Vector2.Zero, ContentType.EmailAddress);
        const string address = "a.very.long.name.of.somebody@an-example-school.example.org";
        form.Test.Tap(field.Element);
        form.Test.Type(address);
        var box = label.RectTransform.WorldRect;
        Assert.Equal(address, field.Text);
        // The label holds just the part that fits, while the field keeps the whole address.
        Assert.True(label.Value.Length < address.Length);
        Assert.EndsWith(label.Value, address); // the end, where the caret is
        Assert.InRange(CaretX(form)!.Value, box.XMin, box.XMax);

        form.Test.PressKey(Key.Home);
        // The shown part is passed as the expected start because it is a slice of the address, not
        // the other way round. With the caret at the front, the slice must begin there too.
        Assert.StartsWith(label.Value, address);
        Assert.Equal(box.XMin, CaretX(form)!.Value, 0);
        // Measures the slice as the label draws it, to show that nothing spills over the box.
        Assert.True(TextRenderer.Measure(label.CurrentRequest()).Width <= box.Width);

        field.DeactivateInputField();
        // The front of the address stays in view once editing has ended.
        Assert.StartsWith(label.Value, address);
    }

    /// <summary>
    /// Takes the first solid command at most 4 wide as the caret and returns its centre, or null
    /// when there is none. Another thin solid shape in a test scene would be mistaken for the
    /// caret.
    /// </summary>
    private static float? CaretX(Form form)
    {
        foreach (var c in form.Test.Host.Frame.LastDrawList.Commands)
            if (c.Kind == DrawKind.Solid && c.Dest.Width <= 4) return c.Dest.Center.X;
        return null;
    }
}
