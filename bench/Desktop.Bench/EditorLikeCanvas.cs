/*
 * Builds a fixed, synthetic scene whose element count and textures are the same on each run, so
 * frame times can be compared between renderers. Build adds the root to the host's scene and works
 * downwards: Place and Stretch create child elements, Picture and Label put a sprite or text on
 * them, and Row and Button combine these. A parent is in the scene before its children are added.
 * Sprites are made once in Build and handed down, so many elements share a few textures.
 */
using System.Numerics;
using SkiaSharp;
using Tamblewick.Engine;

namespace Tamblewick.Desktop.Bench;

/// <summary>
/// A canvas shaped like the avatar editor's, built from the engine's widgets at a 1080×1920 reference size:
/// a background, fourteen layer pictures at the 800×1000 canvas size, a top bar, rows of category and layer
/// buttons, a clipped grid of 64 part buttons (frame, thumbnail, label) and a row of colour swatches.
/// </summary>
public static class EditorLikeCanvas
{
    /// <summary>
    /// The host passed in must also be EngineHost.Current: the root and the grid cells are added
    /// through the parameter, the other elements through the static. The result counts the root
    /// too; the elements created here come to 289.
    /// </summary>
    public static int Build(EngineHost host)
    {
        var root = new Element("EditorCanvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        host.Scene.Add(root);

        // Drawn in white because the tint given at each use supplies the colour, which lets bars,
        // buttons and cells share one texture.
        var frame = Sprite.Create(Picture(96, 96, new SKColor(255, 255, 255), rounded: true));
        var swatch = Sprite.Create(Picture(64, 64, new SKColor(255, 255, 255), rounded: true));
        Picture(Stretch(root, "Background"), Sprite.Create(Picture(540, 960, new SKColor(255, 236, 204))));

        var avatar = Place(root, "Avatar", new Vector2(0.5f, 1), new Vector2(0, -560), new Vector2(800, 1000));
        // Each layer has its own 800×1000 texture, transparent but for one circle, so fourteen
        // full-size pictures overlap. Red runs from 40 to 40 + 13 * 14 = 222, which still fits a
        // byte.
        for (var i = 0; i < 14; i++)
            Picture(Stretch(avatar, $"Layer{i}"), Sprite.Create(Picture(800, 1000, new SKColor((byte)(40 + i * 14), 140, 210), figure: i)));

        var bar = Place(root, "TopBar", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(1080, 120));
        Picture(Stretch(bar, "Back"), frame, new Color(0.17f, 0.17f, 0.23f));
        Label(Place(bar, "Title", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 90)), "Make your avatar", 56);
        foreach (var (name, x) in new[] { ("Undo", -440f), ("Reset", -320f), ("Done", 440f) })
            Button(bar, name, new Vector2(x, 0), new Vector2(110, 90), frame, name);

        Row(root, "Categories", 1060, 8, new Vector2(120, 110), frame, "Cat");
        Row(root, "Layers", 930, 13, new Vector2(76, 76), frame, null);

        var viewport = Place(root, "Parts", new Vector2(0.5f, 0), new Vector2(0, 420), new Vector2(1040, 560));
        viewport.AddComponent<RectMask>();
        var content = Stretch(viewport, "Content");
        // Five columns are 5 * 190 + 4 * 16 = 1014 wide, inside the 1040 viewport. The 64 cells
        // need 13 rows, 13 * 230 + 12 * 16 = 3182 high against 560, so most of them fall outside
        // the mask.
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(190, 230);
        grid.Spacing = new Vector2(16, 16);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        // ToList draws the eight thumbnails once; the cells then take them in turn, so cell 8
        // reuses thumbnail 0.
        var thumbs = Enumerable.Range(0, 8).Select(i => Sprite.Create(Picture(256, 256, new SKColor(200, (byte)(30 * i), 90), figure: i))).ToList();
        for (var i = 0; i < 64; i++)
        {
            var cell = new Element($"Part{i}");
            host.Scene.Add(cell, content);
            Picture(cell, frame);
            Picture(Place(cell, "Thumb", new Vector2(0.5f, 0.5f), new Vector2(0, 18), new Vector2(150, 150)), thumbs[i % thumbs.Count]);
            Label(Place(cell, "Label", new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(180, 44)), $"Part {i + 1}", 30);
        }

        var colours = Place(root, "Colours", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(1040, 100));
        for (var i = 0; i < 16; i++)
        {
            // A step of 64 leaves 8 between swatches 56 wide, and the last one sits at 40 + 15 *
            // 64 = 1000 in a row of 1040.
            var s = Place(colours, $"Colour{i}", new Vector2(0, 0.5f), new Vector2(40 + i * 64, 0), new Vector2(56, 56));
            Picture(s, swatch, new Color(i / 16f, 1 - i / 16f, 0.5f));
        }
        return root.SelfAndDescendants().Count();
    }

    /// <summary>
    /// The row is anchored at y = 0 of its parent, and top is its offset from there. A null label
    /// leaves out the text element, giving two elements per button instead of three. These are
    /// pictures only, without a Button component.
    /// </summary>
    private static void Row(Element root, string name, float top, int count, Vector2 size, Sprite frame, string? label)
    {
        var row = Place(root, name, new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(1040, size.Y + 10));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 8;
        for (var i = 0; i < count; i++)
        {
            var b = new Element($"{name}{i}");
            // Only the size is set, since the layout group positions the children.
            b.RectTransform.SizeDelta = size;
            EngineHost.Current.Scene.Add(b, row);
            Picture(b, frame, new Color(0.4f + i * 0.04f, 0.6f, 0.9f));
            Picture(Place(b, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.6f), frame, new Color(1, 1, 1, 0.8f));
            if (label is not null) Label(Place(b, "Label", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(size.X, 30)), $"{label} {i + 1}", 22);
        }
    }

    private static void Button(Element parent, string name, Vector2 pos, Vector2 size, Sprite frame, string text)
    {
        var b = Place(parent, name, new Vector2(0.5f, 0.5f), pos, size);
        Picture(b, frame, new Color(1f, 0.72f, 0.3f));
        b.AddComponent<Button>();
        Label(Stretch(b, "Label"), text, 30);
    }

    private static Element Place(Element parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var e = new Element(name);
        // With both anchors on one point, SizeDelta is the element's full size, whatever the
        // parent measures.
        e.RectTransform.SetAnchors(anchor, anchor);
        e.RectTransform.AnchoredPosition = pos;
        e.RectTransform.SizeDelta = size;
        EngineHost.Current.Scene.Add(e, parent);
        return e;
    }

    private static Element Stretch(Element parent, string name)
    {
        var e = new Element(name);
        e.RectTransform.StretchToParent();
        EngineHost.Current.Scene.Add(e, parent);
        return e;
    }

    private static void Picture(Element e, Sprite sprite, Color? tint = null)
    {
        var image = e.AddComponent<Image>();
        image.Sprite = sprite;
        // Without a tint, white leaves the sprite's own colours unchanged.
        image.Color = tint ?? Color.White;
    }

    private static void Label(Element e, string text, float size)
    {
        var t = e.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Alignment = TextAlign.MiddleCenter;
        t.Color = new Color(0.17f, 0.17f, 0.23f);
    }

    /// <summary>
    /// Each call makes a new texture. Rounded takes precedence over figure, and a negative figure
    /// fills the whole rectangle. Otherwise a circle is drawn whose centre moves down with the
    /// figure, from 0.2 of the height at 0 to 0.72 at 13, and starts again at 14.
    /// </summary>
    private static Texture2D Picture(int w, int h, SKColor colour, bool rounded = false, int figure = -1)
    {
        var t = new Texture2D(w, h);
        using var canvas = new SKCanvas(t.Bitmap);
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        if (rounded) canvas.DrawRoundRect(0, 0, w, h, w * 0.2f, h * 0.2f, paint);
        else if (figure < 0) canvas.DrawRect(0, 0, w, h, paint);
        else canvas.DrawCircle(w / 2f, h * (0.2f + 0.04f * (figure % 14)), w * 0.18f, paint);
        // Comes after the last drawing call, so the finished pixels are the ones applied.
        t.Apply();
        return t;
    }
}
