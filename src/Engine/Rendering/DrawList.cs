namespace Tamblewick.Engine;

public enum DrawKind
{
    /// <summary>A textured quad: Source (texture pixels, top-left origin) drawn into Dest, multiplied by Tint.</summary>
    Quad,
    /// <summary>A quad of one colour.</summary>
    Solid,
    /// <summary>Intersects the current clip with Dest until the matching PopClip.</summary>
    PushClip,
    PopClip,
}

/// <summary>
/// One drawing step. Dest is in screen pixels with the origin at the bottom left (y up), as everywhere in the engine.
/// Tint multiplies channel by channel, then ordinary alpha blending applies; group opacity is already folded into Tint.A.
/// Rotation is in degrees, counter-clockwise, around the centre of Dest. TextureVersion is the texture's version
/// when the command was made, so two lists compare unequal when a texture's pixels changed in between.
/// </summary>
public readonly record struct DrawCommand(DrawKind Kind, Rect Dest, Texture2D? Texture, Rect Source, Color Tint, float Rotation = 0, int TextureVersion = 0);

/// <summary>The frame's drawing, in order, produced by the engine and executed by a renderer.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = new();

    public IReadOnlyList<DrawCommand> Commands => _commands;
    public int Count => _commands.Count;
    public Color ClearColor { get; set; } = Color.Black;

    public void Clear() => _commands.Clear();

    /// <summary>True when both lists draw the same: same commands in the same order and the same clear colour.</summary>
    public bool SameAs(DrawList other)
    {
        if (ClearColor != other.ClearColor || _commands.Count != other._commands.Count) return false;
        var a = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_commands);
        var b = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(other._commands);
        for (var i = 0; i < a.Length; i++)
            if (!a[i].Equals(b[i])) return false;
        return true;
    }

    /// <summary>Moves everything the list draws (and its clips) by an amount of pixels.</summary>
    public void Translate(System.Numerics.Vector2 by)
    {
        var commands = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_commands);
        for (var i = 0; i < commands.Length; i++)
            if (commands[i].Kind != DrawKind.PopClip)
                commands[i] = commands[i] with { Dest = commands[i].Dest with { X = commands[i].Dest.X + by.X, Y = commands[i].Dest.Y + by.Y } };
    }

    public void Quad(Texture2D texture, Rect dest, Rect source, Color tint, float rotation = 0)
    {
        if (tint.A <= 0 || dest.Width <= 0 || dest.Height <= 0) return;
        _commands.Add(new DrawCommand(DrawKind.Quad, dest, texture, source, tint, rotation, texture.Version));
    }

    public void Quad(Texture2D texture, Rect dest, Color tint, float rotation = 0) =>
        Quad(texture, dest, new Rect(0, 0, texture.Width, texture.Height), tint, rotation);

    public void Solid(Rect dest, Color color)
    {
        if (color.A <= 0 || dest.Width <= 0 || dest.Height <= 0) return;
        _commands.Add(new DrawCommand(DrawKind.Solid, dest, null, default, color));
    }

    public void PushClip(Rect rect) => _commands.Add(new DrawCommand(DrawKind.PushClip, rect, null, default, Color.White));

    public void PopClip() => _commands.Add(new DrawCommand(DrawKind.PopClip, default, null, default, Color.White));
}

/// <summary>Executes draw lists: the GPU renderer in the window, the Skia software renderer headless.</summary>
public interface IRenderer : IDisposable
{
    /// <summary>Draws the list into the frame of the given size in pixels.</summary>
    void Render(DrawList list, int width, int height);

    /// <summary>
    /// Reads a rectangle of the last rendered frame (screen pixels, origin bottom left) into a new texture that
    /// looks as the rectangle does on screen (its pixel access is bottom-left based like every texture's).
    /// Valid after Render, before the next frame.
    /// </summary>
    Texture2D ReadPixels(RectInt rect);

    /// <summary>Frees whatever the renderer holds for a texture the engine released.</summary>
    void ForgetTexture(long textureId);

    /// <summary>
    /// The pixel order pictures painted for the screen (a group's flattened picture) are best made in: the one
    /// this renderer draws from without converting them first.
    /// </summary>
    SkiaSharp.SKColorType PictureColorType => SkiaSharp.SKColorType.Rgba8888;
}

/// <summary>An integer rectangle in pixels, origin bottom left.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height);
