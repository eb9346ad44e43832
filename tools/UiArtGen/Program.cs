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
        Previews.Write(sink, previewDir);
        Console.WriteLine($"Wrote {sink.Entries.Count} pictures; previews in {previewDir}");
        _ = skipGifs;
        return 0;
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
