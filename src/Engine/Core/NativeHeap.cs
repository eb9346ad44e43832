using System.Runtime.InteropServices;

namespace Tamblewick.Engine;

/// <summary>
/// Keeps the C heap from holding on to freed picture memory. Pixels live in native blocks of megabytes; glibc's
/// malloc raises its threshold for serving blocks from their own mappings each time such a block is freed, after
/// which big blocks come from the heap, whose free space it rarely gives back. With many worker threads (each with
/// its own heap arena) a process that loads and drops pictures all day grows far past what it holds. A fixed
/// threshold returns every big block to the system as soon as it is freed.
/// </summary>
public static class NativeHeap
{
    /// <summary>Blocks from this size on are mapped on their own and unmapped when freed.</summary>
    public const int LargeBlockBytes = 256 * 1024;

    private const int MmapThreshold = -3; // glibc's M_MMAP_THRESHOLD
    private static int _configured;

    /// <summary>Sets the fixed threshold once per process; does nothing where the C library has no such setting.</summary>
    public static void ReturnLargeBlocks()
    {
        if (Interlocked.Exchange(ref _configured, 1) == 1 || !OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, LargeBlockBytes);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own allocator rules apply.
        }
    }

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
