using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Mirrors a control's place across its parent's vertical middle while the language reads right to left, and puts it
/// back for other languages: anchors, pivot and horizontal position as the screen data has them, reflected.
/// </summary>
public sealed class MirrorInRightToLeft : Component
{
    private Vector2 _anchorMin;
    private Vector2 _anchorMax;
    private Vector2 _pivot;
    private float _x;
    private bool _mirrored;

    protected override void Awake()
    {
        var r = RectTransform;
        (_anchorMin, _anchorMax, _pivot, _x) = (r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition.X);
        // At once, so a control on a panel not shown yet is in its place the first time the panel shows.
        LanguageCntrl.OnLanguageChanged += Apply;
        Apply();
    }

    protected override void OnDestroy() => LanguageCntrl.OnLanguageChanged -= Apply;

    public void Apply()
    {
        var mirror = LanguageCntrl.IsRightToLeft;
        if (mirror == _mirrored) return;
        _mirrored = mirror;
        var r = RectTransform;
        var y = r.AnchoredPosition.Y;
        if (mirror)
        {
            r.AnchorMin = _anchorMin with { X = 1 - _anchorMax.X };
            r.AnchorMax = _anchorMax with { X = 1 - _anchorMin.X };
            r.Pivot = _pivot with { X = 1 - _pivot.X };
            r.AnchoredPosition = new Vector2(-_x, y);
        }
        else
        {
            (r.AnchorMin, r.AnchorMax, r.Pivot) = (_anchorMin, _anchorMax, _pivot);
            r.AnchoredPosition = new Vector2(_x, y);
        }
    }
}
