using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>
/// Rasterises labels: a texture of exactly the box's size with the laid-out text in the request's colour.
/// Rasters are cached by what decides their look; the least recently used are disposed past the capacity, but
/// never one handed out in the current frame (it may be in the frame's draw list).
/// </summary>
public static class TextRenderer
{
    public const int Capacity = 300;

    private static readonly object Lock = new();
    private static readonly Dictionary<TextKey, LinkedListNode<CachedText>> Cache = new();
    private static readonly LinkedList<CachedText> Recent = new();

    static TextRenderer()
    {
        EngineHost.Created += _ => ClearCache();
    }

    /// <summary>Rasters held now.</summary>
    public static int CachedCount
    {
        get { lock (Lock) return Cache.Count; }
    }

    /// <summary>The label's raster; the same request gives the same texture while it stays cached. Do not dispose it.</summary>
    public static Texture2D Render(in TextRequest request)
    {
        var key = TextKey.Of(request);
        var frame = EngineHost.HasCurrent ? EngineHost.Current.Clock.FrameCount : -1;
        lock (Lock)
        {
            if (Cache.TryGetValue(key, out var node) && !node.Value.Texture.IsReleased)
            {
                Recent.Remove(node);
                Recent.AddFirst(node);
                node.Value.Frame = frame;
                return node.Value.Texture;
            }
            // While a frame's draw list is built, first rasters are painted together at its end, on all cores.
            var batch = RasterBatch.Current;
            var texture = batch is null ? Rasterise(request) : NewRaster(request);
            if (batch is not null)
            {
                var copy = request;
                batch.Add(() => Paint(copy, texture));
            }
            if (node is not null) Remove(node);
            var added = Recent.AddFirst(new CachedText(key, texture) { Frame = frame });
            Cache[key] = added;
            Trim(frame);
            return texture;
        }
    }

    /// <summary>True when the request's raster is cached (made for a label, or ahead of one).</summary>
    internal static bool IsCached(in TextRequest request)
    {
        var key = TextKey.Of(request);
        lock (Lock) return Cache.TryGetValue(key, out var node) && !node.Value.Texture.IsReleased;
    }

    /// <summary>
    /// Makes the label's raster ahead, on a worker, for a frame that will ask for it: painted outside the cache's lock
    /// (a frame asking for other labels meanwhile does not wait for it) and then cached as <see cref="Render"/> would.
    /// The raster made, or none when it is cached already.
    /// </summary>
    public static Texture2D? Prepare(in TextRequest request)
    {
        if (IsCached(request)) return null;
        var key = TextKey.Of(request);
        var texture = Rasterise(request);
        var frame = EngineHost.HasCurrent ? EngineHost.Current.Clock.FrameCount : -1;
        lock (Lock)
        {
            if (Cache.TryGetValue(key, out var node))
            {
                if (!node.Value.Texture.IsReleased)
                {
                    // Made meanwhile by a frame, which may show it already.
                    texture.Dispose();
                    return null;
                }
                Remove(node);
            }
            Cache[key] = Recent.AddFirst(new CachedText(key, texture) { Frame = frame });
            Trim(frame);
        }
        return texture;
    }

    /// <summary>
    /// Frees the raster of a request that will not be asked for again (a count that has moved on), unless it was
    /// handed out in this frame; a label that still shows it makes it again.
    /// </summary>
    public static void Forget(in TextRequest request)
    {
        var key = TextKey.Of(request);
        var frame = EngineHost.HasCurrent ? EngineHost.Current.Clock.FrameCount : -1;
        lock (Lock)
            if (Cache.TryGetValue(key, out var node) && (node.Value.Frame != frame || frame < 0)) Remove(node);
    }

    /// <summary>The size of the laid-out text (at the best-fit size when the request asks for best fit).</summary>
    public static (float Width, float Height) Measure(in TextRequest request)
    {
        var layout = TextLayout.Create(request);
        return (layout.Width, layout.Height);
    }

    /// <summary>Draws the request into a new texture, uncached; the caller owns it.</summary>
    public static Texture2D Rasterise(in TextRequest request)
    {
        var texture = NewRaster(request);
        Paint(request, texture);
        return texture;
    }

    private static Texture2D NewRaster(in TextRequest request) =>
        new(request.BoxWidth, request.BoxHeight) { Name = $"text:{Shorten(request.Text)}" };

    /// <summary>Draws the laid-out text over a new raster of the box's size (any thread).</summary>
    private static void Paint(in TextRequest request, Texture2D texture)
    {
        if (string.IsNullOrEmpty(request.Text) || request.Color.A <= 0) return;
        var began = FrameTrace.Begins();
        var layout = TextLayout.Create(request);
        var fonts = new Dictionary<SKTypeface, SKFont>();
        try
        {
            using var canvas = new SKCanvas(texture.Bitmap);
            using var paint = new SKPaint { IsAntialias = true, Color = SoftwareRenderer.ToSkColor(request.Color) };
            var top = layout.TopKeepingInkInside(VerticalStart(request.Align, layout.Height, request.BoxHeight), request.BoxHeight);
            for (var i = 0; i < layout.Lines.Count; i++)
            {
                var line = layout.Lines[i];
                var left = HorizontalStart(request.Align, line.Width, request.BoxWidth);
                var baseline = top + layout.Ascent + i * layout.LineStep;
                foreach (var run in line.Runs)
                {
                    if (run.Glyphs.Glyphs.Length == 0) continue;
                    if (!fonts.TryGetValue(run.Typeface, out var font))
                        fonts[run.Typeface] = font = TextLayout.CreateFont(run.Typeface, layout.FontSize);
                    var ids = MemoryMarshal.AsBytes(run.Glyphs.Glyphs.AsSpan());
                    using var blob = SKTextBlob.CreatePositioned(ids, SKTextEncoding.GlyphId, font, run.Glyphs.Positions);
                    if (blob is not null) canvas.DrawText(blob, left + run.X, baseline, paint);
                }
            }
        }
        finally
        {
            foreach (var f in fonts.Values) f.Dispose();
        }
        texture.Apply();
        FrameTrace.Ended(began, "text", texture.Name);
    }

    /// <summary>Frees every cached raster.</summary>
    public static void ClearCache()
    {
        lock (Lock)
        {
            foreach (var c in Recent) c.Texture.Dispose();
            Recent.Clear();
            Cache.Clear();
        }
    }

    private static float HorizontalStart(TextAlign align, float width, float box) => align switch
    {
        TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => 0,
        TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => box - width,
        _ => (box - width) / 2,
    };

    /// <summary>The top of the text block in the box (y down), for the alignment's row.</summary>
    private static float VerticalStart(TextAlign align, float height, float box) => align switch
    {
        TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => 0,
        TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => box - height,
        _ => (box - height) / 2,
    };

    private static void Trim(long frame)
    {
        var node = Recent.Last;
        while (Cache.Count > Capacity && node is not null)
        {
            var previous = node.Previous;
            if (node.Value.Frame != frame || frame < 0) Remove(node);
            node = previous;
        }
    }

    private static void Remove(LinkedListNode<CachedText> node)
    {
        Recent.Remove(node);
        Cache.Remove(node.Value.Key);
        node.Value.Texture.Dispose();
    }

    private static string Shorten(string? text) =>
        string.IsNullOrEmpty(text) ? "" : text.Length <= 24 ? text : text[..24] + "…";

    private sealed class CachedText(TextKey key, Texture2D texture)
    {
        public TextKey Key { get; } = key;
        public Texture2D Texture { get; } = texture;
        public long Frame { get; set; }
    }

    /// <summary>A request with its font reduced to what decides the look, so equal fonts from different loads match.</summary>
    private readonly record struct TextKey(
        string Text, string Families, bool Bold, float FontSize, Color Color, TextAlign Align, bool Wrap, bool BestFit,
        float MinFontSize, float MaxFontSize, int BoxWidth, int BoxHeight, float LineSpacing)
    {
        public static TextKey Of(in TextRequest r) => new(
            r.Text ?? "", r.Font is null ? "" : string.Join('\n', r.Font.Families), r.Font?.Bold ?? false,
            r.BestFit ? 0 : r.FontSize, r.Color, r.Align, r.Wrap, r.BestFit,
            r.BestFit ? r.MinFontSize : 0, r.BestFit ? r.MaxFontSize : 0, r.BoxWidth, r.BoxHeight, r.LineSpacing);
    }
}
