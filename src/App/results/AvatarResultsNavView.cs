using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>The view bar of the result screen: still, animated and plain views, and the caption switch.</summary>
public sealed class AvatarResultsNavView : Component
{
    public Button? ButtonViewAnimated;
    public Button? ButtonViewStatic;
    public Button? ButtonViewNone;
    public Button? ButtonToggleCaption;

    private static readonly Color LockedColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private LookSwitch? _animButtonToggleCaption;
    private VIEW_STATE _viewState;
    private bool _showCaption = true;

    public event HandleViewSelect? OnViewSelect;
    public event HandleToggleCaption? OnToggleCaption;

    public VIEW_STATE ViewState
    {
        get => _viewState;
        set
        {
            _viewState = value;
            updateViewButtons();
        }
    }

    public bool ShowCaption
    {
        get => _showCaption;
        set
        {
            _showCaption = value;
            _animButtonToggleCaption?.SetBool("on", value);
        }
    }

    protected override void Start()
    {
        _viewState = VIEW_STATE.STATIC;
        ButtonViewAnimated?.OnClick.AddListener(handleViewAnimated);
        ButtonViewStatic?.OnClick.AddListener(handleViewStatic);
        ButtonViewNone?.OnClick.AddListener(handleViewNone);
        ButtonToggleCaption?.OnClick.AddListener(handleToggleCaption);
        _animButtonToggleCaption = ButtonToggleCaption?.GetComponent<LookSwitch>();
        _animButtonToggleCaption?.SetBool("on", true);
        updateViewButtons();
    }

    public void handleViewStatic() => select(VIEW_STATE.STATIC);

    public void handleViewAnimated() => select(VIEW_STATE.ANIMATED);

    public void handleViewNone() => select(VIEW_STATE.NONE);

    public void dispatchViewState() => OnViewSelect?.Invoke(_viewState);

    public void handleToggleCaption()
    {
        ShowCaption = !ShowCaption;
        OnToggleCaption?.Invoke(_showCaption);
    }

    /// <summary>No power type: the plain view, and no way to pick another view or the caption.</summary>
    public void SetNoPowerType()
    {
        handleViewNone();
        foreach (var b in new[] { ButtonViewAnimated, ButtonViewStatic, ButtonViewNone, ButtonToggleCaption })
        {
            if (b is null) continue;
            // The chosen view keeps its colours; the views that cannot be chosen look it.
            if (b != ButtonViewNone) b.DisabledColor = LockedColor;
            b.Interactable = false;
        }
    }

    /// <summary>The chosen view's button shows its glow and cannot be tapped again; the others can.</summary>
    public void updateViewButtons()
    {
        updateViewButton(ButtonViewStatic, VIEW_STATE.STATIC);
        updateViewButton(ButtonViewAnimated, VIEW_STATE.ANIMATED);
        updateViewButton(ButtonViewNone, VIEW_STATE.NONE);
    }

    private void select(VIEW_STATE viewstate)
    {
        _viewState = viewstate;
        updateViewButtons();
        dispatchViewState();
    }

    private void updateViewButton(Button? button, VIEW_STATE view)
    {
        if (button is null) return;
        var chosen = view == _viewState;
        // The button's own background image is the glow behind its icon.
        if (button.GetComponent<Image>() is { } glow) glow.Enabled = chosen;
        button.Interactable = !chosen;
    }

    protected override void OnDestroy()
    {
        ButtonViewAnimated?.OnClick.RemoveListener(handleViewAnimated);
        ButtonViewStatic?.OnClick.RemoveListener(handleViewStatic);
        ButtonViewNone?.OnClick.RemoveListener(handleViewNone);
        ButtonToggleCaption?.OnClick.RemoveListener(handleToggleCaption);
    }
}
