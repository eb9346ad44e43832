namespace Tamblewick.Engine;

/// <summary>
/// Marks an overlay (or a panel shown over a screen) for keyboard play. When it opens while the keyboard is in use
/// (the focus ring shows), the focus moves into it: to <see cref="First"/> when that can be touched, else to its
/// first control in reading order. When it closes with the focus inside, the focus goes back to the control that
/// had it when it opened. Someone using touch sees no change.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The control to start on, where the first in reading order is not the one to start on (Cancel on a delete question, a form's first field).</summary>
    [Optional] public Selectable? First;

    protected internal override void OnEnable() => KeyboardFocus.Of(EngineHost.Current)?.ScopeOpened(this);

    protected internal override void OnDisable() => KeyboardFocus.Of(EngineHost.Current)?.ScopeClosed(this);
}
