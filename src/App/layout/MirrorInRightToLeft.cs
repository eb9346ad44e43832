using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Mirrors a control's place across its parent's vertical middle while the language reads right to left, and puts it
/// back for other languages: anchors, pivot and horizontal position as the screen data has them, reflected. A label
/// on the control is aligned to the other side too, so a caption set against the left edge reads from the right.
/// </summary>
public sealed class MirrorInRightToLeft : Component
{
    /// <summary>The picture shown while mirrored, for a glyph that points (a back arrow points the other way).</summary>
    [Optional] public Sprite? RightToLeftSprite { get; set; }
    [Optional] public Sprite? RightToLeftPressedSprite { get; set; }

    private Sprite? _sprite;
    private Sprite? _pressedSprite;
    private Vector2 _anchorMin;
    private Vector2 _anchorMax;
    private Vector2 _pivot;
    private TextAlign? _alignment;
    private bool _mirrored;

    protected override void Awake()
    {
        var r = RectTransform;
        (_anchorMin, _anchorMax, _pivot) = (r.AnchorMin, r.AnchorMax, r.Pivot);
        _alignment = GetComponent<Text>()?.Alignment;
        (_sprite, _pressedSprite) = (GetComponent<Image>()?.Sprite, GetComponent<Button>()?.PressedSprite);
        // At once, so a control on a panel not shown yet is in its place the first time the panel shows.
        LanguageCntrl.OnLanguageChanged += Apply;
        Apply();
    }

    protected override void OnDestroy() => LanguageCntrl.OnLanguageChanged -= Apply;

    /// <summary>True while the control stands mirrored.</summary>
    public bool Mirrored => _mirrored;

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
            r.AnchoredPosition = new Vector2(-r.AnchoredPosition.X, y);
            if (_alignment is { } a && GetComponent<Text>() is { } text) text.Alignment = Reflected(a);
            ShowSprites(RightToLeftSprite ?? _sprite, RightToLeftPressedSprite ?? _pressedSprite);
        }
        else
        {
            (r.AnchorMin, r.AnchorMax, r.Pivot) = (_anchorMin, _anchorMax, _pivot);
            // Each change of side reflects the place the control has now (an adapter may have set it since).
            r.AnchoredPosition = new Vector2(-r.AnchoredPosition.X, y);
            if (_alignment is { } a && GetComponent<Text>() is { } text) text.Alignment = a;
            ShowSprites(_sprite, _pressedSprite);
        }
    }

    private void ShowSprites(Sprite? sprite, Sprite? pressed)
    {
        if (RightToLeftSprite is not null && GetComponent<Image>() is { } image) image.Sprite = sprite;
        if (RightToLeftPressedSprite is not null && GetComponent<Button>() is { } button) button.PressedSprite = pressed;
    }

    private static TextAlign Reflected(TextAlign a) => a switch
    {
        TextAlign.UpperLeft => TextAlign.UpperRight,
        TextAlign.UpperRight => TextAlign.UpperLeft,
        TextAlign.MiddleLeft => TextAlign.MiddleRight,
        TextAlign.MiddleRight => TextAlign.MiddleLeft,
        TextAlign.LowerLeft => TextAlign.LowerRight,
        TextAlign.LowerRight => TextAlign.LowerLeft,
        _ => a,
    };
}
