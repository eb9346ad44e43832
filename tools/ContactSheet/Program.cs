using Tamblewick.App;
using Tamblewick.ContactSheet;

// Renders contact sheets of the avatar artwork through the app's own compositor, headless, into PNG files:
//   dotnet run --project tools/ContactSheet -- --out DIR [--seed N] [--assets FOLDER]
// One sheet per layer (every part in white and two palette colours), the skin tones, every eye, mouth and facial
// hair on all ten skin tones, every hair under every
// headwear, and twelve random avatars in front of each power type's still background.
var outDir = Option("--out");
if (string.IsNullOrEmpty(outDir))
{
    Console.Error.WriteLine("usage: ContactSheet --out DIR [--seed N] [--assets FOLDER]");
    return 2;
}
var assets = Option("--assets") ?? FindAssets();
if (assets is null || !Directory.Exists(Path.Combine(assets, "Resources")))
{
    Console.Error.WriteLine("assets folder not found: run inside the repository or pass --assets FOLDER");
    return 1;
}
if (!int.TryParse(Option("--seed") ?? "5", out var seed))
{
    Console.Error.WriteLine("--seed needs a whole number");
    return 2;
}
Directory.CreateDirectory(outDir);

var files = new List<string> { LayerSheet.WriteSkin(assets, outDir) };
foreach (var layer in LayerSheetLayers()) files.Add(LayerSheet.Write(assets, outDir, layer));
foreach (var layer in FaceSheet.Layers) files.Add(FaceSheet.Write(assets, outDir, layer));
files.Add(HeadwearSheet.Write(assets, outDir));
files.Add(BackgroundSheet.Write(assets, outDir, "", seed));
foreach (var powerType in BackgroundSheet.PowerTypes(assets)) files.Add(BackgroundSheet.Write(assets, outDir, powerType, seed));
foreach (var file in files) Console.WriteLine(Path.GetFileName(file));
return 0;

string? Option(string name)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}

// The part layers in the order the editor shows them.
static AVATAR_LAYER[] LayerSheetLayers() =>
[
    AVATAR_LAYER.EYE, AVATAR_LAYER.MOUTH, AVATAR_LAYER.HAIR, AVATAR_LAYER.FACIAL, AVATAR_LAYER.GLASSES,
    AVATAR_LAYER.ONESIE, AVATAR_LAYER.TOP, AVATAR_LAYER.BOTTOM, AVATAR_LAYER.SHOE, AVATAR_LAYER.ACCESSORY,
    AVATAR_LAYER.ACCESSORY_FLOOR, AVATAR_LAYER.PETS_FLOOR,
];

static string? FindAssets()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        var assets = Path.Combine(dir.FullName, "assets");
        if (Directory.Exists(Path.Combine(assets, "Resources", "AvatarAssets"))) return assets;
    }
    return null;
}
