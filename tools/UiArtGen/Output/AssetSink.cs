using SkiaSharp;
using UiArtGen.Drawing;

namespace UiArtGen.Output;

/// <summary>
/// Writes generated pictures under assets/Resources, remembers each resource key with its
/// use and size for the catalogue, and keeps a raster preview of every picture by group.
/// </summary>
public sealed class AssetSink(string assetsRoot)
{
    public sealed record Entry(string Key, string Group, int Width, int Height, string Use);

    private readonly List<Entry> _entries = [];
    private readonly Dictionary<string, List<(string, SKBitmap)>> _previews = [];

    /// <summary>The assets folder the pictures go to (the checkout's assets/ or a scratch copy).</summary>
    public string AssetsRoot { get; } = assetsRoot;

    public IReadOnlyList<Entry> Entries => _entries;

    public IReadOnlyDictionary<string, List<(string, SKBitmap)>> Previews => _previews;

    public string ResourcePath(string key, string extension) =>
        System.IO.Path.Combine(AssetsRoot, "Resources", key + extension);

    /// <summary>Writes Resources/&lt;key&gt;.svg and rasterises it once at its intended size for the preview.</summary>
    public void Svg(string group, string key, SvgDoc doc, int width, int height, string use)
    {
        var path = ResourcePath(key, ".svg");
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        var text = doc.ToString();
        File.WriteAllText(path, text);
        _entries.Add(new Entry(key, group, width, height, use));
        AddPreview(group, key[(key.LastIndexOf('/') + 1)..], Raster.Render(text, width, height));
    }

    public void AddPreview(string group, string label, SKBitmap bitmap)
    {
        if (!_previews.TryGetValue(group, out var list))
        {
            list = [];
            _previews[group] = list;
        }

        list.Add((label, bitmap));
    }
}
