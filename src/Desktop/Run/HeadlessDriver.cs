using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.Desktop;

/// <summary>
/// No window: the software renderer draws the stage a window of that size would show (screenshots are of the stage),
/// each frame is 1/60 s of virtual time, frames run back to back.
/// </summary>
public sealed class HeadlessDriver(WindowSize size) : IFrameDriver
{
    public const float FrameTime = 1f / 60;

    /// <summary>The screen of a headless run when no --window size is given: a portrait phone screen.</summary>
    public static readonly WindowSize DefaultSize = new(1080, 1920);

    public Vector2 ScreenSize { get; } = Stage.Size(Stage.Fit(new Vector2(size.Width, size.Height)));
    public bool CloseRequested => false;

    // Made with the driver, while the app boots, rather than after the boot has joined.
    private readonly SoftwareRenderer _renderer = new();

    public void Attach(EngineHost host)
    {
        host.ScreenSize = ScreenSize;
        host.Renderer = _renderer;
    }

    public float BeginFrame(EngineHost host) => FrameTime;

    public void EndFrame(EngineHost host) => StartTrace.Finish();

    public void Dispose() { }
}
