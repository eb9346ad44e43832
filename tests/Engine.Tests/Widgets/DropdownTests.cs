/*
 * Drives a dropdown through simulated taps and back key presses in a headless scene, and checks
 * its list, value, caption and events. The constructor builds the picker with three options and
 * the second one chosen, and each test starts from that closed state. Tests open the list by
 * tapping the picker, then find the built entries by name through a helper that reads the list
 * currently open. Entries must therefore be fetched again after each opening.
 */
using System.Numerics;

namespace Tamblewick.Engine.Tests.Widgets;

using Text = Tamblewick.Engine.Text;

public sealed class DropdownTests : IDisposable
{
    private static readonly string[] Languages = ["English", "Dansk", "Deutsch"];
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the scene and dropdown are not
    /// shared, and a value changed in one test cannot reach another.
    /// </summary>
    private readonly WidgetScene _scene = new();
    private readonly Dropdown _dropdown;
    private readonly Text _caption;

    /// <summary>
    /// A picker as a settings overlay lays it out: a caption, and an inactive template below it holding a
    /// content rectangle with one toggle item (a check mark and a label).
    /// </summary>
    public DropdownTests()
    {
        var root = _scene.Add("Language", new Vector2(400, 80), position: new Vector2(0, 400));
        root.AddComponent<Image>();
        _caption = WidgetScene.Add(root, "Label", new Vector2(400, 80)).AddComponent<Text>();
        var template = WidgetScene.Add(root, "Template", new Vector2(400, 300), new Vector2(0.5f, 0), new Vector2(0.5f, 1));
        template.AddComponent<Image>();
        // The template starts inactive, and the opening test expects it to stay so: the visible
        // entries are found under the dropdown's list, not by showing the template itself.
        template.SetActive(false);
        var content = WidgetScene.Add(template, "Content", new Vector2(400, 60), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        var item = WidgetScene.Add(content, "Item", new Vector2(400, 60), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        item.AddComponent<Image>();
        var check = WidgetScene.Add(item, "Check", new Vector2(40, 40)).AddComponent<Image>();
        var toggle = item.AddComponent<Toggle>();
        toggle.Graphic = check;
        var itemLabel = WidgetScene.Add(item, "Item Label", new Vector2(300, 60)).AddComponent<Text>();
        _dropdown = root.AddComponent<Dropdown>();
        _dropdown.CaptionText = _caption;
        _dropdown.Template = template;
        _dropdown.ItemText = itemLabel;
        _dropdown.Options = [.. Languages];
        // Set after the options, because the value is held within their range. Index 1 makes
        // "Dansk" the starting caption.
        _dropdown.Value = 1;
        _scene.Frames();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The pattern needs a number and a colon, as in "Item 2: Deutsch", so the template's "Item"
    /// and "Item Label" do not match. A closed dropdown has no list and gives an empty result.
    /// </summary>
    private List<Element> Entries() =>
        _dropdown.List?.SelfAndDescendants().Where(e => System.Text.RegularExpressions.Regex.IsMatch(e.Name, @"^Item \d+: ") && e.ActiveInHierarchy).ToList()
        ?? [];

    [Fact]
    public void OpeningBuildsOneEntryPerOptionBeforeRaisingTheEvent()
    {
        Assert.Equal("Dansk", _caption.Value);
        Assert.False(_dropdown.Template!.ActiveSelf);
        List<string>? seen = null;
        // The entries are read inside the listener, at the moment the event is raised. If it came
        // before they were built, or never came, the comparison below would fail.
        _dropdown.OnListOpened.AddListener(() =>
            seen = Entries().Select(e => e.Name + "=" + e.GetComponentInChildren<Text>()!.Value).ToList());

        _scene.Test.Tap(_dropdown.Element);

        Assert.True(_dropdown.IsExpanded);
        Assert.Equal(["Item 0: English=English", "Item 1: Dansk=Dansk", "Item 2: Deutsch=Deutsch"], seen);
        var entries = Entries();
        Assert.Equal([false, true, false], entries.Select(e => e.GetComponent<Toggle>()!.IsOn));
        // Stacked one item height apart, inside a container grown to hold them, and under the picker.
        Assert.Equal(60f, entries[0].RectTransform.WorldRect.Y - entries[1].RectTransform.WorldRect.Y, 3);
        // Three options at the item height of 60 make 180.
        Assert.Equal(180f, entries[0].Parent!.RectTransform.Size.Y, 3);
        Assert.All(entries, e => Assert.Contains(_dropdown.Element, Ancestors(e)));
        Assert.False(_dropdown.Template.ActiveSelf);
    }

    [Fact]
    public void ChoosingAnEntryClosesTheListAndSetsTheValue()
    {
        var values = new List<int>();
        // Collects each raised value, so the test sees how often the event fires as well as what
        // it carries.
        _dropdown.OnValueChanged.AddListener(values.Add);
        _scene.Test.Tap(_dropdown.Element);
        _scene.Test.Tap(Entries()[2]);
        Assert.False(_dropdown.IsExpanded);
        Assert.Null(_dropdown.List);
        Assert.Equal(2, _dropdown.Value);
        Assert.Equal([2], values);
        Assert.Equal("Deutsch", _caption.Value);

        // The chosen entry's toggle is already on: choosing it again still closes, and changes nothing.
        _scene.Test.Tap(_dropdown.Element);
        _scene.Test.Tap(Entries()[2]);
        Assert.False(_dropdown.IsExpanded);
        Assert.Equal([2], values);
    }

    [Fact]
    public void APressOutsideOrOnThePickerClosesTheListWithoutChoosing()
    {
        var values = new List<int>();
        _dropdown.OnValueChanged.AddListener(values.Add);
        _scene.Test.Tap(_dropdown.Element);
        _scene.Test.TapAt(new Vector2(540, 100));
        Assert.False(_dropdown.IsExpanded);

        _scene.Test.Tap(_dropdown.Element);
        // Taken while the list is open, since the property is null after closing. The reference
        // lets the test check that the list object itself is gone, not merely let go by the
        // dropdown.
        var opened = _dropdown.List;
        _scene.Test.Tap(_dropdown.Element);
        Assert.False(_dropdown.IsExpanded);
        Assert.False(EngineObject.Alive(opened));
        Assert.Empty(values);
        Assert.Equal(1, _dropdown.Value);
    }

    [Fact]
    public void ThePressThatClosesTheListReachesNothingBeneathIt()
    {
        var muted = 0;
        var button = _scene.Add("Mute", new Vector2(200, 100), position: new Vector2(0, -600));
        button.AddComponent<Image>();
        button.AddComponent<Button>().OnClick.AddListener(() => muted++);
        _scene.Frames();

        _scene.Test.Tap(_dropdown.Element);
        // The tap is aimed at the button while the list is open. It must be spent on closing the
        // list, leaving the count at 0.
        _scene.Test.Tap(button);
        Assert.False(_dropdown.IsExpanded);
        Assert.Equal(0, muted);

        // With the list closed, the next tap is the button's.
        _scene.Test.Tap(button);
        Assert.Equal(1, muted);
    }

    [Fact]
    public void TheBackKeyClosesTheListWithoutChoosingAndGoesNoFurther()
    {
        var values = new List<int>();
        _dropdown.OnValueChanged.AddListener(values.Add);
        _scene.Test.Tap(_dropdown.Element);
        var backSeen = false;
        var watcher = _scene.Add("Watcher", new Vector2(10, 10), position: new Vector2(0, -800)).AddComponent<BackKeyWatcher>();
        watcher.Seen = () => backSeen = true;
        _scene.Frames();

        _scene.Test.Back();
        Assert.False(_dropdown.IsExpanded);
        Assert.False(backSeen); // a panel that closes on the back key stays open
        Assert.Empty(values);

        // The second press shows that the watcher does notice the key once the list is closed;
        // without it, the false result above could come from a watcher that never runs.
        _scene.Test.Back();
        Assert.True(backSeen);
    }

    /// <summary>
    /// Stands in for any component that polls the back key each frame, and reports when the press
    /// is still visible to it.
    /// </summary>
    private sealed class BackKeyWatcher : Component
    {
        public Action? Seen;

        protected internal override void Update()
        {
            if (Input.BackKeyDown) Seen?.Invoke();
        }
    }

    [Fact]
    public void ValueStaysInsideTheOptions()
    {
        // 7 lies past the last index, so the value becomes 2.
        _dropdown.Value = 7;
        Assert.Equal(2, _dropdown.Value);
        // Shrinking to one option pulls the value from 2 down to 0, and the caption follows
        // without the value being set again.
        _dropdown.Options = ["Only"];
        Assert.Equal(0, _dropdown.Value);
        Assert.Equal("Only", _caption.Value);
        _dropdown.ClearOptions();
        Assert.Equal("", _caption.Value);
    }

    /// <summary>
    /// Walks from the parent up to the root and leaves out the element itself.
    /// </summary>
    private static IEnumerable<Element> Ancestors(Element e)
    {
        for (var p = e.Parent; p is not null; p = p.Parent) yield return p;
    }
}
