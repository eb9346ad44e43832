using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>
/// Draws its element's children as one picture of its rectangle, painted again only when what the children draw
/// changes (not when the group merely moves), and shows it in a pose: scaled around <see cref="Pivot"/>, moved by
/// <see cref="Offset"/> and turned by <see cref="Degrees"/> around its centre. A figure of many stacked layers that
/// sways and hops then costs one picture a frame, however many layers it has. The children keep their own
/// rectangles (for layout and taps) and are drawn as they stand; pictures they show for the first time are painted
/// before the group's picture is. When its screen closes, its picture is kept for the group that takes its place
/// when the screen opens again (<see cref="FlattenedPictures"/>). A change of what the children draw is painted on a
/// worker while the frame shows the last picture, and shows from the next frame on.
/// </summary>
public sealed class FlattenedGroup : Component, IDrawsChildren
{
    /// <summary>
    /// Transparent pixels around the children in the picture: a picture with a clear border turns with soft edges
    /// on the fast path of the software renderer, whatever the children reach.
    /// </summary>
    private const int Border = 3;

    private DrawList _list = new() { ClearColor = Color.Clear };
    private DrawList _painted = new() { ClearColor = Color.Clear };
    /// <summary>Where each painted list draws differently from the one painted before it.</summary>
    private readonly FrameDamage _changes = new();
    /// <summary>The memory of the picture replaced last, for the next one.</summary>
    private readonly SparePixels _spare = new();
    private SoftwareRenderer? _renderer;
    private Texture2D? _picture;
    /// <summary>A new picture being painted on a worker while the last one still shows.</summary>
    private (Texture2D Picture, Task Work)? _painting;
    private string? _place;

    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _offset;
    private Vector2 _scale = Vector2.One;
    private float _degrees;

    /// <summary>The point of the rectangle (0 to 1, from the bottom left) the pose scales around.</summary>
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    /// <summary>How far the picture is moved, in the element's own units.</summary>
    public Vector2 Offset { get => _offset; set => Set(ref _offset, value); }

    public Vector2 Scale { get => _scale; set => Set(ref _scale, value); }

    /// <summary>Counter-clockwise turn around the centre of the moved picture.</summary>
    public float Degrees { get => _degrees; set => Set(ref _degrees, value); }

    /// <summary>A new pose changes the frame, so it asks for one.</summary>
    private static void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        RequestFrame();
    }

    /// <summary>How many times the picture was painted (a change of what the children draw).</summary>
    public int Paints { get; private set; }

    /// <summary>The group's picture as last painted.</summary>
    public Texture2D? Picture => _picture;

    public void Draw(DrawContext context)
    {
        ShowPainted();
        var rect = RectTransform.WorldRect;
        if (rect.Width < 1 || rect.Height < 1 || context.IsClippedAway(rect)) return;
        var (w, h) = ((int)MathF.Ceiling(rect.Width) + 2 * Border, (int)MathF.Ceiling(rect.Height) + 2 * Border);
        _list.Clear();
        FrameBuilder.DrawChildren(Element, context.Nested(_list));
        if (_list.Count == 0) return;
        // What the children draw, as seen from the rectangle's corner.
        _list.Translate(new Vector2(Border) - rect.Min);
        if (_picture is null) TakeKeptPicture(w, h);
        if (_picture is null || _picture.Width != w || _picture.Height != h || !_list.SameAs(_painted))
        {
            // A new picture each time rather than new pixels in the old one: renderers treat a texture whose
            // pixels keep changing as a clip (drawn from its own pixels, uncut), but this one changes seldom.
            // Not cleared here: painting clears it, on all cores.
            // In the renderer's own pixel order, so it draws the picture from these pixels without a copy.
            var picture = Texture2D.ForPainting(w, h, context.PictureColorType, Element.Name + ":flattened", _spare);
            (_list, _painted) = (_painted, _list);
            var list = _painted;
            // Painted once every picture of the frame is, before the frame is drawn.
            if (_picture is null && !context.ForCapture)
            {
                _picture = picture;
                context.Defer(() => PaintFirst(picture, list));
            }
            else if (_picture is null || _picture.Width != w || _picture.Height != h || context.ForCapture)
            {
                _picture?.Dispose();
                _picture = picture;
                context.Defer(() => Paint(picture, list));
            }
            else
            {
                // A changed figure (a part put on) is painted beside this frame, which still shows the last picture
                // whole; the next frame shows the new one. The frame of a tap then waits for no painting.
                context.Defer(() => PaintOnWorker(picture, list));
            }
        }
        context.List.Quad(_picture, Posed(new Rect(rect.X, rect.Y, w - 2 * Border, h - 2 * Border)), Color.White.WithAlpha(context.Alpha), Degrees);
    }

    /// <summary>
    /// A group at this place that closed with its screen left its picture; it is this group's when it was painted
    /// from what this group draws now (the same avatar on the screen opened again).
    /// </summary>
    private void TakeKeptPicture(int w, int h)
    {
        _place ??= Element.Path;
        if (FlattenedPictures.Take(_place) is not { } kept) return;
        if (kept.Picture.Width == w && kept.Picture.Height == h && _list.SameAs(kept.Painted))
        {
            (_picture, _painted) = (kept.Picture, kept.Painted);
            _changes.Forget();
        }
        else
            kept.Picture.Dispose();
    }

    private void Paint(Texture2D picture, DrawList list)
    {
        if (picture.IsReleased) return;
        _changes.Next(list, picture.Width, picture.Height, out _);
        Renderer.RenderInto(picture, list, new RectInt(0, 0, picture.Width, picture.Height));
        Paints++;
    }

    /// <summary>
    /// The first picture is painted on a worker while the app thread goes on with the frame (the renderer's copies
    /// of the frame's other new pictures, the GPU's uploads of those drawn before it); the renderer that draws it
    /// waits for its pixels (<see cref="Texture2D.PaintedBy"/>), so the frame shows it whole.
    /// </summary>
    private void PaintFirst(Texture2D picture, DrawList list)
    {
        if (picture.IsReleased) return;
        _changes.Next(list, picture.Width, picture.Height, out _);
        var painting = Renderer.PrepareInto(picture, list, new RectInt(0, 0, picture.Width, picture.Height));
        picture.PaintedBy(Task.Run(() =>
        {
            var began = FrameTrace.Begins();
            painting.Draw();
            FrameTrace.Ended(began, "first painting", picture.Name);
        }));
        Paints++;
    }

    private SoftwareRenderer Renderer => _renderer ??= new SoftwareRenderer { SharesPixels = true };

    /// <summary>
    /// Works the painting out here and draws it on a worker; the drawing holds the pixels it reads, so a part
    /// released meanwhile (the next tap) frees nothing under it.
    /// </summary>
    private void PaintOnWorker(Texture2D picture, DrawList list)
    {
        if (!IsAlive)
        {
            picture.Dispose();
            return;
        }
        // Worked out after the frame's first rasters are painted, so their pixel bounds are known and a new part
        // changes only the place it covers (and the one the part before it covered).
        var extent = _changes.Next(list, picture.Width, picture.Height, out var region);
        // From the picture shown when its pixels are in memory (not left to the GPU alone: reading them back costs
        // more than painting whole).
        var shown = _picture is { IsReleased: false } p && p.Width == picture.Width && p.Height == picture.Height ? p : null;
        PreparedPainting painting;
        if (extent != FrameDamage.Extent.Whole && shown is { PixelsInMemory: true })
        {
            var part = extent == FrameDamage.Extent.Part;
            painting = Renderer.PrepareChangesInto(picture, shown, list, part ? _changes.Regions : []);
            // Rows counted from the top, as the pixels are stored.
            picture.ChangedRows = (shown.Id, part ? picture.Height - region.Y - region.Height : 0, part ? region.Height : 0);
        }
        else
        {
            painting = Renderer.PrepareInto(picture, list, new RectInt(0, 0, picture.Width, picture.Height), findRows: true);
            if (shown is not null) picture.ChangedRows = (shown.Id, 0, picture.Height);
        }
        _painting = (picture, Task.Run(() =>
        {
            var began = FrameTrace.Begins();
            painting.Draw();
            FrameTrace.Ended(began, "painting", picture.Name);
        }));
        RequestFrame();
    }

    /// <summary>
    /// The picture painted on a worker replaces the one shown, waiting for the painting if it has not ended (a
    /// frame later it nearly always has): no frame shows a half-painted figure, and every frame after the one
    /// that changed it shows it whole.
    /// </summary>
    private void ShowPainted()
    {
        // The first picture's painting has ended by now when a renderer drew it; this renderer is free again.
        _picture?.WaitPainted();
        if (_painting is not { } painting) return;
        _painting = null;
        painting.Work.GetAwaiter().GetResult();
        if (_picture is not null) _spare.Replace(_picture);
        _picture = painting.Picture;
        // A figure changed once is likely changed again: its next change is painted from this one.
        _picture.Repainted = true;
        Paints++;
    }

    /// <summary>
    /// Where the picture goes: the rectangle scaled around the pivot and moved by the offset (in world pixels), with
    /// the picture's border around it.
    /// </summary>
    private Rect Posed(Rect r)
    {
        var at = new Vector2(r.X + Pivot.X * r.Width, r.Y + Pivot.Y * r.Height);
        var size = new Vector2(r.Width, r.Height) * Scale;
        var corner = at - Pivot * size + Offset * RectTransform.WorldScale - new Vector2(Border) * Scale;
        size += 2 * new Vector2(Border) * Scale;
        return new Rect(corner.X, corner.Y, size.X, size.Y);
    }

    protected internal override void OnDestroy()
    {
        ShowPainted();
        _renderer?.Dispose();
        _renderer = null;
        if (_picture is { IsReleased: false } && _place is not null) FlattenedPictures.Keep(_place, _picture, _painted);
        else _picture?.Dispose();
        _picture = null;
        _spare.Dispose();
    }
}
