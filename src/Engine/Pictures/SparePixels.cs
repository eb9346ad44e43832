using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>
/// Pixel memory for a picture painted again and again at one size (a figure whose parts change). The memory of a
/// picture replaced by the next (<see cref="Replace"/>) is kept for the one after, so painting writes into pages
/// already mapped: fresh pages of a large picture must be faulted in and zeroed by the system first, which at
/// 1080x1920 costs more than painting a part. Memory freed otherwise (pixels left to the GPU alone) is freed. One
/// spare is kept at a time, and none after <see cref="Dispose"/>.
/// </summary>
public sealed class SparePixels : IDisposable
{
    private readonly object _lock = new();
    private (IntPtr Memory, long Bytes)? _spare;
    private bool _disposed;
    private bool _replacing;

    /// <summary>True while memory is kept for the next bitmap.</summary>
    internal bool HasSpare
    {
        get { lock (_lock) return _spare is not null; }
    }

    /// <summary>A bitmap of this kind over the spare memory when it fits, else over new memory; its pixels are not cleared.</summary>
    public SKBitmap Bitmap(SKImageInfo info)
    {
        var bytes = info.BytesSize64;
        var memory = IntPtr.Zero;
        lock (_lock)
        {
            if (_spare is { } spare && spare.Bytes == bytes) (memory, _spare) = (spare.Memory, null);
        }
        if (memory == IntPtr.Zero) memory = Marshal.AllocHGlobal((nint)bytes);
        var bitmap = new SKBitmap();
        // Called when the last bitmap sharing these pixels is disposed, on whichever thread that is.
        if (bitmap.InstallPixels(info, memory, info.RowBytes, (address, _) => Return(address, bytes))) return bitmap;
        bitmap.Dispose();
        Marshal.FreeHGlobal(memory);
        throw new InvalidOperationException($"cannot make a {info.Width}x{info.Height} bitmap");
    }

    /// <summary>
    /// Disposes a picture replaced by a new one; its memory becomes the spare when the picture was the last to hold
    /// it (nothing still reads it).
    /// </summary>
    public void Replace(IDisposable picture)
    {
        lock (_lock) _replacing = true;
        try { picture.Dispose(); }
        finally
        {
            lock (_lock) _replacing = false;
        }
    }

    private void Return(IntPtr memory, long bytes)
    {
        lock (_lock)
        {
            if (_replacing && !_disposed && _spare is null)
            {
                _spare = (memory, bytes);
                return;
            }
        }
        Marshal.FreeHGlobal(memory);
    }

    /// <summary>Frees the spare; memory of bitmaps still alive is freed when they are.</summary>
    public void Dispose()
    {
        IntPtr memory;
        lock (_lock)
        {
            _disposed = true;
            if (_spare is not { } spare) return;
            memory = spare.Memory;
            _spare = null;
        }
        Marshal.FreeHGlobal(memory);
    }
}
