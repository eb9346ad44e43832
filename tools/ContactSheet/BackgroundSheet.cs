using Tamblewick.App;
using Tamblewick.Engine;

namespace Tamblewick.ContactSheet;

/// <summary>
/// Twelve random avatars (the same twelve on every sheet, from one seed) each in front of one power type's still
/// background, placed as on the result screen: the 4:5 avatar standing in a square picture.
/// </summary>
public static class BackgroundSheet
{
    public const string BackgroundFolder = "GamePage/OutputPage/";
    private const int Cell = 300;
    private const int Gap = 12;
    private const int Columns = 4;
    private const int HeaderHeight = 56;

    /// <summary>The power types that have a still background, by the file names in the resources.</summary>
    public static List<string> PowerTypes(string assets) =>
        Directory.Exists(Path.Combine(assets, "Resources", BackgroundFolder))
            ? Directory.GetFiles(Path.Combine(assets, "Resources", BackgroundFolder))
                .Where(f => SpriteLoader.Extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
                .Select(Path.GetFileNameWithoutExtension).OfType<string>().Distinct().Order(StringComparer.Ordinal).ToList()
            : [];

    /// <summary>Writes one sheet; an empty power type gives the plain view without power-type art.</summary>
    public static string Write(string assets, string outDir, string powerType, int seed)
    {
        var name = powerType.Length == 0 ? "plain" : powerType.Replace(" ", "", StringComparison.Ordinal);
        var file = Path.Combine(outDir, "random-" + name + ".png");
        const int count = 12;
        var rows = (count + Columns - 1) / Columns;
        var width = Columns * (Cell + Gap) + Gap;
        var height = HeaderHeight + rows * (Cell + Gap);
        using var sheet = new SheetHost(assets);
        sheet.Begin(width, height, LayerSheet.SheetColour);
        SheetHost.Label(sheet.Root, Gap, 0, width - 2 * Gap, HeaderHeight,
            $"{(powerType.Length == 0 ? "plain background" : powerType)}: twelve random avatars, seed {seed}", 24, LayerSheet.Ink);
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var x = Gap + (i % Columns) * (Cell + Gap);
            var y = HeaderHeight + (i / Columns) * (Cell + Gap);
            if (powerType.Length == 0 || !SheetHost.Picture(sheet.Root, x, y, Cell, Cell, BackgroundFolder + powerType))
                SheetHost.Box(sheet.Root, x, y, Cell, Cell, Color.White);
            // The figure fills the picture's height with its feet near the bottom edge.
            const float h = Cell * 0.98f;
            const float w = h * 0.8f;
            SheetHost.Avatar(sheet.Root, x + (Cell - w) / 2, y + Cell - h, w, h, Costumes.Random(random), RectF.Whole);
        }
        sheet.Save(file);
        return file;
    }
}
