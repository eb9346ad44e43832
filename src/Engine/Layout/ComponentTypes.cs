using System.Collections.Concurrent;
using System.Reflection;

namespace Tamblewick.Engine;

/// <summary>
/// Finds component types by simple name among the loaded Tamblewick assemblies (the engine, the app, tests).
/// Lookups are cached; a name that is not found makes one rescan, since an assembly may have loaded since.
/// </summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type[]> ByName = new(StringComparer.Ordinal);
    private static readonly object ScanLock = new();
    private static int _scannedAssemblies = -1;

    /// <summary>The one component type with this simple name; throws with the candidates when none or several exist.</summary>
    public static Type Find(string simpleName)
    {
        if (!ByName.TryGetValue(simpleName, out var found)) { Rescan(); ByName.TryGetValue(simpleName, out found); }
        return found switch
        {
            null or { Length: 0 } => throw new InvalidOperationException($"no component type named {simpleName}"),
            { Length: 1 } => found[0],
            _ => throw new InvalidOperationException(
                $"component name {simpleName} is ambiguous: {string.Join(", ", found.Select(t => t.FullName))}"),
        };
    }

    /// <summary>
    /// Scans the assemblies on a pool thread now (the program's start: loading every type of them takes a while, and
    /// the first screen's build waits for it otherwise); a lookup meanwhile waits for the scan instead of making its own.
    /// </summary>
    public static void ScanAhead() => Task.Run(Rescan);

    private static void Rescan()
    {
        lock (ScanLock)
        {
            LoadReferencedAppAssemblies();
            var assemblies = AppDomain.CurrentDomain.GetAssemblies().Where(IsOurs).ToArray();
            if (assemblies.Length == _scannedAssemblies) return;
            _scannedAssemblies = assemblies.Length;
            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var asm in assemblies)
                foreach (var t in LoadableTypes(asm))
                {
                    if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                    if (!map.TryGetValue(t.Name, out var list)) map[t.Name] = list = new List<Type>();
                    list.Add(t);
                }
            foreach (var (name, list) in map) ByName[name] = list.ToArray();
        }
    }

    /// <summary>The entry program references the app's assembly, which may not have loaded yet.</summary>
    private static void LoadReferencedAppAssemblies()
    {
        var entry = Assembly.GetEntryAssembly();
        if (entry is null) return;
        foreach (var name in entry.GetReferencedAssemblies())
        {
            if (name.Name is null || !name.Name.StartsWith("Tamblewick", StringComparison.Ordinal)) continue;
            try { Assembly.Load(name); }
            catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
    }

    private static bool IsOurs(Assembly a) =>
        !a.IsDynamic && (a.GetName().Name ?? "").StartsWith("Tamblewick", StringComparison.Ordinal);

    private static IEnumerable<Type> LoadableTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.Where(t => t is not null)!; }
    }
}
