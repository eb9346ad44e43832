namespace Tamblewick.Engine;

/// <summary>
/// The low-priority worker threads that ready screens and pictures ahead of their use, and their end with the host:
/// once closed no new work starts, and closing waits (a few seconds at most) for work still running, so everything it
/// loads or paints is there for the host to free.
/// </summary>
internal sealed class AheadWorkers
{
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(5);
    private readonly object _lock = new();
    private int _running;
    private volatile bool _closed;

    public bool IsClosed => _closed;

    /// <summary>Runs the work on a new background thread of low priority, unless closed.</summary>
    public void Run(string name, Action work)
    {
        lock (_lock)
        {
            if (_closed) return;
            _running++;
        }
        new Thread(() =>
        {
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
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = name,
        }.Start();
    }

    /// <summary>Waits the given time on a worker; closing cuts it short. False when closed.</summary>
    public bool Wait(TimeSpan delay)
    {
        var until = DateTime.UtcNow + delay;
        lock (_lock)
            while (!_closed && until - DateTime.UtcNow is { Ticks: > 0 } left) Monitor.Wait(_lock, left);
        return !_closed;
    }

    /// <summary>No new work starts; waits for work still running.</summary>
    public void Close()
    {
        lock (_lock)
        {
            _closed = true;
            Monitor.PulseAll(_lock);
            var until = DateTime.UtcNow + CloseWait;
            while (_running > 0 && DateTime.UtcNow < until) Monitor.Wait(_lock, TimeSpan.FromMilliseconds(50));
        }
    }
}
