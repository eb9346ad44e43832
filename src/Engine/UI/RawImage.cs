namespace Tamblewick.Engine;

/// <summary>Draws a texture (or a part of it, <see cref="UvRect"/> in 0..1 with the origin at the bottom left).</summary>
public class RawImage : Graphic
{
    [Optional] public Texture2D? Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    protected override void DrawInto(DrawContext context, Rect worldRect, Color color)
    {
        var texture = Texture;
        if (texture is null || texture.IsReleased)
        {
            context.List.Solid(worldRect, color);
            return;
        }
        var uv = UvRect;
        var source = new Rect(uv.X * texture.Width, (1 - uv.YMax) * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        context.List.Quad(texture, worldRect, source, color);
    }
}
