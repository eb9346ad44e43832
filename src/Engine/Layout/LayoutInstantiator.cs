namespace Tamblewick.Engine;

/// <summary>
/// Builds the element tree of a layout document, detached from the scene: every element, rectangle and
/// component first, then every attribute of every component, so references anywhere in the document resolve.
/// No component hook runs here; the caller adds the tree to the scene, and Awake runs then, with all fields bound.
/// Any problem throws <see cref="LayoutException"/> naming the document, the element path and the field.
/// </summary>
public static class LayoutInstantiator
{
    public static Element Instantiate(string key) => Instantiate(LayoutLibrary.Get(key));

    /// <summary>
    /// Builds the document through its compiled plan (made on first use, and again after the resource store
    /// changed its loaders or forgot cached objects); a document naming an unknown component type is built
    /// step by step, which reports the type the usual way.
    /// </summary>
    public static Element Instantiate(LayoutDocument doc) => Instantiate(doc, EngineHost.Current.Resources);

    /// <summary>The same with the given store (a worker building a screen ahead passes its host's).</summary>
    public static Element Instantiate(LayoutDocument doc, ResourceStore store)
    {
        var plan = CurrentPlan(doc, store);
        return plan is not null ? plan.Instantiate() : InstantiateStepByStep(doc);
    }

    /// <summary>
    /// Reads the document and compiles its plan now (a screen or template about to be shown), so instantiating it
    /// later only builds it (any thread). False when it cannot be read; instantiating it reports why.
    /// </summary>
    public static bool TryPrepare(string key, ResourceStore store)
    {
        try
        {
            var doc = store.Load<LayoutDocument>(key);
            if (doc is null) return false;
            CurrentPlan(doc, store);
            return true;
        }
        catch (LayoutException)
        {
            return false;
        }
    }

    private static LayoutPlan? CurrentPlan(LayoutDocument doc, ResourceStore store)
    {
        var plan = doc.Plan;
        if (plan is null || !plan.IsCurrent(store)) doc.Plan = plan = LayoutPlan.TryCompile(doc, store);
        return plan;
    }

    private static Element InstantiateStepByStep(LayoutDocument doc)
    {
        var pending = new List<(Component Component, ComponentNode Node, string Path)>();
        var root = Build(doc, doc.Root, pending);
        foreach (var (component, node, path) in pending) Bind(doc, root, component, node, path);
        return root;
    }

    private static Element Build(LayoutDocument doc, LayoutNode node, List<(Component, ComponentNode, string)> pending)
    {
        var e = new Element(node.Name);
        ApplyRect(e.RectTransform, node);
        if (!node.Active) e.SetActive(false);
        foreach (var cn in node.Components)
        {
            Component component;
            try
            {
                component = (Component)Activator.CreateInstance(ComponentTypes.Find(cn.TypeName))!;
            }
            catch (Exception ex) when (ex is InvalidOperationException or MissingMethodException or System.Reflection.TargetInvocationException)
            {
                throw new LayoutException(doc.Key, node.Path, null, $"<{cn.TypeName}> (line {cn.Line}): {ex.InnerException?.Message ?? ex.Message}", ex);
            }
            e.AddComponent(component);
            pending.Add((component, cn, node.Path));
        }
        foreach (var child in node.Children) Build(doc, child, pending).SetParent(e);
        return e;
    }

    internal static void ApplyRect(RectTransform rt, LayoutNode node)
    {
        if (node.AnchorMin is { } amin) rt.AnchorMin = amin;
        if (node.AnchorMax is { } amax) rt.AnchorMax = amax;
        if (node.Pivot is { } pivot) rt.Pivot = pivot;
        if (node.Stretch && node.Size is null) rt.SizeDelta = System.Numerics.Vector2.Zero;
        if (node.Size is { } size) rt.SizeDelta = size;
        if (node.Position is { } pos) rt.AnchoredPosition = pos;
        if (node.Scale is { } scale) rt.LocalScale = scale;
        if (node.OffsetMin is not null || node.OffsetMax is not null)
        {
            var min = node.OffsetMin ?? System.Numerics.Vector2.Zero;
            var max = node.OffsetMax ?? System.Numerics.Vector2.Zero;
            rt.SizeDelta = max - min;
            rt.AnchoredPosition = min + rt.SizeDelta * rt.Pivot;
        }
    }

    private static void Bind(LayoutDocument doc, Element root, Component component, ComponentNode node, string path)
    {
        var type = component.GetType();
        foreach (var (name, value) in node.Attributes)
        {
            var field = $"{node.TypeName}.{name}";
            var member = LayoutMembers.Find(type, name) ?? throw NoMember(doc, path, node, type, name, field);
            try
            {
                if (member.IsEvent)
                {
                    var uiEvent = member.GetValue(component);
                    if (uiEvent is null) { uiEvent = Activator.CreateInstance(member.Type)!; member.SetValue(component, uiEvent); }
                    LayoutEvents.Bind(uiEvent, value, root);
                }
                else
                {
                    member.SetValue(component, LayoutValues.Convert(member.Type, value, root));
                }
            }
            catch (Exception ex) when (IsBindFailure(ex))
            {
                throw BindFailure(doc, path, field, value, node.Line, ex);
            }
        }
    }

    internal static LayoutException NoMember(LayoutDocument doc, string path, ComponentNode node, Type type, string name, string field) =>
        new(doc.Key, path, field, $"{type.Name} has no public field or settable property named \"{name}\" (line {node.Line})");

    /// <summary>The failures of converting or setting a value that are reported as a problem of the layout.</summary>
    internal static bool IsBindFailure(Exception ex) =>
        ex is FormatException or LayoutException or ArgumentException or InvalidOperationException or System.Reflection.TargetInvocationException;

    internal static LayoutException BindFailure(LayoutDocument doc, string path, string field, string value, int line, Exception ex) => ex switch
    {
        FormatException => new LayoutException(doc.Key, path, field, $"{ex.Message} (value \"{value}\", line {line})", ex),
        LayoutException => new LayoutException(doc.Key, path, field, ex.Message, ex),
        _ => new LayoutException(doc.Key, path, field, $"setting \"{value}\" failed: {ex.InnerException?.Message ?? ex.Message} (line {line})", ex),
    };
}
