using Raylib_cs;
using SkiaSharp;
using FrameTrace = Tamblewick.Engine.FrameTrace;
using EngineTexture = Tamblewick.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Tamblewick.Desktop;

/// <summary>
/// The GPU copies of engine textures: uploaded once per texture version, with mipmaps made the first time a
/// texture is drawn much smaller than it is. Copies of textures not drawn for a while are freed, so textures
/// the app lets go of without disposing them do not pile up on the GPU. A texture uploaded for the first time
/// leaves its pixels here alone: its copy in memory is freed, and reading it on the app thread reads the GPU's
/// back (from then on it keeps both: something reads or changes it). A copy that is the only one stays while the
/// texture lives, and goes when it is released or collected.
/// </summary>
public sealed class GpuTextures : IDisposable
{
    private const int UnusedFrames = 240;

    /// <summary>The thread that draws the frames: the only one that reads pixels back.</summary>
    private int _glThread = Environment.CurrentManagedThreadId;

    private readonly Dictionary<long, Entry> _entries = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>Counts of uploads (first or new version), for benchmarks and tests.</summary>
    public long Uploads { get; private set; }

    /// <summary>Bytes of pixels held on the GPU (mipmaps included), for benchmarks and tests.</summary>
    public long Bytes => _entries.Values.Sum(e => (long)e.Gpu.Width * e.Gpu.Height * 4 * (e.Mipmapped ? 4 : 3) / 3);

    /// <summary>The copies held, for benchmarks: the texture's name, bytes, and frames since it was last drawn.</summary>
    public IEnumerable<(string Name, long Bytes, long Unused)> Describe() =>
        _entries.Values.Select(e => (e.Texture?.Name ?? "(collected)", (long)e.Gpu.Width * e.Gpu.Height * 4 * (e.Mipmapped ? 4 : 3) / 3, _frame - e.LastFrame));

    public void BeginFrame()
    {
        _frame++;
        _glThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>The GPU texture for an engine texture, uploading it first when needed.</summary>
    public GpuTexture Get(EngineTexture texture, bool minified)
    {
        if (!_entries.TryGetValue(texture.Id, out var entry) || !entry.Holds(texture))
        {
            if (entry is not null) Unload(texture.Id);
            var began = FrameTrace.Begins();
            entry = new Entry(texture, UploadNew(texture), texture.Version);
            FrameTrace.Ended(began, "upload", texture.Name);
            _entries[texture.Id] = entry;
            var uploaded = entry;
            texture.LeavePixelsWith(() => ReadBack(uploaded));
        }
        else if (entry.Version != texture.Version)
        {
            Update(entry, texture);
        }
        if (minified && !entry.Mipmapped)
        {
            Raylib.GenTextureMipmaps(ref entry.Gpu);
            Raylib.SetTextureFilter(entry.Gpu, TextureFilter.Trilinear);
            entry.Mipmapped = true;
        }
        entry.LastFrame = _frame;
        return entry.Gpu;
    }

    /// <summary>Uploads a texture not drawn yet (one made ahead for a screen that opens later); false when it was uploaded already.</summary>
    public bool UploadAhead(EngineTexture texture)
    {
        if (texture.IsReleased || (_entries.TryGetValue(texture.Id, out var entry) && entry.Holds(texture))) return false;
        Get(texture, minified: false);
        return true;
    }

    public void Forget(long textureId) => Unload(textureId);

    /// <summary>Frees copies of released textures and of textures not drawn for a while, unless the copy is the only one.</summary>
    public void DropUnused()
    {
        if (_frame % 60 != 0) return;
        var stale = new List<long>();
        foreach (var (id, entry) in _entries)
        {
            if (entry.Texture is not { IsReleased: false } texture) stale.Add(id);
            else if (texture.PixelsInMemory && _frame - entry.LastFrame > UnusedFrames) stale.Add(id);
        }
        foreach (var id in stale) Unload(id);
    }

    /// <summary>The pixels of a texture whose only copy is here, read back (app thread only; none elsewhere).</summary>
    private SKBitmap? ReadBack(Entry entry)
    {
        if (Environment.CurrentManagedThreadId != _glThread) return null;
        var image = Raylib.LoadImageFromTexture(entry.Gpu);
        try
        {
            var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            unsafe
            {
                var rowBytes = image.Width * 4;
                for (var y = 0; y < image.Height; y++)
                    Buffer.MemoryCopy((byte*)image.Data + (long)y * rowBytes, (byte*)bitmap.GetPixels() + (long)y * bitmap.RowBytes, rowBytes, rowBytes);
            }
            return bitmap;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var id in _entries.Keys.ToList()) Unload(id);
    }

    private void Update(Entry entry, EngineTexture texture)
    {
        var bitmap = texture.Bitmap;
        if (bitmap.Width != entry.Gpu.Width || bitmap.Height != entry.Gpu.Height)
        {
            Raylib.UnloadTexture(entry.Gpu);
            entry.Gpu = Upload(bitmap);
            entry.Mipmapped = false;
        }
        else
        {
            WithTightPixels(bitmap, pixels => { unsafe { Raylib.UpdateTexture(entry.Gpu, (void*)pixels); } });
            Uploads++;
            if (entry.Mipmapped) Raylib.GenTextureMipmaps(ref entry.Gpu);
        }
        entry.Version = texture.Version;
    }

    /// <summary>
    /// The first copy of a texture. A picture painted from an earlier one that is released now takes over the
    /// earlier one's copy, where only the rows that differ are written: writing into it costs less than a new copy,
    /// whose memory the driver must map and clear first.
    /// </summary>
    private GpuTexture UploadNew(EngineTexture texture)
    {
        var bitmap = texture.Bitmap;
        if (texture.ChangedRows is not { } changed || !_entries.TryGetValue(changed.Earlier, out var earlier)
            || earlier.Texture is not { IsReleased: true } || earlier.Mipmapped
            || earlier.Gpu.Width != bitmap.Width || earlier.Gpu.Height != bitmap.Height)
            return Upload(bitmap);
        _entries.Remove(changed.Earlier);
        var gpu = earlier.Gpu;
        if (bitmap.RowBytes == bitmap.Width * 4 && bitmap.ColorType == SKColorType.Rgba8888)
        {
            if (changed.Rows > 0)
                unsafe
                {
                    var rows = (byte*)bitmap.GetPixels() + (long)changed.FirstRow * bitmap.RowBytes;
                    Raylib.UpdateTextureRec(gpu, new Rectangle(0, changed.FirstRow, bitmap.Width, changed.Rows), rows);
                }
        }
        else WithTightPixels(bitmap, pixels => { unsafe { Raylib.UpdateTexture(gpu, (void*)pixels); } });
        Uploads++;
        return gpu;
    }

    private GpuTexture Upload(SKBitmap bitmap)
    {
        var gpu = default(GpuTexture);
        WithTightPixels(bitmap, pixels =>
        {
            unsafe
            {
                var image = new Image
                {
                    Data = (void*)pixels,
                    Width = bitmap.Width,
                    Height = bitmap.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu = Raylib.LoadTextureFromImage(image);
            }
        });
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        // Bilinear sampling at the edges must not pull in the opposite edge.
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        Uploads++;
        return gpu;
    }

    /// <summary>
    /// Hands the bitmap's pixels as RGBA rows without padding, copying only when its rows are padded or its pixels
    /// are in another order (a picture painted in the software renderer's order).
    /// </summary>
    private static void WithTightPixels(SKBitmap bitmap, Action<IntPtr> use)
    {
        var rowBytes = bitmap.Width * 4;
        if (bitmap.RowBytes == rowBytes && bitmap.ColorType == SKColorType.Rgba8888)
        {
            use(bitmap.GetPixels());
            return;
        }
        var tight = new byte[rowBytes * bitmap.Height];
        unsafe
        {
            fixed (byte* p = tight)
            {
                var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
                using var pixmap = bitmap.PeekPixels();
                pixmap.ReadPixels(info, (IntPtr)p, rowBytes);
                use((IntPtr)p);
            }
        }
    }

    private void Unload(long id)
    {
        if (!_entries.TryGetValue(id, out var entry)) return;
        // A live texture whose only copy this is takes its pixels back first (the window closing, a host ending).
        if (entry.Texture is { IsReleased: false, PixelsInMemory: false } texture) _ = texture.Bitmap;
        _entries.Remove(id);
        Raylib.UnloadTexture(entry.Gpu);
    }

    /// <summary>
    /// A texture's copy here. The texture is followed weakly, so one the app drops without disposing it is still
    /// collected and its copy freed, also while this copy is its only one.
    /// </summary>
    private sealed class Entry(EngineTexture source, GpuTexture gpu, int version)
    {
        private readonly WeakReference<EngineTexture> _source = new(source);

        public EngineTexture? Texture => _source.TryGetTarget(out var t) ? t : null;
        public bool Holds(EngineTexture texture) => ReferenceEquals(Texture, texture);
        public GpuTexture Gpu = gpu;
        public int Version { get; set; } = version;
        public bool Mipmapped { get; set; }
        public long LastFrame { get; set; }
    }
}
