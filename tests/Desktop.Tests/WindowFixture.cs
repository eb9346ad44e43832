using SkiaSharp;
using Tamblewick.Engine;

namespace Tamblewick.Desktop.Tests;

/// <summary>One real window shared by the window tests (a process has one raylib window at a time).</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 270;
    public const int Height = 480;

    private readonly Lazy<WindowDriver> _driver = new(() =>
        new WindowDriver(new WindowOptions { Size = new WindowSize(Width, Height), VSync = false, TargetFps = 0 }));

    public WindowDriver Driver => _driver.Value;

    /// <summary>A host drawing into the window, with its own temporary data folder.</summary>
    public EngineHost NewHost(string dataFolder)
    {
        var host = new EngineHost(new HostOptions { DataFolder = dataFolder, ScreenSize = Driver.ScreenSize, LogToConsole = false });
        Driver.Attach(host);
        return host;
    }

    /// <summary>Gives the window its first size again after a test resized it, and waits until it has it.</summary>
    public void RestoreSize()
    {
        Raylib_cs.Raylib.SetWindowSize(Width, Height);
        for (var i = 0; i < 20 && Driver.Window.FramebufferSize != new System.Numerics.Vector2(Width, Height); i++)
        {
            Raylib_cs.Raylib.PollInputEvents();
            Thread.Sleep(20);
        }
    }

    public void Dispose()
    {
        if (_driver.IsValueCreated) _driver.Value.Dispose();
    }
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;

/// <summary>Pixel checks shared by the tests.</summary>
public static class Pixels
{
    /// <summary>How many distinct colours a picture has (channels quantised to 16 levels, so noise does not count).</summary>
    public static int DistinctColours(SKBitmap bitmap)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < bitmap.Height; y += 2)
            for (var x = 0; x < bitmap.Width; x += 2)
            {
                var c = bitmap.GetPixel(x, y);
                seen.Add((c.Red >> 4) << 8 | (c.Green >> 4) << 4 | (c.Blue >> 4));
            }
        return seen.Count;
    }

    /// <summary>The mean difference of the colour channels of two pictures of one size, in 0..255.</summary>
    public static double MeanDifference(SKBitmap a, SKBitmap b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        double sum = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
            }
        return sum / (a.Width * a.Height * 3.0);
    }

    /// <summary>A texture pixel (origin bottom left) as bytes.</summary>
    public static (int R, int G, int B) At(Texture2D texture, int x, int y)
    {
        var c = texture.GetPixel(x, y);
        return ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));
    }

    public static void Near((int R, int G, int B) expected, (int R, int G, int B) actual, int tolerance = 3)
    {
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance &&
                    Math.Abs(expected.B - actual.B) <= tolerance, $"expected ~{expected}, got {actual}");
    }
}

/// <summary>A temporary folder deleted afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tw-desktop-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
