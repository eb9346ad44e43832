namespace Tamblewick.Engine;

/// <summary>
/// The pixels of a vector picture a raster holds: the picture rasterised at <see cref="FullWidth"/> by
/// <see cref="FullHeight"/>, of which the part of <see cref="Width"/> by <see cref="Height"/> from (<see cref="X"/>,
/// <see cref="Y"/>), counted from the top left. A whole raster holds all of it.
/// </summary>
public readonly record struct RasterView(int FullWidth, int FullHeight, int X, int Y, int Width, int Height)
{
    public static RasterView Whole(int width, int height) => new(width, height, 0, 0, width, height);

    public bool IsWhole => X == 0 && Y == 0 && Width == FullWidth && Height == FullHeight;

    /// <summary>True when this raster holds every pixel of the other (both of the picture at the same full size).</summary>
    public bool Covers(RasterView other) =>
        FullWidth == other.FullWidth && FullHeight == other.FullHeight && X <= other.X && Y <= other.Y &&
        X + Width >= other.X + other.Width && Y + Height >= other.Y + other.Height;
}
