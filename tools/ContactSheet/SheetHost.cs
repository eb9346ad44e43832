using System.Numerics;
using Tamblewick.App;
using Tamblewick.Engine;

namespace Tamblewick.ContactSheet;

/// <summary>
/// One contact sheet: a headless engine host with the software renderer and a canvas the size of the sheet.
/// Everything is placed in sheet pixels from the top left, and the avatars are drawn by the app's own
/// <see cref="AvatarDisplay"/>, so the sheet shows exactly what the app's compositor makes of the artwork.
/// </summary>
public sealed class SheetHost : IDisposable
{
    /// <summary>The shared canvas every layer picture is drawn on.</summary>
    public static readonly Vector2 PartCanvas = new(800, 1000);

    private readonly TestHost _test;

    /// <summary>A host whose catalogue can be read; <see cref="Begin"/> then sizes the sheet.</summary>
    public SheetHost(string assetsFolder)
    {
        _test = new TestHost(new TestHostOptions
        {
            AssetsFolder = assetsFolder,
            Renderer = () => new SoftwareRenderer(),
        });
        Root = new Element("ContactSheet");
        Root.AddComponent<Canvas>();
    }

    public Element Root { get; }

    /// <summary>Sizes the sheet and lays its background; everything placed afterwards draws above it.</summary>
    public void Begin(int width, int height, Color background)
    {
        _test.Host.ScreenSize = new Vector2(width, height);
        EngineHost.Current.Scene.Add(Root);
        Box(Root, 0, 0, width, height, background);
    }

    /// <summary>A plain element at a rectangle of its parent, measured from the parent's top left.</summary>
    public static Element Place(Element parent, float x, float y, float w, float h, string name = "Cell")
    {
        var e = new Element(name);
        e.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        e.RectTransform.Pivot = new Vector2(0, 1);
        e.RectTransform.AnchoredPosition = new Vector2(x, -y);
        e.RectTransform.SizeDelta = new Vector2(w, h);
        e.SetParent(parent);
        return e;
    }

    /// <summary>A filled rectangle (an image element without a picture).</summary>
    public static Element Box(Element parent, float x, float y, float w, float h, Color colour)
    {
        var e = Place(parent, x, y, w, h, "Box");
        var image = e.AddComponent<Image>();
        image.Color = colour;
        image.RaycastTarget = false;
        return e;
    }

    /// <summary>A built-in picture stretched over a rectangle; false when the resource does not exist.</summary>
    public static bool Picture(Element parent, float x, float y, float w, float h, string resourceKey)
    {
        var sprite = Resources.Load<Sprite>(resourceKey);
        if (sprite is null) return false;
        var image = Place(parent, x, y, w, h, "Picture").AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return true;
    }

    public static void Label(Element parent, float x, float y, float w, float h, string text, float size, Color colour,
        TextAlign align = TextAlign.MiddleLeft)
    {
        var label = Place(parent, x, y, w, h, "Label").AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = align;
        label.Wrap = false;
    }

    /// <summary>
    /// An avatar drawn by the app's compositor into a rectangle that shows only <paramref name="view"/>, a region of
    /// the shared part canvas (top-left based): the display is scaled so the region fills the rectangle, and a mask
    /// cuts away the rest.
    /// </summary>
    public static AvatarDisplay Avatar(Element parent, float x, float y, float w, float h, AvatarStructure avatar, RectF view)
    {
        var window = Place(parent, x, y, w, h, "AvatarWindow");
        window.AddComponent<RectMask>();
        var scale = w / view.Width;
        var holder = Place(window, -view.X * scale, -view.Y * scale, PartCanvas.X * scale, PartCanvas.Y * scale, "Avatar");
        var display = holder.AddComponent<AvatarDisplay>();
        display.RenderAvatar(avatar);
        return display;
    }

    /// <summary>Draws a frame and writes it as a PNG file.</summary>
    public void Save(string file)
    {
        _test.RunFrames(2);
        var renderer = (SoftwareRenderer)_test.Host.Renderer!;
        File.WriteAllBytes(file, renderer.EncodePng());
        foreach (var line in _test.Log.Where(l => l.Contains("[AvatarDisplay]", StringComparison.Ordinal)).Distinct())
            Console.Error.WriteLine("  " + line);
    }

    public void Dispose() => _test.Dispose();
}

/// <summary>A rectangle of the part canvas, top-left based.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public static readonly RectF Whole = new(0, 0, SheetHost.PartCanvas.X, SheetHost.PartCanvas.Y);
}
