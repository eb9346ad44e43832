namespace Tamblewick.Engine;

/// <summary>
/// Keeps an unreadable file aside for inspection as "&lt;name&gt;.corrupt"; when that name is taken, as
/// "&lt;name&gt;.corrupt.2", ".corrupt.3" and so on, so an earlier copy is never overwritten.
/// </summary>
public static class CorruptFile
{
    public const string Suffix = ".corrupt";
    private const int MaxCopies = 1000;

    /// <summary>Moves the file aside; returns the file name it now has, or a note when even that failed.</summary>
    public static string MoveAside(string path) => TryMoveAside(path, out var kept, out var error) ? kept : $"nothing (cannot move it: {error})";

    /// <summary>Moves the file aside under a free name; false (with the reason) when it cannot be moved.</summary>
    public static bool TryMoveAside(string path, out string keptName, out string error) =>
        TryKeep(path, (from, to) => File.Move(from, to, overwrite: false), out keptName, out error);

    /// <summary>Copies the file aside under a free name (the file itself stays); false with the reason when it cannot.</summary>
    public static bool TryCopyAside(string path, out string keptName, out string error) =>
        TryKeep(path, (from, to) => File.Copy(from, to, overwrite: false), out keptName, out error);

    /// <summary>True when an earlier run kept a copy of this file aside.</summary>
    public static bool AnyKept(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        try
        {
            return Directory.Exists(dir) && Directory.EnumerateFiles(dir, Path.GetFileName(path) + Suffix + "*").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool TryKeep(string path, Action<string, string> keep, out string keptName, out string error)
    {
        keptName = "";
        error = "";
        for (var n = 1; n <= MaxCopies; n++)
        {
            var target = path + Suffix + (n == 1 ? "" : "." + n);
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                keep(path, target);
                keptName = Path.GetFileName(target);
                return true;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the move: try the next number.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = ex.Message;
                return false;
            }
        }
        error = $"{MaxCopies} copies are kept already";
        return false;
    }
}
