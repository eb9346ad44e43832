using System.Runtime.InteropServices;

namespace Tamblewick.Engine;

/// <summary>
/// Works out which part of the screen a draw list changes compared with the list drawn before it, so a renderer
/// that keeps its last frame can redraw only that part. Commands equal at the start and at the end of both lists
/// are left alone; the commands between (in either list) damage the screen where they draw, within the clip they
/// draw in, and a clip pushed or popped between them damages its rectangle (what follows is clipped differently).
/// A picture damages only where it has pixels. Damage far apart (a mark in a row and a figure above it) is kept as
/// a few separate regions instead of one rectangle spanning both.
/// </summary>
public sealed class FrameDamage
{
    private List<DrawCommand> _last = new();
    private List<DrawCommand> _next = new();
    private readonly Stack<Rect> _clips = new();
    private readonly List<Rect> _pieces = new();
    private readonly List<RectInt> _regions = new();

    /// <summary>Separate pieces are merged beyond this many regions, and not kept apart at all beyond many pieces.</summary>
    private const int MaxRegions = 4, MaxPiecesKeptApart = 64;
    private Color _lastClear;
    private int _width, _height;
    private bool _known;

    /// <summary>What must be redrawn of a frame for the list.</summary>
    public enum Extent { Nothing, Part, Whole }

    /// <summary>
    /// Compares the list with the one given last time and remembers it. For <see cref="Extent.Part"/>,
    /// <paramref name="region"/> is the damaged rectangle in whole pixels (origin bottom left, within the frame).
    /// </summary>
    public Extent Next(DrawList list, int width, int height, out RectInt region)
    {
        region = default;
        // Commands as they draw now: a texture changed or released since the list was made counts as changed.
        _next.Clear();
        foreach (var cmd in list.Commands)
            _next.Add(cmd.Texture is { } t ? cmd with { TextureVersion = t.IsReleased ? -1 : t.Version } : cmd);
        var extent = Compare(list, width, height, ref region);
        (_last, _next) = (_next, _last);
        (_lastClear, _width, _height, _known) = (list.ClearColor, width, height, true);
        return extent;
    }

    /// <summary>
    /// For <see cref="Extent.Part"/>: the damaged regions, each in whole pixels within the frame; the region given
    /// by <see cref="Next"/> bounds them all. They share no pixels, so they can be drawn at the same time.
    /// </summary>
    public IReadOnlyList<RectInt> Regions => _regions;

    /// <summary>The next list is drawn whole (the frame was drawn by something else, or is new).</summary>
    public void Forget() => _known = false;

    private Extent Compare(DrawList list, int width, int height, ref RectInt region)
    {
        if (!_known || width != _width || height != _height || list.ClearColor != _lastClear) return Extent.Whole;
        var a = CollectionsMarshal.AsSpan(_last);
        var b = CollectionsMarshal.AsSpan(_next);
        var shorter = Math.Min(a.Length, b.Length);
        var prefix = 0;
        while (prefix < shorter && a[prefix].Equals(b[prefix])) prefix++;
        if (prefix == a.Length && prefix == b.Length) return Extent.Nothing;
        var suffix = 0;
        while (suffix < shorter - prefix && a[^(suffix + 1)].Equals(b[^(suffix + 1)])) suffix++;

        _pieces.Clear();
        _regions.Clear();
        // From both ends of the changed middle, commands that pair up (same kinds, same clips) draw under the same
        // clips in both lists, so a pair damages only when it differs: a mark moving in a row damages the mark.
        var head = prefix;
        while (head < a.Length - suffix && head < b.Length - suffix && Pairs(a[head], b[head])) head++;
        var tail = suffix;
        while (a.Length - tail > head && b.Length - tail > head && Pairs(a[^(tail + 1)], b[^(tail + 1)])) tail++;
        if (tail > suffix && !ClipsAt(a, a.Length - tail).SequenceEqual(ClipsAt(b, b.Length - tail))) tail = suffix;
        Damage(a, b, prefix, head, a.Length - tail, a.Length - suffix);
        Damage(b, a, prefix, head, b.Length - tail, b.Length - suffix);
        if (_pieces.Count == 0) return Extent.Nothing;
        MergeNearby();
        long area = 0;
        foreach (var piece in _pieces)
        {
            // A pixel around the edges for antialiased and half-pixel-rounded drawing.
            var x0 = Math.Max(0, (int)MathF.Floor(piece.X) - 1);
            var y0 = Math.Max(0, (int)MathF.Floor(piece.Y) - 1);
            var x1 = Math.Min(width, (int)MathF.Ceiling(piece.XMax) + 1);
            var y1 = Math.Min(height, (int)MathF.Ceiling(piece.YMax) + 1);
            if (x1 <= x0 || y1 <= y0) continue;
            _regions.Add(new RectInt(x0, y0, x1 - x0, y1 - y0));
            area += (long)(x1 - x0) * (y1 - y0);
        }
        if (_regions.Count == 0) return Extent.Nothing;
        JoinOverlapping();
        area = 0;
        foreach (var g in _regions) area += (long)g.Width * g.Height;
        var (l, bottom, r, top) = (width, height, 0, 0);
        foreach (var g in _regions) (l, bottom, r, top) = (Math.Min(l, g.X), Math.Min(bottom, g.Y), Math.Max(r, g.X + g.Width), Math.Max(top, g.Y + g.Height));
        region = new RectInt(l, bottom, r - l, top - bottom);
        // Redrawing nearly all of the screen through clips costs more than drawing all of it; up to about 85 % the
        // regions cost less (a tap that changes the figure, its row and the colour row: 63 % of a 1080x1920 screen,
        // 5 ms of drawing in parts against 8 ms whole).
        return area * 100 > (long)width * height * 85 ? Extent.Whole : Extent.Part;
    }

    /// <summary>Regions that share pixels (after rounding out) become one, so they can be drawn side by side.</summary>
    private void JoinOverlapping()
    {
        for (var i = 0; i < _regions.Count; i++)
            for (var j = i + 1; j < _regions.Count; j++)
            {
                var (a, b) = (_regions[i], _regions[j]);
                if (a.X >= b.X + b.Width || b.X >= a.X + a.Width || a.Y >= b.Y + b.Height || b.Y >= a.Y + a.Height) continue;
                var (x0, y0) = (Math.Min(a.X, b.X), Math.Min(a.Y, b.Y));
                _regions[i] = new RectInt(x0, y0, Math.Max(a.X + a.Width, b.X + b.Width) - x0, Math.Max(a.Y + a.Height, b.Y + b.Height) - y0);
                _regions.RemoveAt(j);
                // The grown region may now reach ones already passed.
                (i, j) = (-1, _regions.Count);
            }
    }

    private void MergeAll()
    {
        var all = _pieces[0];
        foreach (var piece in _pieces) all = Union(all, piece);
        _pieces.Clear();
        _pieces.Add(all);
    }

    /// <summary>
    /// Joins pieces while joining two costs little more than drawing them apart (their union is hardly larger than
    /// both), and always beyond <see cref="MaxRegions"/>: the cheapest pair first.
    /// </summary>
    private void MergeNearby()
    {
        while (_pieces.Count > 1)
        {
            var (best, bi, bj) = (double.MaxValue, 0, 0);
            for (var i = 0; i < _pieces.Count; i++)
                for (var j = i + 1; j < _pieces.Count; j++)
                {
                    var waste = Area(Union(_pieces[i], _pieces[j])) - Area(_pieces[i]) - Area(_pieces[j]);
                    if (waste < best) (best, bi, bj) = (waste, i, j);
                }
            // A region costs a pass over the list and a clip; a few thousand pixels of waste cost less.
            if (best > 4096 && _pieces.Count <= MaxRegions) return;
            _pieces[bi] = Union(_pieces[bi], _pieces[bj]);
            _pieces.RemoveAt(bj);
        }
    }

    private static double Area(Rect r) => (double)r.Width * r.Height;

    private static Rect Union(Rect a, Rect b) =>
        Rect.FromMinMax(System.Numerics.Vector2.Min(a.Min, b.Min), System.Numerics.Vector2.Max(a.Max, b.Max));

    private static bool Pairs(in DrawCommand x, in DrawCommand y) =>
        x.Kind == y.Kind && (x.Kind != DrawKind.PushClip || x.Dest == y.Dest);

    /// <summary>The clips in force before command <paramref name="index"/>, outermost first.</summary>
    private static List<Rect> ClipsAt(ReadOnlySpan<DrawCommand> commands, int index)
    {
        var clips = new List<Rect>();
        for (var i = 0; i < index; i++)
        {
            if (commands[i].Kind == DrawKind.PushClip) clips.Add(clips.Count > 0 ? clips[^1].Intersect(commands[i].Dest) : commands[i].Dest);
            else if (commands[i].Kind == DrawKind.PopClip && clips.Count > 0) clips.RemoveAt(clips.Count - 1);
        }
        return clips;
    }

    /// <summary>
    /// Adds what the commands from <paramref name="from"/> to <paramref name="to"/> touch, clipped as they are
    /// drawn; those before <paramref name="head"/> or from <paramref name="tail"/> on are paired with the other
    /// list's (from its start, or from its end) and add nothing when equal to their partner.
    /// </summary>
    private void Damage(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<DrawCommand> other, int from, int head, int tail, int to)
    {
        _clips.Clear();
        for (var i = 0; i < to; i++)
        {
            var cmd = commands[i];
            var changed = i >= from;
            if (changed && (i < head || i >= tail) && cmd.Equals(i < head ? other[i] : other[i - commands.Length + other.Length])) changed = false;
            switch (cmd.Kind)
            {
                case DrawKind.PushClip:
                    var clip = _clips.Count > 0 ? _clips.Peek().Intersect(cmd.Dest) : cmd.Dest;
                    _clips.Push(clip);
                    if (changed) Add(clip);
                    break;
                case DrawKind.PopClip:
                    if (_clips.Count == 0) break;
                    var popped = _clips.Pop();
                    if (changed) Add(popped);
                    break;
                default:
                    if (!changed) break;
                    var bounds = Drawn(cmd);
                    Add(_clips.Count > 0 ? _clips.Peek().Intersect(bounds) : bounds);
                    break;
            }
        }
    }

    private void Add(Rect r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (_pieces.Count >= MaxPiecesKeptApart)
        {
            // Many changes (a screen that opens): one rectangle around them all.
            MergeAll();
            _pieces[0] = Union(_pieces[0], r);
            return;
        }
        // The same piece twice (a picture that moved back, an old and a new picture in one place) is kept once.
        foreach (var p in _pieces)
            if (p.XMin <= r.XMin && p.YMin <= r.YMin && p.XMax >= r.XMax && p.YMax >= r.YMax) return;
        _pieces.Add(r);
    }

    /// <summary>
    /// Where a command can change pixels: for a picture whose pixel bounds are known for the version it was drawn
    /// at, only the part of its rectangle those pixels fill (a figure on a large, mostly clear picture).
    /// </summary>
    internal static Rect Drawn(in DrawCommand cmd)
    {
        if (cmd is not { Kind: DrawKind.Quad, Texture: { ScannedContent: { } known } }
            || known.Version != cmd.TextureVersion || cmd.Source.Width <= 0 || cmd.Source.Height <= 0)
            return Bounds(cmd);
        var (d, s, c) = (cmd.Dest, cmd.Source, known.Bounds);
        var (left, top) = (MathF.Max(s.X, c.Left), MathF.Max(s.Y, c.Top));
        var (right, bottom) = (MathF.Min(s.XMax, c.Right), MathF.Min(s.YMax, c.Bottom));
        if (right <= left || bottom <= top) return default;
        var kx = d.Width / s.Width;
        var ky = d.Height / s.Height;
        // Source rows run downwards, the screen's upwards; a source pixel more for the filter's reach.
        var tight = Rect.FromMinMax(
            new System.Numerics.Vector2(d.X + (left - s.X - 1) * kx, d.YMax - (bottom - s.Y + 1) * ky),
            new System.Numerics.Vector2(d.X + (right - s.X + 1) * kx, d.YMax - (top - s.Y - 1) * ky));
        if (cmd.Rotation == 0) return tight;
        // Turned around the centre of the whole rectangle, softened a little beyond its edges.
        return Turned(tight, d.Center, cmd.Rotation, MathF.Max(3 * MathF.Max(kx, ky), 3));
    }

    /// <summary>The rectangle a command draws in; a turned one is bounded by its turned corners.</summary>
    internal static Rect Bounds(in DrawCommand cmd) => cmd.Rotation == 0 ? cmd.Dest : Turned(cmd.Dest, cmd.Dest.Center, cmd.Rotation, 0);

    /// <summary>The bounds of a rectangle grown by <paramref name="grow"/> and turned around a point.</summary>
    private static Rect Turned(Rect r, System.Numerics.Vector2 around, float degrees, float grow)
    {
        var radians = degrees * MathF.PI / 180f;
        var (sin, cos) = (MathF.Sin(radians), MathF.Cos(radians));
        var min = new System.Numerics.Vector2(float.MaxValue);
        var max = new System.Numerics.Vector2(float.MinValue);
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        (corners[0], corners[1]) = (new(r.X - grow, r.Y - grow), new(r.XMax + grow, r.Y - grow));
        (corners[2], corners[3]) = (new(r.X - grow, r.YMax + grow), new(r.XMax + grow, r.YMax + grow));
        foreach (var corner in corners)
        {
            var v = corner - around;
            var p = around + new System.Numerics.Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
            min = System.Numerics.Vector2.Min(min, p);
            max = System.Numerics.Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }
}
