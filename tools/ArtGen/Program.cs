using Tamblewick.ArtGen;

// Generates the avatar-part artwork and the prebundled catalogue.
//   dotnet run --project tools/ArtGen            writes assets/Resources/...
//   dotnet run --project tools/ArtGen -- --assets FOLDER   writes FOLDER/Resources/... instead
//   dotnet run --project tools/ArtGen -- --preview /tmp/art   also renders PNG contact sheets
//   dotnet run --project tools/ArtGen -- --server-content [DIR]  writes only the content server's sample content
var assetsAt = Array.IndexOf(args, "--assets");
var assets = assetsAt >= 0 && assetsAt + 1 < args.Length ? args[assetsAt + 1] : FindRepositoryRoot() is { } root ? Path.Combine(root, "assets") : null;
if (assets is null)
{
    Console.Error.WriteLine("run from inside the repository (assets/Resources not found) or pass --assets FOLDER");
    return 1;
}
var resources = Path.Combine(assets, "Resources");
var serverContentAt = Array.IndexOf(args, "--server-content");
if (serverContentAt >= 0)
{
    // Only the content server's sample content; the built-in artwork is left as it is.
    var target = serverContentAt + 1 < args.Length ? args[serverContentAt + 1]
        : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(assets))!, "tools", "ContentServer", "SampleContent");
    ServerContent.Write(target);
    Console.WriteLine("sample server content written to " + target);
    return 0;
}
ArtWriter.Write(resources);
Console.WriteLine("artwork written to " + resources);

var previewAt = Array.IndexOf(args, "--preview");
if (previewAt >= 0)
{
    if (previewAt + 1 >= args.Length)
    {
        Console.Error.WriteLine("--preview needs an output folder");
        return 1;
    }
    using var preview = new Preview(resources);
    preview.WriteAll(args[previewAt + 1]);
}
var renderAt = Array.IndexOf(args, "--render");
if (renderAt >= 0 && renderAt + 2 < args.Length)
{
    // --render FILE folder:name[:RRGGBB],... draws one avatar at full size for close checks.
    using var preview = new Preview(resources);
    var look = new Dictionary<Layer, Preview.Look>
    {
        [Layer.Skin] = new("prebundled_0", Palette.Skin[0]),
        [Layer.Eye] = new("prebundled_0", "FFFFFF"),
        [Layer.Mouth] = new("prebundled_0", "FFFFFF"),
    };
    foreach (var item in args[renderAt + 2].Split(',', StringSplitOptions.RemoveEmptyEntries))
    {
        var bits = item.Split(':');
        var info = bits[0] == "skin" ? Catalogue.Skin : Catalogue.Layers.First(l => l.Folder == bits[0]);
        look[info.Layer] = new(ArtWriter.IdPrefix + bits[1], bits.Length > 2 ? bits[2] : "FFFFFF");
    }
    preview.RenderOne(args[renderAt + 1], look);
}
return 0;

static string? FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (Directory.Exists(Path.Combine(dir.FullName, "assets", "Resources")) && Directory.Exists(Path.Combine(dir.FullName, "tools", "ArtGen")))
        {
            return dir.FullName;
        }
    }
    return null;
}
