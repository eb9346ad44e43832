using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>
/// A picture in memory: premultiplied RGBA8888 pixels held in a Skia bitmap stored top row first (a picture a
/// renderer paints, and a vector picture's raster, may hold the platform's BGRA order instead: the one the screen's
/// renderer draws from, see <see cref="ForPainting"/>).
/// Pixel coordinates given to GetPixel/SetPixel have the origin at the bottom left, like screen coordinates.
/// Renderers key their copies by <see cref="Id"/> and upload again when <see cref="Version"/> changes.
/// A picture the GPU has held unchanged for a while may leave its pixels there alone (<see cref="LeavePixelsWith"/>):
/// whoever reads them on the app thread later gets them back from the GPU.
/// </summary>
public sealed class Texture2D : IDisposable
{
    private static long _nextId;
    private SKBitmap? _bitmap;
    private Func<SKBitmap?>? _fromGpu;
    private bool _released;
    private int _width;
    private int _height;
    private int _pixelSharers;
    private Task? _painting;

    /// <summary>
    /// A transparent picture. Its pixels come zeroed from the allocator (fresh pages for a large one, touched only
    /// when painted, on whichever cores paint them) rather than cleared here.
    /// </summary>
    public Texture2D(int width, int height)
        : this(width, height, SKColorType.Rgba8888)
    {
    }

    /// <summary>A transparent picture in the pixel order given (RGBA, or the platform's native order; see <see cref="ForPainting"/>).</summary>
    public Texture2D(int width, int height, SKColorType order)
        : this(new SKBitmap(new SKImageInfo(Math.Max(1, width), Math.Max(1, height), PaintableOrder(order), SKAlphaType.Premul), SKBitmapAllocFlags.ZeroPixels), toRgba: false)
    {
    }

    private static SKColorType PaintableOrder(SKColorType order) => order is SKColorType.Rgba8888 or SKColorType.Bgra8888 ? order : SKColorType.Rgba8888;

    /// <summary>Wraps a bitmap (converted to premultiplied RGBA8888 when it is another format).</summary>
    public Texture2D(SKBitmap bitmap) : this(bitmap, toRgba: true)
    {
    }

    private Texture2D(SKBitmap bitmap, bool toRgba)
    {
        if (toRgba && (bitmap.ColorType != SKColorType.Rgba8888 || bitmap.AlphaType != SKAlphaType.Premul))
        {
            var converted = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(converted))
            {
                canvas.Clear(SKColors.Transparent);
                using var image = SKImage.FromBitmap(bitmap);
                canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest));
            }
            bitmap.Dispose();
            bitmap = converted;
        }
        SetBitmap(bitmap);
        Id = Interlocked.Increment(ref _nextId);
        LivePictures.Add(this);
    }

    /// <summary>
    /// An uncleared picture for a renderer to paint into, in the pixel order given (RGBA, or the platform's
    /// native order, which the software renderer draws from without converting), over the spare memory of an
    /// earlier picture when one is given.
    /// </summary>
    public static Texture2D ForPainting(int width, int height, SKColorType order, string name, SparePixels? spare = null)
    {
        var info = new SKImageInfo(Math.Max(1, width), Math.Max(1, height), PaintableOrder(order), SKAlphaType.Premul);
        var bitmap = spare?.Bitmap(info) ?? new SKBitmap(info);
        return new Texture2D(bitmap, toRgba: false) { Name = name };
    }

    public long Id { get; }
    public int Width => _released ? throw Released() : _width;
    public int Height => _released ? throw Released() : _height;
    public int Version { get; private set; }
    public bool IsReleased => _released;
    /// <summary>False while the only copy of the pixels is on the GPU.</summary>
    public bool PixelsInMemory => _bitmap is not null;
    /// <summary>A name for logs and caches (the resource key or file it came from).</summary>
    public string Name { get; set; } = "";

    public SKBitmap Bitmap
    {
        get
        {
            WaitPainted();
            return _bitmap ?? PixelsFromGpu();
        }
    }

    /// <summary>
    /// Its pixels are being painted on a worker (the first picture of a flattened group, painted while the frame
    /// that shows it is built and its other pictures copied): whoever reads them waits for the painting first.
    /// App thread only.
    /// </summary>
    internal void PaintedBy(Task painting) => _painting = painting;

    /// <summary>True while a worker is still painting the pixels (see <see cref="PaintedBy"/>).</summary>
    internal bool IsBeingPainted => _painting is { IsCompleted: false };

    /// <summary>Returns once a painting of the pixels on a worker has ended.</summary>
    internal void WaitPainted()
    {
        if (_painting is not { } painting) return;
        _painting = null;
        painting.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Returns once a painting of the pixels on a worker has ended, before they are freed or replaced: the
    /// painting's memory is never let go (or handed to the next picture as spare) while it writes, and the
    /// renderers are told of the release only once nothing paints the picture. A fault of that painting is of
    /// pixels nobody reads any more, so it is not thrown here.
    /// </summary>
    private void EndPainting()
    {
        if (_painting is not { } painting) return;
        _painting = null;
        try { painting.Wait(); }
        catch (AggregateException) { }
    }

    private SKBitmap PixelsFromGpu()
    {
        var bitmap = ReadBack();
        _fromGpu = null;
        SetBitmap(bitmap);
        return bitmap;
    }

    /// <summary>
    /// The pixels for a caller that only copies them, together with whether the caller owns them: the pixels in
    /// memory, or a copy read back from the GPU (on the app thread) while the GPU's stays the only one kept.
    /// </summary>
    internal (SKBitmap Pixels, bool Owned) PixelsToCopy()
    {
        WaitPainted();
        return _bitmap is { } kept ? (kept, false) : (ReadBack(), true);
    }

    private ObjectDisposedException Released() => new($"texture {Id} ({Name}) was released");

    private SKBitmap ReadBack()
    {
        if (_released) throw Released();
        var began = FrameTrace.Begins();
        var pixels = _fromGpu?.Invoke()
            ?? throw new InvalidOperationException($"texture {Id} ({Name}) has its pixels on the GPU only; they are read back on the app thread");
        FrameTrace.Ended(began, "read back", $"{Name} {_width}x{_height}");
        return pixels;
    }

    private void SetBitmap(SKBitmap bitmap)
    {
        _bitmap = bitmap;
        (_width, _height) = (bitmap.Width, bitmap.Height);
    }

    /// <summary>
    /// Frees the pixels in memory, leaving the GPU's copy as the only one; <paramref name="readBack"/> brings them back
    /// when they are read (null off the app thread). Not while a renderer draws straight from the pixels in memory.
    /// </summary>
    public bool LeavePixelsWith(Func<SKBitmap?> readBack)
    {
        EndPainting();
        if (_bitmap is null || _released || _pixelSharers > 0 || Repainted) return false;
        _bitmap.Dispose();
        _bitmap = null;
        _fromGpu = readBack;
        return true;
    }

    /// <summary>
    /// A picture the next painting of its size is painted from (a figure that changes part by part): its pixels stay
    /// in memory when the GPU holds a copy, since reading them back would cost more than painting whole.
    /// </summary>
    public bool Repainted { get; set; }

    /// <summary>
    /// For a picture painted to replace an earlier one of its size: the earlier picture's id and the rows (from the
    /// top) where they differ, so a renderer whose copy of the earlier one is let go with it changes only those.
    /// </summary>
    public (long Earlier, int FirstRow, int Rows)? ChangedRows { get; set; }

    /// <summary>A renderer draws straight from the pixels in memory (until <see cref="StopSharingPixels"/>): they stay.</summary>
    internal void SharePixels() => Interlocked.Increment(ref _pixelSharers);

    internal void StopSharingPixels() => Interlocked.Decrement(ref _pixelSharers);

    /// <summary>Marks the pixels changed so renderers upload them again.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// The bounds of the pixels that are not fully transparent, as a renderer last found them, and the version they
    /// belong to: kept with the picture so every renderer (and a picture shown again) scans it only once.
    /// </summary>
    internal (int Version, SKRectI Bounds)? ScannedContent { get; set; }

    /// <summary>Where the pixels are, block by block of rows, for the version given (see <see cref="ScannedContent"/>).</summary>
    internal (int Version, ContentRows Rows)? ScannedRows { get; set; }

    public Color GetPixel(int x, int y)
    {
        var c = Bitmap.GetPixel(x, Height - 1 - y);
        return Color.FromBytes(c.Red, c.Green, c.Blue, c.Alpha);
    }

    public void SetPixel(int x, int y, Color color)
    {
        Bitmap.SetPixel(x, Height - 1 - y, ToSk(color));
    }

    public void Fill(Color color)
    {
        Bitmap.Erase(ToSk(color));
        Apply();
    }

    /// <summary>
    /// Replaces the pixels (and the size) with a decoded PNG, JPEG, WebP or GIF (first frame); false, with the
    /// texture unchanged, when the bytes are no picture. The id stays, the version changes, so renderers upload again.
    /// </summary>
    public bool LoadImage(byte[] bytes) => LoadImage(bytes, completeOnly: false);

    /// <summary>
    /// Loads a picture file's pixels; with <paramref name="completeOnly"/> a truncated or damaged file loads nothing
    /// (a file the app stored whole that no longer decodes whole is damaged, and half a picture is no use).
    /// </summary>
    public bool LoadImage(byte[] bytes, bool completeOnly)
    {
        var decoded = completeOnly ? PictureCodec.DecodeCompleteBitmap(bytes, Name) : PictureCodec.DecodeBitmap(bytes, Name);
        if (decoded is null) return false;
        EndPainting();
        _bitmap?.Dispose();
        _fromGpu = null;
        SetBitmap(decoded);
        Apply();
        return true;
    }

    /// <summary>New transparent pixels, of another size when a clip is decoded at a new size; renderers upload again.</summary>
    internal void Resize(int width, int height)
    {
        // New pixels replace the old ones whole, so pixels on the GPU alone are not read back for it.
        EndPainting();
        var resized = new SKBitmap(new SKImageInfo(Math.Max(1, width), Math.Max(1, height), _bitmap?.ColorType ?? SKColorType.Rgba8888, SKAlphaType.Premul), SKBitmapAllocFlags.ZeroPixels);
        _bitmap?.Dispose();
        _fromGpu = null;
        SetBitmap(resized);
        Apply();
    }

    /// <summary>The pixels as PNG file bytes.</summary>
    public byte[] EncodeToPng() => PictureCodec.EncodePng(this);

    /// <summary>A new texture holding a copy of a rectangle of this one (origin bottom left, clamped to the texture).</summary>
    public Texture2D CopyRect(RectInt rect) => PictureCodec.CopyRect(this, rect);

    internal static SKColor ToSk(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));

    /// <summary>Frees the pixels and tells the renderers to forget their copies.</summary>
    public void Dispose()
    {
        if (_released) return;
        EndPainting();
        _released = true;
        _bitmap?.Dispose();
        _bitmap = null;
        _fromGpu = null;
        LivePictures.Remove(Id);
        if (EngineHost.HasCurrent) EngineHost.Current.TextureReleased(Id);
    }

    public override string ToString() => $"Texture2D#{Id}({Name} {(_released ? "released" : $"{Width}x{Height}")})";
}
