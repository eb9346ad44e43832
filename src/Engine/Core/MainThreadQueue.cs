using System.Collections.Concurrent;

namespace Tamblewick.Engine;

/// <summary>Work finished on other threads posts its callbacks here; the frame loop runs them on the app's thread.</summary>
public sealed class MainThreadQueue(Action? posted = null)
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly object _lock = new();
    private bool _closed;

    /// <summary>Queues a callback for the next frame and wakes a waiting loop; false once the host went away.</summary>
    public bool Post(Action action)
    {
        lock (_lock)
        {
            if (_closed) return false;
            _queue.Enqueue(action);
        }
        posted?.Invoke();
        return true;
    }

    /// <summary>Takes no more callbacks (the host is going away); those queued still run in the last <see cref="RunPending"/>.</summary>
    internal void Close()
    {
        lock (_lock) _closed = true;
    }

    public int PendingCount => _queue.Count;

    internal void RunPending()
    {
        var n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception ex) { Debug.LogError($"[MainThread] callback failed: {ex}"); }
        }
    }
}
