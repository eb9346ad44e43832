/*
 * Shows a sprite in one image and remembers its index, where a negative index means empty.
 * SetAsset and both tint setters end in ApplyTint, so picture, colour and permission can be set in
 * any order.
 */
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>Shows one picture, tinted when tinting is allowed, or a default picture (or nothing) when empty.</summary>
public sealed class AvatarAssetCtrl : Component
{
    private Color _color = Color.White;
    private bool _canTint;

    public int AssetIndex = -1;
    public Image? AssetDisplayImage;
    [Optional] public Sprite? AssetDisplayDefault;

    public Color color
    {
        get => _color;
        set { _color = value; ApplyTint(); }
    }

    public bool CanTint
    {
        get => _canTint;
        set { _canTint = value; ApplyTint(); }
    }

    protected override void Start()
    {
        // A picture set before start with index 0 or higher is kept.
        if (AssetIndex < 0) ClearAsset();
    }

    public void SetAsset(Sprite? sprite, int assetIndex)
    {
        AssetIndex = assetIndex;
        if (AssetDisplayImage is null) return;
        // Undoes the deactivation ClearAsset does when there is no default.
        AssetDisplayImage.Element.SetActive(true);
        AssetDisplayImage.Sprite = sprite;
        ApplyTint();
    }

    public void ClearAsset()
    {
        if (AssetDisplayDefault is not null)
        {
            // The default keeps index -1, so the slot still counts as empty, yet it is tinted like
            // other pictures.
            SetAsset(AssetDisplayDefault, -1);
            return;
        }
        AssetIndex = -1;
        if (AssetDisplayImage is null) return;
        AssetDisplayImage.Sprite = null;
        AssetDisplayImage.Element.SetActive(false);
    }

    private void ApplyTint()
    {
        // _color survives while tinting is off and returns once CanTint is true.
        if (AssetDisplayImage is not null) AssetDisplayImage.Color = _canTint ? _color : Color.White;
    }
}
