using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The keys of the pause panel, in one place: P and a gamepad's Start pause and resume; Escape pauses when
/// nothing else is open, and inside the panel goes one step back.
/// </summary>
internal static class PauseKeys
{
    /// <summary>P or Start went down this frame.</summary>
    public static bool Toggle => Input.GetKeyDown(Key.P) || Input.GetGamepadButtonDown(GamepadButton.Start);

    /// <summary>Escape went down this frame.</summary>
    public static bool Back => Input.GetKeyDown(Key.Escape);
}
