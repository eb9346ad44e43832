using System.Runtime.InteropServices;

namespace Tamblewick.Engine;

/// <summary>
/// Threads for work that readies what comes later (screens, pictures and code ahead, warm-ups): started without
/// waiting for them (starting a thread blocks until it runs, which on a busy machine took the calling frame
/// milliseconds), and of low priority for the system's scheduler too. The runtime does not pass a thread's priority
/// on to Linux, so there they lower their own "nice" value: ahead work then takes cores the app thread leaves idle,
/// rather than taking turns with it (frames that ran 1-3 ms of 20-30 waited for a core while screens were built ahead).
/// </summary>
public static class BackgroundThreads
{
    /// <summary>How much nicer than the app thread ahead work is on Linux (0 normal, 19 nicest).</summary>
    private const int Niceness = 10;

    public static void Start(string name, ThreadPriority priority, Action work) =>
        ThreadPool.UnsafeQueueUserWorkItem(_ => new Thread(() =>
        {
            if (priority < ThreadPriority.Normal) LowerOwnPriority();
            work();
        })
        {
            IsBackground = true,
            Priority = priority,
            Name = name,
        }.Start(), null);

    /// <summary>The calling thread yields to threads of normal priority (Linux: its own nice value; others: as set).</summary>
    public static void LowerOwnPriority()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // On Linux the nice value belongs to the thread: "process" 0 is the calling thread.
            _ = setpriority(PrioProcess, 0, Niceness);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Left at normal priority.
        }
    }

    private const int PrioProcess = 0;
    [DllImport("libc", SetLastError = true)] private static extern int setpriority(int which, int who, int prio);
}
