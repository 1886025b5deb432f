using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// The held state that devices report for one frame. Keys and buttons held by any device count as held; the
/// device polled last decides the pointer position; the stick reading with the larger deflection wins. A key is
/// reported twice: by what it types (<see cref="SetKey"/>) and by where it sits (<see cref="SetKeyAt"/>);
/// <see cref="SetPhysicalKey"/> does both through the device's <see cref="Layout"/>.
/// Positions are pixels from the window's lower-left corner, y up.
/// </summary>
public sealed class InputFeed
{
    /// <summary>Most fingers tracked at once.</summary>
    public const int MaxTouches = 10;

    internal readonly bool[] Keys = new bool[(int)Key.Count];
    internal readonly bool[] Places = new bool[(int)Key.Count];
    internal readonly bool[] MouseButtons = new bool[3];
    internal readonly bool[] PadButtons = new bool[(int)GamepadButton.Count];
    internal readonly int[] TouchIds = new int[MaxTouches];
    internal readonly Vector2[] TouchPositions = new Vector2[MaxTouches];
    internal int TouchCount;
    internal Vector2? MousePosition;
    internal Vector2 Stick;
    internal float Scroll;

    /// <summary>The keyboard layout of the device that reports keys (null: a US layout); the last one set wins.</summary>
    public KeyMap? Layout { get; set; }

    /// <summary>Reports a key as held by what it types (the key that types M).</summary>
    public void SetKey(Key key, bool held)
    {
        if (key > Key.None && key < Key.Count && held)
        {
            Keys[(int)key] = true;
        }
    }

    /// <summary>Reports a key as held by where it sits (named after what it types on a US keyboard).</summary>
    public void SetKeyAt(Key place, bool held)
    {
        if (place > Key.None && place < Key.Count && held)
        {
            Places[(int)place] = true;
        }
    }

    /// <summary>Reports the key at <paramref name="place"/> as held, both by its place and by what it types in <see cref="Layout"/>.</summary>
    public void SetPhysicalKey(Key place, bool held)
    {
        if (!held || place <= Key.None || place >= Key.Count)
        {
            return;
        }
        Places[(int)place] = true;
        SetKey(Layout is { } layout ? layout.Typed(place) : place, true);
    }

    /// <summary>Reports where the mouse pointer is.</summary>
    public void SetMousePosition(Vector2 position) => MousePosition = position;

    /// <summary>Reports a mouse button (0 primary, 1 secondary, 2 middle) as held.</summary>
    public void SetMouseButton(int button, bool held)
    {
        if (button is >= 0 and < 3 && held)
        {
            MouseButtons[button] = true;
        }
    }

    /// <summary>Reports a gamepad button as held.</summary>
    public void SetGamepadButton(GamepadButton button, bool held)
    {
        if (button > GamepadButton.None && button < GamepadButton.Count && held)
        {
            PadButtons[(int)button] = true;
        }
    }

    /// <summary>Reports mouse-wheel notches turned since the last frame (positive away from the user); reports add up.</summary>
    public void AddScroll(float notches)
    {
        if (float.IsFinite(notches))
        {
            Scroll += notches;
        }
    }

    /// <summary>Reports a finger of a touch screen held at a position.</summary>
    public void AddTouch(int fingerId, Vector2 position)
    {
        for (var i = 0; i < TouchCount; i++)
        {
            if (TouchIds[i] == fingerId)
            {
                TouchPositions[i] = position;
                return;
            }
        }
        if (TouchCount < MaxTouches)
        {
            TouchIds[TouchCount] = fingerId;
            TouchPositions[TouchCount] = position;
            TouchCount++;
        }
    }

    /// <summary>Reports the gamepad's left stick (x right, y up, each in [−1, 1]).</summary>
    public void SetStick(Vector2 value)
    {
        if (value.LengthSquared() > Stick.LengthSquared())
        {
            Stick = value;
        }
    }

    internal void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(Places);
        Layout = null;
        Array.Clear(MouseButtons);
        Array.Clear(PadButtons);
        Scroll = 0f;
        TouchCount = 0;
        MousePosition = null;
        Stick = Vector2.Zero;
    }
}
