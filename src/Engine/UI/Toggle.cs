namespace Tamblewick.Engine;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/>, its check mark <see cref="Graphic"/> shows only while on,
/// and <see cref="OnValueChanged"/> reports each change. In a <see cref="Group"/> at most one toggle is on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public Toggle() => PressSquash = ToySquash;

    private bool _isOn;

    /// <summary>The check mark, shown while the toggle is on.</summary>
    [Optional] public Graphic? Graphic { get; set; }

    [Optional] public ToggleGroup? Group { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void Awake()
    {
        base.Awake();
        Group?.Register(this);
        ShowCheckMark();
    }

    protected internal override void OnDestroy() => Group?.Unregister(this);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (_isOn && Group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (value) Group?.TurnOthersOff(this);
        ShowCheckMark();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowCheckMark()
    {
        if (Graphic is { IsAlive: true } g) g.Enabled = _isOn;
    }
}
