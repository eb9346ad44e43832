/*
 * Keeps the ordered roots of the scene and turns changes in the tree into component hooks. Element
 * reports attachment, activity changes and destruction here, and Activate and Deactivate carry
 * them down the subtree to EnableIfReady and DisableIfEnabled. Awake and OnEnable run at once,
 * while Start waits in a pending list for RunStarts; RunUpdates passes over a component until its
 * Start has been called. Flags on each component (AwakeCalled, EnabledCalled, StartCalled) record
 * how far it has come, so repeated notifications don't repeat a hook.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tamblewick.Engine;

/// <summary>
/// The running scene: the ordered root elements and the lifecycle of every component in them.
/// Lists are never changed while they are walked: each phase walks a snapshot.
/// </summary>
public sealed class SceneGraph
{
    /// <summary>
    /// Holds the reflection answer per component type, so the lookup isn't repeated each frame. It
    /// is static and so shared by all graphs, hence the concurrent dictionary.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, bool> UpdateOverrides = new();
    private readonly List<Element> _roots = new();
    /// <summary>
    /// Components that are awake but not started. An inactive one stays queued until it is active
    /// when RunStarts comes by.
    /// </summary>
    private readonly List<Component> _pendingStart = new();

    public IReadOnlyList<Element> Roots => _roots;

    internal int RootIndex(Element e) => _roots.IndexOf(e);

    /// <summary>
    /// A negative or too large index appends; a root already listed keeps its place.
    /// </summary>
    internal void AddRoot(Element e, int index)
    {
        if (_roots.Contains(e)) return;
        if (index < 0 || index > _roots.Count) _roots.Add(e);
        else _roots.Insert(index, e);
    }

    internal void RemoveRoot(Element e) => _roots.Remove(e);

    internal void MoveRoot(Element e, int index)
    {
        if (!_roots.Remove(e)) return;
        // The clamp uses the count after removal: with three roots, int.MaxValue becomes 2, the
        // last place.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), e);
    }

    /// <summary>Adds a detached element (and its subtree) to the scene as a root or under a parent.</summary>
    public Element Add(Element element, Element? parent = null)
    {
        element.SetParent(parent);
        return element;
    }

    /// <summary>
    /// Element.SetParent calls this after relinking, so the old state must come in as arguments;
    /// the new activity is read from the tree. A move within the scene runs hooks only if the
    /// effective activity changed.
    /// </summary>
    internal void MembershipChanged(Element e, bool wasInScene, bool wasActive, bool nowInScene)
    {
        if (!wasInScene && nowInScene)
        {
            // The whole subtree is marked before activation, because EnableIfReady turns away
            // components whose element isn't in the scene.
            foreach (var d in e.SelfAndDescendants()) d.InScene = true;
            if (e.ActiveInHierarchy) Activate(e);
        }
        else if (wasInScene && !nowInScene)
        {
            // Runs before the flags are cleared, so OnDisable still sees its element in the scene.
            if (wasActive) Deactivate(e);
            foreach (var d in e.SelfAndDescendants()) d.InScene = false;
        }
        else if (nowInScene)
        {
            var nowActive = e.ActiveInHierarchy;
            if (nowActive && !wasActive) Activate(e);
            else if (!nowActive && wasActive) Deactivate(e);
        }
    }

    internal void ActiveChanged(Element e, bool becameActive)
    {
        if (becameActive) Activate(e);
        else Deactivate(e);
    }

    private void Activate(Element e)
    {
        if (!e.IsAlive || !e.ActiveSelf) return;
        // An element's own components wake before those of its children. The copies let hooks add
        // or remove components and children during the walk.
        foreach (var c in e.ComponentList.ToArray()) EnableIfReady(c);
        foreach (var child in e.ChildList.ToArray()) Activate(child);
    }

    private void Deactivate(Element e)
    {
        foreach (var c in e.ComponentList.ToArray())
        {
            c.StopAllTasks();
            DisableIfEnabled(c);
        }
        // A child switched off itself was already inactive, so its branch has nothing to disable.
        foreach (var child in e.ChildList.ToArray())
            if (child.ActiveSelf) Deactivate(child);
    }

    private void EnableIfReady(Component c)
    {
        if (!c.IsAlive || !c.Element.InScene || !c.Element.ActiveInHierarchy) return;
        if (!c.AwakeCalled)
        {
            // Set before the hook runs, so an Awake that toggles its own element can't cause a
            // second Awake.
            c.AwakeCalled = true;
            var began = FrameTrace.Begins();
            c.Awake();
            FrameTrace.HookEnded(began, c, "Awake");
            if (!c.IsAlive) return;
            _pendingStart.Add(c);
        }
        // Activity is checked again because Awake may have switched the element off.
        if (c.Enabled && !c.EnabledCalled && c.Element.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            var began = FrameTrace.Begins();
            c.OnEnable();
            FrameTrace.HookEnded(began, c, "OnEnable");
        }
    }

    private static void DisableIfEnabled(Component c)
    {
        // Pairs each OnDisable with an earlier OnEnable; a component that was not enabled gets
        // none.
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        c.OnDisable();
    }

    internal void ComponentAdded(Component c) => EnableIfReady(c);

    internal void RefreshComponentState(Component c)
    {
        if (!c.IsAlive || !c.Element.InScene) return;
        if (c.Enabled) EnableIfReady(c);
        else DisableIfEnabled(c);
    }

    internal void DestroyElement(Element e)
    {
        // Must be read before detaching: with the parent link gone, an active element under an
        // inactive parent would look active.
        var wasActive = e.InScene && e.ActiveInHierarchy;
        e.DetachFromParentList();
        foreach (var d in e.SelfAndDescendants().ToList())
        {
            foreach (var c in d.ComponentList.ToArray())
            {
                c.StopAllTasks();
                if (wasActive) DisableIfEnabled(c);
                // A component that never woke gets no OnDestroy. IsAlive drops after the hooks, so
                // they still see a live component.
                if (c.AwakeCalled) c.OnDestroy();
                c.IsAlive = false;
            }
            d.IsAlive = false;
            d.InScene = false;
        }
    }

    internal void DestroyComponent(Component c)
    {
        c.StopAllTasks();
        DisableIfEnabled(c);
        if (c.AwakeCalled) c.OnDestroy();
        c.IsAlive = false;
        c.Element.RemoveComponentEntry(c);
        _pendingStart.Remove(c);
    }

    /// <summary>True when a component waits for its start hook and is active, so the next frame runs it.</summary>
    internal bool HasStartsDue
    {
        get
        {
            foreach (var c in _pendingStart)
                if (c.IsAlive && c.IsActiveAndEnabled) return true;
            return false;
        }
    }

    /// <summary>Runs Start on components created before this frame that are active and enabled.</summary>
    internal void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Components queued by a Start in this batch wait for the next call.
        var batch = _pendingStart.ToArray();
        foreach (var c in batch)
        {
            // DestroyElement leaves its components in the pending list; dead ones are dropped
            // here.
            if (!c.IsAlive) { _pendingStart.Remove(c); continue; }
            if (!c.IsActiveAndEnabled) continue;
            _pendingStart.Remove(c);
            c.StartCalled = true;
            var began = FrameTrace.Begins();
            c.Start();
            FrameTrace.HookEnded(began, c, "Start");
        }
    }

    /// <summary>Runs Update on every started, active and enabled component, in tree order.</summary>
    internal void RunUpdates()
    {
        // The snapshot list is kept between frames (no allocation per frame); a nested run gets its own.
        var list = _updating.Count == 0 ? _updating : new List<Component>();
        try
        {
            // Collecting runs no hooks, so the live lists can be walked by index without copies.
            for (var i = 0; i < _roots.Count; i++) CollectUpdating(_roots[i], list);
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                // Checked again because an earlier Update in this pass may have destroyed or
                // disabled the component.
                if (!c.IsAlive || !c.StartCalled || !c.IsActiveAndEnabled) continue;
                var began = FrameTrace.Begins();
                c.Update();
                FrameTrace.HookEnded(began, c, "Update");
            }
        }
        finally
        {
            // Clearing even after an exception matters: a list left filled would look like a run
            // in progress and keep old components referenced.
            list.Clear();
        }
    }

    private readonly List<Component> _updating = new();

    private static void CollectUpdating(Element e, List<Component> into)
    {
        if (!e.ActiveSelf) return;
        var comps = e.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.StartCalled && c.Enabled && OverridesUpdate(c.GetType())) into.Add(c);
        }
        var children = e.ChildList;
        for (var i = 0; i < children.Count; i++) CollectUpdating(children[i], into);
    }

    /// <summary>
    /// A type that inherits Update unchanged reports Component as the declaring type and is left
    /// out; an override in any class between also counts.
    /// </summary>
    private static bool OverridesUpdate(Type t) => UpdateOverrides.GetOrAdd(t, static type =>
        type.GetMethod(nameof(Component.Update), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public,
            Type.EmptyTypes)?.DeclaringType != typeof(Component));

    internal void BroadcastPause(bool paused)
    {
        // The search doesn't filter on Enabled, so disabled components in active elements are told
        // too.
        foreach (var c in FindObjectsOfType<Component>(false)) c.OnApplicationPause(paused);
    }

    /// <summary>The first live component of type T in tree order; unless includeInactive, only enabled ones in active elements.</summary>
    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var root in _roots.ToArray())
            foreach (var found in root.GetComponentsInChildren<T>(includeInactive))
                if (includeInactive || found is not Component { Enabled: false }) return found;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots.ToArray()) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Destroys every root not marked to survive screen loads.</summary>
    internal void DestroyScreenRoots()
    {
        // Destroying a root removes it from the list, so a copy is walked.
        foreach (var root in _roots.ToArray())
            if (!root.SurvivesScreenLoads) root.DestroyElement();
    }

    /// <summary>Destroys everything (used when a host shuts down).</summary>
    internal void Clear()
    {
        foreach (var root in _roots.ToArray()) root.DestroyElement();
        // Comes last, since destroying the roots leaves their unstarted components queued.
        _pendingStart.Clear();
    }
}
