using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Part of an asset button template: finds the button's "inner" rectangle and its "thumbnail" and "colour"
/// images and starts them switched off, so a button shows no stale picture before its thumbnail is set.
/// </summary>
public sealed class AvatarEditorUIAssetBtn : Component
{
    private readonly Vector2 _activeAnchorMin = new(0.1f, 0.1f);
    private readonly Vector2 _disabledAnchorMin = new(0, 0);

    private RectTransform? _buttonInner;
    private Image? _thumbImage;
    private Image? _colourImage;

    /// <summary>The lower-left anchor of "inner" for a clickable button (kept for layouts that inset the picture).</summary>
    public Vector2 ActiveAnchorMin => _activeAnchorMin;
    public Vector2 DisabledAnchorMin => _disabledAnchorMin;

    protected override void Awake()
    {
        _buttonInner = Element.Find("inner")?.RectTransform;
        _thumbImage = _buttonInner?.Element.FindDescendant("thumbnail")?.GetComponent<Image>();
        _colourImage = _buttonInner?.Element.FindDescendant("colour")?.GetComponent<Image>();
        if (_thumbImage is not null) _thumbImage.Enabled = false;
        if (_colourImage is not null) _colourImage.Enabled = false;
    }
}
