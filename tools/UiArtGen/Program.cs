/*
 * Resolves the folders from the arguments, then passes one AssetSink through the art writers so
 * that entries and preview bitmaps gather in it. Previews and MockUps must come after those
 * writers, because one reads the collected bitmaps and the other the SVG files on disk. The GIFs
 * and the splash clip are made last, outside the sink, and reported one by one.
 */
using UiArtGen.Art;
using UiArtGen.Drawing;
using UiArtGen.Output;

namespace UiArtGen;

/// <summary>
/// Generates Tamblewick's interface pictures, power type art, splash clip and window icon.
/// Usage: dotnet run --project tools/UiArtGen -- [--root REPO | --assets FOLDER] [--preview DIR] [--skip-gifs]
/// Writes into REPO/assets (the checkout it runs in by default) or into FOLDER, laid out like assets/.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = Option(args, "--root") ?? FindRepoRoot(Directory.GetCurrentDirectory());
        // An explicit --assets wins over the root. The result is null only when neither option has
        // a value and no checkout is found above the current directory.
        var assets = Option(args, "--assets") ?? (root is null ? null : Path.Combine(root, "assets"));
        var previewDir = Option(args, "--preview") ?? Path.Combine(Path.GetTempPath(), "tamblewick-art-preview");
        var skipGifs = args.Contains("--skip-gifs");
        if (assets is null)
        {
            Console.Error.WriteLine("Run inside the Tamblewick checkout or pass --root or --assets");
            return 1;
        }

        Directory.CreateDirectory(previewDir);
        var sink = new AssetSink(assets);
        UiSkin.Write(sink);
        Backgrounds.Write(sink);
        PowerBadges.Write(sink);
        PowerArt.WriteStills(sink);
        Extras.Write(sink);
        Catalogue.Write(sink);
        Previews.Write(sink, previewDir);
        MockUps.Write(sink, previewDir);
        Console.WriteLine($"Wrote {sink.Entries.Count} pictures; previews in {previewDir}");
        // The flag leaves out the splash clip as well as the GIFs.
        if (!skipGifs)
        {
            foreach (var (path, bytes, _) in PowerArt.WriteGifs(assets, previewDir))
            {
                Report(assets, path, bytes);
            }

            var (splashPath, splashBytes, _) = Splash.Write(assets, previewDir);
            Report(assets, splashPath, splashBytes);
        }
        return 0;
    }

    private static void Report(string root, string path, long bytes)
    {
        var (frames, seconds) = GifWriter.Inspect(path);
        // Integer division drops the remainder, so 2047 bytes is reported as 1 KiB.
        Console.WriteLine($"{Path.GetRelativePath(root, path)}: {frames} frames, {seconds:0.00} s, {bytes / 1024} KiB");
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        // A name given as the last argument has no value after it and counts as absent, so the
        // caller's default applies.
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string? FindRepoRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            // Both folders must exist side by side. The search tests the start folder first and
            // climbs until Parent is null at the drive's root.
            if (Directory.Exists(Path.Combine(dir.FullName, "tools", "UiArtGen")) && Directory.Exists(Path.Combine(dir.FullName, "assets")))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
