namespace Tugtown.Engine;

/// <summary>The gamepad buttons the engine reads.</summary>
public enum GamepadButton
{
    /// <summary>The start (menu) button, right of the pad's centre.</summary>
    Start,

    /// <summary>One past the last button (the size of button tables).</summary>
    Count,
}
