using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>
/// The ring around the control that has the keyboard focus: a bright band hugging the control inside a dark one,
/// so it shows on light and dark backgrounds alike. Its width follows the screen's size. A control at the screen's
/// edge gets its ring pulled inside the screen rather than cut off.
/// </summary>
public static class FocusRing
{
    public static readonly Color Bright = new(1f, 0.82f, 0.16f, 1f);
    public static readonly Color Dark = new(0.17f, 0.17f, 0.23f, 1f);

    /// <summary>The width of each band in screen pixels; the gap to the control is the same.</summary>
    public static float BandWidth(Vector2 screen) => MathF.Max(2, MathF.Round(MathF.Min(screen.X, screen.Y) / 150));

    /// <summary>
    /// What a control shows, to draw the ring around: its own picture and its children's (a label under an icon
    /// included), but not an invisible touch area around them nor a control inside it, which has a ring of its own.
    /// A control that shows nothing gets its own rectangle.
    /// </summary>
    public static Rect Around(Element control)
    {
        Rect? bounds = null;
        AddShown(control, control, ref bounds);
        return bounds ?? control.RectTransform.WorldRect;
    }

    private static void AddShown(Element e, Element control, ref Rect? bounds)
    {
        if (!e.ActiveSelf || (e != control && e.GetComponent<Selectable>() is not null)) return;
        foreach (var c in e.ComponentList)
        {
            if (c is not Graphic { IsActiveAndEnabled: true } g || g.Color.A <= 0 || g is Text { Value: "" }) continue;
            var r = e.RectTransform.WorldRect;
            bounds = bounds is { } b ? Rect.FromMinMax(Vector2.Min(b.Min, r.Min), Vector2.Max(b.Max, r.Max)) : r;
            break;
        }
        foreach (var child in e.ChildList) AddShown(child, control, ref bounds);
    }

    /// <summary>The ring's outer rectangle around a control, kept on screen.</summary>
    public static Rect Outer(Rect control, Vector2 screen)
    {
        var reach = BandWidth(screen) * 3;
        var min = Vector2.Max(control.Min - new Vector2(reach), Vector2.Zero);
        var max = Vector2.Min(control.Max + new Vector2(reach), screen);
        // A control wider than the screen still gets a ring that can be seen.
        return Rect.FromMinMax(Vector2.Min(min, max), Vector2.Max(min, max));
    }

    /// <summary>Adds the ring's eight edges (four dark outside, four bright inside) around a rectangle to a draw list.</summary>
    public static void Draw(DrawList list, Rect control, Vector2 screen)
    {
        var band = BandWidth(screen);
        var outer = Outer(control, screen);
        Frame(list, outer, band, Dark);
        Frame(list, Inset(outer, band), band, Bright);
    }

    private static Rect Inset(Rect r, float by) => Rect.FromMinMax(r.Min + new Vector2(by), r.Max - new Vector2(by));

    private static void Frame(DrawList list, Rect r, float width, Color color)
    {
        list.Solid(new Rect(r.X, r.YMax - width, r.Width, width), color); // top
        list.Solid(new Rect(r.X, r.Y, r.Width, width), color); // bottom
        list.Solid(new Rect(r.X, r.Y + width, width, r.Height - 2 * width), color); // left
        list.Solid(new Rect(r.XMax - width, r.Y + width, width, r.Height - 2 * width), color); // right
    }
}
