/*
 * Checks how XML layout documents turn into element trees with their component fields, events and
 * resources bound. BindProbe is the target: the Doc text sets its fields through attributes, and
 * the tests compare them with the elements, components and resources they should refer to.
 * Instantiating binds the fields but does not wake the components; Awake runs when the root is
 * added to the scene. The remaining tests cover failures and their messages, the validator for
 * unset references, and the reuse of parsed documents and their plans.
 */
using System.Numerics;
using Tamblewick.Engine.Tests.UI;

namespace Tamblewick.Engine.Tests.Layout;

/// <summary>A component with a field of every kind a layout can set.</summary>
public sealed class BindProbe : Component
{
    public Element? Target;
    public Button? Btn;
    public Sprite? Icon;
    public FontAsset? Font;
    public Template? Row;
    public List<Button>? Buttons;
    public Image[]? Images;
    public List<string>? Words;
    public Color Tint;
    public Vector2 Offset;
    public TextAlign Align;
    public int Count;
    /// <summary>
    /// The default differs from the 12.5 in Doc, so a skipped attribute would show.
    /// </summary>
    public float Gap = 80;
    public bool Flag;
    public string Label = "";
    public Rect Area;
    public float? Maybe;
    public UiEvent Clicked = new();
    /// <summary>
    /// Has no setter, so the tests cover an event exposed this way as well as one held in a field.
    /// </summary>
    public UiEvent<bool> Changed { get; } = new();
    /// <summary>
    /// Doc leaves this unset, and the validator must not report it because of the attribute.
    /// </summary>
    [Optional] public Element? Spare;

    public int Hits;
    public string Last = "";
    public bool BoundInAwake;

    /// <summary>
    /// Records what was bound at the moment Awake ran. It needs the two buttons that Doc lists, so
    /// it stays false on the probe inside Ok, which has no attributes.
    /// </summary>
    protected internal override void Awake() => BoundInAwake = Btn is not null && Buttons is { Count: 2 } && Row is not null;

    public void Hit() => Hits++;
    /// <summary>
    /// Private on purpose of the test data: Doc names it in an event attribute, so binding has to
    /// find non-public methods too.
    /// </summary>
    private void Say(string text) => Last = text;
    public void Flip(bool value) => Last = "flip " + value;
}

public sealed class LayoutBindingTests : IDisposable
{
    private readonly LayoutHost _h = new();

    /// <summary>
    /// Doc refers to these three by key, and a key that cannot be found makes instantiation throw,
    /// so they have to be written before any test uses Doc.
    /// </summary>
    public LayoutBindingTests()
    {
        _h.Resource("UI/dot.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><rect width=\"8\" height=\"8\" fill=\"#F00\"/></svg>");
        _h.Resource("Fonts/Sans.json", "{\"Families\":[\"DejaVu Sans\"]}");
        _h.Layout("prefabs/Row", "<Element name=\"Row\"><Image /></Element>");
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Paths start at the element holding the component, and "/" is the root. Semicolons separate
    /// list items and event calls; a call is a path, a colon, then the method, optionally with its
    /// component type in front or an argument in parentheses. So "Panel/Ok:Say(pressed)" calls
    /// Say("pressed") on the probe of Ok. The probe stands before Panel and Later in the text, so
    /// references must resolve against the finished tree, not while reading downwards.
    /// </summary>
    private const string Doc = """
        <Element name="Root" anchor="stretch">
          <BindProbe Target="Panel" Btn="Panel/Ok" Icon="UI/dot" Font="Fonts/Sans" Row="prefabs/Row"
                     Buttons="Panel/Ok; Later" Images="Panel/Ok;Later" Words="a; b c" Tint="#FF000080" Offset="1.5,-2"
                     Align="MiddleCenter" Count="3" Gap="12.5" Flag="true" Label="hi there" Area="1,2,3,4" Maybe="0.5"
                     Clicked="/:BindProbe.Hit; Panel/Ok:Say(pressed)" Changed="/:Flip" />
          <Element name="Panel" anchor="0.5,0" pivot="0.5,0" pos="0,240" size="620,170" scale="2,2">
            <Element name="Ok" active="false"><Image sprite="UI/dot" color="#00FF00" /><Button interactable="false" /><BindProbe /></Element>
          </Element>
          <Element name="Later"><Image /><Button /></Element>
        </Element>
        """;

    [Fact]
    public void References_and_values_of_every_kind_bind_before_awake()
    {
        var root = _h.Instantiate(Doc);
        var p = root.GetComponent<BindProbe>()!;
        var ok = root.Find("Panel/Ok")!;
        var later = root.Find("Later")!;

        Assert.Same(root.Find("Panel"), p.Target);
        Assert.Same(ok.GetComponent<Button>(), p.Btn);
        Assert.NotNull(p.Icon);
        Assert.Equal(["DejaVu Sans"], p.Font!.Families);
        Assert.Equal("prefabs/Row", p.Row!.Key);
        // One path per item, in the order written: "Panel/Ok; Later" gives the Button found on
        // each of the two elements.
        Assert.Equal([ok.GetComponent<Button>()!, later.GetComponent<Button>()!], p.Buttons!);
        Assert.Equal([ok.GetComponent<Image>()!, later.GetComponent<Image>()!], p.Images!);
        // Items are trimmed but keep their inner spaces: "a; b c" gives "a" and "b c".
        Assert.Equal(["a", "b c"], p.Words!);
        // The last two hex digits are alpha: 80 is 128, hence 128/255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.Tint);
        Assert.Equal(new Vector2(1.5f, -2), p.Offset);
        Assert.Equal(TextAlign.MiddleCenter, p.Align);
        Assert.Equal((3, 12.5f, true, "hi there"), (p.Count, p.Gap, p.Flag, p.Label));
        Assert.Equal(new Rect(1, 2, 3, 4), p.Area);
        Assert.Equal(0.5f, p.Maybe);
        Assert.False(ok.GetComponent<Button>()!.Interactable);
        Assert.Equal(new Color(0, 1, 0), ok.GetComponent<Image>()!.Color);
        Assert.Same(p.Icon, ok.GetComponent<Image>()!.Sprite);

        var rt = root.Find("Panel")!.RectTransform;
        // A single anchor value sets both AnchorMin and AnchorMax, while "stretch" on the root
        // gives 0,0 to 1,1 with no size of its own.
        Assert.Equal((new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 240), new Vector2(620, 170), new Vector2(2, 2)),
            (rt.AnchorMin, rt.AnchorMax, rt.AnchoredPosition, rt.SizeDelta, rt.LocalScale));
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (root.RectTransform.AnchorMin, root.RectTransform.AnchorMax, root.RectTransform.SizeDelta));
        Assert.False(ok.ActiveSelf);

        // Still false after Instantiate, since the tree is detached and Awake has not run. Adding
        // it to the scene runs Awake, which then finds the fields already filled.
        Assert.False(p.BoundInAwake);
        _h.Host.Scene.Add(root);
        Assert.True(p.BoundInAwake);
        // Limited to the root's own lines, because the bare probe on Ok has unset references that
        // the validator may report.
        Assert.DoesNotContain(LayoutValidator.CheckAllBound(root), l => l.StartsWith("Root:"));
    }

    [Fact]
    public void Event_attributes_become_persistent_calls_that_survive_removing_listeners()
    {
        var root = _h.AddRoot(Doc);
        var p = root.GetComponent<BindProbe>()!;
        var okProbe = root.Find("Panel/Ok")!.GetComponent<BindProbe>()!;
        // Clears listeners added from code; the calls written in the layout are persistent and
        // must still run below.
        p.Clicked.RemoveAllListeners();

        p.Clicked.Invoke();
        p.Changed.Invoke(true);

        Assert.Equal(1, p.Hits);
        Assert.Equal("pressed", okProbe.Last);
        Assert.Equal("flip True", p.Last);
        // Two persistent calls, Hit and Say, and no listeners left.
        Assert.Equal((2, 0), (p.Clicked.PersistentCallCount, p.Clicked.ListenerCount));

        // Ok goes with Panel, and the second call targeted Ok. Invoking again must not throw and
        // must still reach Hit on the root, which brings Hits to 2.
        EngineObject.Destroy(root.Find("Panel"));
        p.Clicked.Invoke();
        Assert.Equal(2, p.Hits);
    }

    [Fact]
    public void Every_instance_of_one_document_gets_its_own_references_and_the_store_s_current_resources()
    {
        // One parsed document serves both instances, so a reference kept in the document instead
        // of resolved per instance would point into the first tree.
        var doc = LayoutDocument.Parse(Doc, "prefabs/Probe");
        var first = LayoutInstantiator.Instantiate(doc);
        var second = LayoutInstantiator.Instantiate(doc);
        var p = second.GetComponent<BindProbe>()!;

        Assert.Same(second.Find("Panel"), p.Target);
        Assert.Same(second.Find("Panel/Ok")!.GetComponent<Button>(), p.Btn);
        Assert.Equal([second.Find("Panel/Ok")!.GetComponent<Button>()!, second.Find("Later")!.GetComponent<Button>()!], p.Buttons!);
        Assert.NotSame(first.GetComponent<BindProbe>()!.Buttons, p.Buttons);
        // Resources, unlike elements, are shared: both instances hold the sprite cached by the
        // store.
        Assert.Same(first.GetComponent<BindProbe>()!.Icon, p.Icon);
        Assert.Same(Resources.Load<Sprite>("UI/dot"), p.Icon);
        // Only the second instance's event is raised, so the first one's counter must stay at 0.
        p.Clicked.Invoke();
        Assert.Equal((1, 0), (p.Hits, first.GetComponent<BindProbe>()!.Hits));

        // After the unload the same document has to pick up the newly loaded sprite, so nothing
        // kept with the document may pin the old one.
        Resources.Unload("UI/dot");
        var reloaded = LayoutInstantiator.Instantiate(doc).GetComponent<BindProbe>()!.Icon;
        Assert.NotSame(p.Icon, reloaded);
        Assert.Same(Resources.Load<Sprite>("UI/dot"), reloaded);
    }

    [Fact]
    public void A_failure_repeats_with_the_same_message_until_the_missing_resource_exists()
    {
        // Two faults in one element: the sprite does not exist yet, and "/" names the root, which
        // has no Button. The sprite is reported first.
        var doc = LayoutDocument.Parse("<Element name=\"R\"><Image /><BindProbe Icon=\"UI/later\" Btn=\"/\" /></Element>", "prefabs/Late");
        var first = Assert.Throws<LayoutException>(() => LayoutInstantiator.Instantiate(doc));
        var again = Assert.Throws<LayoutException>(() => LayoutInstantiator.Instantiate(doc));
        Assert.Equal(first.Message, again.Message);
        Assert.Contains("field \"BindProbe.Icon\"", first.Message);

        // With the sprite in place the same document gets past Icon and fails on Btn instead,
        // which shows that the earlier failure was not remembered.
        _h.Resource("UI/later.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"><rect width=\"4\" height=\"4\"/></svg>");
        var bad = Assert.Throws<LayoutException>(() => LayoutInstantiator.Instantiate(doc));
        Assert.Contains("field \"BindProbe.Btn\"", bad.Message);
    }

    /// <summary>
    /// Each case gives a document with one fault, the slash path of the faulty element from the
    /// root, and the field as the message names it. A component field is written as type and
    /// attribute; an attribute of the Element itself, such as "sise", stands alone. In the case
    /// with "/" the path resolves but the root has no Button, so the component lookup is what
    /// fails.
    /// </summary>
    [Theory]
    [InlineData("<Element name=\"R\"><Element name=\"B\"><Image colr=\"#FFFFFF\" /></Element></Element>", "R/B", "Image.colr")]
    [InlineData("<Element name=\"R\"><BindProbe Btn=\"Missing/Ok\" /></Element>", "R", "BindProbe.Btn")]
    [InlineData("<Element name=\"R\"><BindProbe Icon=\"UI/nothing\" /></Element>", "R", "BindProbe.Icon")]
    [InlineData("<Element name=\"R\"><BindProbe Count=\"three\" /></Element>", "R", "BindProbe.Count")]
    [InlineData("<Element name=\"R\"><BindProbe Btn=\"/\" /></Element>", "R", "BindProbe.Btn")]
    [InlineData("<Element name=\"R\"><BindProbe Align=\"Middle\" /></Element>", "R", "BindProbe.Align")]
    [InlineData("<Element name=\"R\"><BindProbe Tint=\"red\" /></Element>", "R", "BindProbe.Tint")]
    [InlineData("<Element name=\"R\"><BindProbe Row=\"prefabs/Nope\" /></Element>", "R", "BindProbe.Row")]
    [InlineData("<Element name=\"R\"><BindProbe Clicked=\"/:BindProbe.Hitt\" /></Element>", "R", "BindProbe.Clicked")]
    [InlineData("<Element name=\"R\"><Element name=\"X\" sise=\"1,2\" /></Element>", "R/X", "sise")]
    public void A_wrong_attribute_fails_naming_the_document_element_and_field(string xml, string path, string field)
    {
        var ex = Assert.Throws<LayoutException>(() => _h.Instantiate(xml, "Screens/Broken"));
        Assert.Contains("\"Screens/Broken\"", ex.Message);
        Assert.Contains($"element \"{path}\"", ex.Message);
        Assert.Contains($"field \"{field}\"", ex.Message);
    }

    /// <summary>
    /// One case per stage: a tag with no matching type, a document with one closing tag too few,
    /// and a well-formed document whose root is a component.
    /// </summary>
    [Theory]
    [InlineData("<Element name=\"R\"><NoSuchWidget /></Element>", "NoSuchWidget")]
    [InlineData("<Element name=\"R\"><Element name=\"C\"></Element>", "not well-formed")]
    [InlineData("<Image />", "root must be <Element>")]
    public void Unknown_types_and_malformed_documents_fail_naming_the_document(string xml, string problem)
    {
        var ex = Assert.Throws<LayoutException>(() => _h.Instantiate(xml, "prefabs/Bad"));
        Assert.Contains("\"prefabs/Bad\"", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void The_validator_reports_unset_references_except_optional_ones()
    {
        // Sets only Btn on the probe, so its other references stay null for the validator to find.
        var root = _h.Instantiate("<Element name=\"R\"><Element name=\"B\"><Image /><Button /></Element><BindProbe Btn=\"B\" /></Element>");

        var problems = LayoutValidator.CheckAllBound(root);

        Assert.Contains("R: BindProbe.Target is not set", problems);
        Assert.Contains("R: BindProbe.Row is not set", problems);
        Assert.Contains("R: BindProbe.Icon is not set", problems);
        // The spaces after the names make the match cover the whole field name in a line such as
        // "BindProbe.Btn is not set". The plain Image and Button on B must give no lines either.
        Assert.DoesNotContain(problems, l => l.Contains(".Btn ") || l.Contains(".Spare ") || l.StartsWith("R/B:"));
    }

    [Fact]
    public void Documents_load_by_key_and_are_parsed_once()
    {
        var first = LayoutLibrary.Get("prefabs/Row");
        // The same object comes back, so whatever is stored on a document, such as its plan, lasts
        // between calls.
        Assert.Same(first, LayoutLibrary.Get("prefabs/Row"));
        Assert.Equal("Row", LayoutInstantiator.Instantiate(first).Name);
        var ex = Assert.Throws<LayoutException>(() => LayoutLibrary.Get("prefabs/Absent"));
        Assert.Contains("prefabs/Absent", ex.Message);
    }

    [Fact]
    public void A_document_prepared_ahead_is_instantiated_from_the_plan_made_then_and_a_missing_one_is_left_to_report()
    {
        // Preparing leaves a plan on the cached document. The same plan object after Instantiate
        // shows that it was used and not rebuilt.
        Assert.True(LayoutInstantiator.TryPrepare("prefabs/Row", EngineHost.Current.Resources));
        var plan = LayoutLibrary.Get("prefabs/Row").Plan;
        Assert.NotNull(plan);
        Assert.Equal("Row", LayoutInstantiator.Instantiate("prefabs/Row").Name);
        Assert.Same(plan, LayoutLibrary.Get("prefabs/Row").Plan);

        // Preparing a missing key answers false without throwing; the exception comes from
        // Instantiate, where the layout is really needed.
        Assert.False(LayoutInstantiator.TryPrepare("prefabs/Absent", EngineHost.Current.Resources));
        Assert.Throws<LayoutException>(() => LayoutInstantiator.Instantiate("prefabs/Absent"));
    }
}
