using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The saved-avatar store on disk: one map from business user id to that user's records, oldest first, written
/// whole (atomically) after every change. A file that cannot be parsed is kept aside as ".corrupt" and the store
/// starts empty, so saving never stops; a file that exists but cannot be read at all is copied aside before it is
/// replaced, so nothing saved is ever destroyed.
/// The app is the file's only writer, so the map last read or written stays in memory and is read again only when
/// the file on disk is no longer the one it came from (another length, write or creation time): with a few hundred
/// pictures in it, reading the file for every query would make each save wait for tens of megabytes.
/// </summary>
internal static class SavedAvatarFile
{
    public const string FolderName = "/businessuser/";
    public const string FileName = "SavedAvatars";

    public static string Folder => Application.PersistentDataPath + FolderName;
    public static string FilePath => Folder + FileName;

    private sealed record Stamp(long Length, DateTime Written, DateTime Created)
    {
        public static Stamp? Of(string path)
        {
            var info = new FileInfo(path);
            return info.Exists ? new Stamp(info.Length, info.LastWriteTimeUtc, info.CreationTimeUtc) : null;
        }
    }

    private sealed record Known(string Path, Stamp Stamp, OrderedDictionary<string, List<SavedAvatarData>> Map);

    /// <summary>The file as last read or written by this process; the callers only ever see copies of it.</summary>
    private static Known? _known;

    /// <summary>The store, as the caller's own copy (changing it changes nothing until it is written).</summary>
    public static OrderedDictionary<string, List<SavedAvatarData>> Read()
    {
        var path = FilePath;
        var stamp = Stamp.Of(path);
        if (_known is { } known && known.Path == path && known.Stamp == stamp) return Copy(known.Map);

        var map = CacheFile.Read(path, SavedAvatarJson.Read) ?? new();
        Remember(path, stamp, map);
        return map;
    }

    public static void Write(OrderedDictionary<string, List<SavedAvatarData>> map)
    {
        var path = FilePath;
        if (File.Exists(path) && !CanRead(path) && CorruptFile.TryCopyAside(path, out var kept, out _))
            Debug.LogError($"[BusinessController] the saved avatars could not be read; the old file is kept as {Path.GetFileName(kept)}");
        if (CacheFile.Write(path, writer => SavedAvatarJson.Write(writer, map), SavedAvatarJson.WriterOptions))
            Remember(path, Stamp.Of(path), map);
        else
            _known = null;
    }

    /// <summary>Forgets the map in memory, as a new start of the app would; the next query reads the file.</summary>
    internal static void Forget() => _known = null;

    private static void Remember(string path, Stamp? before, OrderedDictionary<string, List<SavedAvatarData>> map)
    {
        // Only a file that did not change while it was read (or was just written) is known; a missing one never is.
        var now = Stamp.Of(path);
        _known = now is not null && now == before ? new Known(path, now, Copy(map)) : null;
    }

    private static OrderedDictionary<string, List<SavedAvatarData>> Copy(OrderedDictionary<string, List<SavedAvatarData>> map)
    {
        var copy = new OrderedDictionary<string, List<SavedAvatarData>>(map.Count);
        foreach (var (user, records) in map) copy[user] = records.ConvertAll(r => r.Copy());
        return copy;
    }

    private static bool CanRead(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
