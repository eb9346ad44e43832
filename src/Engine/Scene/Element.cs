namespace Tamblewick.Engine;

/// <summary>
/// A node of the scene tree: a name, an active flag, a parent, ordered children, a rectangle and components.
/// Root elements belong to the current screen unless <see cref="SurvivesScreenLoads"/> is set.
/// </summary>
public sealed class Element : EngineObject
{
    private readonly List<Element> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public Element(string name = "Element")
    {
        Name = name;
        RectTransform = new RectTransform(this);
    }

    public Element? Parent { get; private set; }
    public IReadOnlyList<Element> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public RectTransform RectTransform { get; }

    /// <summary>Root elements with this flag are kept when a screen is loaded.</summary>
    public bool SurvivesScreenLoads { get; set; }

    /// <summary>True once the element is part of the running scene (a root or below one).</summary>
    public bool InScene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var e = this; e is not null; e = e.Parent)
                if (!e._activeSelf) return false;
            return true;
        }
    }

    /// <summary>The element's path from its root, names joined by '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? EngineHost.Current.Scene.RootIndex(this);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        if (InScene && wasActive != ActiveInHierarchy) EngineHost.Current.Scene.ActiveChanged(this, !wasActive);
    }

    /// <summary>Moves the element under a new parent (null: a root of the scene), at the end or at an index.</summary>
    public void SetParent(Element? parent, int index = -1)
    {
        if (!IsAlive) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"{Path} cannot become a child of its own descendant");
        var scene = EngineHost.Current.Scene;
        var wasActive = InScene && ActiveInHierarchy;
        var wasInScene = InScene;
        if (Parent is not null) Parent._children.Remove(this);
        else if (wasInScene) scene.RemoveRoot(this); // a detached tree (built off the scene, maybe on a worker) leaves the scene alone
        Parent = parent;
        RectTransform.Invalidate();
        if (parent is not null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
        }
        var nowInScene = parent is null ? true : parent.InScene;
        if (parent is null) scene.AddRoot(this, index);
        scene.MembershipChanged(this, wasInScene, wasActive, nowInScene);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { EngineHost.Current.Scene.MoveRoot(this, index); return; }
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    /// <summary>Attaches a created component. Its Awake runs at once when the element is active in the scene.</summary>
    public Component AddComponent(Component component)
    {
        component.Element = this;
        component.Name = Name;
        _components.Add(component);
        if (InScene) EngineHost.Current.Scene.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c.IsAlive && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (c.IsAlive && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class => _components.Where(c => c.IsAlive).OfType<T>().ToList();

    /// <summary>The first component of type T on this element or below, depth first in tree order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            if (!includeInactive && !child._activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    private void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components)
            if (c.IsAlive && c is T t) into.Add(t);
        foreach (var child in _children) child.CollectComponents(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var e = this; e is not null; e = e.Parent)
        {
            var c = e.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a path of child names joined by '/' (an empty path is this element).</summary>
    public Element? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") { current = current.Parent; if (current is null) return null; continue; }
            Element? next = null;
            foreach (var child in current._children)
                if (child.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant (depth first, tree order) with this name.</summary>
    public Element? FindDescendant(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            var found = child.FindDescendant(name);
            if (found is not null) return found;
        }
        return null;
    }

    public IEnumerable<Element> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children)
            foreach (var e in child.SelfAndDescendants())
                yield return e;
    }

    internal void DestroyElement()
    {
        if (!IsAlive) return;
        EngineHost.Current.Scene.DestroyElement(this);
    }

    internal void DetachFromParentList()
    {
        if (Parent is not null) Parent._children.Remove(this);
        else EngineHost.Current.Scene.RemoveRoot(this);
        Parent = null;
        RectTransform.Invalidate();
    }

    internal List<Element> ChildList => _children;
    internal List<Component> ComponentList => _components;

    public override string ToString() => $"Element({Path})";
}
