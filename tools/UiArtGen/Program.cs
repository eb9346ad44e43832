using UiArtGen.Art;
using UiArtGen.Drawing;
using UiArtGen.Output;

namespace UiArtGen;

/// <summary>
/// Generates Tamblewick's interface pictures, power type art, splash clip and window icon.
/// Usage: dotnet run --project tools/UiArtGen -- [--root REPO] [--preview DIR] [--skip-gifs]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = Option(args, "--root") ?? FindRepoRoot(Directory.GetCurrentDirectory());
        var previewDir = Option(args, "--preview") ?? Path.Combine(Path.GetTempPath(), "tamblewick-art-preview");
        var skipGifs = args.Contains("--skip-gifs");
        if (root is null)
        {
            Console.Error.WriteLine("Run inside the Tamblewick checkout or pass --root");
            return 1;
        }

        var sink = new AssetSink(root);
        UiSkin.Write(sink);
        Backgrounds.Write(sink);
        PowerBadges.Write(sink);
        PowerArt.WriteStills(sink);
        Extras.Write(sink);
        Catalogue.Write(sink);
        Previews.Write(sink, previewDir);
        MockUps.Write(sink, previewDir);
        Console.WriteLine($"Wrote {sink.Entries.Count} pictures; previews in {previewDir}");
        if (!skipGifs)
        {
            foreach (var (path, bytes, _) in PowerArt.WriteGifs(root, previewDir))
            {
                Report(root, path, bytes);
            }

            var (splashPath, splashBytes, _) = Splash.Write(root, previewDir);
            Report(root, splashPath, splashBytes);
        }
        return 0;
    }

    private static void Report(string root, string path, long bytes)
    {
        var (frames, seconds) = GifWriter.Inspect(path);
        Console.WriteLine($"{Path.GetRelativePath(root, path)}: {frames} frames, {seconds:0.00} s, {bytes / 1024} KiB");
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string? FindRepoRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "tools", "UiArtGen")) && Directory.Exists(Path.Combine(dir.FullName, "assets")))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
