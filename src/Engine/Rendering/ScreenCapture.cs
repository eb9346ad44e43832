namespace Tamblewick.Engine;

/// <summary>
/// Saves the frame just drawn, whole, as a PNG file (screenshots, scripted shots), through the atomic write, so a
/// full disk or a kill never leaves half a picture in place of an earlier one.
/// </summary>
public static class ScreenCapture
{
    /// <summary>
    /// Reads the last rendered frame and writes it to <paramref name="path"/>, creating its folder; returns the full
    /// path. Throws IOException, UnauthorizedAccessException, ArgumentException or NotSupportedException when the file
    /// cannot be written, InvalidOperationException when no renderer draws.
    /// </summary>
    public static string SavePng(EngineHost host, string path)
    {
        if (host.Renderer is null) throw new InvalidOperationException("no renderer draws this run");
        using var picture = host.Renderer.ReadPixels(new RectInt(0, 0, (int)host.ScreenSize.X, (int)host.ScreenSize.Y));
        var full = Path.GetFullPath(path);
        AtomicFile.WriteAllBytes(full, PictureCodec.EncodePng(picture));
        return full;
    }
}
