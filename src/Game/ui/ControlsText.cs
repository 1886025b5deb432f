using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The lines that name the game's controls on its cards (how to play, the pause panel's hint), made from the keys
/// and buttons in use now, so that a key the player changed, or a keyboard of another layout, reads right.
/// </summary>
public static class ControlsText
{
    /// <summary>The four walking keys in the order up, left, down, right ("W A S D"; "Z Q S D" on a French keyboard).</summary>
    public static string WalkKeys()
    {
        var b = InputBindings.Current;
        return $"{KeyNames.Of(b.WalkUp)} {KeyNames.Of(b.WalkLeft)} {KeyNames.Of(b.WalkDown)} {KeyNames.Of(b.WalkRight)}";
    }

    /// <summary>The how-to-play card's line on walking.</summary>
    public static string HowToWalk() => $"Drag anywhere on the screen to walk, or use {WalkKeys()}, the arrow keys or a gamepad's stick.";

    /// <summary>The how-to-play card's line on roping.</summary>
    public static string HowToRope() =>
        "Stay close to someone until the ring under them fills, then touch them to tie them to your rope "
        + $"({KeyNames.Of(GameControls.RopeIn)} and {KeyNames.Of(GameControls.RopeOut)} or the wheel change its length).";

    /// <summary>The pause panel's hint at its foot.</summary>
    public static string PauseHint() =>
        $"Esc, {KeyNames.Of(GameControls.Pause)} or {KeyNames.PadLabel(GameControls.Pause.Pad)}: back to the game  ·  {KeyNames.Of(GameControls.Sound)}: sound on/off";
}
