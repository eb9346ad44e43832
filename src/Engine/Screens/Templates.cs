namespace Tamblewick.Engine;

/// <summary>
/// Creates elements from layout documents by resource key ("prefabs/OverlayBusy"), under a parent or as a new
/// root above the screen. A root template without a canvas of its own gets one at <see cref="OverlaySortingOrder"/>
/// so it draws, and takes the pointer, above the screen; overlay layouts with their own canvas set its order.
/// </summary>
public static class Templates
{
    /// <summary>The sorting order given to root templates that bring no canvas of their own.</summary>
    public const int OverlaySortingOrder = 100;

    public static Element Create(string key, Element? parent = null)
    {
        Element root;
        try
        {
            root = LayoutInstantiator.Instantiate(key);
        }
        catch (LayoutException ex)
        {
            Debug.LogError($"[Templates] cannot create {key}: {ex.Message}");
            throw;
        }
        if (parent is null && root.GetComponent<Canvas>() is null)
            root.AddComponent(new Canvas { SortingOrder = OverlaySortingOrder });
        EngineHost.Current.Scene.Add(root, parent);
        return root;
    }

    public static Element Create(Template template, Element? parent = null) => Create(template.Key, parent);

    /// <summary>Keeps the element's whole root tree when screens load (background music, a downloader).</summary>
    public static void KeepAcrossScreens(Element element)
    {
        var root = element;
        while (root.Parent is not null) root = root.Parent;
        root.SurvivesScreenLoads = true;
    }
}
