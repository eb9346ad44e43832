namespace Tamblewick.Engine;

/// <summary>Keeps an unreadable file aside as "&lt;name&gt;.corrupt" (replacing an older one) for inspection.</summary>
public static class CorruptFile
{
    public const string Suffix = ".corrupt";

    /// <summary>Moves the file aside; returns the file name it now has, or a note when even that failed.</summary>
    public static string MoveAside(string path)
    {
        var target = path + Suffix;
        try
        {
            File.Move(path, target, overwrite: true);
            return Path.GetFileName(target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"nothing (cannot move it: {ex.Message})";
        }
    }
}
