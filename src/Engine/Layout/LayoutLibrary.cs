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
    public static LayoutDocument Get(string key) => Get(key, EngineHost.Current.Resources);

    /// <summary>The same from the given store (any thread).</summary>
    public static LayoutDocument Get(string key, ResourceStore store) =>
        store.Load<LayoutDocument>(key)
        ?? throw new LayoutException(key, "", null, $"no layout document \"{key}\" (expected Resources/{key}.xml)");

    public static bool Exists(string key) => Exists(key, EngineHost.Current.Resources);

    public static bool Exists(string key, ResourceStore store) => store.FindFile(key, Extensions) is not null;
}
