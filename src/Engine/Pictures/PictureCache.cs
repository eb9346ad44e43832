namespace Tamblewick.Engine;

/// <summary>
/// Pictures shared by key with reference counts. Whoever shows a picture retains it and releases it when it shows
/// another; <see cref="ReleaseUnused"/> then frees the pictures nobody holds, which also tells the renderers to drop
/// their copies. A picture is loaded once per key while anyone (or nobody yet, until the next sweep) holds it.
/// </summary>
public sealed class PictureCache
{
    private static PictureCache? _current;
    private static EngineHost? _currentHost;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <summary>The cache of the running host; a new host starts with an empty one (the old one's pictures are freed).</summary>
    public static PictureCache Current
    {
        get
        {
            var host = EngineHost.HasCurrent ? EngineHost.Current : null;
            if (_current is null || host != _currentHost)
            {
                _current?.Clear();
                _current = new PictureCache();
                _currentHost = host;
            }
            return _current;
        }
    }

    /// <summary>Frees the pictures of a host that is going away, so nothing of it outlives it.</summary>
    internal static void HostEnded(EngineHost host)
    {
        if (_current is null || _currentHost != host) return;
        _current.Clear();
        _current = null;
        _currentHost = null;
    }

    /// <summary>Pictures held now, retained or waiting for the next sweep.</summary>
    public int Count => _entries.Count;

    /// <summary>How many holders a key has (0 when unknown or unused).</summary>
    public int HolderCount(string key) => _entries.TryGetValue(key, out var e) ? e.Holders : 0;

    public bool Contains(string key) => _entries.ContainsKey(key);

    /// <summary>
    /// The sprite for a key, loading it on first use; counts one more holder. Null when loading fails.
    /// A key that holds a texture gives a sprite over that whole texture.
    /// </summary>
    public Sprite? RetainSprite(string key, Func<Sprite?> load)
    {
        if (TryRetain(key) is { } entry)
            return entry.Sprite ??= Sprite.Create(entry.Texture!);
        var sprite = load();
        if (sprite is null) return null;
        _entries[key] = new Entry(sprite, sprite.Texture) { Holders = 1 };
        return sprite;
    }

    /// <summary>
    /// The texture for a key, loading it on first use; counts one more holder. Null when loading fails, and for a
    /// key that holds a vector sprite (it has no single texture).
    /// </summary>
    public Texture2D? RetainTexture(string key, Func<Texture2D?> load)
    {
        if (_entries.TryGetValue(key, out var held) && held.Texture is null) return null;
        if (TryRetain(key) is { } entry) return entry.Texture;
        var texture = load();
        if (texture is null) return null;
        _entries[key] = new Entry(null, texture) { Holders = 1 };
        return texture;
    }

    /// <summary>The live entry of a key with one more holder, or none (a freed picture's entry is dropped).</summary>
    private Entry? TryRetain(string key)
    {
        if (!_entries.TryGetValue(key, out var entry)) return null;
        if (entry.Texture is { IsReleased: true })
        {
            _entries.Remove(key);
            return null;
        }
        entry.Holders++;
        return entry;
    }

    /// <summary>
    /// Puts a sprite loaded elsewhere (for example from downloaded bytes) under a key and retains it. When the key
    /// already holds a sprite, that one is retained and returned and the given one is freed.
    /// </summary>
    public Sprite Adopt(string key, Sprite sprite)
    {
        var held = RetainSprite(key, () => sprite)!;
        var sharesTexture = sprite.Texture is not null && ReferenceEquals(held.Texture, sprite.Texture);
        if (!ReferenceEquals(held, sprite) && !sharesTexture) Free(sprite);
        return held;
    }

    /// <summary>One holder fewer; the picture stays until <see cref="ReleaseUnused"/>.</summary>
    public void Release(string key)
    {
        if (_entries.TryGetValue(key, out var e) && e.Holders > 0) e.Holders--;
    }

    /// <summary>Frees every picture without holders; returns how many were freed.</summary>
    public int ReleaseUnused()
    {
        var unused = _entries.Where(kv => kv.Value.Holders <= 0).Select(kv => kv.Key).ToList();
        foreach (var key in unused)
        {
            _entries[key].Free();
            _entries.Remove(key);
        }
        return unused.Count;
    }

    /// <summary>The vector pictures held now.</summary>
    internal IEnumerable<SvgPicture> VectorPictures() => _entries.Values.Select(e => e.Sprite?.Vector).OfType<SvgPicture>();

    /// <summary>Frees everything, held or not (the host is going away).</summary>
    public void Clear()
    {
        foreach (var e in _entries.Values) e.Free();
        _entries.Clear();
    }

    /// <summary>Frees a sprite that never entered the cache (a load nobody wants any more).</summary>
    public static void Free(Sprite sprite)
    {
        sprite.Texture?.Dispose();
        (sprite.Vector as IDisposable)?.Dispose();
    }

    private sealed class Entry(Sprite? sprite, Texture2D? texture)
    {
        public Sprite? Sprite { get; set; } = sprite;
        public Texture2D? Texture { get; } = texture;
        public int Holders { get; set; }

        public void Free()
        {
            if (Sprite is not null) PictureCache.Free(Sprite);
            else Texture?.Dispose();
        }
    }
}
