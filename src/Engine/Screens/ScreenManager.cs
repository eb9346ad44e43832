namespace Tamblewick.Engine;

/// <summary>
/// Loads screens by name from "Screens/&lt;name&gt;" layouts. A load replaces the current screen at once, also when
/// asked from a click handler or an update: the new tree is built first (so a broken layout leaves the old screen
/// in place, logs the error and throws), then every root not marked to survive screen loads is destroyed, the
/// pointers are forgotten, and the new root is added; its components wake now and start at the next frame.
/// </summary>
public static class ScreenManager
{
    public const string ScreenFolder = "Screens/";

    static ScreenManager()
    {
        EngineHost.Created += _ => { CurrentScreen = ""; CurrentRoot = null; };
    }

    /// <summary>The name of the screen loaded last ("" before any).</summary>
    public static string CurrentScreen { get; private set; } = "";

    /// <summary>The root element of the current screen, none before any load or after it was destroyed.</summary>
    public static Element? CurrentRoot { get; private set; }

    /// <summary>Raised with the screen's name after it was added to the scene.</summary>
    public static event Action<string>? ScreenLoaded;

    public static Element LoadScreen(string name)
    {
        var host = EngineHost.Current;
        Element root;
        try
        {
            root = LayoutInstantiator.Instantiate(ScreenFolder + name);
            if (StartTrace.Enabled) StartTrace.Mark($"screen {name} built");
        }
        catch (LayoutException ex)
        {
            Debug.LogError($"[ScreenManager] cannot load screen {name}: {ex.Message}");
            throw;
        }
        host.Scene.DestroyScreenRoots();
        host.Frame.Pointers.Reset();
        CurrentScreen = name;
        CurrentRoot = root;
        host.Scene.Add(root);
        if (StartTrace.Enabled) StartTrace.Mark($"screen {name} added");
        ScreenLoaded?.Invoke(name);
        return root;
    }
}
