namespace Tamblewick.Engine;

/// <summary>
/// A view onto the screen: the region its rectangle covers, as the canvases in camera drawing mode draw it.
/// What it sees is rendered offscreen (<see cref="CameraCapture"/>), so recordings show neither overlay
/// canvases nor anything outside the region. The first enabled camera on the screen is the main one.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The main camera of the screen, or none.</summary>
    public static Camera? main => EngineHost.Current.Scene.FindObjectOfType<Camera>(false);

    /// <summary>The screen region the camera sees, in screen pixels with the origin at the bottom left.</summary>
    public Rect ViewRect => RectTransform.WorldRect;
}
