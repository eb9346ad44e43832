using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The power type selector: a scrolling row of power type buttons and a continue button. A tap chooses the
/// button's power type (its element name; "NONE" stands for none) unless the press scrolled the row; continue
/// hands the choice on; the close control and the back key (Escape) leave without choosing. Every activation
/// starts with nothing chosen and continue unclickable.
/// </summary>
public sealed class AvatarEditorPowerSelect : Component
{
    public const string NoPowerType = "NONE";

    public Button? btnContinue;

    [Optional] public ScrollRect? scroller;
    public List<Button> PowTypeButtons = new();
    public bool isDown;
    public bool canSelect = true;

    private string? _selectedPowerType;
    private readonly List<(Button Button, Action Handler)> _bound = new();

    /// <summary>Raised by continue with the chosen power type ("" for none).</summary>
    public event Action<string>? OnPowerTypeSelected;

    /// <summary>Raised when the child leaves the selector without choosing.</summary>
    public event Action? OnClosed;

    /// <summary>The power type chosen now, or none.</summary>
    public string? SelectedPowerType => _selectedPowerType;

    protected override void OnEnable()
    {
        scroller = Element.GetComponentInChildren<ScrollRect>(includeInactive: true);
        PowTypeButtons = scroller?.Element.GetComponentsInChildren<Button>(includeInactive: true) ?? new List<Button>();
        foreach (var button in PowTypeButtons)
        {
            var look = button.GetComponent<BtnPowType>();
            if (look is null) continue;
            // A tap while the row glides chooses nothing; the marks keep showing the choice made before.
            void Handler() => selectPowerType(canSelect ? button.Element.Name : _selectedPowerType);
            button.OnClick.AddListener(Handler);
            _bound.Add((button, Handler));
        }
        btnContinue?.OnClick.AddListener(handleContinue);
        _selectedPowerType = null;
        isDown = false;
        canSelect = true;
        selectPowerType(null);
    }

    // Bindings end with the activation, so showing the selector again never doubles them.
    protected override void OnDisable()
    {
        foreach (var (button, handler) in _bound) button.OnClick.RemoveListener(handler);
        _bound.Clear();
        btnContinue?.OnClick.RemoveListener(handleContinue);
    }

    public void handleScrollInputDown() => isDown = true;

    public void OnScrollUpdate()
    {
        if (isDown) canSelect = false;
    }

    /// <summary>
    /// The press is over: taps may choose again. The choice shown stays chosen, so continue always passes the
    /// power type whose picture is marked.
    /// </summary>
    public void handleScrollInputUp()
    {
        isDown = false;
        canSelect = true;
    }

    public void handleSelectPowertype(string powType)
    {
        if (canSelect) selectPowerType(powType);
    }

    /// <summary>Chooses a power type (none clears the choice) and marks its button; continue needs a marked button.</summary>
    public void selectPowerType(string? powertype)
    {
        _selectedPowerType = powertype;
        var matched = false;
        foreach (var button in PowTypeButtons)
        {
            var look = button.GetComponent<BtnPowType>();
            if (look is null) continue;
            var selected = powertype is not null && button.Element.Name == powertype;
            look.ShowSelected(selected);
            matched |= selected;
        }
        if (btnContinue is not null) btnContinue.Interactable = matched;
        if (!matched) return;
        AvatarResultsDisplay.PrepareForPowerType(powertype!);
        if (FindObjectOfType<AvatarDisplay>() is { } figure) AvatarResultsDisplay.PrepareFigure(figure);
    }

    /// <summary>Leaves the selector without choosing (the close control and the back key).</summary>
    public void Close() => OnClosed?.Invoke();

    public void handleContinue()
    {
        if (OnPowerTypeSelected is null || _selectedPowerType is null) return;
        var powerType = _selectedPowerType == NoPowerType ? "" : _selectedPowerType;
        OnPowerTypeSelected(powerType);
    }
}
