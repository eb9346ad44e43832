/*
 * Flattens a layout's node tree into one array of nodes and one of components, so that a position
 * in either array stands for the element or component built from it. TryCompile fills both arrays
 * first and only then compiles the attributes, because a path may point at a node further down the
 * document. Instantiate walks the same arrays twice: once to create elements and components, once
 * to apply attributes in document order. An attribute whose value could not be settled keeps its
 * text and goes through LayoutValues or LayoutEvents against the finished tree. After compiling,
 * only the small caches inside each attribute plan change.
 */
using System.Reflection;

namespace Tamblewick.Engine;

/// <summary>
/// A layout document compiled for one resource store, so instantiating it again does no parsing or lookups:
/// component types and members are found once, plain values (numbers, colours, enums, …) converted once,
/// element and component paths resolved once to positions in the tree, event calls to their methods, and
/// resources of cached kinds (sprites, fonts) looked up once per key and then shared, as the store shares them.
/// A value the plan cannot settle in advance (a path or value that does not resolve, a list, a value of any other
/// kind) is converted at each instantiation as before, so it fails with the same message at the same point.
/// The plan holds while the store's loaders and cache stay as they were (<see cref="ResourceStore.CacheVersion"/>).
/// </summary>
internal sealed class LayoutPlan
{
    private readonly LayoutDocument _doc;
    private readonly ResourceStore _store;
    private readonly long _storeVersion;
    /// <summary>
    /// A parent stands before its children and the root is at 0; Instantiate and ResolveNode both
    /// rely on this.
    /// </summary>
    private readonly NodePlan[] _nodes;
    /// <summary>
    /// The components of one node lie side by side, so a node needs only a start and a count. A
    /// root with two components and a child with one gives ranges (0, 2) and (2, 1).
    /// </summary>
    private readonly ComponentPlan[] _components;

    private LayoutPlan(LayoutDocument doc, ResourceStore store, NodePlan[] nodes, ComponentPlan[] components)
    {
        _doc = doc;
        _store = store;
        // Read before the attributes are compiled, so a version change during that step makes the
        // plan out of date instead of passing as current.
        _storeVersion = store.CacheVersion;
        _nodes = nodes;
        _components = components;
    }

    /// <summary>True while the plan still describes what instantiating the document with this store gives.</summary>
    public bool IsCurrent(ResourceStore store) => ReferenceEquals(store, _store) && store.CacheVersion == _storeVersion;

    /// <summary>The plan, or none when a component type is not found (the caller reports that the usual way).</summary>
    public static LayoutPlan? TryCompile(LayoutDocument doc, ResourceStore store)
    {
        var nodes = new List<NodePlan>();
        var components = new List<ComponentPlan>();
        // The parent -1 marks the root. On failure the half-filled lists are dropped and the
        // caller builds step by step.
        if (!AddNode(doc.Root, -1, nodes, components)) return null;
        var plan = new LayoutPlan(doc, store, nodes.ToArray(), components.ToArray());
        // Needs the finished plan: ResolveNode and FirstComponentOf search the complete arrays, so
        // an attribute of the first node can refer to the last one.
        foreach (var c in plan._components) c.Attributes = c.Node.Attributes.Select(a => plan.CompileAttribute(c, a.Name, a.Value)).ToArray();
        return plan;
    }

    /// <summary>Adds a node and its subtree in build order: the element's components, then its children.</summary>
    private static bool AddNode(LayoutNode node, int parent, List<NodePlan> nodes, List<ComponentPlan> components)
    {
        // Still this node's position when it is added below, since the component loop adds no
        // nodes.
        var index = nodes.Count;
        var first = components.Count;
        foreach (var cn in node.Components)
        {
            Type type;
            try { type = ComponentTypes.Find(cn.TypeName); }
            catch (InvalidOperationException) { return false; }
            components.Add(new ComponentPlan(cn, type, node.Path));
        }
        var plan = new NodePlan(node, parent, first, components.Count - first);
        nodes.Add(plan);
        foreach (var child in node.Children)
        {
            // The next free position is the one the child takes, as AddNode adds the child before
            // its descendants. For a root with children A and C, where A has a child B, the order
            // is root 0, A 1, B 2, C 3, and the root's children are 1 and 3.
            plan.Children.Add(nodes.Count);
            if (!AddNode(child, index, nodes, components)) return false;
        }
        return true;
    }

    /// <summary>
    /// Creates everything before binding anything, the same order as the step-by-step build, so the
    /// first problem met is the same one.
    /// </summary>
    public Element Instantiate()
    {
        var elements = new Element[_nodes.Length];
        var components = new Component[_components.Length];
        for (var i = 0; i < _nodes.Length; i++)
        {
            var plan = _nodes[i];
            var e = new Element(plan.Node.Name);
            LayoutInstantiator.ApplyRect(e.RectTransform, plan.Node);
            if (!plan.Node.Active) e.SetActive(false);
            for (var c = plan.FirstComponent; c < plan.FirstComponent + plan.ComponentCount; c++)
                components[c] = (Component)e.AddComponent(Create(_components[c]));
            elements[i] = e;
            // The parent's element already exists because its position is lower, and siblings are
            // attached in document order.
            if (plan.Parent >= 0) e.SetParent(elements[plan.Parent]);
        }
        var root = elements[0];
        for (var c = 0; c < _components.Length; c++) Bind(_components[c], components[c], root, elements, components);
        return root;
    }

    /// <summary>
    /// Runs at each instantiation, so a type without a usable constructor still compiles and fails
    /// only here. A constructor's own exception arrives wrapped, hence the inner message is
    /// preferred.
    /// </summary>
    private Component Create(ComponentPlan plan)
    {
        try
        {
            return (Component)Activator.CreateInstance(plan.Type)!;
        }
        catch (Exception ex) when (ex is InvalidOperationException or MissingMethodException or TargetInvocationException)
        {
            throw new LayoutException(_doc.Key, plan.Path, null, $"<{plan.Node.TypeName}> (line {plan.Node.Line}): {ex.InnerException?.Message ?? ex.Message}", ex);
        }
    }

    private void Bind(ComponentPlan plan, Component component, Element root, Element[] elements, Component[] components)
    {
        foreach (var a in plan.Attributes)
        {
            // A name that matches no member does not stop compiling; it is reported here, after
            // the attributes before it have been applied.
            if (a.Member is null) throw LayoutInstantiator.NoMember(_doc, plan.Path, plan.Node, component.GetType(), a.Name, a.Field);
            try
            {
                a.Apply(component, root, elements, components);
            }
            catch (Exception ex) when (LayoutInstantiator.IsBindFailure(ex))
            {
                throw LayoutInstantiator.BindFailure(_doc, plan.Path, a.Field, a.Value, plan.Node.Line, ex);
            }
        }
    }

    private AttributePlan CompileAttribute(ComponentPlan component, string name, string value)
    {
        var field = $"{component.Node.TypeName}.{name}";
        var member = LayoutMembers.Find(component.Type, name);
        if (member is null) return new AttributePlan(name, value, field, null);
        if (member.IsEvent) return new AttributePlan(name, value, field, member) { Calls = CompileCalls(member.Type, value) };
        return CompileValue(new AttributePlan(name, value, field, member), member.Type, value);
    }

    /// <summary>
    /// Returning the plan untouched leaves its kind at Converted, which hands the original text to
    /// LayoutValues.Convert at binding. The type checks follow the order used there and have to
    /// stay in step with it.
    /// </summary>
    private AttributePlan CompileValue(AttributePlan a, Type type, string text)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (LayoutValues.IsPlain(type))
        {
            if (TryConvertPlain(type, text, out var value)) { a.Kind = ValueKind.Constant; a.Constant = value; }
            return a;
        }
        // Converting these at each instantiation also gives every component its own array or list.
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))) return a;
        var s = text.Trim();
        // Left for binding, where Convert throws for an empty reference.
        if (s.Length == 0) return a;
        if (type == typeof(Element))
        {
            if (ResolveNode(s) is { } node) { a.Kind = ValueKind.Element; a.Index = node; }
        }
        else if (typeof(Component).IsAssignableFrom(type))
        {
            if (ResolveNode(s) is { } node && FirstComponentOf(node, type) is { } index) { a.Kind = ValueKind.Component; a.Index = index; }
        }
        else if (type == typeof(Template))
        {
            a.Kind = ValueKind.Template;
            a.Key = s;
        }
        else if (type.IsClass && _store.HasLoader(type))
        {
            // A kind the store does not cache is loaded again for each instantiation; a cached
            // kind is looked up once and kept in the attribute plan.
            a.Kind = _store.CachesLoads(type) ? ValueKind.SharedResource : ValueKind.Resource;
            a.Key = s;
            a.ResourceType = type;
        }
        return a;
    }

    /// <summary>The event's calls resolved to their targets, or none when any of them has to be resolved at binding.</summary>
    private PlannedCall[]? CompileCalls(Type eventType, string text)
    {
        // One unresolved call gives up the whole event, so LayoutEvents.Bind handles all its calls
        // in order and none is added twice. For "Panel:Menu.Show(3)" the path is "Panel", the
        // component name "Menu", the method "Show" and the argument text "3".
        var argType = LayoutEvents.EventArgument(eventType);
        var calls = new List<PlannedCall>();
        foreach (var call in LayoutValues.SplitList(text))
        {
            var colon = call.IndexOf(':');
            if (colon < 0 || ResolveNode(call[..colon]) is not { } node) return null;
            var target = call[(colon + 1)..].Trim();
            string? argText = null;
            var open = target.IndexOf('(');
            if (open >= 0)
            {
                if (!target.EndsWith(')')) return null;
                // "Show()" gives an empty text, not null, so it still counts as a call with a
                // written argument.
                argText = target[(open + 1)..^1];
                target = target[..open].Trim();
            }
            // Searched after the argument is cut off, so the point in "Show(1.5)" is not taken for
            // the one between component and method.
            var dot = target.LastIndexOf('.');
            var componentName = dot >= 0 ? target[..dot] : null;
            var methodName = dot >= 0 ? target[(dot + 1)..] : target;
            PlannedCall? found = null;
            var n = _nodes[node];
            // The first component with a fitting method wins; without a component name, every
            // component of the node is a candidate.
            for (var c = n.FirstComponent; c < n.FirstComponent + n.ComponentCount && found is null; c++)
            {
                var type = _components[c].Type;
                if (componentName is not null && !LayoutEvents.IsNamed(type, componentName)) continue;
                var method = LayoutEvents.FindMethod(type, methodName, argText is not null, argType);
                if (method is null) continue;
                object?[]? constant = null;
                if (argText is not null)
                {
                    var parameter = method.GetParameters()[0].ParameterType;
                    parameter = Nullable.GetUnderlyingType(parameter) ?? parameter;
                    if (!LayoutValues.IsPlain(parameter) || !TryConvertPlain(parameter, argText, out var value)) return null;
                    // The array is kept in the plan and passed to AddCall at each instantiation;
                    // it stays null when no argument was written.
                    constant = [value];
                }
                found = new PlannedCall(c, method, constant);
            }
            if (found is null) return null;
            calls.Add(found);
        }
        return calls.ToArray();
    }

    /// <summary>
    /// Turns a FormatException into false, so the text is converted again at binding and its
    /// message reaches the layout error.
    /// </summary>
    private static bool TryConvertPlain(Type type, string text, out object? value)
    {
        try
        {
            value = LayoutValues.ConvertPlain(type, text);
            return true;
        }
        catch (FormatException)
        {
            value = null;
            return false;
        }
    }

    /// <summary>The node a path from the root names, resolved as <see cref="Element.Find"/> does on the built tree.</summary>
    private int? ResolveNode(string path)
    {
        var relative = path.Trim().TrimStart('/');
        var current = 0;
        // Both "/" and an empty path name the root.
        if (relative.Length == 0) return current;
        foreach (var part in relative.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..")
            {
                current = _nodes[current].Parent;
                // The root's parent is -1, so ".." from the root resolves to nothing.
                // "TopBar/../Footer" goes down to TopBar, back to the root, then to Footer.
                if (current < 0) return null;
                continue;
            }
            var next = -1;
            // Names are compared exactly, and the first of several children with the same name is
            // taken.
            foreach (var child in _nodes[current].Children)
                if (_nodes[child].Node.Name == part) { next = child; break; }
            if (next < 0) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Accepts derived types and returns the first match in document order, as a position in the
    /// component array.
    /// </summary>
    private int? FirstComponentOf(int node, Type type)
    {
        var n = _nodes[node];
        for (var c = n.FirstComponent; c < n.FirstComponent + n.ComponentCount; c++)
            if (type.IsAssignableFrom(_components[c].Type)) return c;
        return null;
    }

    private sealed class NodePlan(LayoutNode node, int parent, int firstComponent, int componentCount)
    {
        public LayoutNode Node { get; } = node;
        public int Parent { get; } = parent;
        public int FirstComponent { get; } = firstComponent;
        public int ComponentCount { get; } = componentCount;
        /// <summary>
        /// Used only to resolve paths; building attaches elements through Parent.
        /// </summary>
        public List<int> Children { get; } = new();
    }

    private sealed class ComponentPlan(ComponentNode node, Type type, string path)
    {
        public ComponentNode Node { get; } = node;
        public Type Type { get; } = type;
        public string Path { get; } = path;
        /// <summary>
        /// Empty until TryCompile fills it, once all nodes are known.
        /// </summary>
        public AttributePlan[] Attributes { get; set; } = [];
    }

    /// <summary>
    /// Converted must stay first: it is the default value, and so the fallback for each attribute
    /// that was not settled.
    /// </summary>
    private enum ValueKind { Converted, Constant, Element, Component, Template, Resource, SharedResource }

    /// <summary>
    /// Component is a position in the component array, not an instance, so one planned call serves
    /// each tree built.
    /// </summary>
    private sealed record PlannedCall(int Component, MethodInfo Method, object?[]? Constant);

    /// <summary>One attribute: its member and how its value is produced at each instantiation.</summary>
    private sealed class AttributePlan(string name, string value, string field, LayoutMember? member)
    {
        /// <summary>
        /// Filled by the first successful load. A failed load throws before the assignment, so the
        /// next instantiation tries again.
        /// </summary>
        private object? _shared;
        private bool _templateFound;

        public string Name { get; } = name;
        public string Value { get; } = value;
        public string Field { get; } = field;
        public LayoutMember? Member { get; } = member;
        public ValueKind Kind { get; set; }
        public object? Constant { get; set; }
        /// <summary>
        /// A position among the elements or the components, depending on Kind.
        /// </summary>
        public int Index { get; set; }
        public string Key { get; set; } = "";
        public Type? ResourceType { get; set; }
        /// <summary>For an event: its calls resolved in advance, or none to resolve them at binding.</summary>
        public PlannedCall[]? Calls { get; init; }

        /// <summary>
        /// Expects a member that was found; Bind checks this first. Both arrays must be completely
        /// filled, since a position may point past the component being bound.
        /// </summary>
        public void Apply(Component component, Element root, Element[] elements, Component[] components)
        {
            var member = Member!;
            if (member.IsEvent)
            {
                var uiEvent = member.GetValue(component);
                // An event object the component already made is kept and added to; a new one is
                // set only when there is none.
                if (uiEvent is null) { uiEvent = Activator.CreateInstance(member.Type)!; member.SetValue(component, uiEvent); }
                if (Calls is null) LayoutEvents.Bind(uiEvent, Value, root);
                else foreach (var call in Calls) LayoutEvents.AddCall(uiEvent, components[call.Component], call.Method, call.Constant);
                return;
            }
            member.SetValue(component, Kind switch
            {
                ValueKind.Constant => Constant,
                ValueKind.Element => elements[Index],
                ValueKind.Component => components[Index],
                ValueKind.Template => Template(),
                ValueKind.Resource => LayoutValues.ResolveResource(ResourceType!, Key),
                ValueKind.SharedResource => _shared ??= LayoutValues.ResolveResource(ResourceType!, Key),
                _ => LayoutValues.Convert(member.Type, Value, root),
            });
        }

        /// <summary>A new reference each time; the document it names is checked once.</summary>
        private Template Template()
        {
            if (!_templateFound)
            {
                LayoutLibrary.Get(Key);
                // Reached only when Get did not throw, so a missing document is looked for again
                // next time.
                _templateFound = true;
            }
            return new Template(Key);
        }
    }
}
