using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>Marks a power type button and holds its two looks; the button's element name is the power type.</summary>
public sealed class BtnPowType : Component
{
    public Sprite? defaultSprite;
    public Sprite? selectedSprite;

    /// <summary>Shows the chosen or the not-chosen look on the button's image.</summary>
    public void ShowSelected(bool selected)
    {
        var image = GetComponent<Image>();
        if (image is not null) image.Sprite = selected ? selectedSprite : defaultSprite;
    }
}
