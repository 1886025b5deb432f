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

    /// <summary>
    /// The how-to-play card's line on walking, for the kind of device the player used last (before any, the mouse
    /// and the keyboard both), with how to pause and, at a desk, how to fill the screen.
    /// </summary>
    public static string HowToWalk(InputKind device = InputKind.None) => device switch
    {
        InputKind.Pointer => "Press anywhere on the town and drag to walk: the knob points the way. The II button pauses; F11 fills the screen.",
        InputKind.Keyboard => $"Walk with {WalkKeys()} or the arrow keys. Esc or {KeyNames.Of(GameControls.Pause)} pauses; F11 fills the screen.",
        InputKind.Gamepad => $"Walk with the left stick or the cross. {KeyNames.PadLabel(GameControls.Pause.Pad)} pauses; {KeyNames.PadLabel(GamepadButton.A)} presses a button.",
        _ => $"Drag anywhere on the screen to walk, or use {WalkKeys()} or the arrow keys. Esc pauses; F11 fills the screen.",
    };

    /// <summary>The how-to-play card's line on roping, naming how the rope's length changes on the device used last.</summary>
    public static string HowToRope(InputKind device = InputKind.None) =>
        "Stay close to someone until the ring under them fills, then touch them to tie them to your rope "
        + device switch
        {
            InputKind.Pointer => "(the mouse wheel changes its length).",
            InputKind.Gamepad => $"({KeyNames.PadLabel(GameControls.RopeIn.Pad)} and {KeyNames.PadLabel(GameControls.RopeOut.Pad)} change its length).",
            _ => $"({KeyNames.Of(GameControls.RopeIn)} and {KeyNames.Of(GameControls.RopeOut)} or the wheel change its length).",
        };

    /// <summary>The pause panel's hint at its foot.</summary>
    public static string PauseHint() =>
        $"Esc, {KeyNames.Of(GameControls.Pause)} or {KeyNames.PadLabel(GameControls.Pause.Pad)}: back to the game  ·  {KeyNames.Of(GameControls.Sound)}: sound on/off";
}
