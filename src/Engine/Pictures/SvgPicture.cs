using SkiaSharp;
using Svg.Skia;

namespace Tamblewick.Engine;

/// <summary>
/// SVG artwork that rasterises at the size it is drawn. Rasters are kept for a few sizes, each rounded up to a
/// multiple of <see cref="SizeStep"/> pixels, so a picture that grows or shrinks in an animation is not rasterised
/// again every frame; older sizes are released.
/// </summary>
public sealed class SvgPicture : IVectorPicture, IDisposable
{
    public const int SizeStep = 8;
    public const int MaxCachedSizes = 3;
    /// <summary>Rasters are capped at this many pixels a side.</summary>
    public const int MaxSide = 8192;

    private readonly SKSvg _svg;
    private readonly SKPicture _picture;
    private readonly SKRect _bounds;
    private readonly List<Raster> _rasters = new();
    private long _uses;

    private SvgPicture(SKSvg svg, SKPicture picture, string name)
    {
        _svg = svg;
        _picture = picture;
        _bounds = picture.CullRect;
        Name = name;
    }

    public string Name { get; }
    public float Width => _bounds.Width;
    public float Height => _bounds.Height;
    /// <summary>How many raster sizes are held now.</summary>
    public int CachedSizeCount => _rasters.Count;
    public bool IsDisposed { get; private set; }

    /// <summary>Parses SVG text; null when it is no drawable SVG.</summary>
    public static SvgPicture? FromText(string svgText, string name = "")
    {
        SKSvg? svg = null;
        try
        {
            svg = new SKSvg();
            var picture = svg.FromSvg(svgText);
            if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            {
                svg.Dispose();
                return null;
            }
            return new SvgPicture(svg, picture, name);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            svg?.Dispose();
            Debug.LogWarning($"[SvgPicture] cannot read {name}: {ex.Message}");
            return null;
        }
    }

    public static SvgPicture? FromFile(string path)
    {
        try
        {
            return File.Exists(path) ? FromText(File.ReadAllText(path), path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[SvgPicture] cannot read {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>The size a raster for this request is made at: each side rounded up to a multiple of the step.</summary>
    public static (int Width, int Height) BucketSize(int pixelWidth, int pixelHeight) =>
        (RoundUp(pixelWidth), RoundUp(pixelHeight));

    private static int RoundUp(int v) => Math.Min(MaxSide, Math.Max(1, (v + SizeStep - 1) / SizeStep) * SizeStep);

    /// <summary>A raster at least as large as asked (rounded up to the size step), stretched to fill it.</summary>
    public Texture2D Rasterise(int pixelWidth, int pixelHeight)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var (w, h) = BucketSize(pixelWidth, pixelHeight);
        var frame = CurrentFrame();
        foreach (var r in _rasters)
        {
            if (r.Width != w || r.Height != h || r.Texture.IsReleased) continue;
            r.LastUse = ++_uses;
            r.Frame = frame;
            return r.Texture;
        }
        var texture = Draw(w, h);
        _rasters.Add(new Raster(w, h, texture) { LastUse = ++_uses, Frame = frame });
        Trim(frame);
        return texture;
    }

    private Texture2D Draw(int w, int h)
    {
        var texture = new Texture2D(w, h) { Name = $"{Name}@{w}x{h}" };
        using (var canvas = new SKCanvas(texture.Bitmap))
        {
            canvas.Scale(w / _bounds.Width, h / _bounds.Height);
            canvas.Translate(-_bounds.Left, -_bounds.Top);
            canvas.DrawPicture(_picture);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Drops the least recently used sizes beyond the limit, but never one handed out in this frame.</summary>
    private void Trim(long frame)
    {
        while (_rasters.Count > MaxCachedSizes)
        {
            var oldest = _rasters.Where(r => r.Frame != frame).MinBy(r => r.LastUse);
            if (oldest is null) return;
            _rasters.Remove(oldest);
            oldest.Texture.Dispose();
        }
    }

    /// <summary>The host's frame number; without a host every call counts as a frame of its own.</summary>
    private long CurrentFrame() => EngineHost.HasCurrent ? EngineHost.Current.Clock.FrameCount : -1 - _uses;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (var r in _rasters) r.Texture.Dispose();
        _rasters.Clear();
        _svg.Dispose();
    }

    private sealed class Raster(int width, int height, Texture2D texture)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public Texture2D Texture { get; } = texture;
        public long LastUse { get; set; }
        public long Frame { get; set; }
    }
}
