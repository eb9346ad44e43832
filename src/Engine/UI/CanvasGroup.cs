namespace Tamblewick.Engine;

/// <summary>
/// Group settings for an element's subtree: an opacity multiplied into everything it draws, whether its controls
/// can be used, and whether the pointer reaches it at all. <see cref="IgnoreParentGroups"/> stops the groups
/// above from affecting interaction below this one.
/// </summary>
public class CanvasGroup : Component, IDrawScope, IRaycastFilter
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    public void BeginScope(DrawContext context) => context.PushAlpha(_alpha);
    public void EndScope(DrawContext context) => context.PopAlpha();

    /// <summary>False when an enabled group on the element or above it says its controls cannot be used.</summary>
    public static bool AllowsInteraction(Element element)
    {
        for (var e = element; e is not null; e = e.Parent)
        {
            var stop = false;
            foreach (var c in e.ComponentList)
            {
                if (c is not CanvasGroup g || !g.IsAlive || !g.Enabled) continue;
                if (!g.Interactable) return false;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) return true;
        }
        return true;
    }
}
