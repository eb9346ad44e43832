using System.Numerics;
using Raylib_cs;
using SkiaSharp;
using Tamblewick.Engine;
using EngineColor = Tamblewick.Engine.Color;
using EngineTexture = Tamblewick.Engine.Texture2D;
using RayColor = Raylib_cs.Color;

namespace Tamblewick.Desktop;

/// <summary>
/// Executes the engine's draw list in the window with the GPU. Engine textures hold premultiplied alpha, so
/// everything is blended as premultiplied and tints are premultiplied too; the draw list is y-up with the origin
/// at the bottom left, raylib's drawing is y-down, and the scissor box is y-up again.
/// The frame opens (BeginDrawing) when a draw list arrives and the program closes it with <see cref="Present"/>
/// after end-of-frame work, so <see cref="ReadPixels"/> sees the finished frame before it is presented. A loop
/// turn that builds no frame presents nothing and the window keeps showing the last one.
/// The list is drawn on the stage; a window wider than the stage shows the screen's background art blurred in the
/// letterbox around it, and nothing of the stage's drawing spills into the letterbox.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    /// <summary>Below this scale a texture is drawn from mipmaps so strong downscaling does not shimmer.</summary>
    private const float MipmapBelowScale = 0.5f;

    private readonly GpuTextures _textures = new();
    private readonly ClipStack _clips = new();
    private readonly StageBackdrop _backdrop = new();
    private int _width;
    private int _height;
    private RectInt _stage;
    private int _windowWidth;
    private int _windowHeight;

    public GpuTextures Textures => _textures;

    /// <summary>Where the stage sits in a window of this framebuffer size (pixels, origin bottom left).</summary>
    public void SetStage(RectInt stage, int windowWidth, int windowHeight)
    {
        _stage = stage;
        _windowWidth = windowWidth;
        _windowHeight = windowHeight;
    }

    private bool Letterboxed => _stage.X != 0 || _stage.Y != 0 || _stage.Width != _windowWidth || _stage.Height != _windowHeight;

    /// <summary>A frame has been drawn and not yet presented.</summary>
    public bool Drawing { get; private set; }

    public void Render(DrawList list, int width, int height)
    {
        if (!Drawing)
        {
            Raylib.BeginDrawing();
            Drawing = true;
        }
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        if (_stage.Width != _width || _stage.Height != _height) SetStage(new RectInt(0, 0, _width, _height), _width, _height);
        _textures.BeginFrame();
        Rlgl.DrawRenderBatchActive();
        // BeginDrawing scales by the window's DPI; the engine already works in framebuffer pixels.
        Rlgl.LoadIdentity();
        Raylib.ClearBackground(ToRaylib(list.ClearColor, premultiply: false));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (Letterboxed)
        {
            DrawLetterbox(list);
            Rlgl.DrawRenderBatchActive();
            Rlgl.Translatef(_stage.X, _windowHeight - _stage.Y - _stage.Height, 0);
        }
        _clips.Reset(_width, _height);
        ApplyClip();
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            switch (cmd.Kind)
            {
                case DrawKind.PushClip:
                    _clips.Push(cmd.Dest);
                    ApplyClip();
                    break;
                case DrawKind.PopClip:
                    _clips.Pop();
                    ApplyClip();
                    break;
                case DrawKind.Solid:
                    if (!_clips.HidesEverything) DrawSolid(cmd);
                    break;
                case DrawKind.Quad:
                    if (!_clips.HidesEverything) DrawQuad(cmd);
                    break;
            }
        }
        Raylib.EndBlendMode();
        _clips.Reset(_width, _height);
        Rlgl.DrawRenderBatchActive();
        // Leave the window as the next frame's clear expects it: no scissor box, no stage offset.
        Rlgl.DisableScissorTest();
        Rlgl.LoadIdentity();
        _textures.DropUnused();
    }

    /// <summary>Shows the frame drawn since the last call (swaps buffers and polls events); false when none was drawn.</summary>
    public bool Present()
    {
        if (!Drawing) return false;
        Drawing = false;
        Raylib.EndDrawing();
        return true;
    }

    /// <summary>
    /// The background art covering the whole window, blurred and a little dimmed so the stage stands out, or the
    /// screen's plain background colour extended.
    /// </summary>
    private void DrawLetterbox(DrawList list)
    {
        if (_backdrop.For(list, _width, _height) is not { } art)
        {
            if (StageBackdrop.PlainColour(list, _width, _height) is { } plain)
                Raylib.DrawRectangle(0, 0, _windowWidth, _windowHeight, ToRaylib(plain, premultiply: true));
            return;
        }
        var scale = MathF.Max((float)_windowWidth / art.Width, (float)_windowHeight / art.Height);
        var w = art.Width * scale;
        var h = art.Height * scale;
        var gpu = _textures.Get(art, minified: false);
        Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, art.Width, art.Height),
            new Rectangle((_windowWidth - w) / 2, (_windowHeight - h) / 2, w, h), Vector2.Zero, 0,
            ToRaylib(new EngineColor(0.82f, 0.82f, 0.82f, 1), premultiply: true));
    }

    /// <summary>Reads a rectangle of the frame drawn so far (origin bottom left) into a new texture.</summary>
    public EngineTexture ReadPixels(RectInt rect)
    {
        var width = Math.Max(1, rect.Width);
        var height = Math.Max(1, rect.Height);
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        if (_width > 0 && _height > 0) CopyScreen(rect, bitmap);
        return new EngineTexture(bitmap) { Name = "screen" };
    }

    public void ForgetTexture(long textureId) => _textures.Forget(textureId);

    /// <summary>Uploads the next picture made ahead that is not on the GPU yet (between frames); false when none waits.</summary>
    public bool UploadAhead(PicturesToUpload pictures)
    {
        while (pictures.Next() is { } picture)
            if (_textures.UploadAhead(picture)) return true;
        return false;
    }

    public void Dispose()
    {
        _backdrop.Dispose();
        _textures.Dispose();
    }

    private unsafe void CopyScreen(RectInt rect, SKBitmap into)
    {
        Rlgl.DrawRenderBatchActive();
        // The screen comes back top row first with opaque alpha.
        var screen = Rlgl.ReadScreenPixels(_windowWidth, _windowHeight);
        try
        {
            // The rectangle is in stage pixels; only the stage's own pixels are read, never the letterbox.
            var x0 = Math.Max(0, rect.X);
            var x1 = Math.Min(_width, rect.X + rect.Width);
            var y0 = Math.Max(0, rect.Y);
            var y1 = Math.Min(_height, rect.Y + rect.Height);
            if (x1 <= x0 || y1 <= y0) return;
            var target = (byte*)into.GetPixels();
            var rowBytes = (x1 - x0) * 4;
            for (var y = y0; y < y1; y++)
            {
                var sourceRow = _windowHeight - 1 - (y + _stage.Y); // y-up stage row → top-first window buffer row
                var targetRow = rect.Y + rect.Height - 1 - y;       // y-up rect row → top-first bitmap row
                Buffer.MemoryCopy(screen + ((long)sourceRow * _windowWidth + x0 + _stage.X) * 4,
                    target + (long)targetRow * into.RowBytes + (x0 - rect.X) * 4, rowBytes, rowBytes);
            }
        }
        finally
        {
            Raylib.MemFree(screen);
        }
    }

    private void ApplyClip()
    {
        Rlgl.DrawRenderBatchActive();
        if (_clips.Current is { } c)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(c.X + _stage.X, c.Y + _stage.Y, c.Width, c.Height);
        }
        else if (Letterboxed)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(_stage.X, _stage.Y, _stage.Width, _stage.Height);
        }
        else
        {
            Rlgl.DisableScissorTest();
        }
    }

    private void DrawSolid(in DrawCommand cmd)
    {
        var (dest, origin) = Place(cmd.Dest);
        Raylib.DrawRectanglePro(dest, origin, -cmd.Rotation, ToRaylib(cmd.Tint, premultiply: true));
    }

    private void DrawQuad(in DrawCommand cmd)
    {
        if (cmd.Texture is not { IsReleased: false } texture) return;
        var src = cmd.Source;
        if (src.Width <= 0 || src.Height <= 0) return;
        var scale = MathF.Min(cmd.Dest.Width / src.Width, cmd.Dest.Height / src.Height);
        var gpu = _textures.Get(texture, minified: scale < MipmapBelowScale);
        var (dest, origin) = Place(cmd.Dest);
        var source = new Rectangle(src.X, src.Y, src.Width, src.Height);
        Raylib.DrawTexturePro(gpu, source, dest, origin, -cmd.Rotation, ToRaylib(cmd.Tint, premultiply: true));
        if (cmd.Tint.Brightens)
        {
            // The excess above one is added as a second pass of the same picture.
            Raylib.EndBlendMode();
            Raylib.BeginBlendMode(BlendMode.AddColors);
            Raylib.DrawTexturePro(gpu, source, dest, origin, -cmd.Rotation, ToRaylib(cmd.Tint.Excess(), premultiply: true));
            Raylib.EndBlendMode();
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        }
    }

    /// <summary>A y-up rectangle as raylib's y-down rectangle placed by its centre, with the centre as origin.</summary>
    private (Rectangle Dest, Vector2 Origin) Place(Rect r)
    {
        var centre = new Vector2(r.X + r.Width / 2, _height - (r.Y + r.Height / 2));
        return (new Rectangle(centre.X, centre.Y, r.Width, r.Height), new Vector2(r.Width / 2, r.Height / 2));
    }

    internal static RayColor ToRaylib(EngineColor c, bool premultiply)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        var k = premultiply ? a : 1f;
        return new RayColor(ToByte(c.R * k), ToByte(c.G * k), ToByte(c.B * k), ToByte(a));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
