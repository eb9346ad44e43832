using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>
/// Base of the controls a user presses. It shows one of three looks on its <see cref="TargetGraphic"/> (the image on
/// its own element unless set): normal, pressed while a pointer holds it, and disabled while not interactable.
/// Colour looks multiply the graphic's own tint (the graphic's Color stays as code set it); sprite looks, when set,
/// replace the image's sprite while they apply (a null normal sprite shows the image's own sprite).
/// A control is interactable only when <see cref="Interactable"/> is set and no canvas group above it says otherwise.
/// It also answers like a toy: a press squashes it and a release lets it spring back (see <see cref="PressSquash"/>),
/// and a mouse pointer resting over it brightens it.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Seconds the squash takes to set in, and the spring back to settle.</summary>
    private const float SquashIn = 0.07f, SpringBack = 0.42f;

    private bool _interactable = true;
    private bool _pressed;
    private bool _hovered;
    private float _squashTime = -1;
    private bool _squashReleased;
    private Vector2 _restScale = Vector2.One;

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
    /// <summary>The tint while a mouse pointer hovers: above one, so it brightens the picture.</summary>
    public Color HoverColor { get; set; } = new(1.12f, 1.12f, 1.12f, 1f);

    /// <summary>The squash of buttons and toggles: a little wider and lower.</summary>
    public static readonly Vector2 ToySquash = new(1.06f, 0.9f);

    /// <summary>
    /// How a press deforms the control, as a scale of its own; one (the default, and what text fields and lists
    /// keep) switches the squash off. Buttons and toggles squash unless a layout sets one.
    /// </summary>
    public Vector2 PressSquash { get; set; } = Vector2.One;

    /// <summary>True while the control squashes or springs back.</summary>
    public bool IsAnimating => _squashTime >= 0;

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
        _hovered = false;
        StopSquash();
        ApplyLook();
    }

    /// <summary>Keeps the look current when a canvas group above changes, and runs the squash.</summary>
    protected internal override void Update()
    {
        ApplyLook();
        if (_squashTime >= 0) StepSquash();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        StartSquash();
        ApplyLook();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        if (_squashTime >= 0 && !_squashReleased)
        {
            _squashReleased = true;
            _squashTime = 0;
        }
        ApplyLook();
    }

    public void OnPointerEnter()
    {
        _hovered = true;
        ApplyLook();
    }

    public void OnPointerExit()
    {
        _hovered = false;
        ApplyLook();
    }

    private void StartSquash()
    {
        if (PressSquash == Vector2.One) return;
        if (_squashTime < 0) _restScale = RectTransform.LocalScale;
        _squashTime = 0;
        _squashReleased = false;
    }

    /// <summary>
    /// Eases into the squash while held; after the release a damped spring carries it back through a small
    /// overshoot to the resting scale, which is put back exactly at the end.
    /// </summary>
    private void StepSquash()
    {
        _squashTime += Time.DeltaTime;
        float amount;
        if (!_squashReleased)
        {
            var t = Math.Min(1f, _squashTime / SquashIn);
            amount = 1 - (1 - t) * (1 - t);
        }
        else if (_squashTime >= SpringBack)
        {
            StopSquash();
            return;
        }
        else
        {
            amount = MathF.Exp(-_squashTime * 11f) * MathF.Cos(_squashTime * 30f);
        }
        RectTransform.LocalScale = _restScale * (Vector2.One + (PressSquash - Vector2.One) * amount);
        RequestFrame();
    }

    private void StopSquash()
    {
        if (_squashTime < 0) return;
        _squashTime = -1;
        if (Element is not null) RectTransform.LocalScale = _restScale;
    }

    /// <summary>Puts the look of the current state on the target graphic.</summary>
    protected void ApplyLook()
    {
        if (TargetGraphic is not { IsAlive: true } graphic) return;
        var interactable = Element is not null && IsInteractable();
        var pressed = interactable && _pressed;
        graphic.LookTint = !interactable ? DisabledColor : pressed ? PressedColor : _hovered ? HoverColor : NormalColor;
        if (graphic is Image image && (NormalSprite ?? PressedSprite ?? DisabledSprite) is not null)
            image.OverrideSprite = !interactable ? DisabledSprite ?? NormalSprite : pressed ? PressedSprite ?? NormalSprite : NormalSprite;
    }
}
