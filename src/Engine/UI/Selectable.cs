namespace Tamblewick.Engine;

/// <summary>
/// Base of the controls a user presses. It shows one of three looks on its <see cref="TargetGraphic"/> (the image on
/// its own element unless set): normal, pressed while a pointer holds it, and disabled while not interactable.
/// Colour looks multiply the graphic's own tint (the graphic's Color stays as code set it); sprite looks, when set,
/// replace the image's sprite while they apply (a null normal sprite shows the image's own sprite).
/// A control is interactable only when <see cref="Interactable"/> is set and no canvas group above it says otherwise.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private bool _pressed;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyLook(); }
    }

    [Optional] public Graphic? TargetGraphic { get; set; }

    [Optional] public Sprite? NormalSprite { get; set; }
    [Optional] public Sprite? PressedSprite { get; set; }
    [Optional] public Sprite? DisabledSprite { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while a pointer holds the control down.</summary>
    public bool IsPressed => _pressed;

    /// <summary>Interactable, alive and enabled, and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Element);

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ApplyLook();
    }

    protected internal override void OnEnable() => ApplyLook();

    protected internal override void OnDisable()
    {
        _pressed = false;
        ApplyLook();
    }

    /// <summary>Keeps the look current when a canvas group above changes.</summary>
    protected internal override void Update() => ApplyLook();

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        ApplyLook();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        ApplyLook();
    }

    /// <summary>Puts the look of the current state on the target graphic.</summary>
    protected void ApplyLook()
    {
        if (TargetGraphic is not { IsAlive: true } graphic) return;
        var interactable = Element is not null && IsInteractable();
        var pressed = interactable && _pressed;
        graphic.LookTint = !interactable ? DisabledColor : pressed ? PressedColor : NormalColor;
        if (graphic is Image image && (NormalSprite ?? PressedSprite ?? DisabledSprite) is not null)
            image.OverrideSprite = !interactable ? DisabledSprite ?? NormalSprite : pressed ? PressedSprite ?? NormalSprite : NormalSprite;
    }
}
