namespace Tamblewick.Engine;

/// <summary>
/// Screens built on a worker while another screen shows, so opening one later only adds a finished tree. A tree
/// built ahead is what instantiating its layout gives (detached, fields bound, no hook run), so nothing the user
/// sees or the screen's code observes changes: its components wake when the screen is loaded, as always. The worker
/// also compiles the code of the tree's component types and rasterises its vector pictures at the size they will be
/// drawn (the root scaled as its canvas scaler will scale it). A tree is used once; it is dropped when the resource store
/// changed since it was built (a reload of pictures or loaders), when it is not done in time, or when it failed
/// (the load then builds the screen itself and reports the problem as usual).
/// </summary>
internal sealed class ScreensAhead
{
    /// <summary>How long the host's end waits for workers still building (they load pictures the host frees).</summary>
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(5);
    private readonly Dictionary<string, Entry> _built = new();
    private readonly Dictionary<string, Sprite> _handOff = new(StringComparer.Ordinal);
    private int _running;
    private volatile bool _closed;

    private sealed class Entry(long storeVersion)
    {
        public readonly long StoreVersion = storeVersion;
        public volatile Element? Tree;
        public volatile bool Done;
        /// <summary>Set (under the entry's lock) once a load took the tree: from then on only the app thread touches it.</summary>
        public bool Taken;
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
        Run("screen ahead", () =>
        {
            // The host's end cuts the delay short.
            var until = DateTime.UtcNow + delay;
            lock (_built)
                while (!_closed && until - DateTime.UtcNow is { Ticks: > 0 } left) Monitor.Wait(_built, left);
            if (!_closed) Build(key, store, entry);
        });
    }

    /// <summary>
    /// The host is ending: no new work starts, and this waits (a few seconds at most) for workers still running, so
    /// everything they load or paint is there for the host to free; pictures never taken from the hand-off are freed.
    /// </summary>
    public void Close()
    {
        lock (_built)
        {
            _closed = true;
            Monitor.PulseAll(_built);
            var until = DateTime.UtcNow + CloseWait;
            while (_running > 0 && DateTime.UtcNow < until) Monitor.Wait(_built, TimeSpan.FromMilliseconds(50));
        }
        DropHandOffsExcept([]);
    }

    private void Run(string name, Action work)
    {
        lock (_built)
        {
            if (_closed) return;
            _running++;
        }
        new Thread(() =>
        {
            try
            {
                if (!_closed) work();
            }
            finally
            {
                lock (_built)
                {
                    _running--;
                    Monitor.PulseAll(_built);
                }
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = name,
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
        Entry? entry;
        lock (_built)
            if (!_built.Remove(key, out entry)) return null;
        lock (entry)
        {
            if (!entry.Done || entry.StoreVersion != store.CacheVersion) return null;
            entry.Taken = true;
            return entry.Tree;
        }
    }

    /// <summary>
    /// Once the layout's tree is built ahead (now or later), rasterises a picture on a worker at the sizes the images at
    /// those paths draw it (a picture the screen's code will show there when it opens). Nothing when no tree is built
    /// or being built, or a path names no image.
    /// </summary>
    public void PrepareRaster(string key, string spriteKey, IReadOnlyList<string> imagePaths, ResourceStore store)
    {
        Entry? entry;
        lock (_built) _built.TryGetValue(key, out entry);
        if (entry is null || entry.StoreVersion != store.CacheVersion) return;
        Run("screen ahead raster", () =>
        {
            try
            {
                if (store.Load<Sprite>(spriteKey) is not { } sprite) return;
                while (!entry.Done) Thread.Sleep(5);
                Paint(RastersAsShown(entry, t => imagePaths.Select(p => t.Find(p)?.GetComponent<Image>()).OfType<Image>().Select(i => (i, (Sprite?)sprite))));
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Only a head start, as above.
            }
        });
    }

    /// <summary>
    /// Loads pictures on a worker, skipping keys with no resource: into the store's cache, or (for pictures their
    /// user keeps outside it) into a hand-off that <see cref="TakePicture"/> empties. Hand-off pictures not asked
    /// for again are freed.
    /// </summary>
    public void LoadPictures(IReadOnlyList<string> keys, ResourceStore store, bool cached)
    {
        if (!cached) DropHandOffsExcept(keys);
        if (keys.Count == 0) return;
        Run("pictures ahead", () =>
        {
            foreach (var key in keys)
            {
                if (_closed) return;
                try
                {
                    if (!store.Exists(key)) continue;
                    if (cached) store.Load<Sprite>(key);
                    else HandOff(key, store);
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    // Only a head start: the screen's own load reports a broken picture.
                }
            }
        });
    }

    /// <summary>A picture loaded ahead outside the store's cache, now the caller's; none when there is none.</summary>
    public Sprite? TakePicture(string key)
    {
        lock (_handOff) return _handOff.Remove(key, out var sprite) ? sprite : null;
    }

    private void HandOff(string key, ResourceStore store)
    {
        lock (_handOff)
            if (_handOff.ContainsKey(key)) return;
        // A cached key would be taken out of the cache, making every tree built ahead stale: its user loads it.
        if (store.IsCached(key) || store.LoadUncached<Sprite>(key) is not { } sprite) return;
        bool kept;
        lock (_handOff) kept = !_closed && _handOff.TryAdd(key, sprite);
        if (!kept) PictureCache.Free(sprite);
    }

    private void DropHandOffsExcept(IReadOnlyList<string> keys)
    {
        var wanted = keys.ToHashSet(StringComparer.Ordinal);
        List<Sprite> dropped;
        lock (_handOff)
        {
            dropped = _handOff.Where(e => !wanted.Contains(e.Key)).Select(e => e.Value).ToList();
            foreach (var key in _handOff.Keys.Where(k => !wanted.Contains(k)).ToList()) _handOff.Remove(key);
        }
        foreach (var sprite in dropped) PictureCache.Free(sprite);
    }

    /// <summary>
    /// The rasters the tree's images will draw (each its own picture, or the one given with it), read with its root
    /// scaled as its canvas scaler scales it once shown; the scale is put back, so the tree is as built when it wakes.
    /// None once a load took the tree.
    /// </summary>
    private static List<(SvgPicture Picture, int Width, int Height)> RastersAsShown(Entry entry, Func<Element, IEnumerable<(Image Image, Sprite? Sprite)>> images)
    {
        var found = new List<(SvgPicture, int, int)>();
        lock (entry)
        {
            if (entry.Taken || entry.Tree is not { } tree) return found;
            var root = tree.RectTransform;
            var built = root.LocalScale;
            if (tree.GetComponent<CanvasScaler>() is { } scaler)
            {
                var s = scaler.ScaleFactorFor(EngineHost.Current.ScreenSize);
                root.LocalScale = new System.Numerics.Vector2(s, s);
            }
            try
            {
                foreach (var (image, sprite) in images(tree))
                    if (image.TryRasterSize(sprite, out var picture, out var w, out var h)) found.Add((picture, w, h));
            }
            finally
            {
                root.LocalScale = built;
            }
        }
        return found;
    }

    private static void Paint(List<(SvgPicture Picture, int Width, int Height)> rasters)
    {
        foreach (var (picture, w, h) in rasters.Distinct()) picture.Prepare(w, h);
    }

    /// <summary>
    /// The pictures a screen shows when it opens: its enabled images', and the disabled look of each button on one,
    /// since a screen often switches buttons off as it starts (the target is the button's own image until its Awake sets it).
    /// </summary>
    private static IEnumerable<(Image, Sprite?)> ShownPictures(Element tree)
    {
        foreach (var image in tree.GetComponentsInChildren<Image>().Where(i => i.Enabled)) yield return (image, null);
        foreach (var selectable in tree.GetComponentsInChildren<Selectable>())
            if (selectable.DisabledSprite is { } disabled &&
                (selectable.TargetGraphic ?? selectable.Element.GetComponent<Graphic>()) is Image { Enabled: true } target)
                yield return (target, disabled);
    }

    private void Build(string key, ResourceStore store, Entry entry)
    {
        try
        {
            var tree = LayoutInstantiator.Instantiate(LayoutLibrary.Get(key, store), store);
            CodeWarmup.CompileTypes(tree.SelfAndDescendants().SelectMany(e => e.Components).Select(c => c.GetType()).Distinct());
            entry.Tree = tree;
            entry.Done = true;
            if (!_closed) Paint(RastersAsShown(entry, ShownPictures));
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
