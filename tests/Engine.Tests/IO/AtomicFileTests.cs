/*
 * Checks that AtomicFile replaces a file completely or not at all, and that temporary files of
 * dead writers are cleared away. The first class calls AtomicFile directly without a host. The
 * second plants temporary files by hand and then starts a host, which does the clearing during its
 * start.
 */
namespace Tamblewick.Engine.Tests.IO;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_file_whole_and_no_temporary_file()
    {
        var dir = Path.Combine(_folders.Root, "appconfig");
        var path = Path.Combine(dir, "appconfigmodel");
        AtomicFile.WriteAllText(path, "old content");

        // The callback writes eight bytes before it throws, so the failure comes with partial
        // content already written. The same exception must reach the caller.
        var ex = Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("new cont"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("disk full", ex.Message);
        Assert.Equal("old content", File.ReadAllText(path));
        // The target is the only file in the folder, so a temporary file left beside it would fail
        // here.
        Assert.Equal([path], Directory.GetFiles(dir));
    }

    [Fact]
    public void A_write_creates_the_folder_and_replaces_the_file()
    {
        var path = Path.Combine(_folders.Root, "a", "b", "file.bin");
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        // The second content is shorter than the first, so bytes left over from the old file would
        // show.
        AtomicFile.WriteAllBytes(path, [4]);
        Assert.Equal([4], File.ReadAllBytes(path));
    }
}

public sealed class AtomicFileLeftoverTests : IDisposable
{
    private readonly TempFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void Temporary_files_of_a_killed_writer_are_removed_at_the_next_start()
    {
        int gone;
        // Runs the Unix command "true" and waits for it, to get the id of a process that has
        // certainly ended.
        using (var ended = System.Diagnostics.Process.Start("true")!)
        {
            ended.WaitForExit();
            gone = ended.Id;
        }
        // The process id in the name is what lets the cleanup tell a dead writer's file from one
        // still being written. An empty folder name puts the file directly in the data folder.
        string Temp(string folder, string name, int pid) =>
            Path.Combine(_folders.Data, folder, $".{name}.{pid}.{Guid.NewGuid():N}.tmp");
        var leftovers = new[] { Temp("appconfig", "appconfigmodel", gone), Temp("cmsdata", "cmsassetdata", gone), Temp("", "prefs.json", gone) };
        // These two must stay: the first carries the id of this running process, the second has no
        // process id in its name.
        var kept = new[] { Temp("cmsdata", "cmsassetdata", Environment.ProcessId), Path.Combine(_folders.Data, "cmsdata", ".notes.tmp") };
        foreach (var file in leftovers.Concat(kept))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "half");
        }

        using var host = _folders.NewHost();

        Assert.All(leftovers, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
        Assert.Contains("[AtomicFile] removed 3 unfinished temporary files of an earlier run", host.Log.Lines);
    }
}
