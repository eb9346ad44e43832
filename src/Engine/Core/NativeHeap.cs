using System.Runtime.InteropServices;

namespace Tamblewick.Engine;

/// <summary>
/// Keeps the C heap from holding on to freed picture memory. Pixels live in native blocks of megabytes; glibc's
/// malloc raises its threshold for serving blocks from their own mappings each time such a block is freed, after
/// which big blocks come from the heap, whose free space it rarely gives back. With many worker threads (each with
/// its own heap arena) a process that loads and drops pictures all day grows far past what it holds. A fixed
/// threshold returns every big block to the system as soon as it is freed; few arenas keep the free space of small
/// blocks in few places, where it is used again; and after a screen closes, the free pages between the blocks
/// still in use are handed back.
/// </summary>
public static class NativeHeap
{
    /// <summary>Blocks from this size on are mapped on their own and unmapped when freed.</summary>
    public const int LargeBlockBytes = 256 * 1024;

    /// <summary>
    /// Heap arenas at most. The runtime has made a few by the time this is set; threads started later (the GL driver's
    /// rasterisers, the pictures' workers) share those instead of making one each (68 in a window otherwise), so free
    /// space is used again rather than kept in many places. Most small blocks come from each thread's own cache
    /// without a lock.
    /// </summary>
    public const int MaxArenas = 1;

    private const int MmapThreshold = -3; // glibc's M_MMAP_THRESHOLD
    private const int ArenaMax = -8; // glibc's M_ARENA_MAX
    private static int _configured;
    private static int _givingBack;

    /// <summary>
    /// Sets the heap's rules once per process, as early as possible (arenas already made stay); does nothing where
    /// the C library has no such settings.
    /// </summary>
    public static void Configure()
    {
        if (Interlocked.Exchange(ref _configured, 1) == 1 || !OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, LargeBlockBytes);
            mallopt(ArenaMax, MaxArenas);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own allocator rules apply.
        }
    }

    /// <summary>
    /// On a worker, hands the C heap's free pages back to the system: those of blocks freed since (a closed screen's
    /// pictures and the driver's copies of them), which the heap keeps between blocks still in use. Requests made
    /// before it starts join it.
    /// </summary>
    public static void GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _givingBack, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            Volatile.Write(ref _givingBack, 0);
            try
            {
                malloc_trim(0);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // Another C library.
            }
        }, null);
    }

    [DllImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
