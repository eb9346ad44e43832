using Tamblewick.Engine;
using Map = System.Collections.Generic.OrderedDictionary<string, System.Collections.Generic.List<Tamblewick.App.SavedAvatarData>>;

namespace Tamblewick.App;

/// <summary>
/// The saved-avatar store, kept so that a change never waits for the whole store to be written and a kill at any
/// moment loses at most the change being made:
/// <list type="bullet">
/// <item>the store file is the whole map as a cache document, as it was when last written whole, with the member
/// "journal": the number of the first journal whose changes it does not hold;</item>
/// <item>a change is appended to the current journal and flushed to the disk (one line: a picture, or a few
/// bytes) before it counts as made; then it is made in the map in memory;</item>
/// <item>off the app's thread the store is then written whole (atomically) from a copy of the map, after the
/// changes that follow were sent to a new journal; once the file is replaced, the journals it holds are removed.</item>
/// </list>
/// Reading is the file, then each journal numbered from the one the file names, in order. A kill at any moment
/// leaves the old file with its journals, or the new file with the journals after it; an unreadable file is kept
/// aside and the journals still give what was saved since. A store file of an earlier version (no member) is
/// read the same way with every journal. The app is the store's only writer; the map stays in memory.
/// </summary>
internal sealed class SavedAvatarStore(string path)
{
    private const string JournalMember = "journal";

    /// <summary>The map, the journal in use and the pending work; never held while the disk is read or the whole store written.</summary>
    private readonly object _lock = new();
    /// <summary>One whole write of the store at a time.</summary>
    private readonly object _fileLock = new();
    /// <summary>One reading of the files at a time.</summary>
    private readonly object _loadLock = new();

    private Map? _map;
    /// <summary>Changes made before the map was read, in order: they are in the journal and come on top of what it read.</summary>
    private readonly List<SavedAvatarChange> _unread = new();
    private long _journal;
    /// <summary>Where the next change goes in the journal; below 0 when unknown (a failed write), found again on opening.</summary>
    private long _journalLength;
    private FileStream? _journalStream;
    /// <summary>Changes made since the last whole write was started.</summary>
    private bool _dirty;
    private bool _folding;
    private Task _fold = Task.CompletedTask;
    /// <summary>The journal number of the last whole write of this store (under <see cref="_fileLock"/>).</summary>
    private long _written;

    public string Path { get; } = path;

    /// <summary>
    /// Called after each step that changes the files, with the step's name, on the thread that took it: the files
    /// as they are then are what a kill at that moment leaves behind (the kill tests copy them there).
    /// </summary>
    internal static Action<string>? AfterDiskStep;

    private string JournalPath(long number) => SavedAvatarJournal.PathOf(Path, number);

    public Map Read()
    {
        EnsureRead();
        lock (_lock) return Copy(_map!);
    }

    public void ReadAhead()
    {
        lock (_lock)
            if (_map is not null) return;
        Task.Run(() =>
        {
            try
            {
                EnsureRead();
            }
            catch (Exception ex)
            {
                Debug.LogError($"[BusinessController] cannot read the saved avatars ahead: {ex.Message}");
            }
        });
    }

    public bool Change(SavedAvatarChange change)
    {
        var line = change.ToLine(); // a picture's worth of text, made before anyone waits for it
        lock (_lock)
        {
            try
            {
                KnowJournal();
                if (_journalStream is null)
                {
                    if (_journalLength < 0) _journalLength = SavedAvatarJournal.Repair(JournalPath(_journal));
                    _journalStream = SavedAvatarJournal.Open(JournalPath(_journal));
                    _journalStream.Position = _journalLength;
                }
                _journalStream.Write(line);
                _journalStream.Flush(flushToDisk: true);
                _journalLength += line.Length;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"[BusinessController] cannot save the change to the saved avatars: {ex.Message}");
                CloseJournal(cutToKnownLength: true);
                return false;
            }
            AfterDiskStep?.Invoke("change appended");
            if (_map is not null) change.ApplyTo(_map);
            else _unread.Add(change);
            _dirty = true;
            StartFold();
        }
        return true;
    }

    public void Replace(Map map)
    {
        lock (_fileLock)
        {
            var copy = Copy(map);
            long number;
            lock (_lock)
            {
                KnowJournalQuietly();
                number = StartNewJournal();
                _map = Copy(map);
                _unread.Clear();
                _dirty = false;
            }
            if (!WriteWhole(copy, number))
                lock (_lock) _dirty = true; // the next whole write tries again with the map as it then is
        }
    }

    /// <summary>Waits until every change made so far is in the store file, and lets go of the journal.</summary>
    public void Flush()
    {
        while (true)
        {
            Task running;
            lock (_lock)
            {
                if (!_folding)
                {
                    if (!_dirty)
                    {
                        CloseJournal(cutToKnownLength: false);
                        return;
                    }
                    StartFold();
                }
                running = _fold;
            }
            running.Wait();
        }
    }

    private void StartFold()
    {
        if (_folding) return; // the running one looks for more when it is done
        _folding = true;
        _fold = Task.Run(Fold);
    }

    private void Fold()
    {
        try
        {
            while (FoldOnce()) { }
        }
        catch (Exception ex)
        {
            Debug.LogError($"[BusinessController] cannot write the saved avatars whole: {ex.Message}");
            lock (_lock) _folding = false;
        }
    }

    /// <summary>Starts a new journal and writes the store whole without it; false when nothing was left to write.</summary>
    private bool FoldOnce()
    {
        EnsureRead();
        Map copy;
        long number;
        lock (_lock)
        {
            if (!_dirty)
            {
                _folding = false;
                return false;
            }
            _dirty = false;
            number = StartNewJournal();
            copy = Copy(_map!);
        }
        WriteWhole(copy, number);
        return true;
    }

    private bool WriteWhole(Map map, long number)
    {
        lock (_fileLock)
        {
            if (number <= _written) return true; // a later whole write is on the disk already
            if (File.Exists(Path) && !CanOpen(Path) && CorruptFile.TryCopyAside(Path, out var kept, out _))
                Debug.LogError($"[BusinessController] the saved avatars could not be read; the old file is kept as {System.IO.Path.GetFileName(kept)}");
            void WriteMap(System.Text.Json.Utf8JsonWriter writer)
            {
                SavedAvatarJson.Write(writer, map);
                writer.Flush();
                AfterDiskStep?.Invoke("whole store half written");
            }
            if (!CacheFile.Write(Path, WriteMap, SavedAvatarJson.WriterOptions, [new(JournalMember, number)])) return false;
            _written = number;
            AfterDiskStep?.Invoke("whole store replaced");
            SavedAvatarJournal.RemoveBelow(Path, number);
            AfterDiskStep?.Invoke("folded journals removed");
            return true;
        }
    }

    private void EnsureRead()
    {
        lock (_lock)
            if (_map is not null) return;
        lock (_loadLock)
        {
            long upTo, length;
            int known;
            lock (_lock)
            {
                if (_map is not null) return;
                KnowJournalQuietly();
                // What the journal in use held until now; the changes made from here on come from memory.
                (upTo, length, known) = _journal > 0 ? (_journal, _journalLength, _unread.Count) : (long.MaxValue, -1, _unread.Count);
            }
            long first = 0;
            var map = CacheFile.Read(Path, SavedAvatarJson.Read, (name, n) => { if (name == JournalMember) first = n; }) ?? new Map();
            foreach (var n in SavedAvatarJournal.Numbers(Path))
            {
                if (n < first || n > upTo) continue;
                foreach (var change in SavedAvatarJournal.Read(JournalPath(n), n == upTo && length >= 0 ? length : null)) change.ApplyTo(map);
            }
            lock (_lock)
            {
                if (_map is not null) return; // replaced meanwhile
                foreach (var change in _unread.Skip(known)) change.ApplyTo(map);
                _unread.Clear();
                _map = map;
            }
        }
    }

    /// <summary>Finds the journal to append to: the highest there is, or the one the store file names when that is higher.</summary>
    private void KnowJournal()
    {
        if (_journal > 0) return;
        var named = CacheFile.ReadNumber(Path, JournalMember) ?? 0;
        var number = Math.Max(1, Math.Max(named, SavedAvatarJournal.Numbers(Path).LastOrDefault()));
        _journalLength = SavedAvatarJournal.Repair(JournalPath(number));
        _journal = number;
    }

    private void KnowJournalQuietly()
    {
        try
        {
            KnowJournal();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[BusinessController] cannot open the journal of the saved avatars: {ex.Message}");
        }
    }

    /// <summary>Sends the changes from here on to a new journal (under the lock); returns its number.</summary>
    private long StartNewJournal()
    {
        CloseJournal(cutToKnownLength: false);
        _journalLength = 0;
        return ++_journal;
    }

    private void CloseJournal(bool cutToKnownLength)
    {
        if (_journalStream is null) return;
        try
        {
            // A line written in part is no change: cut it off, so the next line starts on a line of its own.
            if (cutToKnownLength) _journalStream.SetLength(_journalLength);
            _journalStream.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _journalLength = -1; // repaired when the journal is next opened
        }
        _journalStream = null;
    }

    private static Map Copy(Map map)
    {
        var copy = new Map(map.Count);
        foreach (var (user, records) in map) copy[user] = records.ConvertAll(r => r.Copy());
        return copy;
    }

    private static bool CanOpen(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
