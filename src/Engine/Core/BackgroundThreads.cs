namespace Tamblewick.Engine;

/// <summary>
/// Starts work on a new background thread without waiting for it: the thread is started from the pool, because
/// starting one blocks until it runs, which on a busy machine took the calling frame milliseconds.
/// </summary>
public static class BackgroundThreads
{
    public static void Start(string name, ThreadPriority priority, Action work) =>
        ThreadPool.UnsafeQueueUserWorkItem(_ => new Thread(() => work())
        {
            IsBackground = true,
            Priority = priority,
            Name = name,
        }.Start(), null);
}
