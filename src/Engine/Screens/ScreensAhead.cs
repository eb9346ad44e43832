namespace Tamblewick.Engine;

/// <summary>
/// Screens built on a worker while another screen shows, so opening one later only adds a finished tree. A tree
/// built ahead is what instantiating its layout gives (detached, fields bound, no hook run), so nothing the user
/// sees or the screen's code observes changes: its components wake when the screen is loaded, as always. The worker
/// also compiles the code of the tree's component types. A tree is used once; it is dropped when the resource store
/// changed since it was built (a reload of pictures or loaders), when it is not done in time, or when it failed
/// (the load then builds the screen itself and reports the problem as usual).
/// </summary>
internal sealed class ScreensAhead
{
    private readonly Dictionary<string, Entry> _built = new();

    private sealed class Entry(long storeVersion)
    {
        public readonly long StoreVersion = storeVersion;
        public volatile Element? Tree;
        public volatile bool Done;
    }

    /// <summary>Starts building the layout on a worker unless a tree of it is built or being built.</summary>
    public void Start(string key, ResourceStore store, TimeSpan delay)
    {
        // Also makes sure layouts have their loader before the store's version is taken.
        if (!LayoutLibrary.Exists(key, store)) return;
        Entry entry;
        lock (_built)
        {
            if (_built.TryGetValue(key, out var known) && known.StoreVersion == store.CacheVersion) return;
            _built[key] = entry = new Entry(store.CacheVersion);
        }
        new Thread(() =>
        {
            if (delay > TimeSpan.Zero) Thread.Sleep(delay);
            Build(key, store, entry);
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "screen ahead",
        }.Start();
    }

    /// <summary>True when a finished tree of the layout waits to be taken.</summary>
    public bool IsReady(string key, ResourceStore store)
    {
        lock (_built)
            return _built.TryGetValue(key, out var entry) && entry.Done && entry.Tree is not null && entry.StoreVersion == store.CacheVersion;
    }

    /// <summary>The finished tree of the layout, taken (the next call gives none), or none.</summary>
    public Element? Take(string key, ResourceStore store)
    {
        lock (_built)
        {
            if (!_built.Remove(key, out var entry)) return null;
            return entry.Done && entry.StoreVersion == store.CacheVersion ? entry.Tree : null;
        }
    }

    private static void Build(string key, ResourceStore store, Entry entry)
    {
        try
        {
            var tree = LayoutInstantiator.Instantiate(LayoutLibrary.Get(key, store), store);
            CodeWarmup.CompileTypes(tree.SelfAndDescendants().SelectMany(e => e.Components).Select(c => c.GetType()).Distinct());
            entry.Tree = tree;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Only a head start: the screen builds itself when it is loaded and reports its own problems.
        }
        finally
        {
            entry.Done = true;
        }
    }
}
