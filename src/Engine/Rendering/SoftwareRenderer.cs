using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>
/// Draws a frame's draw list into a Skia bitmap: the headless host, offscreen captures and window-less exports use it.
/// Draw lists are y-up with the origin at the bottom left; Skia is y-down, so every rectangle is flipped here.
/// Each texture is wrapped once per version as an image that shares its pixels; images not drawn for a while
/// are dropped so textures nobody disposes are not kept alive by the renderer.
/// </summary>
public sealed class SoftwareRenderer : IRenderer
{
    /// <summary>Frames after which an image of a texture that was not drawn is dropped.</summary>
    private const int UnusedImageFrames = 120;
    /// <summary>Below this scale a picture is sampled from mipmaps, so strong downscaling does not shimmer.</summary>
    private const float MipmapBelowScale = 0.75f;

    private static readonly SKSamplingOptions Linear = new(SKFilterMode.Linear, SKMipmapMode.None);
    private static readonly SKSamplingOptions Trilinear = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    private readonly Dictionary<long, CachedImage> _images = new();
    private readonly SKPaint _paint = new() { IsAntialias = false };
    private SKBitmap? _frame;
    private long _frameNumber;

    /// <summary>The last rendered frame (top row first), or null before the first frame.</summary>
    public SKBitmap? Frame => _frame;
    public int Width => _frame?.Width ?? 0;
    public int Height => _frame?.Height ?? 0;
    /// <summary>Textures the renderer holds an image of now.</summary>
    public int CachedImageCount => _images.Count;

    public void Render(DrawList list, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_frame is null || _frame.Width != width || _frame.Height != height)
        {
            _frame?.Dispose();
            _frame = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        }
        _frameNumber++;
        using (var canvas = new SKCanvas(_frame))
        {
            canvas.Clear(ToSkColor(list.ClearColor));
            Execute(canvas, list, height);
        }
        DropUnusedImages();
    }

    /// <summary>Draws a list onto any canvas whose y-down height is <paramref name="height"/> (offscreen captures).</summary>
    public void Execute(SKCanvas canvas, DrawList list, int height)
    {
        var baseDepth = canvas.SaveCount;
        var clipDepth = 0;
        foreach (var cmd in list.Commands)
        {
            switch (cmd.Kind)
            {
                case DrawKind.PushClip:
                    canvas.Save();
                    canvas.ClipRect(Flip(cmd.Dest, height));
                    clipDepth++;
                    break;
                case DrawKind.PopClip:
                    if (clipDepth == 0) break;
                    canvas.Restore();
                    clipDepth--;
                    break;
                case DrawKind.Solid:
                    DrawSolid(canvas, cmd, height);
                    break;
                case DrawKind.Quad:
                    DrawQuad(canvas, cmd, height);
                    break;
            }
        }
        canvas.RestoreToCount(baseDepth);
    }

    private void DrawSolid(SKCanvas canvas, in DrawCommand cmd, int height)
    {
        var dest = Flip(cmd.Dest, height);
        var rotated = BeginRotation(canvas, cmd, dest);
        _paint.Reset();
        _paint.IsAntialias = rotated;
        _paint.Color = ToSkColor(cmd.Tint);
        canvas.DrawRect(dest, _paint);
        if (rotated) canvas.Restore();
    }

    private void DrawQuad(SKCanvas canvas, in DrawCommand cmd, int height)
    {
        if (cmd.Texture is not { IsReleased: false } texture) return;
        var image = ImageOf(texture);
        var dest = Flip(cmd.Dest, height);
        var source = new SKRect(cmd.Source.X, cmd.Source.Y, cmd.Source.XMax, cmd.Source.YMax);
        if (source.Width <= 0 || source.Height <= 0) return;

        var scale = MathF.Min(dest.Width / source.Width, dest.Height / source.Height);
        var sampling = scale < MipmapBelowScale ? Trilinear : Linear;
        var rotated = BeginRotation(canvas, cmd, dest);
        _paint.Reset();
        _paint.IsAntialias = rotated;
        var tint = cmd.Tint;
        if (tint.R < 1f || tint.G < 1f || tint.B < 1f)
        {
            // Modulating by the premultiplied tint multiplies every channel, alpha included, which is the
            // channel-by-channel tint of the unpremultiplied colours.
            using var filter = SKColorFilter.CreateBlendMode(ToSkColor(tint), SKBlendMode.Modulate);
            _paint.ColorFilter = filter;
            canvas.DrawImage(image, source, dest, sampling, _paint);
            _paint.ColorFilter = null;
        }
        else
        {
            _paint.Color = SKColors.White.WithAlpha(ToByte(tint.A));
            canvas.DrawImage(image, source, dest, sampling, _paint);
        }
        if (rotated) canvas.Restore();
    }

    /// <summary>Rotates the canvas around the rectangle's centre; counter-clockwise on screen is negative in Skia.</summary>
    private static bool BeginRotation(SKCanvas canvas, in DrawCommand cmd, SKRect dest)
    {
        if (cmd.Rotation == 0) return false;
        canvas.Save();
        canvas.RotateDegrees(-cmd.Rotation, dest.MidX, dest.MidY);
        return true;
    }

    private SKImage ImageOf(Texture2D texture)
    {
        if (_images.TryGetValue(texture.Id, out var cached) && cached.Version == texture.Version && cached.Texture == texture)
        {
            cached.LastFrame = _frameNumber;
            return cached.Image;
        }
        cached?.Image.Dispose();
        // The image shares the texture's pixels; it is dropped before the texture's pixels can go away
        // (ForgetTexture, a version change, or the released check before each draw).
        using var pixmap = texture.Bitmap.PeekPixels();
        var image = SKImage.FromPixels(pixmap);
        _images[texture.Id] = new CachedImage(texture, texture.Version, image) { LastFrame = _frameNumber };
        return image;
    }

    private void DropUnusedImages()
    {
        if (_frameNumber % 30 != 0) return;
        var stale = _images.Where(kv => kv.Value.Texture.IsReleased || _frameNumber - kv.Value.LastFrame > UnusedImageFrames)
            .Select(kv => kv.Key).ToList();
        foreach (var id in stale) ForgetTexture(id);
    }

    public Texture2D ReadPixels(RectInt rect)
    {
        if (_frame is null) return new Texture2D(rect.Width, rect.Height) { Name = "screen" };
        return new Texture2D(PictureCodec.CopyRect(_frame, rect)) { Name = "screen" };
    }

    /// <summary>The whole last frame as PNG bytes (an empty 1×1 picture before the first frame).</summary>
    public byte[] EncodePng() => _frame is null ? PictureCodec.EncodePng(new Texture2D(1, 1)) : PictureCodec.EncodePng(_frame);

    public void ForgetTexture(long textureId)
    {
        if (!_images.Remove(textureId, out var cached)) return;
        cached.Image.Dispose();
    }

    public void Dispose()
    {
        foreach (var c in _images.Values) c.Image.Dispose();
        _images.Clear();
        _paint.Dispose();
        _frame?.Dispose();
        _frame = null;
    }

    /// <summary>A y-up rectangle of a frame <paramref name="height"/> pixels high as a Skia rectangle.</summary>
    public static SKRect Flip(Rect r, int height) => new(r.X, height - r.YMax, r.XMax, height - r.Y);

    internal static SKColor ToSkColor(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    private sealed class CachedImage(Texture2D texture, int version, SKImage image)
    {
        public Texture2D Texture { get; } = texture;
        public int Version { get; } = version;
        public SKImage Image { get; } = image;
        public long LastFrame { get; set; }
    }
}
