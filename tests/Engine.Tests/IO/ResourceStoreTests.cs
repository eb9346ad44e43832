/*
 * Checks how resources load by a key without extension: caching, unloading, JSON binding, sprites,
 * fonts and custom loaders. Each test writes its files into temporary folders, opens a host over
 * them and loads through the static Resources or the host's own store, which share one cache.
 * Cached and fresh results are told apart by object identity, or by changing the file or the
 * loaded object between two loads. The host goes at the end of its test, then Dispose removes the
 * folders.
 */
namespace Tamblewick.Engine.Tests.IO;

public sealed class ResourceStoreTests : IDisposable
{
    /// <summary>
    /// The gap at 1 matters: the 2 in the JSON test can only become Round by its value, not by its
    /// position.
    /// </summary>
    public enum Kind { None = 0, Round = 2 }

    /// <summary>
    /// Public fields spelt exactly like the JSON keys, since binding goes by exact name.
    /// </summary>
    public sealed record Entry
    {
        public string code = "";
        public Kind kind;
        public int[]? sizes;
    }

    public sealed class Custom(string text)
    {
        public string Text { get; } = text;
    }

    private const string Svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"20\" height=\"10\"><rect width=\"20\" height=\"10\" fill=\"#f00\"/></svg>";

    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees another's files.
    /// </summary>
    private readonly TempFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void Texts_load_by_key_without_extension_and_stay_cached_until_unloaded()
    {
        _folders.AddResource("Data/LanguageDictionary.json", "{\"a\":1}");
        _folders.AddResource("Lang/en.txt", "hello");
        using var host = _folders.NewHost();

        Assert.Equal("{\"a\":1}", Resources.LoadText("Data/LanguageDictionary"));
        Assert.True(Resources.Exists("Lang/en"));
        Assert.Equal("hello", Resources.LoadText("Lang/en"));

        // The file changes behind the cache, so the old text must still come back until Unload
        // drops the key.
        _folders.AddResource("Lang/en.txt", "changed");
        Assert.Equal("hello", Resources.LoadText("Lang/en"));
        Resources.Unload("Lang/en");
        Assert.Equal("changed", Resources.LoadText("Lang/en"));
        Assert.Equal("changed"u8.ToArray(), Resources.LoadBytes("Lang/en"));
    }

    /// <summary>
    /// One ordinary missing key, then keys that climb out of the folder, start at the root, hold an
    /// empty segment or are empty.
    /// </summary>
    [Theory]
    [InlineData("Lang/xx")]
    [InlineData("../data/prefs")]
    [InlineData("/etc/passwd")]
    [InlineData("Lang//en")]
    [InlineData("")]
    public void A_missing_or_escaping_key_gives_null_and_one_log_line(string key)
    {
        _folders.AddResource("Lang/en.txt", "hello");
        File.WriteAllText(Path.Combine(_folders.Root, "secret.txt"), "no");
        using var host = _folders.NewHost();
        // Drops what starting the host logged, so the count below covers only the two calls on the
        // key.
        host.Log.ClearCapture();

        Assert.Null(Resources.LoadText(key));
        Assert.False(Resources.Exists(key));

        // LoadText and Exists both met the bad key, yet only one line may be logged for it.
        Assert.Single(host.Log.Lines);
        Assert.Contains($"\"{key}\"", host.Log.Lines[0]);
    }

    [Fact]
    public void Json_records_bind_fields_by_exact_name_with_enums_as_integers_and_are_parsed_afresh()
    {
        // "Code" comes last on purpose: a binder that ignored case would overwrite "da" with
        // "ignored".
        _folders.AddResource("Data/entry.json", "{\"code\":\"da\",\"kind\":2,\"sizes\":[1,2],\"Code\":\"ignored\"}");
        _folders.AddResource("Data/broken.json", "{\"code\":");
        using var host = _folders.NewHost();

        var entry = Resources.LoadJson<Entry>("Data/entry")!;
        Assert.Equal("da", entry.code);
        Assert.Equal(Kind.Round, entry.kind);
        Assert.Equal([1, 2], entry.sizes!);
        // Spoils the first object's array; the next load must still read 1, which a shared cached
        // object would not.
        entry.sizes![0] = 99;
        Assert.Equal(1, Resources.Load<Entry>("Data/entry")!.sizes![0]);

        // JSON cut off in the middle gives null and an error line naming the key, not an
        // exception.
        Assert.Null(Resources.LoadJson<Entry>("Data/broken"));
        Assert.Contains(host.Log.Lines, l => l.StartsWith("ERROR: [Resources] \"Data/broken\""));
    }

    [Fact]
    public void An_uncached_load_leaves_the_cache_and_its_version_alone_and_takes_out_a_cached_object()
    {
        _folders.AddResource("UI/art.svg", Svg);
        using var host = _folders.NewHost();
        var store = host.Resources;
        var version = store.CacheVersion;

        // Two uncached loads make two objects, and the version stays put because neither enters
        // the cache.
        var own = store.LoadUncached<Sprite>("UI/art")!;
        Assert.NotSame(own, store.LoadUncached<Sprite>("UI/art"));
        Assert.Equal(version, store.CacheVersion);

        var shared = store.Load<Sprite>("UI/art")!;
        // Once Load has cached the sprite, LoadUncached hands over that same object and removes
        // it, so the next Load has to build another.
        Assert.Same(shared, store.LoadUncached<Sprite>("UI/art"));
        Assert.NotSame(shared, store.Load<Sprite>("UI/art"));
        Assert.NotEqual(version, store.CacheVersion);
        Assert.Null(store.LoadUncached<Sprite>("UI/none"));
    }

    /// <summary>
    /// Remembers its disposal, so the test can tell which of the two loaded objects was freed.
    /// </summary>
    private sealed class Held : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public async Task Two_threads_loading_one_key_at_once_share_the_first_and_the_other_is_freed()
    {
        using var host = _folders.NewHost();
        var made = new System.Collections.Concurrent.ConcurrentBag<Held>();
        // Keeps each loader waiting until the other has arrived, so both objects exist before
        // either is returned. The five-second limit stops a store that runs loaders one by one
        // from hanging here; it would then fail below for making only one object.
        using var bothIn = new Barrier(2);
        host.Resources.RegisterLoader<Held>((_, _) =>
        {
            var held = new Held();
            made.Add(held);
            bothIn.SignalAndWait(TimeSpan.FromSeconds(5));
            return held;
        });

        var loads = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => Task.Run(() => host.Resources.Load<Held>("Data/held")!)));

        Assert.Same(loads[0], loads[1]);
        // False sorts before true, so this means exactly two objects, one alive and one disposed.
        Assert.Equal([false, true], made.Select(h => h.Disposed).Order());
        Assert.Same(loads[0], host.Resources.Load<Held>("Data/held"));
    }

    [Fact]
    public void A_font_resource_is_named_after_its_key()
    {
        // The JSON holds no name of its own; the expected one is the last part of the key.
        _folders.AddResource("Fonts/Comfortaa.json", "{\"Families\":[\"Comfortaa\",\"DejaVu Sans\"],\"Bold\":true}");
        using var host = _folders.NewHost();

        var font = Resources.Load<FontAsset>("Fonts/Comfortaa")!;
        Assert.Equal("Comfortaa", font.Name);
        Assert.Equal(["Comfortaa", "DejaVu Sans"], font.Families);
        Assert.True(font.Bold);
        Assert.Same(font, Resources.Load<FontAsset>("Fonts/Comfortaa"));
    }

    [Fact]
    public void Sprites_load_from_svg_or_raster_files_and_are_cached_by_key()
    {
        _folders.AddResource("UI/logo.svg", Svg);
        // Width and height differ, so swapping them would show.
        var texture = new Texture2D(3, 2);
        _folders.AddResource("UI/photo.png", texture.EncodeToPng());
        using var host = _folders.NewHost();

        var logo = Resources.Load<Sprite>("UI/logo")!;
        Assert.NotNull(logo.Vector);
        var photo = Resources.Load<Sprite>("UI/photo")!;
        Assert.Equal(3, photo.Texture!.Width);
        Assert.Equal(2, Resources.Load<Texture2D>("UI/photo")!.Height);

        Assert.Same(photo, Resources.Load<Sprite>("UI/photo"));
        // At least three entries go: the logo sprite, the photo sprite and the photo texture, as
        // one key is cached per type. The photo is dropped although the test still holds it.
        Assert.True(host.Resources.UnloadUnused() >= 3);
        Assert.NotSame(photo, Resources.Load<Sprite>("UI/photo"));
        Assert.Null(Resources.Load<Sprite>("UI/none"));
    }

    [Fact]
    public void A_registered_loader_decides_how_its_type_loads()
    {
        _folders.AddResource("Audio/music.ogg", [1, 2, 3]);
        using var host = _folders.NewHost();
        // FindFile tries the key with the given extensions; when it finds nothing the loader
        // returns null, and Load passes that on.
        Resources.RegisterLoader((key, store) => store.FindFile(key, [".ogg"]) is { } path ? new Custom(Path.GetFileName(path)) : null);

        Assert.Equal("music.ogg", Resources.Load<Custom>("Audio/music")!.Text);
        Assert.Null(Resources.Load<Custom>("Audio/none"));
        Assert.Equal([1, 2, 3], Resources.LoadBytes("Audio/music"));
    }
}
