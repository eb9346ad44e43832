using System.Runtime.CompilerServices;

namespace Tamblewick.App.Bench;

internal static class BenchAssets
{
    /// <summary>The repository's assets folder, found from this source file (benchmarks run from a copied build).</summary>
    public static string Folder([CallerFilePath] string thisFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", "..", "assets"));
}
