using System.Globalization;

namespace Tamblewick.Engine;

/// <summary>
/// Writes the element tree of every root (the screen and its overlays), one element a line indented by depth:
/// name, active or inactive, interactable or disabled for controls, the label text and the on-screen rectangle
/// (x, y from the bottom left, width x height), for bug reports and for writing scripts.
/// </summary>
public static class ElementDump
{
    public static void Write(TextWriter output, IReadOnlyList<Element> roots)
    {
        foreach (var root in roots) Write(output, root, 0);
    }

    private static void Write(TextWriter output, Element e, int depth)
    {
        if (!e.IsAlive) return;
        var line = new System.Text.StringBuilder();
        line.Append(' ', depth * 2).Append(e.Name).Append(e.ActiveInHierarchy ? " active" : " inactive");
        if (e.GetComponent<Selectable>() is { } control) line.Append(control.IsInteractable() ? " interactable" : " disabled");
        if (e.GetComponent<Text>() is { } label) line.Append(" \"").Append(label.Value.Replace("\n", "\\n")).Append('"');
        var r = e.RectTransform.WorldRect;
        line.Append(string.Create(CultureInfo.InvariantCulture, $" [{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}]"));
        output.WriteLine(line.ToString());
        foreach (var child in e.ChildList) Write(output, child, depth + 1);
    }
}
