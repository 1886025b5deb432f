namespace Tugtown.Engine;

/// <summary>
/// A button: its <see cref="OnClick"/> listeners run when a press begun on it is released over it (or when the
/// keys press it); a spent <see cref="Selectable.OneTap"/> button runs nothing.
/// </summary>
public sealed class Button : Selectable
{
    /// <summary>The click listeners: scene-wired and code-added (see <see cref="SceneEvent"/>).</summary>
    public SceneEvent OnClick { get; private set; } = new();

    /// <summary>Clicks the button if it is interactable and active (as a press and release on it would).</summary>
    public override void Press()
    {
        if (Interactable && IsActiveAndEnabled && TakeTheTap())
        {
            OnClick.Invoke();
            RaisePressed();
        }
    }
}
