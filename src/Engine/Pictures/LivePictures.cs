using System.Collections.Concurrent;

namespace Tamblewick.Engine;

/// <summary>
/// Every texture made and not yet disposed, by id. Pixels are native memory the garbage collector does not see, so a
/// texture dropped without being disposed may hold megabytes long after anyone shows it; this registry shows what is
/// still held (a host that went away should leave nothing of its own behind).
/// </summary>
public static class LivePictures
{
    private static readonly ConcurrentDictionary<long, WeakReference<Texture2D>> Live = new();
    private static long _lastId;

    /// <summary>Textures made and not disposed (also those the collector took without a dispose).</summary>
    public static int Count => Live.Count;

    /// <summary>A mark for <see cref="Since"/>: textures made from now on are after it.</summary>
    public static long Mark() => Interlocked.Read(ref _lastId);

    /// <summary>The textures made after the mark and not disposed, described by name and size.</summary>
    public static IReadOnlyList<string> Since(long mark) =>
        Live.Where(kv => kv.Key > mark).OrderBy(kv => kv.Key)
            .Select(kv => kv.Value.TryGetTarget(out var t) ? t.ToString() : $"Texture2D#{kv.Key} (collected, never disposed)")
            .ToList();

    /// <summary>The live textures still reachable.</summary>
    public static IReadOnlyList<Texture2D> Snapshot()
    {
        var list = new List<Texture2D>();
        foreach (var weak in Live.Values)
            if (weak.TryGetTarget(out var t) && !t.IsReleased) list.Add(t);
        return list;
    }

    internal static void Add(Texture2D texture)
    {
        Live[texture.Id] = new WeakReference<Texture2D>(texture);
        long seen;
        while ((seen = Interlocked.Read(ref _lastId)) < texture.Id && Interlocked.CompareExchange(ref _lastId, texture.Id, seen) != seen) { }
    }

    internal static void Remove(long id) => Live.TryRemove(id, out _);
}
