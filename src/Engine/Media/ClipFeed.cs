using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>
/// An animated picture streamed into one display texture: frames are decoded a few ahead on a worker
/// (<see cref="ClipStream"/>), and the owner moves playback on with <see cref="Advance"/> and shows the frame due
/// with <see cref="Show"/>. Only the display and the few frames ahead are in memory, however long the clip is.
/// </summary>
public sealed class ClipFeed : IDisposable
{
    private readonly ClipStream _stream;
    private long _advanced; // frames moved on since the start, counting loops
    private long _taken;    // frames taken from the decoder since the start

    private readonly Task _displayTouched;

    private ClipFeed(ClipStream stream, Texture2D display)
    {
        _stream = stream;
        Display = display;
        _displayTouched = TouchPixels(display);
    }

    /// <summary>
    /// The display's pixels come as fresh pages, mapped in by the first write: the first frame's copy took the app
    /// thread 8-9 ms while other threads mapped memory too. A worker writes them first (transparent, as they are).
    /// </summary>
    private static Task TouchPixels(Texture2D display) => Task.Run(() => display.Bitmap.Erase(SKColors.Transparent));

    /// <summary>
    /// Opens a clip file, decoded for the size it is drawn at when that is known (see <see cref="ShowAt"/>); null (with
    /// the reason) when it is missing or no animated picture we can play.
    /// </summary>
    public static ClipFeed? Open(string path, bool loop, string name, out string? error, System.Numerics.Vector2 drawnSize = default)
    {
        var stream = ClipStream.Open(path, loop, out error, drawnSize.X >= 1 && drawnSize.Y >= 1 ? FitSize(drawnSize) : null);
        if (stream is null) return null;
        // Transparent until the first frame arrives, so nothing flashes before it.
        var (w, h) = stream.OutputSize;
        return new ClipFeed(stream, new Texture2D(w, h) { Name = name });
    }

    private static (int, int) FitSize(System.Numerics.Vector2 drawn) => ((int)MathF.Ceiling(drawn.X), (int)MathF.Ceiling(drawn.Y));

    /// <summary>The texture the frames are shown in; it belongs to the feed.</summary>
    public Texture2D Display { get; }
    /// <summary>How long each frame shows, in seconds.</summary>
    public float[] Durations => _stream.Durations;
    public int FrameCount => _stream.FrameCount;
    /// <summary>The index of the frame due now.</summary>
    public int Frame { get; private set; }

    /// <summary>Moves playback to the next frame; false at the end of the clip (with <paramref name="loop"/>, back to the first).</summary>
    public bool Advance(bool loop)
    {
        if (Frame + 1 < FrameCount) Frame++;
        else if (loop) Frame = 0;
        else return false;
        _advanced++;
        return true;
    }

    /// <summary>Takes the decoded frames up to the one due and shows the latest; true while the due frame has not arrived.</summary>
    public bool Show()
    {
        SKBitmap? latest = null;
        while (_taken <= _advanced && _stream.TryTake(out _, out var bitmap))
        {
            if (latest is not null) _stream.Recycle(latest);
            latest = bitmap;
            _taken++;
        }
        if (latest is not null)
        {
            _displayTouched.Wait();
            // New pixels in place of those the GPU alone keeps: the frame replaces them whole, so they are not read back.
            if (latest.Width != Display.Width || latest.Height != Display.Height || !Display.PixelsInMemory) Display.Resize(latest.Width, latest.Height);
            using (var pixmap = latest.PeekPixels()) pixmap.ReadPixels(Display.Bitmap.Info, Display.Bitmap.GetPixels(), Display.Bitmap.RowBytes);
            Display.Apply();
            _stream.Recycle(latest);
        }
        return _taken <= _advanced;
    }

    /// <summary>
    /// Decodes the next frames at the size the clip is drawn (in pixels), up to its own size: a clip shown smaller than
    /// it is stored then holds no more pixels than it shows. A change of a pixel (rounding) is let be.
    /// </summary>
    public void ShowAt(float width, float height)
    {
        if (width < 1 || height < 1) return;
        var (w, h) = FitSize(new System.Numerics.Vector2(width, height));
        (w, h) = (Math.Min(_stream.Width, w), Math.Min(_stream.Height, h));
        var (ow, oh) = _stream.OutputSize;
        if (Math.Abs(w - ow) > ResizeSlack || Math.Abs(h - oh) > ResizeSlack) _stream.ScaleTo(w, h);
    }

    private const int ResizeSlack = 1;

    /// <summary>True once any frame was shown.</summary>
    public bool Started => _taken > 0;

    public void Dispose()
    {
        _displayTouched.Wait();
        _stream.Dispose();
        Display.Dispose();
    }
}
