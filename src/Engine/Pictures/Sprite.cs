using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>
/// A picture to draw: a texture and the rectangle of it that is used (texture pixels, origin bottom left),
/// a pivot (0..1 inside the rectangle) and pixels per unit. A vector sprite has a picture source that
/// rasterises at the size it is drawn instead of a fixed texture.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A vector sprite: <paramref name="vector"/> rasterises the picture at the pixel size it is drawn.</summary>
    public Sprite(IVectorPicture vector, Vector2 pivot)
    {
        Vector = vector;
        Rect = new Rect(0, 0, vector.Width, vector.Height);
        Pivot = pivot;
    }

    /// <summary>The whole texture with the pivot at its centre.</summary>
    public static Sprite Create(Texture2D texture) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    public Texture2D? Texture { get; }
    public IVectorPicture? Vector { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; } = 100f;
    public string Name { get; set; } = "";

    /// <summary>The texture to draw at the given pixel size (a raster of a vector picture is cached by size).</summary>
    public Texture2D TextureFor(int pixelWidth, int pixelHeight) =>
        Texture ?? Vector!.Rasterise(pixelWidth, pixelHeight);

    /// <summary>
    /// The texture to draw on screen at the given pixel size: a vector picture may give a nearby size for a frame or
    /// two while the exact one is made off the app thread.
    /// </summary>
    public Texture2D TextureForScreen(int pixelWidth, int pixelHeight) =>
        Texture ?? Vector!.RasteriseForScreen(pixelWidth, pixelHeight);

    /// <summary>The source rectangle in top-left based texture pixels for a texture returned by TextureFor.</summary>
    public Rect SourceIn(Texture2D texture)
    {
        if (Texture is null) return new Rect(0, 0, texture.Width, texture.Height);
        return new Rect(Rect.X, texture.Height - Rect.YMax, Rect.Width, Rect.Height);
    }
}

/// <summary>A picture that rasterises at any size (SVG artwork).</summary>
public interface IVectorPicture
{
    /// <summary>The picture's own size in its units (its view box).</summary>
    float Width { get; }
    float Height { get; }

    /// <summary>A texture of the picture at this pixel size; cached, so repeated calls at one size are cheap.</summary>
    Texture2D Rasterise(int pixelWidth, int pixelHeight);

    /// <summary>For drawing on screen, where a nearby cached size may stand in while the exact one is made.</summary>
    Texture2D RasteriseForScreen(int pixelWidth, int pixelHeight) => Rasterise(pixelWidth, pixelHeight);
}
