using System.Collections.Concurrent;

namespace Tamblewick.Engine;

/// <summary>Work finished on other threads posts its callbacks here; the frame loop runs them on the app's thread.</summary>
public sealed class MainThreadQueue(Action? posted = null)
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Queues a callback for the next frame and wakes a waiting loop.</summary>
    public void Post(Action action)
    {
        _queue.Enqueue(action);
        posted?.Invoke();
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
