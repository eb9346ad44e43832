using Tamblewick.Engine;
using static Tamblewick.App.Tests.Business.SavedAvatarStoreTests;

namespace Tamblewick.App.Tests.Business;

/// <summary>
/// The store's files as a kill leaves them at each step of a change (a killed process leaves on the disk exactly
/// what it had written), and what a new start of the app then reads from them.
/// </summary>
public sealed class SavedAvatarStoreKillTests : IDisposable
{
    private readonly TempFolder _root = new();

    private string StorePath => _root.Path + "/live/SavedAvatars";

    public void Dispose()
    {
        SavedAvatarStore.AfterDiskStep = null;
        _root.Dispose();
    }

    private static readonly SavedAvatarChange[] Changes =
    [
        new AvatarAdded("7", Record("A")),
        new AvatarAdded("7", Record("no-code")),
        new AvatarAdded("8", Record("B")),
        new AvatarStatusSet("7", "A", "Sent"),
        new AvatarAdded("7", Record("no-code", "Sent")),
        new AvatarDeleted("7", "no-code"),
        new AvatarStatusSet("8", "B", "Sent"),
        new AvatarDeleted("8", "B"),
    ];

    [Fact]
    public void A_kill_at_any_step_keeps_every_change_made_before_it_and_loses_at_most_the_one_being_made()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        var live = new SavedAvatarStore(StorePath);
        var states = new List<string> { Describe(live.Read()) }; // the store after the first n changes
        var kills = new List<(int Made, string Step, string Store)>();
        SavedAvatarStore.AfterDiskStep = step => kills.Add((states.Count, step, CopyOfFiles()));
        foreach (var change in Changes)
        {
            Assert.True(live.Change(change));
            live.Flush();
            states.Add(Describe(live.Read()));
        }
        SavedAvatarStore.AfterDiskStep = null;

        Assert.Equal(4 * Changes.Length, kills.Count); // the line appended, then the whole write's three steps
        foreach (var (made, step, store) in kills)
        {
            Assert.True(states[made] == Describe(new SavedAvatarStore(store).Read()), $"killed after change {made}, {step}");
            TakesANewChange(CopyOfFiles(store), states[made], $"killed after change {made}, {step}");
            if (step == "change appended") CutTheLastLineShort(store, states[made - 1], $"killed in change {made}");
        }
    }

    /// <summary>A kill while the line was being written: that change is lost, and the store takes the next one.</summary>
    private void CutTheLastLineShort(string killed, string before, string what)
    {
        var length = File.ReadAllBytes(NewestJournal(killed)).Length;
        var lineStart = File.ReadAllBytes(NewestJournal(killed)).AsSpan(0, length - 1).LastIndexOf((byte)'\n') + 1;
        foreach (var cut in new[] { lineStart + 1, (lineStart + length) / 2, length - 1 })
        {
            var store = CopyOfFiles(killed);
            var journal = NewestJournal(store);
            File.WriteAllBytes(journal, File.ReadAllBytes(journal)[..cut]);
            Assert.True(before == Describe(new SavedAvatarStore(store).Read()), $"{what}, cut at {cut} of {length}");
            TakesANewChange(store, before, $"{what}, cut at {cut}");
        }
    }

    /// <summary>The app started again on the files saves the next avatar, which the start after that finds beside the rest.</summary>
    private static void TakesANewChange(string store, string before, string what)
    {
        var next = new SavedAvatarStore(store);
        Assert.True(next.Change(new AvatarAdded("9", Record("Z"))));
        next.Flush();
        var after = new SavedAvatarStore(store).Read();
        Assert.Equal("Z", Assert.Single(after["9"]).BusinessCode);
        after.Remove("9");
        Assert.True(before == Describe(after), $"{what}, then a new change");
    }

    private static string NewestJournal(string store) => SavedAvatarJournal.PathOf(store, SavedAvatarJournal.Numbers(store)[^1]);

    private string CopyOfFiles(string? store = null)
    {
        var copy = Directory.CreateDirectory(_root.Path + "/kill" + Guid.NewGuid().ToString("N")).FullName;
        // The whole write's temporary file is left out: it is locked while written, and the store never reads it.
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(store ?? StorePath)!).Where(f => !f.EndsWith(".tmp")))
        {
            // The journal is open for writing in the live store.
            using var from = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var to = File.Create(Path.Combine(copy, Path.GetFileName(file)));
            from.CopyTo(to);
        }
        return copy + "/SavedAvatars";
    }

    public static TheoryData<string> Damages => new() { "a file of an earlier version", "an unreadable file", "a damaged line in the journal" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_journal_is_read_on_top_of_any_store_file_and_nothing_in_either_is_lost(string damage)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        var earlier = new OrderedDictionary<string, List<SavedAvatarData>> { ["7"] = [Record("OLD")] };
        if (damage == "an unreadable file") File.WriteAllText(StorePath, "\0\0\0\0");
        else Assert.True(CacheFile.Write(StorePath, earlier)); // no journal number: as every earlier version wrote it
        var lines = new List<byte[]> { new AvatarAdded("7", Record("NEW")).ToLine(), new AvatarStatusSet("7", "OLD", "Sent").ToLine() };
        if (damage == "a damaged line in the journal") lines.Insert(1, "{\"change\": \"add\", \"user\n"u8.ToArray());
        File.WriteAllBytes(SavedAvatarJournal.PathOf(StorePath, 1), lines.SelectMany(l => l).ToArray());

        var store = new SavedAvatarStore(StorePath);
        var expected = damage == "an unreadable file" ? "7: Flight data:image/png;base64,iVBORw0KGgo= NEW Pending" : "OLD Sent";
        Assert.Contains(expected, Describe(store.Read()));
        Assert.Contains("NEW", Describe(store.Read()));
        var kept = damage switch
        {
            "an unreadable file" => StorePath + ".corrupt",
            "a damaged line in the journal" => SavedAvatarJournal.PathOf(StorePath, 1) + ".corrupt",
            _ => null,
        };
        if (kept is not null) Assert.True(File.Exists(kept));

        // Written whole on the next change, the store holds the same and needs no journal any more.
        store.Change(new AvatarAdded("8", Record("C")));
        store.Flush();
        Assert.Empty(SavedAvatarJournal.Numbers(StorePath));
        Assert.Equal(Describe(store.Read()), Describe(new SavedAvatarStore(StorePath).Read()));
        Assert.Equal(damage == "an unreadable file" ? 2 : 3, CacheFile.Read(StorePath, SavedAvatarJson.Read)!.Sum(u => u.Value.Count));
    }
}
