namespace Tamblewick.App;

/// <summary>
/// Where the pictures of a downloaded part are stored. Names come from the server's picture paths, so a name
/// that could reach outside its folder is refused rather than written.
/// </summary>
public static class PartFiles
{
    /// <summary>The last segment of a picture path without its extension ("a/b/hat.jpg" gives "hat"), as the fingerprint uses it.</summary>
    public static string NameOf(string path)
    {
        var cut = path.IndexOfAny(['?', '#']);
        if (cut >= 0) path = path[..cut];
        var name = path[(path.LastIndexOfAny(['/', '\\']) + 1)..];
        var dot = name.LastIndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }

    /// <summary>The name to store a picture under, or null when it is empty, a dot name or holds characters no file name may.</summary>
    public static string? SafeNameOf(string path)
    {
        var name = NameOf(path);
        if (name.Length == 0 || name.Trim('.').Length == 0 || name.Length > 200) return null;
        if (name.IndexOfAny(Unsafe) >= 0 || name.Any(char.IsControl)) return null;
        return name;
    }

    /// <summary>True when <paramref name="path"/> lies inside <paramref name="folder"/> once both are made absolute.</summary>
    public static bool IsInside(string path, string folder)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(root, StringComparison.Ordinal);
    }

    private static readonly char[] Unsafe = ['/', '\\', ':', '*', '?', '"', '<', '>', '|', '\0'];
}
