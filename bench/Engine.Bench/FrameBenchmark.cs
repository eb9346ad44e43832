/*
 * Builds an editor-like canvas once in a test host and then measures single engine steps on it.
 * Setup creates the tree through the helpers Row, Child, Image and Label, and runs a few frames
 * before anything is timed. Both benchmarks step that same host, so the tree and its state carry
 * over from one call to the next. Textures made along the way are collected in a list, which
 * Cleanup empties of its resources after the host is gone.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Tamblewick.Engine.Bench;

/// <summary>
/// One frame of the engine without drawing pixels — input, start and update hooks, tasks, layout and the draw
/// list — for a canvas the size of the editor screen: about 300 elements in nested rows, three scroll views
/// with grid layouts, images and labels. Measured idle and with one picture changed every frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private readonly List<Texture2D> _textures = new();
    private TestHost _test = null!;
    /// <summary>
    /// The picture of Layer5, whose sprite the second benchmark replaces.
    /// </summary>
    private Image _changing = null!;
    private Sprite[] _swap = null!;
    private int _frame;

    public int ElementCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _test = new TestHost();
        var sprites = Enumerable.Range(0, 8).Select(i => Sprite.Create(Texture(64, 64))).ToArray();
        _swap = [sprites[0], sprites[1]];

        var root = new Element("Editor");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        Image(root, "Background", sprites[2], Vector2.Zero, Vector2.One, Vector2.Zero);
        var display = Child(root, "AvatarDisplay", new Vector2(0.5f, 0.6f), new Vector2(800, 1000));
        // Each layer carries two overlays as its children, so 14 layers add 42 elements while the
        // display itself has just 14 direct children.
        for (var i = 0; i < 14; i++)
        {
            var layer = Image(display, "Layer" + i, sprites[i % 8], Vector2.Zero, Vector2.One, Vector2.Zero);
            Image(layer, "colour", sprites[3], Vector2.Zero, Vector2.One, Vector2.Zero);
            Image(layer, "top", sprites[4], Vector2.Zero, Vector2.One, Vector2.Zero);
        }
        // Children[5] is Layer5 only because the layers are the display's sole children, added in
        // order; another child put before them would shift the index.
        _changing = display.Children[5].GetComponent<Image>()!;
        // The rows sit at 500, 330 and 160 above the bottom edge; at 150 high they are 20 apart.
        for (var row = 0; row < 3; row++) Row(root, "Row" + row, 500 - row * 170, 24, sprites);
        var bar = Child(root, "Buttons", new Vector2(0.5f, 0.95f), new Vector2(1000, 120));
        // Anchors alone size these buttons: on the 1000 wide bar the first spans 0 to 200, the
        // second 250 to 450.
        for (var i = 0; i < 4; i++) Label(Image(bar, "Button" + i, sprites[5], new Vector2(i * 0.25f, 0), new Vector2(i * 0.25f + 0.2f, 1), Vector2.Zero), "Undo");

        _test.Host.Scene.Add(root);
        // The code above adds 276 elements: 222 in the rows (3 x (2 + 24 x 3)), 43 in the display,
        // 9 in the button bar, the background and the root.
        ElementCount = root.SelfAndDescendants().Count();
        // Start hooks and the first layout run here, outside the measurement, and the draw list
        // counted below exists only after a frame.
        _test.RunFrames(3);
        Console.WriteLine($"// canvas of {ElementCount} elements, {_test.Host.Frame.LastDrawList.Count} draw commands");
    }

    /// <summary>
    /// One horizontally scrolling row. Its 24 cells need 24 x 150 + 23 x 10 = 3830 units against a
    /// 1040 wide viewport, so most of them fall outside the mask, as in a long part list.
    /// </summary>
    private void Row(Element root, string name, float y, int buttons, Sprite[] sprites)
    {
        var viewport = Child(root, name, new Vector2(0.5f, 0), new Vector2(1040, 150));
        viewport.RectTransform.AnchoredPosition = new Vector2(0, y);
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollRect>();
        var content = Child(viewport, "Content", new Vector2(0, 0.5f), new Vector2(100, 150));
        content.RectTransform.Pivot = new Vector2(0, 0.5f);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(150, 150);
        grid.Spacing = new Vector2(10, 0);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        scroll.Content = content;
        scroll.Vertical = false;
        for (var i = 0; i < buttons; i++)
        {
            var button = Image(content, "Item" + i, sprites[6], new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(150, 150));
            button.AddComponent<Button>();
            Image(button, "Thumb", sprites[i % 8], new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f), Vector2.Zero);
            Label(button, "Part " + i);
        }
    }

    /// <summary>
    /// Both anchors are the same point, so the size given is the element's own size.
    /// </summary>
    private static Element Child(Element parent, string name, Vector2 anchor, Vector2 size)
    {
        var e = new Element(name);
        e.SetParent(parent);
        e.RectTransform.SetAnchors(anchor, anchor);
        e.RectTransform.SizeDelta = size;
        return e;
    }

    /// <summary>
    /// Child first pins the element at min, then the anchors are spread to max. A stretched picture
    /// passes a zero size to match the anchored area: Thumb, from 0.1 to 0.9 of a 150 cell, becomes
    /// 120 wide.
    /// </summary>
    private static Element Image(Element parent, string name, Sprite sprite, Vector2 min, Vector2 max, Vector2 size)
    {
        var e = Child(parent, name, min, size);
        e.RectTransform.SetAnchors(min, max);
        e.AddComponent<Image>().Sprite = sprite;
        return e;
    }

    private static void Label(Element parent, string text)
    {
        var e = Child(parent, "Label", Vector2.Zero, Vector2.Zero);
        e.RectTransform.StretchToParent();
        e.AddComponent<Text>().Value = text;
    }

    private Texture2D Texture(int w, int h)
    {
        var t = new Texture2D(w, h);
        t.Fill(Color.White);
        _textures.Add(t);
        return t;
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame() => _test.Host.Step(1f / 60);

    [Benchmark]
    public void FrameWithOnePictureChanged()
    {
        // The lowest bit alternates 0, 1, 0, 1, so every call assigns a different sprite from the
        // last one. It stays 0 or 1 even if the counter wraps to negative.
        _changing.Sprite = _swap[_frame++ & 1];
        _test.Host.Step(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, so no live scene refers to the textures when they are disposed.
        _test.Dispose();
        foreach (var t in _textures) t.Dispose();
    }
}
