using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The saved-avatar store of the data folder in use: one map from business user id to that user's records,
/// oldest first, in the file "SavedAvatars" (see <see cref="SavedAvatarStore"/> for how it is kept).
/// </summary>
internal static class SavedAvatarFile
{
    public const string FolderName = "/businessuser/";
    public const string FileName = "SavedAvatars";

    private static readonly object Gate = new();
    private static SavedAvatarStore? _store;

    static SavedAvatarFile()
    {
        // What is still being written goes to the disk before the app ends.
        EngineHost.Ending += _ => Forget();
    }

    public static string Folder => Application.PersistentDataPath + FolderName;
    public static string FilePath => Folder + FileName;

    /// <summary>The store, as the caller's own copy (changing it changes nothing until it is written).</summary>
    public static OrderedDictionary<string, List<SavedAvatarData>> Read() => Store.Read();

    /// <summary>Starts reading the store off the app's thread, so the first query finds it in memory.</summary>
    public static void ReadAhead() => Store.ReadAhead();

    /// <summary>Makes the change and keeps it on the disk; false (logged) when it could not be kept, and then it is not made.</summary>
    public static bool Change(SavedAvatarChange change) => Store.Change(change);

    /// <summary>Replaces the whole store, written at once.</summary>
    public static void Write(OrderedDictionary<string, List<SavedAvatarData>> map) => Store.Replace(map);

    /// <summary>Waits until every change made so far is in the store file itself.</summary>
    internal static void Flush()
    {
        lock (Gate) _store?.Flush();
    }

    /// <summary>Writes what is pending and forgets the map in memory, as the end of the app does; the next query reads the files.</summary>
    internal static void Forget()
    {
        lock (Gate)
        {
            _store?.Flush();
            _store = null;
        }
    }

    /// <summary>Removes the store file and its journals (a new installation starts without saved avatars).</summary>
    public static void RemoveAll(string storePath)
    {
        Forget();
        foreach (var n in SavedAvatarJournal.Numbers(storePath)) File.Delete(SavedAvatarJournal.PathOf(storePath, n));
        if (File.Exists(storePath)) File.Delete(storePath);
    }

    private static SavedAvatarStore Store
    {
        get
        {
            var path = FilePath;
            lock (Gate)
            {
                if (_store?.Path == path) return _store;
                _store?.Flush();
                return _store = new SavedAvatarStore(path);
            }
        }
    }
}
