namespace Tugtown.Engine;

/// <summary>A kind of input device, as the player last used one.</summary>
public enum InputKind
{
    /// <summary>Nothing used yet.</summary>
    None,

    /// <summary>The mouse, a touchpad or a touch screen.</summary>
    Pointer,

    /// <summary>The keyboard.</summary>
    Keyboard,

    /// <summary>A gamepad.</summary>
    Gamepad,
}
