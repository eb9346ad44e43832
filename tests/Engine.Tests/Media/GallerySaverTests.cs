/*
 * Covers saving pictures to the gallery folder: naming, staying inside that folder, and the stored
 * permission. NewHost points the gallery at a folder inside the test's temporary root through a
 * host setting. SaveAndWait requests the saves and steps the host until their callbacks have come.
 * Saving needs permission, so the tests that expect files call SetPermission(true) first.
 */
using Tamblewick.Engine.Tests.IO;

namespace Tamblewick.Engine.Tests.Media;

public class GallerySaverTests
{
    private static (EngineHost Host, string Pictures) NewHost(TempFolders folders)
    {
        // Only names the folder and does not create it, which lets a test check that a refused
        // save leaves nothing behind.
        var pictures = Path.Combine(folders.Root, "pictures");
        var host = folders.NewHost(o => o.Settings[GallerySaver.PicturesDirSetting] = pictures);
        return (host, pictures);
    }

    /// <summary>
    /// Requests every save before the first step, so saves under one name are pending together. The
    /// result of each request is the permission; success and the final path come later through the
    /// callback. After ten seconds it returns whatever has arrived, and the caller checks the
    /// contents.
    /// </summary>
    private static List<(bool Ok, string Path)> SaveAndWait(EngineHost host, string source, string album, params string[] names)
    {
        var results = new List<(bool, string)>();
        foreach (var name in names)
            Assert.Equal(GalleryPermission.Granted, GallerySaver.SaveImageToGallery(source, album, name, (ok, path) => results.Add((ok, path))));
        var until = DateTime.UtcNow.AddSeconds(10);
        while (results.Count < names.Length && DateTime.UtcNow < until)
        {
            host.Step(1f / 60);
            Thread.Sleep(2);
        }
        return results;
    }

    [Fact]
    public void Two_saves_under_one_name_keep_both_pictures()
    {
        using var folders = new TempFolders();
        var (host, pictures) = NewHost(folders);
        using var _ = host;
        GallerySaver.SetPermission(true);
        var source = Path.Combine(folders.Root, "source.png");
        File.WriteAllBytes(source, [1, 2, 3]);

        var results = SaveAndWait(host, source, "Tamblewick", "Pic_20240303_020509.png", "Pic_20240303_020509.png", "Pic_20240303_020509.png");

        Assert.All(results, r => Assert.True(r.Ok));
        // Ordinal order puts "." before "_", so the name without a number comes first, whatever
        // order the file system lists them in.
        var names = Directory.GetFiles(Path.Combine(pictures, "Tamblewick")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(["Pic_20240303_020509.png", "Pic_20240303_020509_2.png", "Pic_20240303_020509_3.png"], names);
    }

    [Fact]
    public void Album_and_file_names_cannot_reach_outside_the_Pictures_folder()
    {
        using var folders = new TempFolders();
        var (host, pictures) = NewHost(folders);
        using var _ = host;
        GallerySaver.SetPermission(true);
        var source = Path.Combine(folders.Root, "source.png");
        File.WriteAllBytes(source, [1]);

        // Both names try to climb. From an album folder directly under pictures, "../../evil.png"
        // would land in the temporary root, which is the place checked at the end.
        var results = SaveAndWait(host, source, "../escape", "../../evil.png");

        var (ok, path) = Assert.Single(results);
        Assert.True(ok);
        // The separator at the end matters: without it a sibling folder whose name merely begins
        // with "pictures" would pass.
        Assert.StartsWith(Path.GetFullPath(pictures) + Path.DirectorySeparatorChar, Path.GetFullPath(path));
        Assert.False(File.Exists(Path.Combine(folders.Root, "evil.png")));
    }

    [Fact]
    public void The_answer_is_asked_once_stored_and_without_it_nothing_is_copied()
    {
        using var folders = new TempFolders();
        var (host, pictures) = NewHost(folders);
        using (host)
        {
            Assert.Equal(GalleryPermission.ShouldAsk, GallerySaver.CheckPermission(GalleryAccess.Write, GalleryMedia.Image));
            // No prompt layout here: asking counts as a refusal that is not remembered.
            var request = GallerySaver.RequestPermission(GalleryAccess.Write, GalleryMedia.Image);
            Assert.False(request.KeepWaiting);
            Assert.Equal(GalleryPermission.Denied, request.Result);
            // Still ShouldAsk, so the refusal above was an answer to one request and not a stored
            // decision.
            Assert.Equal(GalleryPermission.ShouldAsk, GallerySaver.CheckPermission(GalleryAccess.Write, GalleryMedia.Image));

            GallerySaver.SetPermission(false);
            // The source does not exist and there is no callback: a stored refusal is returned as
            // the result, and not even the pictures folder is created.
            Assert.Equal(GalleryPermission.Denied, GallerySaver.SaveImageToGallery("x.png", "Tamblewick", "Pic.png", null));
            Assert.False(Directory.Exists(pictures));
        }
        // A new host on the same data folder, opened after the first is disposed, must read the
        // refusal back from storage.
        var (again, _) = NewHost(folders);
        using (again)
            Assert.Equal(GalleryPermission.Denied, GallerySaver.CheckPermission(GalleryAccess.Write, GalleryMedia.Image));
    }
}
