using System.Numerics;

namespace Tamblewick.Engine.Tests.Widgets;

/// <summary>A headless host with one root canvas, and a short way to build rectangles under it.</summary>
internal sealed class WidgetScene : IDisposable
{
    public WidgetScene(float canvasScale = 1f)
    {
        Test = new TestHost();
        Root = new Element("Canvas");
        Root.RectTransform.LocalScale = new Vector2(canvasScale);
        Root.AddComponent<Canvas>();
        Test.Host.Scene.Add(Root);
    }

    public TestHost Test { get; }
    public Element Root { get; }
    public SyntheticInput Input => Test.Input;

    /// <summary>A child rectangle anchored at one point of its parent (the centre unless given).</summary>
    public static Element Add(Element parent, string name, Vector2 size, Vector2? anchor = null, Vector2? pivot = null,
        Vector2? position = null)
    {
        var e = new Element(name);
        var rt = e.RectTransform;
        rt.SetAnchors(anchor ?? new Vector2(0.5f), anchor ?? new Vector2(0.5f));
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position ?? Vector2.Zero;
        e.SetParent(parent);
        return e;
    }

    public Element Add(string name, Vector2 size, Vector2? anchor = null, Vector2? pivot = null, Vector2? position = null) =>
        Add(Root, name, size, anchor, pivot, position);

    public void Frames(int count = 1) => Test.RunFrames(count);

    public void Dispose() => Test.Dispose();
}
