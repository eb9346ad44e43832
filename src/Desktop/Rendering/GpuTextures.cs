using Raylib_cs;
using SkiaSharp;
using EngineTexture = Tamblewick.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Tamblewick.Desktop;

/// <summary>
/// The GPU copies of engine textures: uploaded once per texture version, with mipmaps made the first time a
/// texture is drawn much smaller than it is. Copies of textures not drawn for a while are freed, so textures
/// the app lets go of without disposing them do not pile up on the GPU.
/// </summary>
public sealed class GpuTextures : IDisposable
{
    private const int UnusedFrames = 240;

    private readonly Dictionary<long, Entry> _entries = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>Counts of uploads (first or new version), for benchmarks and tests.</summary>
    public long Uploads { get; private set; }

    /// <summary>Bytes of pixels held on the GPU (mipmaps included), for benchmarks and tests.</summary>
    public long Bytes => _entries.Values.Sum(e => (long)e.Gpu.Width * e.Gpu.Height * 4 * (e.Mipmapped ? 4 : 3) / 3);

    public void BeginFrame() => _frame++;

    /// <summary>The GPU texture for an engine texture, uploading it first when needed.</summary>
    public GpuTexture Get(EngineTexture texture, bool minified)
    {
        if (!_entries.TryGetValue(texture.Id, out var entry) || !ReferenceEquals(entry.Source, texture))
        {
            if (entry is not null) Unload(texture.Id);
            entry = new Entry(texture, Upload(texture.Bitmap), texture.Version);
            _entries[texture.Id] = entry;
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

    public void Forget(long textureId) => Unload(textureId);

    /// <summary>Frees copies of released textures and of textures not drawn for a while.</summary>
    public void DropUnused()
    {
        if (_frame % 60 != 0) return;
        var stale = _entries.Where(kv => kv.Value.Source.IsReleased || _frame - kv.Value.LastFrame > UnusedFrames)
            .Select(kv => kv.Key).ToList();
        foreach (var id in stale) Unload(id);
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
        if (!_entries.Remove(id, out var entry)) return;
        Raylib.UnloadTexture(entry.Gpu);
    }

    private sealed class Entry(EngineTexture source, GpuTexture gpu, int version)
    {
        public EngineTexture Source { get; } = source;
        public GpuTexture Gpu = gpu;
        public int Version { get; set; } = version;
        public bool Mipmapped { get; set; }
        public long LastFrame { get; set; }
    }
}
