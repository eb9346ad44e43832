using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>
/// The picture a letterbox shows around the stage: the current screen's own background art (the first picture
/// drawn over the whole stage), small and blurred; a screen whose background is a plain colour extends that colour.
/// The blurred copy is made once per background and kept.
/// </summary>
public sealed class StageBackdrop : IDisposable
{
    private const int LongSide = 256;
    private const float BlurSigma = 6f;

    private long _sourceId = -1;
    private int _sourceVersion = -1;
    private Texture2D? _blurred;

    /// <summary>The blurred background of the frame's draw list (stage pixels), or none when no picture covers the stage.</summary>
    public Texture2D? For(DrawList list, int stageWidth, int stageHeight)
    {
        var background = FindBackground(list, stageWidth, stageHeight);
        if (background is null) return null;
        if (background.Id == _sourceId && background.Version == _sourceVersion && _blurred is { IsReleased: false }) return _blurred;
        _blurred?.Dispose();
        _blurred = Blur(background);
        (_sourceId, _sourceVersion) = (background.Id, background.Version);
        return _blurred;
    }

    /// <summary>The colour of a plain background over the whole stage, drawn before any picture does, if there is one.</summary>
    public static Color? PlainColour(DrawList list, int w, int h)
    {
        foreach (var cmd in list.Commands)
        {
            if (cmd.Kind == DrawKind.Quad && Covers(cmd.Dest, w, h)) return null;
            if (cmd.Kind == DrawKind.Solid && Covers(cmd.Dest, w, h) && cmd.Tint.A > 0.99f) return cmd.Tint;
        }
        return null;
    }

    private static bool Covers(Rect d, int w, int h) => d.X <= 0.5f && d.Y <= 0.5f && d.XMax >= w - 0.5f && d.YMax >= h - 0.5f;

    private static Texture2D? FindBackground(DrawList list, int w, int h)
    {
        foreach (var cmd in list.Commands)
        {
            if (cmd.Kind != DrawKind.Quad || cmd.Texture is not { IsReleased: false } t) continue;
            if (Covers(cmd.Dest, w, h) && cmd.Tint.A > 0.99f) return t;
        }
        return null;
    }

    private static Texture2D Blur(Texture2D source)
    {
        var scale = MathF.Min(1f, (float)LongSide / Math.Max(source.Width, source.Height));
        var w = Math.Max(1, (int)(source.Width * scale));
        var h = Math.Max(1, (int)(source.Height * scale));
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        // A background shown before may keep its pixels on the GPU alone: a copy read back for this stays ours.
        var (pixels, owned) = source.PixelsToCopy();
        try
        {
            using var canvas = new SKCanvas(bitmap);
            using var image = SKImage.FromBitmap(pixels);
            using var paint = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(BlurSigma, BlurSigma, SKShaderTileMode.Clamp) };
            canvas.Clear(SKColors.Transparent);
            canvas.DrawImage(image, new SKRect(0, 0, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        }
        finally
        {
            if (owned) pixels.Dispose();
        }
        return new Texture2D(bitmap) { Name = "letterbox" };
    }

    public void Dispose()
    {
        _blurred?.Dispose();
        _blurred = null;
    }
}
