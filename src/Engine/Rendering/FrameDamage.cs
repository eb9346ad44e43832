using System.Runtime.InteropServices;

namespace Tamblewick.Engine;

/// <summary>
/// Works out which part of the screen a draw list changes compared with the list drawn before it, so a renderer
/// that keeps its last frame can redraw only that part. Commands equal at the start and at the end of both lists
/// are left alone; the commands between (in either list) damage the screen where they draw, within the clip they
/// draw in, and a clip pushed or popped between them damages its rectangle (what follows is clipped differently).
/// </summary>
public sealed class FrameDamage
{
    private List<DrawCommand> _last = new();
    private List<DrawCommand> _next = new();
    private readonly Stack<Rect> _clips = new();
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

        Rect? damage = null;
        Damage(a, prefix, a.Length - suffix, ref damage);
        Damage(b, prefix, b.Length - suffix, ref damage);
        if (damage is not { } d) return Extent.Nothing;
        // A pixel around the edges for antialiased and half-pixel-rounded drawing.
        var x0 = Math.Max(0, (int)MathF.Floor(d.X) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(d.Y) - 1);
        var x1 = Math.Min(width, (int)MathF.Ceiling(d.XMax) + 1);
        var y1 = Math.Min(height, (int)MathF.Ceiling(d.YMax) + 1);
        if (x1 <= x0 || y1 <= y0) return Extent.Nothing;
        region = new RectInt(x0, y0, x1 - x0, y1 - y0);
        // Redrawing most of the screen through a clip costs more than drawing all of it.
        return (long)region.Width * region.Height * 10 > (long)width * height * 6 ? Extent.Whole : Extent.Part;
    }

    /// <summary>Adds what the commands from <paramref name="from"/> to <paramref name="to"/> touch, clipped as they are drawn.</summary>
    private void Damage(ReadOnlySpan<DrawCommand> commands, int from, int to, ref Rect? damage)
    {
        _clips.Clear();
        for (var i = 0; i < to; i++)
        {
            var cmd = commands[i];
            var changed = i >= from;
            switch (cmd.Kind)
            {
                case DrawKind.PushClip:
                    var clip = _clips.Count > 0 ? _clips.Peek().Intersect(cmd.Dest) : cmd.Dest;
                    _clips.Push(clip);
                    if (changed) Add(ref damage, clip);
                    break;
                case DrawKind.PopClip:
                    if (_clips.Count == 0) break;
                    var popped = _clips.Pop();
                    if (changed) Add(ref damage, popped);
                    break;
                default:
                    if (!changed) break;
                    var bounds = Bounds(cmd);
                    Add(ref damage, _clips.Count > 0 ? _clips.Peek().Intersect(bounds) : bounds);
                    break;
            }
        }
    }

    private static void Add(ref Rect? damage, Rect r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        damage = damage is { } d
            ? Rect.FromMinMax(System.Numerics.Vector2.Min(d.Min, r.Min), System.Numerics.Vector2.Max(d.Max, r.Max))
            : r;
    }

    /// <summary>The rectangle a command draws in; a turned one is bounded by its turned corners.</summary>
    internal static Rect Bounds(in DrawCommand cmd)
    {
        var r = cmd.Dest;
        if (cmd.Rotation == 0) return r;
        var radians = cmd.Rotation * MathF.PI / 180f;
        var (sin, cos) = (MathF.Abs(MathF.Sin(radians)), MathF.Abs(MathF.Cos(radians)));
        var halfW = (r.Width * cos + r.Height * sin) / 2;
        var halfH = (r.Width * sin + r.Height * cos) / 2;
        var c = r.Center;
        return new Rect(c.X - halfW, c.Y - halfH, halfW * 2, halfH * 2);
    }
}
