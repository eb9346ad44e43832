using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Gives the back key (Escape on a desktop) to the topmost open overlay: only the overlay drawn last among the
/// shown ones runs its <see cref="OnBack"/> calls, once per key press. An overlay with no calls (the busy
/// indicator) swallows the key, so nothing underneath closes while work is running. Screens that use the back
/// key themselves ask <see cref="BackKeyTaken"/> first.
/// </summary>
public sealed class OverlayBackKey : Component
{
    private static readonly List<OverlayBackKey> Shown = new();
    private static long _handledFrame = -1;

    static OverlayBackKey() => EngineHost.Created += _ =>
    {
        Shown.Clear();
        _handledFrame = -1;
    };

    /// <summary>What the back key does to this overlay (set in the layout).</summary>
    public UiEvent OnBack { get; } = new();

    /// <summary>True while an overlay holds the back key, or when one used it in this frame.</summary>
    public static bool BackKeyTaken => _handledFrame == Time.FrameCount || Topmost() is not null;

    protected override void OnEnable() => Shown.Add(this);

    protected override void OnDisable() => Shown.Remove(this);

    protected override void Update()
    {
        if (!Input.BackKeyDown || _handledFrame == Time.FrameCount || !ReferenceEquals(Topmost(), this)) return;
        _handledFrame = Time.FrameCount;
        OnBack.Invoke();
    }

    /// <summary>The shown overlay drawn last: highest canvas order, then the later root.</summary>
    private static OverlayBackKey? Topmost()
    {
        if (Shown.Count == 0) return null;
        var order = FrameBuilder.DrawOrder(EngineHost.Current.Scene.Roots);
        OverlayBackKey? top = null;
        var topIndex = -1;
        foreach (var overlay in Shown)
        {
            if (!overlay.IsActiveAndEnabled || !IsVisible(overlay)) continue;
            var index = order.IndexOf(Root(overlay.Element));
            if (index > topIndex) (top, topIndex) = (overlay, index);
        }
        return top;
    }

    /// <summary>False while a canvas above the overlay is switched off (the settings overlay waiting for a download).</summary>
    private static bool IsVisible(OverlayBackKey overlay)
    {
        for (var e = overlay.Element; e is not null; e = e.Parent)
            if (e.GetComponent<Canvas>() is { Enabled: false }) return false;
        return true;
    }

    private static Element Root(Element e)
    {
        while (e.Parent is not null) e = e.Parent;
        return e;
    }
}
