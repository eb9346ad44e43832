namespace Tamblewick.Engine;

/// <summary>
/// The low-priority worker threads that ready screens and pictures ahead of their use, and their end with the host:
/// once closed no new work starts, and closing waits (a few seconds at most) for work still running, so everything it
/// loads or paints is there for the host to free.
/// Each piece of work gets a thread of its own at once (work may wait on its thread), but threads are kept and reused:
/// starting a thread waits for it to be scheduled, several milliseconds under load, and work is started from inside
/// frames (the one that opens a screen).
/// </summary>
internal sealed class AheadWorkers
{
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(5);
    private readonly object _lock = new();
    private int _running;
    private volatile bool _closed;

    // The queue and the threads waiting for it have a lock of their own (Wait's waiters use the one above); closing
    // is decided under it, so no work is queued after the close.
    private readonly object _queueLock = new();
    private readonly Queue<Action> _queue = new();
    private int _idle;

    public bool IsClosed => _closed;

    /// <summary>Runs the work on a background thread of low priority (an idle one, else a new one), unless closed.</summary>
    public void Run(string name, Action work)
    {
        bool wake;
        lock (_queueLock)
        {
            if (_closed) return;
            lock (_lock) _running++;
            _queue.Enqueue(work);
            wake = _idle > 0;
            if (wake)
            {
                _idle--;
                Monitor.Pulse(_queueLock);
            }
        }
        if (!wake) BackgroundThreads.Start("ahead worker", ThreadPriority.BelowNormal, Serve);
    }

    /// <summary>A worker's life: the queued work one piece after another, waiting between them, until closed.</summary>
    private void Serve()
    {
        while (true)
        {
            Action work;
            lock (_queueLock)
            {
                while (_queue.Count == 0)
                {
                    if (_closed) return;
                    // Run counts this thread out of the idle ones when it wakes it; Close wakes every one.
                    _idle++;
                    Monitor.Wait(_queueLock);
                }
                work = _queue.Dequeue();
            }
            try
            {
                if (!_closed) work();
            }
            finally
            {
                lock (_lock)
                {
                    _running--;
                    Monitor.PulseAll(_lock);
                }
            }
        }
    }

    /// <summary>Waits the given time on a worker; closing cuts it short. False when closed.</summary>
    public bool Wait(TimeSpan delay)
    {
        var until = DateTime.UtcNow + delay;
        lock (_lock)
            while (!_closed && until - DateTime.UtcNow is { Ticks: > 0 } left) Monitor.Wait(_lock, left);
        return !_closed;
    }

    /// <summary>No new work starts; waits for work still running; the idle threads end.</summary>
    public void Close()
    {
        lock (_queueLock)
        {
            _closed = true;
            Monitor.PulseAll(_queueLock);
        }
        lock (_lock)
        {
            Monitor.PulseAll(_lock);
            var until = DateTime.UtcNow + CloseWait;
            while (_running > 0 && DateTime.UtcNow < until) Monitor.Wait(_lock, TimeSpan.FromMilliseconds(50));
        }
    }
}
