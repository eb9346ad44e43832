namespace Tamblewick.Engine;

/// <summary>
/// An event of a widget. Listeners added in code come and go; persistent calls are bound once from a layout
/// and are kept by <see cref="UiEvent.RemoveAllListeners"/>. Invoke calls the persistent calls first, then the
/// listeners, each from a snapshot so a listener may add or remove others; a listener that throws is logged and
/// the rest still run.
/// </summary>
public abstract class UiEventBase<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _listeners = new();
    private readonly List<TDelegate> _persistent = new();

    /// <summary>The listeners added in code.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>The calls bound from a layout.</summary>
    public int PersistentCallCount => _persistent.Count;

    public void AddListener(TDelegate listener) => _listeners.Add(listener);

    /// <summary>Removes the last added equal listener, if any.</summary>
    public void RemoveListener(TDelegate listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    /// <summary>Removes the listeners added in code; persistent calls stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Adds a call bound from a layout.</summary>
    public void AddPersistentCall(TDelegate call) => _persistent.Add(call);

    protected void InvokeAll(Action<TDelegate> call)
    {
        if (_persistent.Count == 0 && _listeners.Count == 0) return;
        var snapshot = new List<TDelegate>(_persistent.Count + _listeners.Count);
        snapshot.AddRange(_persistent);
        snapshot.AddRange(_listeners);
        foreach (var d in snapshot)
        {
            try { call(d); }
            catch (Exception ex) { Debug.LogError($"[UiEvent] listener {d.Method.DeclaringType?.Name}.{d.Method.Name} failed: {ex}"); }
        }
    }
}

/// <summary>An event without arguments (a button's click).</summary>
public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke() => InvokeAll(static d => d());
}

/// <summary>An event with one argument (a toggle's new value, a scroll position).</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value) => InvokeAll(d => d(value));
}
