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

    /// <summary>
    /// Rasterises and draws only the part of the vector picture on the stage (or in a capture's region): a backdrop
    /// larger than the screen then costs the pixels that show, not the whole picture's. For pictures that stay put;
    /// a simple, unturned image only.
    /// </summary>
    public bool CropToStage { get; set; }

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
        if (Cropped(sprite) is { } svg && context.Visible is { } visible)
        {
            DrawPart(context, svg, dest, w, h, visible, color);
            return;
        }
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
        var found = TryRasterView(sprite, out picture, out var view);
        (width, height) = (view.FullWidth, view.FullHeight);
        return found;
    }

    /// <summary>
    /// The same, with the pixels of that raster this image draws: a part of it when it crops to the stage (the stage
    /// as the current host's screen), else all of it.
    /// </summary>
    internal bool TryRasterView(Sprite? sprite, out SvgPicture picture, out RasterView view)
    {
        sprite ??= ActiveSprite;
        (picture, view) = (null!, default);
        if (sprite?.Vector is not SvgPicture svg) return false;
        var rect = RectTransform.WorldRect;
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        var dest = PreserveAspect ? FitAspect(rect, sprite.Rect.Width, sprite.Rect.Height) : rect;
        var (width, height) = Cover && Type == ImageType.Simple ? CoveringSize(sprite, dest, out _) : PixelSize(dest);
        picture = svg;
        view = RasterView.Whole(width, height);
        if (width <= 0 || height <= 0) return false;
        if (Cropped(sprite) is null) return true;
        var screen = EngineHost.Current.ScreenSize;
        return PartOn(dest, width, height, new Rect(0, 0, screen.X, screen.Y), out view);
    }

    /// <summary>The picture when this image draws only its part on the stage, none when it draws all of it.</summary>
    private SvgPicture? Cropped(Sprite sprite) =>
        CropToStage && Type == ImageType.Simple && !Cover && Rotation == 0 ? sprite.Vector as SvgPicture : null;

    /// <summary>Draws the part of the picture inside the visible region from a raster that holds it.</summary>
    private static void DrawPart(DrawContext context, SvgPicture svg, Rect dest, int w, int h, Rect visible, Color color)
    {
        if (!PartOn(dest, w, h, visible, out var part)) return;
        var texture = svg.RasterisePart(part, out var held);
        var (unitX, unitY) = (dest.Width / w, dest.Height / h);
        // Raster rows count from the top; world rectangles from the bottom.
        var partDest = new Rect(dest.X + part.X * unitX, dest.YMax - (part.Y + part.Height) * unitY, part.Width * unitX, part.Height * unitY);
        context.List.Quad(texture, partDest, new Rect(part.X - held.X, part.Y - held.Y, part.Width, part.Height), color);
    }

    /// <summary>
    /// The whole pixels of a w by h raster over the destination that fall inside the visible region; false when none do.
    /// </summary>
    internal static bool PartOn(Rect dest, int w, int h, Rect visible, out RasterView part)
    {
        part = RasterView.Whole(w, h);
        var shown = dest.Intersect(visible);
        if (shown.Width <= 0 || shown.Height <= 0 || dest.Width <= 0 || dest.Height <= 0) return false;
        // A hair of slack, so the same rectangles give the same pixels whichever way they were worked out.
        const float slack = 1e-3f;
        var (perX, perY) = (w / dest.Width, h / dest.Height);
        var x0 = Math.Clamp((int)MathF.Floor((shown.X - dest.X) * perX + slack), 0, w);
        var x1 = Math.Clamp((int)MathF.Ceiling((shown.XMax - dest.X) * perX - slack), 0, w);
        var y0 = Math.Clamp((int)MathF.Floor((dest.YMax - shown.YMax) * perY + slack), 0, h);
        var y1 = Math.Clamp((int)MathF.Ceiling((dest.YMax - shown.Y) * perY - slack), 0, h);
        if (x1 <= x0 || y1 <= y0) return false;
        part = new RasterView(w, h, x0, y0, x1 - x0, y1 - y0);
        return true;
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
