namespace Tamblewick.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn above camera canvases of the same sorting order.</summary>
    Overlay,
    /// <summary>Drawn in screen pixels like an overlay, but below overlay canvases of the same sorting order.</summary>
    Camera,
}

/// <summary>
/// The root of a drawn tree (or a nested container). On a root element it decides where its tree draws among
/// the roots: by <see cref="SortingOrder"/>, and for equal orders camera canvases first. Switching the canvas
/// off hides its tree and stops the pointer reaching it, while the elements stay alive.
/// </summary>
public class Canvas : Component, ISortedRoot
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.Overlay;
    public int SortingOrder { get; set; }
    /// <summary>The camera that sees this canvas while it draws in camera mode (the main camera when none).</summary>
    [Optional] public Camera? WorldCamera { get; set; }

    /// <summary>The order used among the roots: two slots per sorting order, the camera one below.</summary>
    int ISortedRoot.SortingOrder =>
        (int)Math.Clamp(SortingOrder * 2L + (RenderMode == CanvasRenderMode.Overlay ? 1 : 0), int.MinValue, int.MaxValue);

    /// <summary>The canvas on a root element above this element, if any.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            var e = Element;
            while (e.Parent is not null) e = e.Parent;
            return e.GetComponent<Canvas>();
        }
    }
}
