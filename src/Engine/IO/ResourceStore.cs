namespace Tamblewick.Engine;

/// <summary>
/// Built-in resources by key: the path under the Resources folder without extension, '/' separated
/// ("Data/LanguageDictionary", "Fonts/Comfortaa", "UI/button_primary"). <see cref="Load{T}"/> picks a loader by the
/// requested type; loaders registered here (or for every store with <see cref="RegisterDefaultLoader{T}"/>) decide how
/// a file becomes an object. Loaded texts, fonts and pictures are cached by key until unloaded; JSON records are
/// parsed fresh on every call so no caller sees another caller's changes. A missing key gives null and one log line.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextFiles = [".json", ".txt", ".html", ".xml"];
    private static readonly string[] SpriteFiles = [".svg", ".png", ".jpg", ".jpeg", ".webp", ".gif"];

    /// <summary>Extensions of text resources, in order of preference.</summary>
    public static IReadOnlyList<string> TextExtensions => TextFiles;
    /// <summary>Extensions of picture resources, in order of preference.</summary>
    public static IReadOnlyList<string> SpriteExtensions => SpriteFiles;
    /// <summary>Extensions of raster pictures (textures), in order of preference.</summary>
    public static IReadOnlyList<string> RasterExtensions { get; } = [".png", ".jpg", ".jpeg", ".webp", ".gif"];

    private static readonly object DefaultsLock = new();
    private static readonly Dictionary<Type, Loader> DefaultLoaders = new();
    private static int _defaultsVersion;

    private readonly object _lock = new();
    private readonly Dictionary<Type, Loader> _loaders = new();
    private readonly Dictionary<(Type Type, string Key), object> _cache = new();
    private int _version;

    static ResourceStore()
    {
        RegisterDefaultLoader((key, store) => store.ReadText(key));
        RegisterDefaultLoader((key, store) => store.ReadBytes(key), cache: false);
        RegisterDefaultLoader(LoadFont);
        RegisterDefaultLoader((key, store) => store.FindFile(key, SpriteExtensions) is { } path ? SpriteLoader.LoadFile(path) : null);
        RegisterDefaultLoader((key, store) => store.FindFile(key, RasterExtensions) is { } path ? PictureCodec.DecodeFile(path) : null);
    }

    public ResourceStore(string rootPath) => RootPath = Path.GetFullPath(rootPath).TrimEnd(Path.DirectorySeparatorChar);

    /// <summary>The Resources folder.</summary>
    public string RootPath { get; }

    /// <summary>
    /// Registers how every store (present and future) loads a type, for engine pieces that add resource kinds
    /// (audio clips, layout documents). <paramref name="cache"/> false loads afresh on every call.
    /// </summary>
    public static void RegisterDefaultLoader<T>(Func<string, ResourceStore, T?> loader, bool cache = true) where T : class
    {
        lock (DefaultsLock)
        {
            DefaultLoaders[typeof(T)] = new Loader((k, s) => loader(k, s), cache);
            _defaultsVersion++;
        }
    }

    /// <summary>Registers how this store loads a type; it takes precedence over a default loader.</summary>
    public void RegisterLoader<T>(Func<string, ResourceStore, T?> loader, bool cache = true) where T : class
    {
        lock (_lock)
        {
            _loaders[typeof(T)] = new Loader((k, s) => loader(k, s), cache);
            _cache.Keys.Where(k => k.Type == typeof(T)).ToList().ForEach(k => _cache.Remove(k));
            _version++;
        }
    }

    /// <summary>True when a file with this key (any extension) exists.</summary>
    public bool Exists(string key) => FindFile(key) is not null;

    /// <summary>
    /// The full path of the key's file among the given extensions (in their order of preference), or of any file
    /// with that name when none are given; null when there is none or the key leaves the Resources folder.
    /// </summary>
    public string? FindFile(string key, IReadOnlyList<string>? extensions = null)
    {
        var basePath = BasePath(key);
        if (basePath is null) return null;
        if (extensions is not null)
        {
            foreach (var ext in extensions)
                if (File.Exists(basePath + ext)) return basePath + ext;
            return null;
        }
        var dir = Path.GetDirectoryName(basePath)!;
        if (!Directory.Exists(dir)) return null;
        var name = Path.GetFileName(basePath);
        return Directory.EnumerateFiles(dir)
            .Where(f => Path.GetFileNameWithoutExtension(f) == name)
            .OrderBy(f => ExtensionRank(Path.GetExtension(f)))
            .ThenBy(f => f, StringComparer.Ordinal)
            .FirstOrDefault();
    }

    /// <summary>The text of a .json, .txt, .html or .xml resource, or null.</summary>
    public string? LoadText(string key) => Load<string>(key);

    /// <summary>The bytes of the key's file, whatever its kind, or null.</summary>
    public byte[]? LoadBytes(string key) => Load<byte[]>(key);

    /// <summary>A record read from a JSON resource (members by name as written), or null when missing or unreadable.</summary>
    public T? LoadJson<T>(string key)
    {
        var text = LoadText(key);
        return text is null ? default : ParseJson<T>(key, text);
    }

    /// <summary>The resource as a <typeparamref name="T"/>, through the type's loader; types without one are read as JSON.</summary>
    public T? Load<T>(string key) where T : class
    {
        var loader = FindLoader(typeof(T));
        if (loader is null)
        {
            var text = TextOf(key);
            if (text is null) { LogMissing(key, typeof(T)); return null; }
            return ParseJson<T>(key, text);
        }
        if (loader.Cache && Cached<T>(key) is { } hit) return hit;
        var loaded = loader.Load(key, this) as T;
        if (loaded is null) { LogMissing(key, typeof(T)); return null; }
        if (!loader.Cache) return loaded;
        T? lost = null;
        lock (_lock)
        {
            // Two threads loading one key at once (a screen built ahead on a worker while the app thread builds it):
            // the first to arrive is the one everybody shares; the other is freed, not left without an owner.
            if (_cache.TryGetValue((typeof(T), key), out var first) && first is T winner) (lost, loaded) = (loaded, winner);
            else _cache[(typeof(T), key)] = loaded;
        }
        if (lost is Sprite sprite) PictureCache.Free(sprite);
        else (lost as IDisposable)?.Dispose();
        return loaded;
    }

    /// <summary>
    /// The resource for the caller alone, kept out of the cache: a cached one is taken out of it (as
    /// <see cref="Unload"/> does), else it is loaded without entering it, which leaves the cache, and so the
    /// layouts compiled against it, as they were.
    /// </summary>
    public T? LoadUncached<T>(string key) where T : class
    {
        var loader = FindLoader(typeof(T));
        if (IsCached(key) || loader is null)
        {
            var hit = Load<T>(key);
            Unload(key);
            return hit;
        }
        var loaded = loader.Load(key, this) as T;
        if (loaded is null) LogMissing(key, typeof(T));
        return loaded;
    }

    /// <summary>True while the cache holds an object of the key.</summary>
    public bool IsCached(string key)
    {
        lock (_lock) return _cache.Keys.Any(k => k.Key == key);
    }

    /// <summary>Forgets every cached object of a key; the next load reads the file again.</summary>
    public void Unload(string key)
    {
        lock (_lock)
        {
            _cache.Keys.Where(k => k.Key == key).ToList().ForEach(k => _cache.Remove(k));
            _version++;
        }
    }

    /// <summary>
    /// Forgets every cached object but texts, so pictures nobody shows any more can be collected; pictures still
    /// shown stay alive through their users. Returns how many were dropped.
    /// </summary>
    public int UnloadUnused()
    {
        lock (_lock)
        {
            var dropped = _cache.Keys.Where(k => k.Type != typeof(string)).ToList();
            dropped.ForEach(k => _cache.Remove(k));
            _version++;
            return dropped.Count;
        }
    }

    /// <summary>
    /// Frees every cached picture and forgets everything (the host is going away): pixels are native memory the
    /// collector does not see, so they are not left to finalisers.
    /// </summary>
    public void FreeAll()
    {
        List<object> held;
        lock (_lock)
        {
            held = _cache.Values.ToList();
            _cache.Clear();
            _version++;
        }
        foreach (var item in held)
        {
            if (item is Sprite sprite) PictureCache.Free(sprite);
            else (item as IDisposable)?.Dispose();
        }
    }

    /// <summary>The vector pictures held in the cache now.</summary>
    internal List<SvgPicture> VectorPictures()
    {
        lock (_lock) return _cache.Values.OfType<Sprite>().Select(s => s.Vector).OfType<SvgPicture>().ToList();
    }

    /// <summary>Objects held in the cache now.</summary>
    public int CachedCount
    {
        get { lock (_lock) return _cache.Count; }
    }

    private T? Cached<T>(string key) where T : class
    {
        lock (_lock) return _cache.TryGetValue((typeof(T), key), out var hit) ? hit as T : null;
    }

    /// <summary>
    /// Changes whenever a loader is registered or cached objects are forgotten. While it stays the same, a type's
    /// loader stays the same and a key that loaded from the cache gives that same object again.
    /// </summary>
    internal long CacheVersion => ((long)Volatile.Read(ref _defaultsVersion) << 32) | (uint)Volatile.Read(ref _version);

    /// <summary>True when loads of the type are kept in the cache (so a key gives the same object again).</summary>
    internal bool CachesLoads(Type type) => FindLoader(type) is { Cache: true };

    /// <summary>True when this store has a loader for the type (its own or a default one), so keys of it can be bound from layouts.</summary>
    public bool HasLoader(Type type) => FindLoader(type) is not null;

    private Loader? FindLoader(Type type)
    {
        lock (_lock)
            if (_loaders.TryGetValue(type, out var own)) return own;
        lock (DefaultsLock) return DefaultLoaders.GetValueOrDefault(type);
    }

    /// <summary>The key's text through the cache, without logging a miss.</summary>
    private string? TextOf(string key)
    {
        if (Cached<string>(key) is { } hit) return hit;
        var text = ReadText(key);
        if (text is not null)
            lock (_lock) _cache[(typeof(string), key)] = text;
        return text;
    }

    private string? ReadText(string key) => FindFile(key, TextExtensions) is { } path ? ReadFile(path, File.ReadAllText) : null;

    private byte[]? ReadBytes(string key) => FindFile(key) is { } path ? ReadFile(path, File.ReadAllBytes) : null;

    private static T? ReadFile<T>(string path, Func<string, T> read) where T : class
    {
        try
        {
            return read(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[Resources] cannot read {path}: {ex.Message}");
            return null;
        }
    }

    private static FontAsset? LoadFont(string key, ResourceStore store)
    {
        var text = store.TextOf(key);
        if (text is null) return null;
        var font = store.ParseJson<FontAsset>(key, text);
        if (font is not null) font.Name = key[(key.LastIndexOf('/') + 1)..];
        return font;
    }

    private T? ParseJson<T>(string key, string text)
    {
        var value = TolerantJson.Deserialize<T>(text, out var error);
        if (error.Length > 0) Debug.LogError($"[Resources] \"{key}\" is not a valid {typeof(T).Name}: {error}");
        return value;
    }

    /// <summary>The key's path without extension inside the Resources folder, or null for keys that would leave it.</summary>
    private string? BasePath(string key)
    {
        if (string.IsNullOrWhiteSpace(key) || key.Contains('\\') || key.Contains('\0') || Path.IsPathRooted(key)) return null;
        var segments = key.Split('/');
        if (segments.Any(s => s.Length == 0 || s == "." || s == "..")) return null;
        return Path.Combine(RootPath, Path.Combine(segments));
    }

    private static int ExtensionRank(string ext)
    {
        var i = Array.IndexOf(TextFiles, ext);
        if (i >= 0) return i;
        i = Array.IndexOf(SpriteFiles, ext);
        return i >= 0 ? TextFiles.Length + i : int.MaxValue;
    }

    private static void LogMissing(string key, Type type) => Debug.Log($"[Resources] no {type.Name} resource \"{key}\"");

    private sealed record Loader(Func<string, ResourceStore, object?> Load, bool Cache);
}

/// <summary>The running host's built-in resources, for app code.</summary>
public static class Resources
{
    private static ResourceStore Store => EngineHost.Current.Resources;

    public static bool Exists(string key) => Store.Exists(key);
    public static string? LoadText(string key) => Store.LoadText(key);
    public static byte[]? LoadBytes(string key) => Store.LoadBytes(key);
    public static T? LoadJson<T>(string key) => Store.LoadJson<T>(key);
    public static T? Load<T>(string key) where T : class => Store.Load<T>(key);
    public static void RegisterLoader<T>(Func<string, ResourceStore, T?> loader, bool cache = true) where T : class =>
        Store.RegisterLoader(loader, cache);
    public static void Unload(string key) => Store.Unload(key);
    public static T? LoadUncached<T>(string key) where T : class => Store.LoadUncached<T>(key);
    public static int UnloadUnused() => Store.UnloadUnused();
}
