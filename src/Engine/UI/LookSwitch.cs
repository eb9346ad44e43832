namespace Tamblewick.Engine;

/// <summary>
/// A two-look switch driven by a named boolean parameter (<see cref="Parameter"/>, "on" by default): while it is
/// true the <see cref="OnLook"/> element shows and <see cref="TargetImage"/> shows <see cref="OnSprite"/>; while
/// false the off look. Other parameter names are stored and read back but change nothing.
/// </summary>
public class LookSwitch : Component
{
    private readonly Dictionary<string, bool> _values = new(StringComparer.Ordinal);

    public string Parameter { get; set; } = "on";

    /// <summary>The parameter's value before any code sets it.</summary>
    public bool InitialValue { get; set; }

    [Optional] public Element? OnLook { get; set; }
    [Optional] public Element? OffLook { get; set; }
    [Optional] public Sprite? OnSprite { get; set; }
    [Optional] public Sprite? OffSprite { get; set; }
    /// <summary>The image whose sprite follows the parameter (the image on this element when unset).</summary>
    [Optional] public Image? TargetImage { get; set; }

    public void SetBool(string name, bool value)
    {
        _values[name] = value;
        if (name == Parameter) Apply();
    }

    public bool GetBool(string name) =>
        _values.TryGetValue(name, out var v) ? v : name == Parameter && InitialValue;

    protected internal override void Awake()
    {
        TargetImage ??= GetComponent<Image>();
        Apply();
    }

    private void Apply()
    {
        var on = GetBool(Parameter);
        if (EngineObject.Alive(OnLook)) OnLook!.SetActive(on);
        if (EngineObject.Alive(OffLook)) OffLook!.SetActive(!on);
        if (TargetImage is { IsAlive: true } image)
        {
            var sprite = on ? OnSprite : OffSprite;
            if (sprite is not null) image.Sprite = sprite;
        }
    }
}
