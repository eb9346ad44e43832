using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Keeps a row's buttons in reading order for the language: left to right as they were added, or right to left
/// (the first one at the right end) while the language reads right to left. Put it before the row's grid layout so
/// the grid places the buttons in the order set here; buttons added later take their place in that order.
/// </summary>
public sealed class RightToLeftRow : Component, ILayoutController
{
    private readonly List<Element> _readingOrder = new();

    public void ApplyLayout()
    {
        var children = Element.Children;
        _readingOrder.RemoveAll(e => !e.IsAlive || e.Parent != Element);
        var known = _readingOrder.ToHashSet();
        // New buttons are appended after the others in reading order, whatever order the row shows.
        foreach (var child in children)
            if (!known.Contains(child)) _readingOrder.Add(child);
        var wanted = LanguageCntrl.IsRightToLeft ? Enumerable.Reverse(_readingOrder).ToList() : _readingOrder;
        for (var i = 0; i < wanted.Count; i++)
            if (children[i] != wanted[i]) wanted[i].SetSiblingIndex(i);
    }
}
