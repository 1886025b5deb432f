namespace Tugtown.Engine;

/// <summary>The gamepad buttons the engine reads, named by their place on an ordinary pad.</summary>
public enum GamepadButton
{
    /// <summary>No button.</summary>
    None = 0,

    /// <summary>The lower face button: confirms.</summary>
    A,

    /// <summary>The right face button: goes back.</summary>
    B,

    /// <summary>The left face button.</summary>
    X,

    /// <summary>The upper face button.</summary>
    Y,

    /// <summary>Up on the pad's cross: moves the focus to the control before.</summary>
    DpadUp,

    /// <summary>Down on the pad's cross: moves the focus to the next control.</summary>
    DpadDown,

    /// <summary>Left on the pad's cross.</summary>
    DpadLeft,

    /// <summary>Right on the pad's cross.</summary>
    DpadRight,

    /// <summary>The right one of the two middle buttons.</summary>
    Start,

    /// <summary>The left one of the two middle buttons.</summary>
    Back,

    /// <summary>The left shoulder button (above the left trigger).</summary>
    LeftShoulder,

    /// <summary>The right shoulder button.</summary>
    RightShoulder,

    /// <summary>The left trigger, pulled past half way.</summary>
    LeftTrigger,

    /// <summary>The right trigger, pulled past half way.</summary>
    RightTrigger,

    /// <summary>The left stick pressed in.</summary>
    LeftStick,

    /// <summary>The right stick pressed in.</summary>
    RightStick,

    /// <summary>One past the last button (the size of button tables).</summary>
    Count,
}
