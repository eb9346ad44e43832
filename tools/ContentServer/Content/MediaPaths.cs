using System.Text.RegularExpressions;

namespace Tamblewick.ContentServer.Content;

/// <summary>
/// Pictures are served under "/media/" by their path in the content folder, with a version token before the
/// extension ("parts/section_hair/braids.v1a2b3c4d.png"). The token changes whenever a picture of the part
/// changes, so the file name the app sees, and with it the part's fingerprint, changes too.
/// </summary>
public static partial class MediaPaths
{
    public const string Prefix = "/media/";

    /// <summary>The picture formats served, in the order a part's files are looked for.</summary>
    public static readonly IReadOnlyList<string> PictureExtensions = [".png", ".jpg", ".jpeg", ".webp", ".gif"];

    /// <summary>The served path of a file of the content folder, relative to "/media/".</summary>
    public static string Versioned(string relativePath, string version)
    {
        var ext = Path.GetExtension(relativePath);
        return relativePath[..^ext.Length].Replace('\\', '/') + ".v" + version + ext;
    }

    /// <summary>
    /// The file in the content folder a served path names, or null when it names none, is no picture, or would
    /// leave the folder.
    /// </summary>
    public static string? Resolve(string root, string servedPath)
    {
        if (servedPath.Contains('\\') || servedPath.Contains('\0')) return null;
        var match = VersionToken().Match(servedPath);
        var relative = match.Success ? match.Groups["stem"].Value + match.Groups["ext"].Value : servedPath;
        if (!PictureExtensions.Contains(Path.GetExtension(relative), StringComparer.OrdinalIgnoreCase)) return null;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var rootWithSeparator = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    [GeneratedRegex(@"^(?<stem>.+)\.v[0-9a-f]{8}(?<ext>\.[A-Za-z0-9]+)$")]
    private static partial Regex VersionToken();
}
