namespace Tugtown.Engine;

/// <summary>
/// A screen or panel that the keyboard and the gamepad can work, placed on the panel's root object. Enter or
/// Space (the gamepad's A) press its <see cref="Submit"/> button, or the control that has the focus; Escape
/// (B) presses its <see cref="Cancel"/> button; with <see cref="TabFocus"/> Tab and Shift+Tab (the pad's down
/// and up) move a visible focus between its buttons and toggles. Of the scopes on screen, the one drawn on top
/// has the keys (see <see cref="UiNavigation"/>).
/// </summary>
public sealed class KeyScope : Component
{
    /// <summary>The screen's main button (start, play, accept), or null.</summary>
    public Selectable? Submit { get; set; }

    /// <summary>The button that closes the panel or goes back, or null: then Escape is left to others.</summary>
    public Selectable? Cancel { get; set; }

    /// <summary>Whether Tab moves a focus between the scope's controls.</summary>
    public bool TabFocus { get; set; }

    /// <summary>
    /// Whether the scope keeps Escape even without a <see cref="Cancel"/> button (a dialog that must be
    /// answered): Escape then does nothing instead of reaching what lies behind it.
    /// </summary>
    public bool KeepsEscape { get; set; }
}
