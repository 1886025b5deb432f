using System.Numerics;

namespace Tugtown.Engine;

/// <summary>This frame's input of one world (the <see cref="Input"/> reads that of the current world).</summary>
internal sealed class InputState
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _keysBefore = new bool[(int)Key.Count];
    private readonly bool[] _places = new bool[(int)Key.Count];
    private readonly bool[] _placesBefore = new bool[(int)Key.Count];
    private readonly KeyMap _usLayout = KeyMap.UnitedStates();
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsBefore = new bool[3];
    private readonly bool[] _pad = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padBefore = new bool[(int)GamepadButton.Count];
    private readonly Touch[] _touches = new Touch[InputFeed.MaxTouches * 2];
    private readonly Touch[] _touchesBefore = new Touch[InputFeed.MaxTouches * 2];
    private int _touchCount;
    private int _touchCountBefore;

    public InputState() => Layout = _usLayout;

    /// <summary>Fingers down now, plus those that went up this frame (phase Ended).</summary>
    public int TouchCount => _touchCount;

    /// <summary>Where the mouse pointer is (it stays where it was last seen).</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>The gamepad's left stick: x right, y up, each in [−1, 1].</summary>
    public Vector2 GamepadLeftStick { get; private set; }

    /// <summary>Mouse-wheel notches turned this frame: positive away from the user, negative towards.</summary>
    public float MouseScrollDelta { get; private set; }

    /// <summary>True when this frame's input holds a key, button, finger or stick, turned the wheel or moved the pointer.</summary>
    public bool AnyActivity { get; private set; }

    /// <summary>The kind of device the player used last (a key or button going down, the pointer moving or pressing, the stick leaving its rest).</summary>
    public InputKind LastDevice { get; private set; }

    /// <summary>True while any key or mouse button is held.</summary>
    public bool AnyKey
    {
        get
        {
            for (var i = 1; i < _keys.Length; i++)
            {
                if (_keys[i] || _places[i])
                {
                    return true;
                }
            }
            return _buttons[0] || _buttons[1] || _buttons[2];
        }
    }

    /// <summary>The touch at <paramref name="index"/> (0 to <see cref="TouchCount"/> − 1).</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} of {_touchCount}");
        }
        return _touches[index];
    }

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => InRange(key) && _keys[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => InRange(key) && _keys[(int)key] && !_keysBefore[(int)key];

    /// <summary>True in the frame the key went up.</summary>
    public bool GetKeyUp(Key key) => InRange(key) && !_keys[(int)key] && _keysBefore[(int)key];

    /// <summary>True while the key at <paramref name="place"/> is held, whatever it types.</summary>
    public bool GetKeyAt(Key place) => InRange(place) && _places[(int)place];

    /// <summary>True in the frame the key at <paramref name="place"/> went down.</summary>
    public bool GetKeyDownAt(Key place) => InRange(place) && _places[(int)place] && !_placesBefore[(int)place];

    /// <summary>The place of a key that went down this frame (the first in <see cref="Key"/> order), or <see cref="Key.None"/>.</summary>
    public Key KeyWentDownAt()
    {
        for (var i = 1; i < _places.Length; i++)
        {
            if (_places[i] && !_placesBefore[i])
            {
                return (Key)i;
            }
        }
        return Key.None;
    }

    /// <summary>The keyboard layout in use: that of the device that reports keys, else a US one.</summary>
    public KeyMap Layout { get; private set; }

    /// <summary>True while the mouse button (0 primary, 1 secondary, 2 middle) is held.</summary>
    public bool GetMouseButton(int button) => button is >= 0 and < 3 && _buttons[button];

    /// <summary>True in the frame the mouse button went down.</summary>
    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && _buttons[button] && !_buttonsBefore[button];

    /// <summary>True in the frame the mouse button went up.</summary>
    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !_buttons[button] && _buttonsBefore[button];

    /// <summary>True while the gamepad button is held.</summary>
    public bool GetGamepadButton(GamepadButton button) => InRange(button) && _pad[(int)button];

    /// <summary>True in the frame the gamepad button went down.</summary>
    public bool GetGamepadButtonDown(GamepadButton button) => InRange(button) && _pad[(int)button] && !_padBefore[(int)button];

    /// <summary>
    /// Takes the devices' report of this frame: a finger not reported any more ends (keeping its last
    /// position); with no touch screen fingers reported the held primary button is finger 0.
    /// </summary>
    public void Apply(InputFeed feed)
    {
        var pointerBefore = MousePosition;
        var stickBefore = GamepadLeftStick;
        Array.Copy(_keys, _keysBefore, _keys.Length);
        Array.Copy(feed.Keys, _keys, _keys.Length);
        Array.Copy(_places, _placesBefore, _places.Length);
        Array.Copy(feed.Places, _places, _places.Length);
        Layout = feed.Layout ?? _usLayout;
        Array.Copy(_buttons, _buttonsBefore, _buttons.Length);
        Array.Copy(feed.MouseButtons, _buttons, _buttons.Length);
        Array.Copy(_pad, _padBefore, _pad.Length);
        Array.Copy(feed.PadButtons, _pad, _pad.Length);
        MouseScrollDelta = feed.Scroll;
        if (feed.MousePosition is { } mouse)
        {
            MousePosition = mouse;
        }
        var stick = feed.Stick;
        if (stick.LengthSquared() > 1f)
        {
            stick = Vector2.Normalize(stick);
        }
        GamepadLeftStick = stick;
        AnyActivity = MousePosition != pointerBefore || MouseScrollDelta != 0f || stick != Vector2.Zero || feed.TouchCount > 0
            || Array.IndexOf(_keys, true) >= 0 || Array.IndexOf(_places, true) >= 0 || Array.IndexOf(_buttons, true) >= 0 || Array.IndexOf(_pad, true) >= 0;
        if (AnyActivity)
        {
            NoteDevice(pointerBefore, stickBefore, feed.TouchCount);
        }

        Array.Copy(_touches, _touchesBefore, _touchCount);
        _touchCountBefore = _touchCount;
        _touchCount = 0;
        if (feed.TouchCount > 0)
        {
            for (var i = 0; i < feed.TouchCount; i++)
            {
                AddHeld(feed.TouchIds[i], feed.TouchPositions[i]);
            }
        }
        else if (_buttons[0])
        {
            AddHeld(0, MousePosition);
        }
        for (var i = 0; i < _touchCountBefore; i++)
        {
            var before = _touchesBefore[i];
            if (before.Phase != TouchPhase.Ended && IndexOf(before.FingerId) < 0)
            {
                // the mouse's finger lifts where the pointer is now; a touch screen's where it was last seen
                var at = before.FingerId == 0 && feed.TouchCount == 0 ? MousePosition : before.Position;
                _touches[_touchCount++] = new Touch(before.FingerId, at, at - before.Position, TouchPhase.Ended);
            }
        }
    }

    // a press beats a movement: a key going down while the pointer drifts is the keyboard's
    private void NoteDevice(Vector2 pointerBefore, Vector2 stickBefore, int touches)
    {
        const float pushed = 0.25f;
        if (WentDown(_places, _placesBefore))
        {
            LastDevice = InputKind.Keyboard;
        }
        else if (WentDown(_pad, _padBefore) || (GamepadLeftStick.LengthSquared() > pushed && stickBefore.LengthSquared() <= pushed))
        {
            LastDevice = InputKind.Gamepad;
        }
        else if (WentDown(_buttons, _buttonsBefore) || touches > 0 || MouseScrollDelta != 0f || MousePosition != pointerBefore)
        {
            LastDevice = InputKind.Pointer;
        }
    }

    private static bool WentDown(bool[] now, bool[] before)
    {
        for (var i = 0; i < now.Length; i++)
        {
            if (now[i] && !before[i])
            {
                return true;
            }
        }
        return false;
    }

    private void AddHeld(int fingerId, Vector2 position)
    {
        var phase = TouchPhase.Began;
        var delta = Vector2.Zero;
        for (var i = 0; i < _touchCountBefore; i++)
        {
            var before = _touchesBefore[i];
            if (before.FingerId == fingerId && before.Phase != TouchPhase.Ended)
            {
                delta = position - before.Position;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                break;
            }
        }
        _touches[_touchCount++] = new Touch(fingerId, position, delta, phase);
    }

    private int IndexOf(int fingerId)
    {
        for (var i = 0; i < _touchCount; i++)
        {
            if (_touches[i].FingerId == fingerId)
            {
                return i;
            }
        }
        return -1;
    }

    private bool InRange(Key key) => key > Key.None && key < Key.Count;

    private bool InRange(GamepadButton button) => button > GamepadButton.None && button < GamepadButton.Count;
}
