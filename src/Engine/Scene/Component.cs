using System.Collections;

namespace Tamblewick.Engine;

/// <summary>
/// Behaviour attached to an element. Hooks run in this order:
/// Awake (once, when the component is added or its layout instantiated and its element is active; before anyone can call it)
/// → OnEnable (each time it becomes enabled and active) → Start (once, before its first Update, at the start of the
/// frame after it was created) → Update (every frame while enabled and active) → OnDisable → OnDestroy.
/// OnApplicationPause is called when the app is paused or resumed.
/// Fields that a layout sets are public upper-camel-case fields.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool AwakeCalled;
    internal bool StartCalled;
    internal bool EnabledCalled;
    internal readonly List<TaskHandle> Tasks = new();

    public Element Element { get; internal set; } = null!;
    public RectTransform RectTransform => Element.RectTransform;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Element is not null) EngineHost.Current.Scene.RefreshComponentState(this);
        }
    }

    /// <summary>Enabled and its element active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsAlive && _enabled && Element is { IsAlive: true, ActiveInHierarchy: true };

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>An animation that changes what is shown every frame asks for the next frame (idle frames are skipped).</summary>
    protected static void RequestFrame() => EngineHost.Current.Schedule.RequestFrame();

    /// <summary>A slow animation asks for a frame at the clock time of its next change.</summary>
    protected static void RequestFrameAt(double clockTime) => EngineHost.Current.Schedule.RequestFrameAt(clockTime);

    /// <summary>
    /// Starts a resumable task. It runs at once up to its first yield, then is resumed by the frame loop.
    /// It ends silently, without running further, when this component is destroyed or its element deactivated.
    /// </summary>
    public TaskHandle StartTask(IEnumerator routine) => EngineHost.Current.Tasks.Start(this, routine);

    public void StopTask(TaskHandle? handle) => handle?.Stop();

    public void StopAllTasks()
    {
        foreach (var t in Tasks.ToArray()) t.Stop();
        Tasks.Clear();
    }

    public T? GetComponent<T>() where T : class => Element.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Element.AddComponent<T>();

    internal void DestroyComponent()
    {
        if (!IsAlive) return;
        EngineHost.Current.Scene.DestroyComponent(this);
    }

    public override string ToString() => $"{GetType().Name}({Element?.Path ?? "?"})";
}
