using SkiaSharp;

namespace Tamblewick.Engine.Tests.Pictures;

/// <summary>A host over a temporary data folder, for tests whose textures report their release to a host.</summary>
public sealed class PictureTestHost : IDisposable
{
    public PictureTestHost()
    {
        Folder = Path.Combine(Path.GetTempPath(), "tw-pictures-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Host = new EngineHost(new HostOptions { DataFolder = Folder, LogToConsole = false });
    }

    public EngineHost Host { get; }
    public string Folder { get; }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Solid(int w, int h, Color color)
    {
        var t = new Texture2D(w, h);
        t.Fill(color);
        return t;
    }

    /// <summary>Picture file bytes of one colour in the given format, made with Skia's encoders.</summary>
    public static byte[] Encode(int w, int h, SKColor color, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(color);
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(format, 95)!;
        return data.ToArray();
    }

    public static void AssertColor(Color expected, Color actual, float tolerance = 2.5f / 255)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance &&
                    MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
