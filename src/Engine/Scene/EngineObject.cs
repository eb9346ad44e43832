namespace Tamblewick.Engine;

/// <summary>
/// Base of elements and components. A destroyed object counts as none: use <see cref="IsAlive"/>
/// (or <see cref="Alive"/> for a reference that may be null) wherever code asks whether something still exists.
/// </summary>
public abstract class EngineObject
{
    public string Name { get; set; } = "";
    public bool IsAlive { get; internal set; } = true;

    public static bool Alive(EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>Destroys an element (with its children and components) or a single component.</summary>
    public static void Destroy(EngineObject? obj)
    {
        switch (obj)
        {
            case Element e: e.DestroyElement(); break;
            case Component c: c.DestroyComponent(); break;
        }
    }

    /// <summary>The first live, enabled component of type T in any active element of the scene, in tree order.</summary>
    public static T? FindObjectOfType<T>() where T : class => EngineHost.Current.Scene.FindObjectOfType<T>(false);

    public static T? FindObjectOfType<T>(bool includeInactive) where T : class =>
        EngineHost.Current.Scene.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>() where T : class => EngineHost.Current.Scene.FindObjectsOfType<T>(false);

    public override string ToString() => $"{GetType().Name}({Name})";
}
