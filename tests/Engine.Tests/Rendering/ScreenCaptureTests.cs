/*
 * Makes ScreenCapture.SavePng fail on a real write, then checks that an IOException reaches the
 * caller, that an earlier shot keeps its bytes and that no .tmp file stays behind.
 */
using Tamblewick.Engine.Tests.IO;
using Tamblewick.Tests.Shared;

namespace Tamblewick.Engine.Tests.Rendering;

public sealed class ScreenCaptureTests : IDisposable
{
    private readonly TempFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void A_shot_that_cannot_be_written_leaves_the_earlier_shot_whole()
    {
        var folder = Path.Combine(_folders.Root, "shots");
        var earlier = new byte[2048];
        Random.Shared.NextBytes(earlier);
        using var disk = FullDisk.TryMount(folder, path => File.WriteAllBytes(Path.Combine(path, "shot.png"), earlier));
        // Without a disk to fill, a folder in the file's place fails the write as surely.
        var target = disk is null ? Path.Combine(folder, "taken") : Path.Combine(folder, "shot.png");
        // With a folder as the target there are no earlier bytes, so the content check below runs
        // only when a disk was mounted.
        if (disk is null) Directory.CreateDirectory(target);
        using var host = _folders.NewHost();
        host.Renderer = new SoftwareRenderer();
        host.Step(1 / 60f);

        Assert.ThrowsAny<IOException>(() => ScreenCapture.SavePng(host, target));

        if (disk is not null) Assert.Equal(earlier, File.ReadAllBytes(target));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }
}
