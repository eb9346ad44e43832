using Tamblewick.ArtGen;

// Generates the avatar-part artwork and the prebundled catalogue.
//   dotnet run --project tools/ArtGen            writes assets/Resources/...
//   dotnet run --project tools/ArtGen -- --preview /tmp/art   also renders PNG contact sheets
var root = FindRepositoryRoot();
if (root is null)
{
    Console.Error.WriteLine("run from inside the repository (assets/Resources not found)");
    return 1;
}
var resources = Path.Combine(root, "assets", "Resources");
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
