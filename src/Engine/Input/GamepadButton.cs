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
#pragma warning disable CS1591 // the names say what the buttons are
    DpadUp, DpadDown, DpadLeft, DpadRight, Start, Back,
#pragma warning restore CS1591

    /// <summary>One past the last button (the size of button tables).</summary>
    Count,
}
