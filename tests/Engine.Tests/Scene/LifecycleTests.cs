/*
 * Pins down when component hooks run and what destruction leaves behind. Recorder logs each hook,
 * with the frame number for Start and Update, and Waiter counts timed tasks that ran to their end.
 * The tests add elements to the host's scene, run frames or advance time, and then compare logs
 * and counts. FindObjectOfTypeTests has a host of its own and checks which component a lookup by
 * type returns.
 */
using System.Collections;

namespace Tamblewick.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    private sealed class Recorder : Component
    {
        public readonly List<string> Log = new();
        public Action? OnFirstUpdate;
        protected internal override void Awake() => Log.Add("Awake");
        protected internal override void OnEnable() => Log.Add("OnEnable");
        protected internal override void Start() => Log.Add($"Start@{Time.FrameCount}");
        protected internal override void Update()
        {
            Log.Add($"Update@{Time.FrameCount}");
            var first = OnFirstUpdate;
            // Cleared before the call, so the action runs once and may set a new one for the next
            // update without losing it.
            OnFirstUpdate = null;
            first?.Invoke();
        }
        protected internal override void OnDisable() => Log.Add("OnDisable");
        protected internal override void OnDestroy() => Log.Add("OnDestroy");
    }

    private sealed class Waiter : Component
    {
        public int Calls;
        public void Begin(float seconds) => StartTask(Wait(seconds));
        private IEnumerator Wait(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            Calls++;
        }
    }

    [Fact]
    public void Hooks_run_in_order_and_a_component_added_during_an_update_starts_next_frame()
    {
        var e = new Element("A");
        var first = e.AddComponent<Recorder>();
        _test.Host.Scene.Add(e);
        Assert.Equal(["Awake", "OnEnable"], first.Log);

        Recorder? late = null;
        // The second Recorder is added in the middle of frame 1. It gets Awake and OnEnable within
        // that frame, but its Start and first Update wait for frame 2.
        first.OnFirstUpdate = () => late = e.AddComponent<Recorder>();
        _test.RunFrames(1);
        Assert.Equal(["Awake", "OnEnable", "Start@1", "Update@1"], first.Log);
        Assert.Equal(["Awake", "OnEnable"], late!.Log);

        _test.RunFrames(1);
        Assert.Equal(["Awake", "OnEnable", "Start@2", "Update@2"], late.Log);

        e.SetActive(false);
        Assert.Equal("OnDisable", first.Log[^1]);
        EngineObject.Destroy(e);
        Assert.Equal("OnDestroy", first.Log[^1]);
        // The element was already inactive when destroyed, so OnDestroy follows the single
        // OnDisable directly and no second one is logged.
        Assert.Equal(["Update@2", "OnDisable", "OnDestroy"], late.Log.TakeLast(3));
    }

    [Fact]
    public void A_destroyed_components_task_never_calls_back()
    {
        var e = new Element("W");
        var kept = e.AddComponent<Waiter>();
        var doomed = new Element("D");
        var gone = doomed.AddComponent<Waiter>();
        _test.Host.Scene.Add(e);
        _test.Host.Scene.Add(doomed);
        kept.Begin(0.1f);
        gone.Begin(0.1f);

        // Destroys the component only; its element stays in the scene. The other Waiter proves
        // that 0.5 s is long enough for a 0.1 s wait to end.
        EngineObject.Destroy(gone);
        _test.Advance(0.5f);

        Assert.Equal(1, kept.Calls);
        Assert.Equal(0, gone.Calls);
        Assert.Empty(gone.Tasks);
    }

    [Fact]
    public void Destroying_a_child_detaches_it_at_once_and_destroys_its_subtree()
    {
        var parent = new Element("P");
        var child = new Element("C");
        var grandchild = new Element("G");
        var rec = grandchild.AddComponent<Recorder>();
        grandchild.SetParent(child);
        child.SetParent(parent);
        _test.Host.Scene.Add(parent);

        // Only the middle element is destroyed, so whatever happens to the grandchild and its
        // Recorder must come from walking down the subtree.
        EngineObject.Destroy(child);

        Assert.Empty(parent.Children);
        Assert.False(child.IsAlive);
        Assert.False(grandchild.IsAlive);
        Assert.False(EngineObject.Alive(rec));
        Assert.Equal(["OnDisable", "OnDestroy"], rec.Log.TakeLast(2));
        // Passing true also counts inactive components, so null means the Recorder has left the
        // scene and is not merely disabled.
        Assert.Null(_test.Host.Scene.FindObjectOfType<Recorder>(true));
    }
}

public sealed class FindObjectOfTypeTests : IDisposable
{
    private readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    private sealed class Marker : Component
    {
    }

    [Fact]
    public void Finds_the_first_enabled_component_in_an_active_element_skipping_disabled_and_inactive_ones()
    {
        var root = _test.Host.Scene.Add(new Element("Root"));
        var hidden = new Element("Hidden");
        hidden.SetParent(root);
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var off = new Element("Off");
        off.SetParent(root);
        off.AddComponent<Marker>().Enabled = false;
        var on = new Element("On");
        on.SetParent(root);
        var wanted = on.AddComponent<Marker>();

        // The children stand in the order Hidden, Off, On. The plain lookup must pass over an
        // inactive element and a disabled component to reach the third, while includeInactive
        // stops at the first.
        Assert.Same(wanted, EngineObject.FindObjectOfType<Marker>());
        Assert.Same(hidden.GetComponent<Marker>(), EngineObject.FindObjectOfType<Marker>(includeInactive: true));

        EngineObject.Destroy(on);
        // Two Markers are still in the scene, but neither is both enabled and in an active
        // element, so the lookup gives null.
        Assert.Null(EngineObject.FindObjectOfType<Marker>());
    }
}
