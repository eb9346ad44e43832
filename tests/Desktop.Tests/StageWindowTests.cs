/*
 * Runs a 1280x800 window around a portrait stage and checks the letterbox's colour, the mapping of
 * real mouse clicks and the area a capture reads. Each test calls Landscape before it makes a
 * host, because NewHost takes the host's screen size from the driver at that moment. Frame then
 * carries a frame from BeginFrame through Step to EndFrame, and RunWhile repeats it while xdotool
 * moves the pointer from another process. The window is shared with the other classes of the
 * collection, so Dispose gives it back its first size.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tamblewick.Engine;
using EngineColor = Tamblewick.Engine.Color;
using EngineTexture = Tamblewick.Engine.Texture2D;
using Image = Tamblewick.Engine.Image;

namespace Tamblewick.Desktop.Tests;

/// <summary>A landscape window letterboxes a portrait stage: the app sees, hears and captures only the stage.</summary>
[Collection("window")]
public sealed class StageWindowTests(WindowFixture window) : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        // Later tests in the collection expect 270x480, so the size is put back even when a test
        // failed.
        window.RestoreSize();
        _folder.Dispose();
    }

    private void Frame(EngineHost host)
    {
        host.Step(window.Driver.BeginFrame(host));
        window.Driver.EndFrame(host);
        // The fixture turns VSync off and sets no target rate, so this pause keeps the loop from
        // spinning.
        Thread.Sleep(5);
    }

    private void RunWhile(EngineHost host, string steps)
    {
        // Started without waiting, so frames go on sampling the mouse while the button is down.
        using var xdotool = Process.Start(new ProcessStartInfo("xdotool", steps) { UseShellExecute = false })!;
        var limit = Stopwatch.StartNew();
        while (!xdotool.HasExited && limit.Elapsed < TimeSpan.FromSeconds(10)) Frame(host);
        // Events sent just before xdotool exits may still be on their way, so a few more frames
        // take them in.
        for (var i = 0; i < 10; i++) Frame(host);
        // HasExited is tested first, since ExitCode throws while the process still runs.
        Assert.True(xdotool.HasExited && xdotool.ExitCode == 0, "xdotool ran");
    }

    /// <summary>A window pixel (origin bottom left) as a screen position for xdotool (origin top left).</summary>
    private static string At(float x, float y)
    {
        var origin = Raylib.GetWindowPosition();
        // In a window 800 high, y = 300 from the bottom becomes 500 from the top, plus the
        // window's own position on the screen.
        return $"{(int)(origin.X + x)} {(int)(origin.Y + Raylib.GetRenderHeight() - y)}";
    }

    private static Button Button(Element parent, string name, Rect rect, EngineColor colour)
    {
        var e = new Element(name);
        // With anchors and pivot at zero, rect counts from the parent's bottom left corner, so its
        // Min and Size can be used as they are.
        e.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero);
        e.RectTransform.Pivot = Vector2.Zero;
        e.RectTransform.AnchoredPosition = rect.Min;
        e.RectTransform.SizeDelta = rect.Size;
        // The scene comes from EngineHost.Current, so the test must have made its host first.
        EngineHost.Current.Scene.Add(e, parent);
        e.AddComponent<Image>().Color = colour;
        return e.AddComponent<Button>();
    }

    /// <summary>The shared window (made first, when this is the first test) resized to 1280x800.</summary>
    private void Landscape()
    {
        // Reading Driver creates the lazy window, which must exist before it can be resized.
        _ = window.Driver;
        Raylib.SetWindowSize(1280, 800);
        var until = Stopwatch.StartNew();
        // The resize arrives through window events, so they are polled for up to 5 seconds. A
        // timeout throws nothing here; the StageRect check in each test then fails.
        while (window.Driver.Window.FramebufferSize != new Vector2(1280, 800) && until.Elapsed < TimeSpan.FromSeconds(5))
        {
            Raylib.PollInputEvents();
            Thread.Sleep(20);
        }
    }

    [WindowFact]
    public void The_letterbox_blurs_a_background_shown_again_from_the_GPU_and_leaves_its_pixels_there()
    {
        Landscape();
        // The stage keeps 9:16, so 800 high gives 450 wide, and (1280 - 450) / 2 = 415 is left on
        // each side.
        Assert.Equal(new RectInt(415, 0, 450, 800), window.Driver.StageRect);
        using var host = window.NewHost(_folder.Path);
        var root = new Element("Canvas");
        root.AddComponent<Canvas>();
        host.Scene.Add(root);
        var background = new Element("Background");
        background.RectTransform.StretchToParent();
        host.Scene.Add(background, root);
        var image = background.AddComponent<Image>();
        var (red, blue) = (new EngineTexture(8, 8), new EngineTexture(8, 8));
        red.Fill(new EngineColor(1, 0, 0));
        blue.Fill(new EngineColor(0, 0, 1));
        Sprite Of(EngineTexture t) => new(t, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));

        // Red is shown and left on the GPU alone, then blue, then red again: its letterbox is made from the GPU's copy.
        foreach (var shown in new[] { red, blue, red })
        {
            image.Sprite = Of(shown);
            for (var i = 0; i < 3; i++) Frame(host);
        }
        host.Step(window.Driver.BeginFrame(host));
        // Read between Step and EndFrame, while this frame is still the one being drawn.
        var screen = Raylib.LoadImageFromScreen();
        // x = 100 lies left of the stage's edge at 415, so this pixel belongs to the letterbox.
        var letterbox = Raylib.GetImageColor(screen, 100, 400);
        Raylib.UnloadImage(screen);
        window.Driver.EndFrame(host);

        Assert.True(letterbox.R > 150 && letterbox.B < 60, $"letterbox {letterbox.R},{letterbox.G},{letterbox.B}");
        // Making the letterbox must not have brought the red pixels back into memory.
        Assert.False(red.PixelsInMemory);
        EngineObject.Destroy(root);
        red.Dispose();
        blue.Dispose();
    }

    [WindowFact(NeedsXdotool = true)]
    public void A1280x800Window_MapsClicksIntoTheCentredStage_AndTheLetterboxPressesNothing()
    {
        Landscape();
        var stage = window.Driver.StageRect;
        Assert.Equal(new RectInt(415, 0, 450, 800), stage);

        using var host = window.NewHost(_folder.Path);
        Assert.Equal(new Vector2(450, 800), host.ScreenSize);
        var root = new Element("Canvas");
        root.AddComponent<Canvas>();
        host.Scene.Add(root);
        var green = new EngineColor(0.1f, 0.8f, 0.2f);
        // A button at the stage's left edge, where a window position of the letterbox would land unmapped.
        var edge = Button(root, "Edge", new Rect(0, 300, 120, 200), new EngineColor(0.9f, 0.2f, 0.2f));
        var middle = Button(root, "Middle", new Rect(165, 300, 120, 200), green);
        int edgeClicks = 0, middleClicks = 0;
        edge.OnClick.AddListener(() => edgeClicks++);
        middle.OnClick.AddListener(() => middleClicks++);
        Frame(host);

        // Window x = 415 + 225 = 640 maps to stage x = 225, inside Middle's 165..285. The short
        // sleep holds the button down long enough for a frame to see it.
        RunWhile(host, $"mousemove {At(stage.X + 225, 400)} mousedown 1 sleep 0.05 mouseup 1");
        Assert.Equal((0, 1), (edgeClicks, middleClicks));

        // Window x = 60 would fall in Edge's 0..120 if it were not mapped, and 1230 lies beyond
        // the stage's right edge at 865.
        RunWhile(host, $"mousemove {At(60, 400)} mousedown 1 sleep 0.05 mouseup 1");
        RunWhile(host, $"mousemove {At(1230, 400)} click 1");
        Assert.Equal((0, 1), (edgeClicks, middleClicks));

        // A capture reads the stage's own pixels: its (225, 400) is the middle button.
        host.Step(window.Driver.BeginFrame(host));
        using var shot = host.Renderer!.ReadPixels(new RectInt(0, 0, 450, 800));
        window.Driver.EndFrame(host);
        // The button's colour times 255 is (25.5, 204, 51), which rounds to (26, 204, 51).
        Pixels.Near((26, 204, 51), Pixels.At(shot, 225, 400), 6);
    }
}
