namespace Tamblewick.Engine;

/// <summary>
/// Layout documents by resource key ("Screens/Landing" is Resources/Screens/Landing.xml), parsed once and kept
/// in the running host's resource cache.
/// </summary>
public static class LayoutLibrary
{
    private static readonly string[] Extensions = [".xml"];

    static LayoutLibrary()
    {
        ResourceStore.RegisterDefaultLoader<LayoutDocument>((key, store) =>
            store.FindFile(key, Extensions) is { } path ? LayoutDocument.Parse(File.ReadAllText(path), key) : null);
    }

    /// <summary>The parsed document; throws <see cref="LayoutException"/> when it is missing or malformed.</summary>
    public static LayoutDocument Get(string key) =>
        EngineHost.Current.Resources.Load<LayoutDocument>(key)
        ?? throw new LayoutException(key, "", null, $"no layout document \"{key}\" (expected Resources/{key}.xml)");

    public static bool Exists(string key) => EngineHost.Current.Resources.FindFile(key, Extensions) is not null;
}
