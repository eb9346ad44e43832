using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tamblewick.Engine;
using EngineColor = Tamblewick.Engine.Color;
using Image = Tamblewick.Engine.Image;

namespace Tamblewick.Desktop.Tests;

/// <summary>
/// Real X pointer events (sent with xdotool) reaching widgets through the window's input backend: a click
/// clicks a button once, a drag scrolls a scroll view.
/// </summary>
[Collection("window")]
public sealed class RealPointerTests(WindowFixture window) : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A click held for a moment, as a hand clicks.</summary>
    private const string Click = "mousedown 1 sleep 0.05 mouseup 1";

    /// <summary>A click whose press and release arrive together; raylib's polled state never shows it pressed.</summary>
    private const string InstantClick = "click 1";

    /// <summary>Runs window frames while xdotool performs the steps, then a few more.</summary>
    private void RunWhile(EngineHost host, string steps)
    {
        using var xdotool = Process.Start(new ProcessStartInfo("xdotool", steps) { UseShellExecute = false })!;
        var limit = Stopwatch.StartNew();
        while (!xdotool.HasExited && limit.Elapsed < TimeSpan.FromSeconds(10)) Frame(host);
        for (var i = 0; i < 10; i++) Frame(host);
        Assert.True(xdotool.HasExited && xdotool.ExitCode == 0, "xdotool ran");
    }

    private void Frame(EngineHost host)
    {
        host.Step(window.Driver.BeginFrame(host));
        window.Driver.EndFrame(host);
        Thread.Sleep(5);
    }

    /// <summary>A window pixel (origin bottom left) as a screen position for xdotool (origin top left).</summary>
    private static string At(float x, float y)
    {
        var origin = Raylib.GetWindowPosition();
        return $"{(int)(origin.X + x)} {(int)(origin.Y + WindowFixture.Height - y)}";
    }

    private static Element Box(Element parent, string name, Rect rect)
    {
        var e = new Element(name);
        e.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero);
        e.RectTransform.Pivot = Vector2.Zero;
        e.RectTransform.AnchoredPosition = rect.Min;
        e.RectTransform.SizeDelta = rect.Size;
        EngineHost.Current.Scene.Add(e, parent);
        e.AddComponent<Image>().Color = new EngineColor(0.3f, 0.5f, 0.9f);
        return e;
    }

    private static Element Canvas()
    {
        var root = new Element("Canvas");
        root.AddComponent<Canvas>();
        EngineHost.Current.Scene.Add(root);
        return root;
    }

    [WindowFact(NeedsXdotool = true)]
    public void ClicksInTheWindow_ClickTheButtonOnceEach_EvenInstantOnes()
    {
        using var host = window.NewHost(_folder.Path);
        var button = Box(Canvas(), "Button", new Rect(60, 200, 150, 80)).AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frame(host);

        RunWhile(host, $"mousemove {At(135, 240)} {Click}");
        Assert.Equal(1, clicks);
        RunWhile(host, $"mousemove {At(100, 220)} {InstantClick}");
        Assert.Equal(2, clicks);

        RunWhile(host, $"mousemove {At(135, 100)} {Click}");
        RunWhile(host, $"mousemove {At(135, 100)} {InstantClick}");
        Assert.Equal(2, clicks);
    }

    [WindowFact(NeedsXdotool = true)]
    public void ADragInTheWindow_ScrollsTheScrollView()
    {
        using var host = window.NewHost(_folder.Path);
        var view = Box(Canvas(), "View", new Rect(20, 40, 230, 400));
        view.AddComponent<RectMask>();
        var content = Box(view, "Content", new Rect(0, -800, 230, 1200));
        for (var i = 0; i < 12; i++) Box(content, $"Row{i}", new Rect(10, i * 100 + 10, 210, 80));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Inertia = false;
        Frame(host);
        var before = content.RectTransform.AnchoredPosition;

        // Upwards: the content extends below the view, so it follows the pointer without an elastic end.
        RunWhile(host, $"mousemove {At(135, 260)} mousedown 1 sleep 0.05 mousemove {At(135, 300)} sleep 0.05 " +
                       $"mousemove {At(135, 340)} sleep 0.05 mousemove {At(135, 380)} sleep 0.05 mouseup 1");

        // The content follows the pointer from where the drag began, past the router's drag threshold.
        var moved = content.RectTransform.AnchoredPosition - before;
        Assert.Equal(0, moved.X);
        Assert.InRange(moved.Y, 70, 120);
    }
}
