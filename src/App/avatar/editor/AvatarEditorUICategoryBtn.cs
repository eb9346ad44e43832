using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// One category button of the editor (SELF, GEAR or a campaign). The chosen category is the one whose button is
/// not clickable: it shows its marker and a black label; the others are clickable with a white label.
/// </summary>
public sealed class AvatarEditorUICategoryBtn : Component
{
    /// <summary>The marker shown under the chosen category.</summary>
    public Image? triangle;

    private Image? _backing;
    private Text? _text;
    private Button? _button;

    protected override void Awake()
    {
        _backing = GetComponent<Image>();
        _text = Element.GetComponentInChildren<Text>(includeInactive: true);
    }

    /// <summary>The backing picture of the button's own element, if it has one.</summary>
    public Image? backing => _backing;

    public Button? button => _button ??= Element.GetComponentInChildren<Button>(includeInactive: true);

    /// <summary>True: clickable, marker hidden, white label. False: the chosen category.</summary>
    public bool ButtonActive
    {
        get => button?.Interactable ?? false;
        set
        {
            if (button is not null) button.Interactable = value;
            if (triangle is not null) triangle.Element.SetActive(!value);
            if (_text is not null) _text.Color = value ? Color.White : Color.Black;
        }
    }
}
