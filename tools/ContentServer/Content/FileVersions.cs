using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Tamblewick.ContentServer.Content;

/// <summary>Content hashes of files, kept while a file's size and time stamp stay the same.</summary>
public sealed class FileVersions
{
    private readonly ConcurrentDictionary<string, (long Length, DateTime Written, string Hash)> _known = new();

    /// <summary>The SHA-256 of the file as 64 lower-case hex digits.</summary>
    public string Of(string path)
    {
        var info = new FileInfo(path);
        if (_known.TryGetValue(path, out var known) && known.Length == info.Length && known.Written == info.LastWriteTimeUtc)
            return known.Hash;
        using var stream = File.OpenRead(path);
        var hash = Convert.ToHexStringLower(SHA256.HashData(stream));
        _known[path] = (info.Length, info.LastWriteTimeUtc, hash);
        return hash;
    }

    /// <summary>Eight hex digits that change when any of the files changes.</summary>
    public string OfAll(IEnumerable<string> paths)
    {
        var joined = string.Join("|", paths.Select(Of));
        return Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(joined)))[..8];
    }
}
