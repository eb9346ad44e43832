using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Shows a row button's highlight picture only while its "back" cover is hidden (the button is selected), so
/// parts of the highlight that stick out past the cover never show on the other buttons.
/// </summary>
public sealed class SelectionHighlight : Component
{
    public Element? back;

    private Image? _image;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (_image is not null && back is not null) _image.Enabled = !back.ActiveSelf;
    }
}
