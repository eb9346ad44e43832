namespace Tamblewick.Engine;

/// <summary>Finds elements the way a tester names them: a path from a root, else a name or path tail in tree order.</summary>
public static class ElementLookup
{
    public static Element? Find(IReadOnlyList<Element> roots, string pathOrName, bool activeOnly)
    {
        var first = pathOrName.Split('/')[0];
        foreach (var root in roots)
        {
            if (root.Name != first) continue;
            if (root.Find(pathOrName[first.Length..].TrimStart('/')) is { } found && (!activeOnly || found.ActiveInHierarchy))
                return found;
        }
        foreach (var root in roots)
            foreach (var e in root.SelfAndDescendants())
                if ((e.Name == pathOrName || e.Path.EndsWith("/" + pathOrName, StringComparison.Ordinal)) &&
                    (!activeOnly || e.ActiveInHierarchy))
                    return e;
        return null;
    }
}
