namespace Tamblewick.Engine;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// Draws a sprite over the element's rectangle, tinted by <see cref="Graphic.Color"/>; without a sprite it draws a
/// solid rectangle of that colour. Vector sprites rasterise at the pixel size they are drawn.
/// A filled image shows only <see cref="FillAmount"/> of the picture, from the left (horizontal) or the bottom (vertical).
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture; none draws a solid rectangle of the colour.</summary>
    [Optional] public Sprite? Sprite { get; set; }

    /// <summary>A sprite shown instead of <see cref="Sprite"/> while set (a selectable's pressed or disabled look).</summary>
    [Optional] public Sprite? OverrideSprite { get; set; }

    /// <summary>Fits the picture inside the rectangle with its own aspect ratio, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Fills the rectangle with the picture at its own aspect ratio, centred, cutting what overflows (backgrounds).</summary>
    public bool Cover { get; set; }

    /// <summary>
    /// Turns the drawn picture by this many degrees, counter-clockwise around the rectangle's centre. Drawing only:
    /// layout and raycasts keep the upright rectangle.
    /// </summary>
    public float Rotation { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The sprite that is drawn now.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>Sizes the rectangle to the sprite's own size in pixels.</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite is { } s) RectTransform.SetSize(new System.Numerics.Vector2(s.Rect.Width, s.Rect.Height));
    }

    protected override void DrawInto(DrawContext context, Rect worldRect, Color color)
    {
        var sprite = ActiveSprite;
        var dest = worldRect;
        if (sprite is not null && PreserveAspect) dest = FitAspect(worldRect, sprite.Rect.Width, sprite.Rect.Height);
        if (sprite is null)
        {
            context.List.Solid(Filled(dest, out _, default), color);
            return;
        }
        if (Cover && Type == ImageType.Simple)
        {
            DrawCovering(context, sprite, dest, color);
            return;
        }
        var (w, h) = PixelSize(dest);
        var texture = TextureAt(context, sprite, w, h);
        var source = sprite.SourceIn(texture);
        dest = Filled(dest, out var sourceCut, source);
        context.List.Quad(texture, dest, sourceCut, color, Rotation);
    }

    /// <summary>
    /// The pixel size this image draws its vector picture at now (its rectangle, fitted to the picture's shape when
    /// it keeps that); false for a bitmap, no picture or an empty rectangle.
    /// </summary>
    public bool TryDrawnPixelSize(out int width, out int height) => TryRasterSize(null, out _, out width, out height);

    /// <summary>
    /// The vector picture (its own, or the one given) and the pixel size this image draws it at over its rectangle
    /// now; false for a bitmap, no picture or an empty rectangle. Reads only (any thread: a screen built ahead).
    /// </summary>
    internal bool TryRasterSize(Sprite? sprite, out SvgPicture picture, out int width, out int height)
    {
        sprite ??= ActiveSprite;
        (picture, width, height) = (null!, 0, 0);
        if (sprite?.Vector is not SvgPicture svg) return false;
        var rect = RectTransform.WorldRect;
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        var dest = PreserveAspect ? FitAspect(rect, sprite.Rect.Width, sprite.Rect.Height) : rect;
        (width, height) = Cover && Type == ImageType.Simple ? CoveringSize(sprite, dest, out _) : PixelSize(dest);
        picture = svg;
        return width > 0 && height > 0;
    }

    private static Texture2D TextureAt(DrawContext context, Sprite sprite, int w, int h) =>
        context.ForCapture ? sprite.TextureFor(w, h) : sprite.TextureForScreen(w, h);

    /// <summary>Draws the middle of the picture scaled to cover the rectangle, rasterised at the covering size.</summary>
    private void DrawCovering(DrawContext context, Sprite sprite, Rect dest, Color color)
    {
        var pw = sprite.Rect.Width;
        var ph = sprite.Rect.Height;
        if (pw <= 0 || ph <= 0 || dest.Width <= 0 || dest.Height <= 0) return;
        var (w, h) = CoveringSize(sprite, dest, out var scale);
        var texture = TextureAt(context, sprite, w, h);
        var full = sprite.SourceIn(texture);
        var keepX = dest.Width / (pw * scale);
        var keepY = dest.Height / (ph * scale);
        var source = new Rect(full.X + full.Width * (1 - keepX) / 2, full.Y + full.Height * (1 - keepY) / 2,
            full.Width * keepX, full.Height * keepY);
        context.List.Quad(texture, dest, source, color);
    }

    /// <summary>The pixel size of the whole picture scaled to cover the rectangle, and that scale (0 by 0 when either is empty).</summary>
    private static (int Width, int Height) CoveringSize(Sprite sprite, Rect dest, out float scale)
    {
        var (pw, ph) = (sprite.Rect.Width, sprite.Rect.Height);
        scale = 0;
        if (pw <= 0 || ph <= 0 || dest.Width <= 0 || dest.Height <= 0) return (0, 0);
        scale = MathF.Max(dest.Width / pw, dest.Height / ph);
        return PixelSize(new Rect(0, 0, pw * scale, ph * scale));
    }

    /// <summary>Cuts the destination and the top-left based source rectangle to the fill amount.</summary>
    private Rect Filled(Rect dest, out Rect source, Rect fullSource)
    {
        source = fullSource;
        if (Type != ImageType.Filled) return dest;
        var f = _fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            source = fullSource with { Width = fullSource.Width * f };
            return dest with { Width = dest.Width * f };
        }
        source = new Rect(fullSource.X, fullSource.Y + fullSource.Height * (1 - f), fullSource.Width, fullSource.Height * f);
        return dest with { Height = dest.Height * f };
    }

    private static Rect FitAspect(Rect area, float pictureWidth, float pictureHeight)
    {
        if (pictureWidth <= 0 || pictureHeight <= 0) return area;
        var scale = MathF.Min(area.Width / pictureWidth, area.Height / pictureHeight);
        var w = pictureWidth * scale;
        var h = pictureHeight * scale;
        return new Rect(area.X + (area.Width - w) / 2, area.Y + (area.Height - h) / 2, w, h);
    }
}
