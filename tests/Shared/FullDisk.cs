using System.Diagnostics;

namespace Tamblewick.Tests.Shared;

/// <summary>
/// A small file system mounted for a test and filled to its last byte, so every write to it fails as on a full
/// disk. Mounting needs root; without it <see cref="TryMount"/> gives none and the test takes another way.
/// </summary>
internal sealed class FullDisk : IDisposable
{
    private FullDisk(string path) => Path = path;

    public string Path { get; }

    /// <summary>Mounts a disk at the folder (created), lets <paramref name="prepare"/> put files on it, then fills it.</summary>
    public static FullDisk? TryMount(string folder, Action<string>? prepare = null)
    {
        Directory.CreateDirectory(folder);
        if (!Run("mount", "-t", "tmpfs", "-o", "size=1m", "tamblewick-test", folder)) return null;
        var disk = new FullDisk(folder);
        prepare?.Invoke(folder);
        using var filler = File.Create(System.IO.Path.Combine(folder, "filler"));
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
        return disk;
    }

    // Lazily: a file the app's workers still hold for a moment must not keep the disk mounted.
    public void Dispose() => Run("umount", "--lazy", Path);

    private static bool Run(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
