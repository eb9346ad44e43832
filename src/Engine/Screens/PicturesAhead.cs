namespace Tamblewick.Engine;

/// <summary>
/// Pictures a screen's code will load as it opens, read and parsed on a worker while another screen shows: into the
/// store's cache, or (for pictures their user keeps outside it) into a hand-off that <see cref="TakePicture"/>
/// empties, rasterised too when the size they will be drawn at is known. Hand-off pictures not asked for again, or
/// never taken before the host ends, are freed.
/// </summary>
internal sealed class PicturesAhead(AheadWorkers workers)
{
    private readonly Dictionary<string, Sprite> _handOff = new(StringComparer.Ordinal);

    /// <summary>
    /// Loads the pictures on a worker, skipping keys with no resource. Hand-off pictures are rasterised too, at the
    /// pixel size the function gives (it may wait for what it reads; none leaves them parsed only), before they can
    /// be taken.
    /// </summary>
    public void Load(IReadOnlyList<string> keys, ResourceStore store, bool cached, Func<(int Width, int Height)?>? rasterSize = null)
    {
        if (!cached) DropHandOffsExcept(keys);
        if (keys.Count == 0) return;
        workers.Run("pictures ahead", () =>
        {
            var size = cached ? null : rasterSize?.Invoke();
            foreach (var key in keys)
            {
                if (workers.IsClosed) return;
                try
                {
                    if (!store.Exists(key)) continue;
                    if (cached) store.Load<Sprite>(key);
                    else HandOff(key, store, size);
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

    /// <summary>True when a picture loaded ahead outside the cache waits to be taken.</summary>
    public bool HasPicture(string key)
    {
        lock (_handOff) return _handOff.ContainsKey(key);
    }

    /// <summary>Frees the pictures never taken (once the workers are closed).</summary>
    public void Close() => DropHandOffsExcept([]);

    private void HandOff(string key, ResourceStore store, (int Width, int Height)? size)
    {
        Sprite? known;
        lock (_handOff) known = _handOff.GetValueOrDefault(key);
        if (known is not null)
        {
            Rasterise(known, size);
            return;
        }
        // A cached key would be taken out of the cache, making every tree built ahead stale: its user loads it.
        if (store.IsCached(key) || store.LoadUncached<Sprite>(key) is not { } sprite) return;
        Rasterise(sprite, size);
        bool kept;
        lock (_handOff) kept = !workers.IsClosed && _handOff.TryAdd(key, sprite);
        if (!kept) PictureCache.Free(sprite);
    }

    /// <summary>A vector picture's raster at the size given (a picture taken and freed meanwhile makes none).</summary>
    private static void Rasterise(Sprite sprite, (int Width, int Height)? size)
    {
        if (size is { } s && sprite.Vector is SvgPicture picture) picture.Prepare(s.Width, s.Height);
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
}
