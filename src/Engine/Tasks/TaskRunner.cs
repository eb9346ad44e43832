using System.Collections;

namespace Tamblewick.Engine;

/// <summary>A running resumable task; yield it from another task to wait for its end.</summary>
public sealed class TaskHandle : IYieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal bool AtEndOfFrame;

    internal TaskHandle(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }
    public bool KeepWaiting => !IsDone;
    /// <summary>The awaited task's own wait says when it may go on.</summary>
    public double LookAgainBy(double now) => double.PositiveInfinity;

    public void Stop()
    {
        IsDone = true;
        Stack.Clear();
        Owner.Tasks.Remove(this);
        // A wait nobody will resume from may hold what it was bringing (a decoded picture): let it go.
        if (Waiting is IDisposable abandoned) abandoned.Dispose();
        Waiting = null;
    }

    internal void Finish() => Stop();
}

/// <summary>
/// Resumes tasks once per frame (after updates) and end-of-frame tasks after drawing.
/// A yielded IEnumerator runs as a nested step of the same task.
/// </summary>
public sealed class TaskRunner
{
    private readonly List<TaskHandle> _tasks = new();

    public int Count => _tasks.Count;

    internal TaskHandle Start(Component owner, IEnumerator routine)
    {
        var handle = new TaskHandle(owner, routine);
        if (!owner.IsAlive || owner.Element is not { IsAlive: true, ActiveInHierarchy: true })
        {
            // A task started on an inactive element never runs, as its element would stop it at once.
            handle.Finish();
            return handle;
        }
        owner.Tasks.Add(handle);
        _tasks.Add(handle);
        Step(handle);
        return handle;
    }

    /// <summary>True when a task would resume in the next frame: it yielded a frame, the frame's end, or its wait is over.</summary>
    internal bool AnyReady()
    {
        foreach (var t in _tasks)
        {
            if (t.IsDone || !t.Owner.IsAlive) continue;
            if (t.AtEndOfFrame || t.Waiting is not IYieldInstruction w || !w.KeepWaiting) return true;
        }
        return false;
    }

    /// <summary>
    /// The clock time by which a task may be ready without anything waking the loop: now when one is ready or waits
    /// for a condition seen only by looking, a timed wait's end, or never.
    /// </summary>
    internal double LookAgainBy(double now)
    {
        var by = double.PositiveInfinity;
        foreach (var t in _tasks)
        {
            if (t.IsDone || !t.Owner.IsAlive) continue;
            if (t.AtEndOfFrame || t.Waiting is not IYieldInstruction w) return now;
            by = Math.Min(by, w.LookAgainBy(now));
        }
        return by;
    }

    /// <summary>Resumes every task whose wait is over.</summary>
    internal void ResumeFrameTasks() => Resume(endOfFrame: false);

    /// <summary>Resumes the tasks that waited for the end of the frame.</summary>
    internal void ResumeEndOfFrameTasks() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        if (_tasks.Count == 0) return;
        foreach (var t in _tasks.ToArray())
        {
            if (t.IsDone || !t.Owner.IsAlive) { t.Finish(); continue; }
            if (t.AtEndOfFrame != endOfFrame) continue;
            if (t.Waiting is IYieldInstruction w && w.KeepWaiting) continue;
            Step(t);
        }
        _tasks.RemoveAll(t => t.IsDone);
    }

    private static void Step(TaskHandle t)
    {
        t.Waiting = null;
        t.AtEndOfFrame = false;
        while (!t.IsDone && t.Stack.Count > 0)
        {
            if (!t.Owner.IsAlive) { t.Finish(); return; }
            var top = t.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Debug.LogError($"[Task] {t.Owner} failed: {ex}");
                t.Finish();
                return;
            }
            if (t.IsDone) return;
            if (!moved) { t.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    t.Stack.Push(nested);
                    continue;
                case WaitForEndOfFrame:
                    t.AtEndOfFrame = true;
                    return;
                case IYieldInstruction wait:
                    t.Waiting = wait;
                    _ = wait.KeepWaiting; // timed waits start counting now
                    return;
                default:
                    return;
            }
        }
        if (t.Stack.Count == 0) t.Finish();
    }
}
