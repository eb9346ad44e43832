using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>
/// Renders what a camera sees into a picture of a given size: the canvases drawn in camera mode for that camera,
/// cut to the camera's region (centred to the asked aspect ratio) and scaled to fit. It draws with its own
/// software renderer, so it works the same in the window and headless and leaves the screen's frame alone.
/// </summary>
public sealed class CameraCapture : IDisposable
{
    private readonly SoftwareRenderer _renderer = new();
    private readonly DrawList _list = new();
    private readonly SKBitmap _target;
    private readonly byte[] _rgba; // the picture read back, before its alpha is left out

    public CameraCapture(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _target = new SKBitmap(new SKImageInfo(Width, Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        _rgba = new byte[Width * Height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The camera's region cut to the aspect ratio of width : height, around its centre.</summary>
    public static Rect CropToAspect(Rect view, float aspectWidth, float aspectHeight)
    {
        if (aspectWidth <= 0 || aspectHeight <= 0 || view.Width <= 0 || view.Height <= 0) return view;
        var aspect = aspectWidth / aspectHeight;
        var w = view.Width;
        var h = view.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(view.X + (view.Width - w) / 2, view.Y + (view.Height - h) / 2, w, h);
    }

    /// <summary>
    /// Draws the camera's picture and returns it as RGB bytes (3 a pixel, opaque), top row first: a recording holds
    /// many frames, and a GIF has no use for their alpha.
    /// </summary>
    public byte[] Capture(EngineHost host, Camera camera, float aspectWidth, float aspectHeight)
    {
        var crop = CropToAspect(camera.ViewRect, aspectWidth, aspectHeight);
        var screenHeight = (int)host.ScreenSize.Y;
        using (var canvas = new SKCanvas(_target))
        {
            canvas.Clear(SKColors.Black);
            if (crop.Width > 0 && crop.Height > 0)
            {
                canvas.Scale(Width / crop.Width, Height / crop.Height);
                canvas.Translate(-crop.X, -(screenHeight - crop.Y - crop.Height));
                foreach (var root in FrameBuilder.DrawOrder(host.Scene.Roots))
                {
                    if (!Sees(camera, root)) continue;
                    host.Frame.BuildDrawList(root, _list, crop);
                    _renderer.Execute(canvas, _list, screenHeight);
                }
            }
        }
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(_rgba, GCHandleType.Pinned);
        try
        {
            _target.PeekPixels().ReadPixels(info, handle.AddrOfPinnedObject(), Width * 4);
        }
        finally
        {
            handle.Free();
        }
        var bytes = new byte[Width * Height * 3];
        for (int i = 0, o = 0; o < bytes.Length; i += 4, o += 3)
        {
            bytes[o] = _rgba[i];
            bytes[o + 1] = _rgba[i + 1];
            bytes[o + 2] = _rgba[i + 2];
        }
        return bytes;
    }

    private static bool Sees(Camera camera, Element root)
    {
        if (!root.ActiveSelf || !root.IsAlive) return false;
        var canvas = root.GetComponent<Canvas>();
        if (canvas is null || !canvas.Enabled || canvas.RenderMode != CanvasRenderMode.Camera) return false;
        return canvas.WorldCamera is null || ReferenceEquals(canvas.WorldCamera, camera);
    }

    public void Dispose()
    {
        _target.Dispose();
        _renderer.Dispose();
    }
}
