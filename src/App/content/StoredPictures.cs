using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Downloaded pictures become PNG files in the data folder: checked against the picture limits before anything is
/// decoded, decoded, written as PNG in one atomic step. Runs on any thread.
/// </summary>
public static class StoredPictures
{
    /// <summary>Writes the body as a PNG at <paramref name="path"/>; null on success, else why nothing was written.</summary>
    public static string? Store(byte[] body, string path)
    {
        var png = ToPng(body, out var problem);
        return png is null ? problem : Write(path, png);
    }

    /// <summary>The body as PNG bytes, or null with the reason when it is beyond the picture limits or no picture.</summary>
    public static byte[]? ToPng(byte[] body, out string problem)
    {
        problem = PictureLimits.Check(body) ?? "";
        if (problem.Length > 0) return null;
        var png = PictureCodec.ToPng(body);
        if (png is null) problem = "not a picture";
        return png;
    }

    /// <summary>
    /// Writes the file in one atomic step, without waiting for the disk (a picture lost to a power cut is empty
    /// or missing, and the next start fetches it again); null on success, else what failed.
    /// </summary>
    public static string? Write(string path, byte[] png)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, png, flushToDisk: false);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "cannot write " + path + ": " + ex.Message;
        }
    }

    /// <summary>As <see cref="Store"/>, on the thread pool.</summary>
    public static Task<string?> StoreInBackground(byte[] body, string path) => Task.Run(() => Store(body, path));
}
