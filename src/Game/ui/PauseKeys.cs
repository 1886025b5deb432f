using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The keys of the pause panel, in one place: the pause action (P and a gamepad's Start unless the player changed
/// them) pauses and resumes; Escape pauses when nothing else is open, and inside the panel goes one step back.
/// </summary>
internal static class PauseKeys
{
    /// <summary>The pause action's key or button went down this frame.</summary>
    public static bool Toggle => GameControls.Pause.Down;

    /// <summary>
    /// Escape went down this frame and no open panel took it (the gym closes on it, not the game pauses), and the
    /// controls card was not waiting for a new key (there Escape keeps the old one).
    /// </summary>
    public static bool Back => Input.GetKeyDownAt(Key.Escape) && !InputSystem.Current.Navigation.CancelTaken && !InputBindings.Current.Capturing;
}
