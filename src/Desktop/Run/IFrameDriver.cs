using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.Desktop;

/// <summary>
/// Where frames come from and go to: the window (real time, GPU, device input and sound) or headless (virtual
/// time, software renderer). The loop asks it for each frame's length, steps the host, and ends the frame.
/// </summary>
public interface IFrameDriver : IDisposable
{
    Vector2 ScreenSize { get; }
    bool CloseRequested { get; }

    /// <summary>Gives the host this driver's renderer, input and sound.</summary>
    void Attach(EngineHost host);

    /// <summary>Prepares a frame and returns its length in seconds.</summary>
    float BeginFrame(EngineHost host);

    /// <summary>Finishes the frame after the host stepped and end-of-frame work read its pixels.</summary>
    void EndFrame(EngineHost host);
}
