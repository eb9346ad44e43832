using System.Threading.Channels;
using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>
/// An animated picture (GIF or WebP) decoded frame by frame on a worker thread, a few frames ahead of playback, so
/// a long clip never sits in memory whole and no frame waits for its decoding. The file is mapped, not read; its
/// frame count and durations are known at once. Frames come out in order, fully composited (each frame's disposal
/// applied), as bitmaps the caller hands back with <see cref="Recycle"/> once shown. A clip drawn smaller than it
/// is stored comes out at the size it is drawn (<see cref="ScaleTo"/>): frames are composited at the clip's own
/// size in one buffer and scaled down on the worker, so the frames ahead, the picture shown and its copy on the GPU
/// are no larger than the screen shows them.
/// </summary>
public sealed class ClipStream : IDisposable
{
    /// <summary>Frames decoded ahead of playback.</summary>
    public const int Ahead = 3;

    private readonly SKData _data;
    private readonly SKImageInfo _info;
    private readonly SKCodecFrameInfo[] _frameInfos;
    private readonly Channel<Decoded> _frames = Channel.CreateBounded<Decoded>(new BoundedChannelOptions(Ahead) { SingleReader = true, SingleWriter = true });
    private readonly Channel<SKBitmap> _spare = Channel.CreateUnbounded<SKBitmap>();
    private readonly CancellationTokenSource _stop = new();
    private readonly bool _loop;
    private long _outputSize; // width << 32 | height, written by the app thread, read by the decoder

    private ClipStream(SKData data, SKImageInfo info, SKCodecFrameInfo[] frameInfos, bool loop, (int Width, int Height)? size)
    {
        _data = data;
        _info = info;
        _frameInfos = frameInfos;
        _loop = loop;
        _outputSize = Pack(info.Width, info.Height);
        if (size is { } s) ScaleTo(s.Width, s.Height);
        Durations = Enumerable.Range(0, FrameCount).Select(Duration).ToArray();
        _ = Task.Run(Decode);
    }

    public int Width => _info.Width;
    public int Height => _info.Height;

    /// <summary>The size frames are decoded at from now on (the clip's own size until <see cref="ScaleTo"/>).</summary>
    public (int Width, int Height) OutputSize
    {
        get
        {
            var packed = Interlocked.Read(ref _outputSize);
            return ((int)(packed >> 32), (int)packed);
        }
    }

    /// <summary>
    /// Decodes the frames from the next one on at this size, kept within the clip's own size (a clip is never scaled
    /// up). Frames already decoded ahead keep their size.
    /// </summary>
    public void ScaleTo(int width, int height) =>
        Interlocked.Exchange(ref _outputSize, Pack(Math.Clamp(width, 1, Width), Math.Clamp(height, 1, Height)));

    private static long Pack(int w, int h) => (long)w << 32 | (uint)h;
    public int FrameCount => Math.Max(1, _frameInfos.Length);
    /// <summary>How long each frame shows, in seconds.</summary>
    public float[] Durations { get; }

    /// <summary>
    /// Opens a clip file, its frames decoded at <paramref name="size"/> when given (see <see cref="ScaleTo"/>); null
    /// (with the reason) when it is missing or no animated picture we can play.
    /// </summary>
    public static ClipStream? Open(string path, bool loop, out string? error, (int Width, int Height)? size = null)
    {
        error = null;
        SKData? data = null;
        try
        {
            if (!File.Exists(path)) { error = "the file is missing"; return null; }
            if (PictureLimits.CheckFileLength(new FileInfo(path).Length) is { } tooLong) { error = tooLong; return null; }
            data = SKData.Create(path);
            using var codec = data is null ? null : SKCodec.Create(data);
            if (codec is null) { error = "it is no picture"; data?.Dispose(); return null; }
            if (PictureLimits.CheckSize(codec.Info.Width, codec.Info.Height) is { } tooLarge) { error = tooLarge; data!.Dispose(); return null; }
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            return new ClipStream(data!, info, codec.FrameInfo, loop, size);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            data?.Dispose();
            error = ex.Message;
            return null;
        }
    }

    /// <summary>The next decoded frame if it is ready: its index in the clip and its pixels.</summary>
    public bool TryTake(out int index, out SKBitmap? bitmap)
    {
        if (_frames.Reader.TryRead(out var d))
        {
            (index, bitmap) = (d.Index, d.Bitmap);
            return true;
        }
        (index, bitmap) = (-1, null);
        return false;
    }

    /// <summary>The index of the next decoded frame waiting, or -1.</summary>
    public int PeekIndex() => _frames.Reader.TryPeek(out var d) ? d.Index : -1;

    /// <summary>Gives a shown frame's bitmap back for the decoder to reuse.</summary>
    public void Recycle(SKBitmap bitmap)
    {
        if (!_spare.Writer.TryWrite(bitmap)) bitmap.Dispose();
    }

    private float Duration(int i)
    {
        var ms = i < _frameInfos.Length ? _frameInfos[i].Duration : 0;
        return ms <= 10 ? GifDecoder.ShortFrameSeconds : ms / 1000f;
    }

    /// <summary>Decodes frames in order (again and again when looping) until stopped or the clip ends.</summary>
    private async Task Decode()
    {
        // Frames later frames are built on, each kept until the last frame built on it is decoded.
        var lastUse = new Dictionary<int, int>();
        for (var i = 0; i < _frameInfos.Length; i++)
            if (_frameInfos[i].RequiredFrame >= 0) lastUse[_frameInfos[i].RequiredFrame] = i;
        var kept = new Dictionary<int, SKBitmap>();
        SKBitmap? whole = null; // the clip's own size, for frames shown smaller
        try
        {
            using var codec = SKCodec.Create(_data);
            do
            {
                for (var i = 0; i < FrameCount; i++)
                {
                    var (w, h) = OutputSize;
                    var scaled = w != _info.Width || h != _info.Height;
                    if (!scaled && whole is not null) { whole.Dispose(); whole = null; }
                    var bitmap = scaled ? whole ??= new SKBitmap(_info) : Spare(_info);
                    var required = i < _frameInfos.Length ? _frameInfos[i].RequiredFrame : -1;
                    if (required >= 0 && kept.TryGetValue(required, out var under)) CopyPixels(under, bitmap);
                    else { bitmap.Erase(SKColors.Transparent); required = -1; }
                    var result = codec.GetPixels(_info, bitmap.GetPixels(), new SKCodecOptions(i, required));
                    if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput or SKCodecResult.ErrorInInput))
                    {
                        if (!scaled) bitmap.Dispose();
                        return;
                    }
                    foreach (var done in kept.Keys.Where(k => lastUse[k] <= i).ToList())
                    {
                        kept[done].Dispose();
                        kept.Remove(done);
                    }
                    if (lastUse.ContainsKey(i))
                    {
                        var copy = new SKBitmap(_info);
                        CopyPixels(bitmap, copy);
                        kept[i] = copy;
                    }
                    if (scaled) bitmap = ScaledDown(bitmap, Spare(_info.WithSize(w, h)));
                    await _frames.Writer.WriteAsync(new Decoded(i, bitmap), _stop.Token);
                }
            } while (_loop);
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        finally
        {
            whole?.Dispose();
            foreach (var b in kept.Values) b.Dispose();
            _frames.Writer.TryComplete();
            // Nothing more is decoded: the spare frames are freed here, and frames handed back from now on are freed
            // by the caller one at a time, so the end of a clip (often a screen change) has none left to free.
            _spare.Writer.TryComplete();
            while (_spare.Reader.TryRead(out var spare)) spare.Dispose();
            _data.Dispose();
        }
    }

    /// <summary>A bitmap handed back of this size, or a new one; spares of another size (before a resize) are freed.</summary>
    private SKBitmap Spare(SKImageInfo info)
    {
        while (_spare.Reader.TryRead(out var spare))
        {
            if (spare.Width == info.Width && spare.Height == info.Height) return spare;
            spare.Dispose();
        }
        return new SKBitmap(info);
    }

    /// <summary>The whole frame drawn into a smaller bitmap, averaging the pixels each one covers.</summary>
    private static SKBitmap ScaledDown(SKBitmap from, SKBitmap to)
    {
        using var canvas = new SKCanvas(to);
        using var image = SKImage.FromPixels(from.PeekPixels());
        canvas.Clear(SKColors.Transparent);
        canvas.DrawImage(image, new SKRect(0, 0, to.Width, to.Height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        return to;
    }

    private static void CopyPixels(SKBitmap from, SKBitmap to)
    {
        using var pixmap = from.PeekPixels();
        pixmap.ReadPixels(to.Info, to.GetPixels(), to.RowBytes);
    }

    public void Dispose()
    {
        _stop.Cancel();
        while (_frames.Reader.TryRead(out var d)) d.Bitmap.Dispose();
        while (_spare.Reader.TryRead(out var b)) b.Dispose();
        // The worker unmaps the file when it stops.
    }

    private readonly record struct Decoded(int Index, SKBitmap Bitmap);
}
