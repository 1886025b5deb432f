using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// The held state that devices report for one frame. Keys and buttons held by any device count as held; the
/// device polled last decides the pointer position; the stick reading with the larger deflection wins. A key is
/// reported twice: by what it types (<see cref="SetKey"/>) and by where it sits (<see cref="SetKeyAt"/>);
/// <see cref="SetPhysicalKey"/> does both through the device's <see cref="Layout"/>.
/// Positions are pixels from the window's lower-left corner, y up. The window also reports here what happened to it
/// (its focus, its size, a switch to or from the whole screen), so that everything from outside that a frame takes
/// passes this one place, where a recording takes it down and a replay gives it back.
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
    internal bool? Focused;
    internal int ScreenWidth;
    internal int ScreenHeight;
    internal int FullScreenSwitches;
    private KeyMap? _layout;

    /// <summary>The keyboard layout of the device that reports keys (null: a US layout); the last one set wins.</summary>
    public KeyMap? Layout
    {
        get => _layout;
        set => _layout = value;
    }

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

    /// <summary>Reports whether the window has the keyboard's focus (losing it pauses the game).</summary>
    public void SetFocused(bool focused) => Focused = focused;

    /// <summary>Reports the size of the window's drawing surface, in pixels.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width > 0 && height > 0)
        {
            ScreenWidth = width;
            ScreenHeight = height;
        }
    }

    /// <summary>Reports that the player asked to switch between the window and the whole screen (F11, Alt+Enter).</summary>
    public void SwitchFullScreen() => FullScreenSwitches++;

    // the same report as another feed's, field by field (a recording writes a frame only when its report changed)
    internal bool SameAs(InputFeed o)
    {
        if (TouchCount != o.TouchCount || MousePosition != o.MousePosition || Stick != o.Stick || Scroll != o.Scroll
            || Focused != o.Focused || ScreenWidth != o.ScreenWidth || ScreenHeight != o.ScreenHeight || FullScreenSwitches != o.FullScreenSwitches
            || !Keys.AsSpan().SequenceEqual(o.Keys) || !Places.AsSpan().SequenceEqual(o.Places) || !MouseButtons.AsSpan().SequenceEqual(o.MouseButtons)
            || !PadButtons.AsSpan().SequenceEqual(o.PadButtons))
        {
            return false;
        }
        for (var i = 0; i < TouchCount; i++)
        {
            if (TouchIds[i] != o.TouchIds[i] || TouchPositions[i] != o.TouchPositions[i])
            {
                return false;
            }
        }
        return true;
    }

    // the layout goes by reference: a recording writes it when it changes (KeyMap.Version), not as part of the report
    internal void CopyTo(InputFeed o)
    {
        Array.Copy(Keys, o.Keys, Keys.Length);
        Array.Copy(Places, o.Places, Places.Length);
        o._layout = _layout;
        Array.Copy(MouseButtons, o.MouseButtons, MouseButtons.Length);
        Array.Copy(PadButtons, o.PadButtons, PadButtons.Length);
        Array.Copy(TouchIds, o.TouchIds, TouchCount);
        Array.Copy(TouchPositions, o.TouchPositions, TouchCount);
        o.TouchCount = TouchCount;
        o.MousePosition = MousePosition;
        o.Stick = Stick;
        o.Scroll = Scroll;
        o.Focused = Focused;
        o.ScreenWidth = ScreenWidth;
        o.ScreenHeight = ScreenHeight;
        o.FullScreenSwitches = FullScreenSwitches;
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
        Focused = null;
        ScreenWidth = 0;
        ScreenHeight = 0;
        FullScreenSwitches = 0;
    }
}
