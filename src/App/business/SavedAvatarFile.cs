using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The saved-avatar store on disk: one map from business user id to that user's records, oldest first, read
/// whole for every query and written whole (atomically) after every change. A file that cannot be parsed is kept
/// aside as ".corrupt" and the store starts empty, so saving never stops; a file that exists but cannot be read
/// at all is copied aside before it is replaced, so nothing saved is ever destroyed.
/// </summary>
internal static class SavedAvatarFile
{
    public const string FolderName = "/businessuser/";
    public const string FileName = "SavedAvatars";

    public static string Folder => Application.PersistentDataPath + FolderName;
    public static string FilePath => Folder + FileName;

    public static OrderedDictionary<string, List<SavedAvatarData>> Read() =>
        CacheFile.Read<OrderedDictionary<string, List<SavedAvatarData>>>(FilePath) ?? new();

    public static void Write(OrderedDictionary<string, List<SavedAvatarData>> map)
    {
        if (File.Exists(FilePath) && !CanRead(FilePath) && CorruptFile.TryCopyAside(FilePath, out var kept, out _))
            Debug.LogError($"[BusinessController] the saved avatars could not be read; the old file is kept as {Path.GetFileName(kept)}");
        CacheFile.Write(FilePath, map);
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
