namespace Tamblewick.Engine;

/// <summary>A component that draws itself into the frame (images, texts, …).</summary>
public interface IDrawable
{
    void Draw(DrawContext context);
}

/// <summary>
/// A drawable that draws its element's children itself (as one picture of them), so the frame does not draw them
/// one by one.
/// </summary>
public interface IDrawsChildren : IDrawable
{
}

/// <summary>A component that changes how its element's subtree draws: group opacity, clipping, sorting.</summary>
public interface IDrawScope
{
    /// <summary>Called before the element's own drawing and its children's.</summary>
    void BeginScope(DrawContext context);
    /// <summary>Called after the children have drawn.</summary>
    void EndScope(DrawContext context);
}

/// <summary>A component that places or sizes its children (grids, fitters); runs top down before drawing.</summary>
public interface ILayoutController
{
    void ApplyLayout();
}

/// <summary>What a drawable sees while the frame is built: the list, the current group opacity and clip.</summary>
public sealed class DrawContext
{
    private readonly Stack<float> _alpha = new();
    private readonly Stack<Rect> _clips = new();
    private readonly List<Action> _deferred;

    internal DrawContext(DrawList list)
    {
        List = list;
        _deferred = new List<Action>();
    }

    private DrawContext(DrawList list, DrawContext parent)
    {
        List = list;
        ForCapture = parent.ForCapture;
        PictureColorType = parent.PictureColorType;
        _deferred = parent._deferred;
    }

    /// <summary>A context drawing into another list (a group's own picture), with no opacity or clip yet.</summary>
    public DrawContext Nested(DrawList list) => new(list, this);

    /// <summary>Work run once the list is complete and its new pictures are painted, before it is drawn.</summary>
    public void Defer(Action work) => _deferred.Add(work);

    internal void RunDeferred()
    {
        // By index: deferred work may defer more.
        for (var i = 0; i < _deferred.Count; i++) _deferred[i]();
        _deferred.Clear();
    }

    public DrawList List { get; }
    /// <summary>An offscreen capture (a saved picture) wants every picture exact at once; the screen can wait a frame.</summary>
    public bool ForCapture { get; init; }
    /// <summary>The pixel order the renderer drawing this list wants painted pictures in.</summary>
    public SkiaSharp.SKColorType PictureColorType { get; internal set; } = SkiaSharp.SKColorType.Rgba8888;
    /// <summary>
    /// The part of the world the list is drawn for, in world pixels: the stage, or a capture's region; none for a
    /// group's own picture. Pictures larger than it may rasterise only what falls inside.
    /// </summary>
    public Rect? Visible { get; internal set; }
    public float Alpha => _alpha.Count == 0 ? 1f : _alpha.Peek();
    public Rect? Clip => _clips.Count == 0 ? null : _clips.Peek();

    public void PushAlpha(float alpha) => _alpha.Push(Alpha * alpha);
    public void PopAlpha() => _alpha.Pop();

    public void PushClip(Rect rect)
    {
        var clip = Clip is { } c ? c.Intersect(rect) : rect;
        _clips.Push(clip);
        List.PushClip(clip);
    }

    public void PopClip()
    {
        _clips.Pop();
        List.PopClip();
    }

    /// <summary>True when a rectangle is wholly outside the current clip, so drawing it can be skipped.</summary>
    public bool IsClippedAway(Rect rect) => Clip is { } c && !c.Overlaps(rect);

    internal void Reset()
    {
        _alpha.Clear();
        _clips.Clear();
        _deferred.Clear();
        List.Clear();
    }
}

/// <summary>Per-frame work on the element tree: pointer routing, layout, and the draw list.</summary>
public sealed class FrameBuilder
{
    // Two lists in turn: the one being built and the previous frame's, to tell whether anything changed.
    private DrawList _list = new();
    private DrawList _previous = new();
    private DrawContext _context;
    private DrawContext _previousContext;
    private readonly List<Element> _order = new();

    public FrameBuilder()
    {
        _context = new DrawContext(_list);
        _previousContext = new DrawContext(_previous);
    }

    /// <summary>True when the last frame's list draws exactly what the one before it drew.</summary>
    public bool SameAsPrevious { get; private set; }

    /// <summary>Routes this frame's touches to the elements under them.</summary>
    public PointerRouter Pointers { get; } = new();

    public DrawList LastDrawList => _list;

    internal void RoutePointers(EngineHost host) => Pointers.Route(host);

    internal void Layout(EngineHost host)
    {
        // By index: a layout that adds or removes a root (it should not) cannot break the walk.
        var roots = host.Scene.Roots;
        for (var i = 0; i < roots.Count; i++) LayoutTree(roots[i]);
    }

    private static void LayoutTree(Element e)
    {
        if (!e.ActiveSelf || !e.IsAlive) return;
        var comps = e.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController lc && comps[i].Enabled) lc.ApplyLayout();
        var children = e.ChildList;
        for (var i = 0; i < children.Count; i++) LayoutTree(children[i]);
    }

    internal DrawList BuildDrawList(EngineHost host)
    {
        (_list, _previous) = (_previous, _list);
        (_context, _previousContext) = (_previousContext, _context);
        _context.Reset();
        _context.PictureColorType = host.Renderer?.PictureColorType ?? SkiaSharp.SKColorType.Rgba8888;
        _context.Visible = new Rect(0, 0, host.ScreenSize.X, host.ScreenSize.Y);
        _list.ClearColor = _previous.ClearColor;
        DrawOrder(host.Scene.Roots, _order);
        var rasters = RasterBatch.Begin();
        try
        {
            foreach (var root in _order) DrawTree(root, _context);
            FrameTrace.Step("list");
        }
        finally
        {
            rasters.Finish();
        }
        FrameTrace.Step("rasters", rasters.Painted);
        _context.RunDeferred();
        FrameTrace.Step("deferred");
        SameAsPrevious = _list.SameAs(_previous);
        return _list;
    }

    /// <summary>Draws one subtree into a fresh list (used for offscreen captures of one canvas, of the region given).</summary>
    public DrawList BuildDrawList(Element root, DrawList into, Rect? region = null)
    {
        var context = new DrawContext(into) { ForCapture = true, Visible = region };
        context.Reset();
        DrawTree(root, context);
        context.RunDeferred();
        return into;
    }

    /// <summary>Roots in drawing order: by their canvas's sorting order, then by their order in the scene.</summary>
    public static List<Element> DrawOrder(IReadOnlyList<Element> roots)
    {
        var order = new List<Element>(roots.Count);
        DrawOrder(roots, order);
        return order;
    }

    /// <summary>
    /// Fills a reused list with the roots in drawing order, without allocating: a stable insertion sort, which
    /// costs one comparison per root when (as nearly always) the scene order already is the drawing order.
    /// </summary>
    public static void DrawOrder(IReadOnlyList<Element> roots, List<Element> into)
    {
        into.Clear();
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            var key = SortingOrder(root);
            var at = into.Count;
            while (at > 0 && SortingOrder(into[at - 1]) > key) at--;
            into.Insert(at, root);
        }
    }

    private static int SortingOrder(Element root) => root.GetComponent<ISortedRoot>()?.SortingOrder ?? 0;

    /// <summary>Draws an element's children (not the element itself) into a context.</summary>
    public static void DrawChildren(Element e, DrawContext context)
    {
        var children = e.ChildList;
        for (var i = 0; i < children.Count; i++) DrawTree(children[i], context);
    }

    private static void DrawTree(Element e, DrawContext context)
    {
        if (!e.ActiveSelf || !e.IsAlive) return;
        var comps = e.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IDrawScope s && comps[i].Enabled) s.BeginScope(context);
        var childrenDrawn = false;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IDrawable d && comps[i].Enabled)
            {
                d.Draw(context);
                childrenDrawn |= d is IDrawsChildren;
            }
        if (!childrenDrawn) DrawChildren(e, context);
        for (var i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is IDrawScope s && comps[i].Enabled) s.EndScope(context);
    }
}

/// <summary>A root component that sets the order in which its tree draws among the roots (canvases).</summary>
public interface ISortedRoot
{
    int SortingOrder { get; }
}
