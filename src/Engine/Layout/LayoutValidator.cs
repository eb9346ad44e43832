namespace Tamblewick.Engine;

/// <summary>Checks an instantiated layout for references its components expect but nobody set.</summary>
public static class LayoutValidator
{
    /// <summary>
    /// One line per public field or settable property of a reference kind (element, component, template, or a
    /// resource such as a sprite or font) that is null on any component of the tree, unless marked [Optional].
    /// Engine base members (name, enabled) are not looked at. Empty when everything is bound.
    /// </summary>
    public static IReadOnlyList<string> CheckAllBound(Element root)
    {
        var problems = new List<string>();
        foreach (var e in root.SelfAndDescendants())
            foreach (var c in e.Components)
                foreach (var m in LayoutMembers.All(c.GetType()))
                {
                    if (m.IsOptional || m.IsEvent || !m.CanSet || m.Info.DeclaringType == typeof(Component) ||
                        m.Info.DeclaringType == typeof(EngineObject) || !LayoutValues.IsReferenceType(m.Type)) continue;
                    if (m.GetValue(c) is null || m.GetValue(c) is EngineObject { IsAlive: false })
                        problems.Add($"{e.Path}: {c.GetType().Name}.{m.Name} is not set");
                }
        return problems;
    }
}
