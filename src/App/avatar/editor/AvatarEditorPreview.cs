/*
 * Turns clicks on the panel's two buttons into events and changes no panel itself: AvatarEditor
 * subscribes to both, hides this panel and shows the editing panel again.
 */
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>The preview panel shown after done: back to editing, or on to choosing a power type.</summary>
public sealed class AvatarEditorPreview : Component
{
    public Button? ButtonChoosePowType;
    public Button? ButtonEditCharacter;

    /// <summary>
    /// AvatarEditor answers this one by also opening the power type selector on the editing panel.
    /// </summary>
    public event Action? OnChoosePowType;
    public event Action? onEditCharacter;

    /// <summary>
    /// Bound here rather than on enable, so hiding and showing the panel repeatedly never doubles a
    /// listener.
    /// </summary>
    protected override void Start()
    {
        ButtonChoosePowType?.OnClick.AddListener(handleChoosePowType);
        ButtonEditCharacter?.OnClick.AddListener(handleEditCharacter);
    }

    protected override void OnDestroy()
    {
        ButtonChoosePowType?.OnClick.RemoveListener(handleChoosePowType);
        ButtonEditCharacter?.OnClick.RemoveListener(handleEditCharacter);
    }

    public void handleChoosePowType() => OnChoosePowType?.Invoke();

    public void handleEditCharacter()
    {
        Debug.Log("handleEditCharacter : avatar preview");
        onEditCharacter?.Invoke();
    }
}
