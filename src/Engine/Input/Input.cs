using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// This frame's input in the current world, read at step 1 of the frame from every <see cref="IInputDevice"/>:
/// keys, the mouse, touches (on the desktop the primary mouse button is finger 0) and the gamepad's left stick.
/// Positions are pixels from the window's lower-left corner, y up. "Down" and "Up" hold for the one frame in which
/// the key, button or finger went down or up.
/// </summary>
public static class Input
{
    private static InputState S => World.Current.InputState;

    /// <summary>Fingers down now, plus those that went up this frame (phase Ended).</summary>
    public static int TouchCount => S.TouchCount;

    /// <summary>Where the mouse pointer is (it stays where it was last seen).</summary>
    public static Vector2 MousePosition => S.MousePosition;

    /// <summary>The gamepad's left stick: x right, y up, each in [−1, 1].</summary>
    public static Vector2 GamepadLeftStick => S.GamepadLeftStick;

    /// <summary>Mouse-wheel notches turned this frame: positive away from the user, negative towards.</summary>
    public static float MouseScrollDelta => S.MouseScrollDelta;

    /// <summary>True while any key or mouse button is held.</summary>
    public static bool AnyKey => S.AnyKey;

    /// <summary>True when this frame's input holds a key, button, finger or stick, turned the wheel or moved the pointer.</summary>
    public static bool AnyActivity => S.AnyActivity;

    /// <summary>The kind of device the player used last: a key or pad button going down, the stick pushed, the pointer moving or pressing.</summary>
    public static InputKind LastDevice => S.LastDevice;

    /// <summary>The touch at <paramref name="index"/> (0 to <see cref="TouchCount"/> − 1).</summary>
    public static Touch GetTouch(int index) => S.GetTouch(index);

    /// <summary>True while the key that types <paramref name="key"/> in the layout in use is held (see <see cref="KeyMap"/>).</summary>
    public static bool GetKey(Key key) => S.GetKey(key);

    /// <summary>True while the key at <paramref name="place"/> (named after what it types on a US keyboard) is held, whatever it types.</summary>
    public static bool GetKeyAt(Key place) => S.GetKeyAt(place);

    /// <summary>True in the frame the key at <paramref name="place"/> went down.</summary>
    public static bool GetKeyDownAt(Key place) => S.GetKeyDownAt(place);

    /// <summary>The place of a key that went down this frame, or <see cref="Key.None"/> (a control waiting for the player's new key reads it).</summary>
    public static Key KeyWentDownAt() => S.KeyWentDownAt();

    /// <summary>The keyboard layout in use (a US one without a keyboard device that knows better).</summary>
    public static KeyMap Layout => S.Layout;

    /// <summary>True in the frame the key that types <paramref name="key"/> went down.</summary>
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);

    /// <summary>True in the frame the key went up.</summary>
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);

    /// <summary>True while the mouse button (0 primary, 1 secondary, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);

    /// <summary>True in the frame the mouse button went down.</summary>
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);

    /// <summary>True in the frame the mouse button went up.</summary>
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    /// <summary>True while the gamepad button is held.</summary>
    public static bool GetGamepadButton(GamepadButton button) => S.GetGamepadButton(button);

    /// <summary>True in the frame the gamepad button went down.</summary>
    public static bool GetGamepadButtonDown(GamepadButton button) => S.GetGamepadButtonDown(button);
}
