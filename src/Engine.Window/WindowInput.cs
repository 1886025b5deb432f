using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tugtown.Engine.Window;

/// <summary>
/// Reads the window's keyboard, mouse, wheel, touch screen and gamepads each frame, and reports the window's
/// focus and size and F11 or Alt+Enter (a switch between the window and the whole screen) with them, which the input
/// state turns into the pause notice and a change of <see cref="Screen.FullScreen"/>. Mouse buttons and keys come
/// as events (a click pressed and released between two frames still shows: the press in one frame, the
/// release in the next), played through an <see cref="InputEventQueue"/>. Keys are reported by their place
/// and, through the layout the window layer reads (<see cref="KeyMap"/>), by what they type. Of the gamepads
/// plugged in (also one plugged in during play) the one last used drives the game.
/// </summary>
internal sealed unsafe class WindowInput : IInputDevice, IDisposable
{
    private const int RaylibKeyCodes = 400;
    // the key beside the left Shift of a European keyboard, which raylib's list of keys leaves out
    private const KeyboardKey World2 = (KeyboardKey)162;
    // how often the layout is read again (the player may switch it during play), in frames
    private const int LayoutEvery = 15;
    private const int Pads = 4;
    private static readonly (Key Key, KeyboardKey Raylib)[] _keys = BuildKeys();
    private static readonly (GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] _padButtons =
    [
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown), (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft), (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight), (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.LeftTrigger, Raylib_cs.GamepadButton.LeftTrigger2), (GamepadButton.RightTrigger, Raylib_cs.GamepadButton.RightTrigger2),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb), (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
    ];

    // the window whose mouse-button events the native handler queues (one window per process)
    private static WindowInput? _hooked;

    private readonly InputEventQueue _queue = new();
    private readonly bool[] _rayKeysDown = new bool[_keys.Length];
    private readonly bool[] _pressedThisFrame = new bool[RaylibKeyCodes];
    private readonly KeyMap _layout = KeyMap.UnitedStates();
    private readonly Func<Key, int> _characterOf = CharacterOf;
    private readonly bool[] _padSeen = new bool[Pads];
    private int _pad = -1;
    private int _polls;
    private bool _focusedBefore = true;
    private bool _hookTried;
    private nint _raylibHandler;

    /// <summary>True when clicks come as events (false: they are read once per frame, as raylib keeps them).</summary>
    public bool ClicksAsEvents => _raylibHandler != 0;


    public void Poll(InputFeed feed)
    {
        if (!_hookTried)
        {
            _hookTried = true;
            Hook();
        }
        var focused = Raylib.IsWindowFocused();
        feed.SetFocused(focused);
        var height = Raylib.GetScreenHeight();
        if (_polls++ % LayoutEvery == 0 || focused != _focusedBefore)
        {
            _layout.Refill(_characterOf);
        }
        _focusedBefore = focused;
        feed.Layout = _layout;
        feed.SetScreenSize(Raylib.GetScreenWidth(), height);
        if (ReadKeys())
        {
            feed.SwitchFullScreen();
        }
        var mouse = Raylib.GetMousePosition();
        feed.SetMousePosition(new Vector2(mouse.X, height - mouse.Y));
        if (!ClicksAsEvents)
        {
            feed.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
            feed.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
            feed.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        }
        // the queue comes after the pointer: a click played this frame says where it was pressed
        _queue.Play(feed);
        feed.AddScroll(Raylib.GetMouseWheelMove());

        // on the desktop raylib reports the held mouse as one touch point; only more than one is a touch screen
        var touches = Raylib.GetTouchPointCount();
        if (touches > 1)
        {
            for (var i = 0; i < touches && i < InputFeed.MaxTouches; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                feed.AddTouch(Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
            }
        }
        ReadPads(feed);
    }

    // every pad plugged in is looked at; the last one that did something drives the game
    private void ReadPads(InputFeed feed)
    {
        for (var i = 0; i < Pads; i++)
        {
            var available = Raylib.IsGamepadAvailable(i);
            if (available != _padSeen[i])
            {
                _padSeen[i] = available;
                Log.Info(available ? $"gamepad {i} plugged in: {PadName(i)}" : $"gamepad {i} unplugged");
                if (!available && _pad == i)
                {
                    _pad = -1;
                }
            }
            if (available && i != _pad && (_pad < 0 || Used(i)))
            {
                _pad = i;
                Log.Info($"gamepad {i} drives the game: {PadName(i)}");
            }
        }
        if (_pad < 0)
        {
            return;
        }
        feed.SetStick(Stick(_pad));
        foreach (var (button, raylib) in _padButtons)
        {
            feed.SetGamepadButton(button, Raylib.IsGamepadButtonDown(_pad, raylib));
        }
        // triggers are axes (at rest -1, pulled 1) on most pads; pulled past half way they count as pressed
        feed.SetGamepadButton(GamepadButton.LeftTrigger, Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftTrigger) > 0f);
        feed.SetGamepadButton(GamepadButton.RightTrigger, Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.RightTrigger) > 0f);
    }

    private static bool Used(int pad)
    {
        if (Stick(pad) != Vector2.Zero)
        {
            return true;
        }
        foreach (var (_, raylib) in _padButtons)
        {
            if (Raylib.IsGamepadButtonDown(pad, raylib))
            {
                return true;
            }
        }
        return false;
    }

    private static Vector2 Stick(int pad) =>
        RestZone(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));

    private static string PadName(int pad)
    {
        var name = Raylib.GetGamepadName_(pad);
        return string.IsNullOrWhiteSpace(name) ? "(no name)" : name;
    }

    // the layout's character of a key, by its window-layer code (raylib's codes are the window layer's)
    private static int CharacterOf(Key place)
    {
        var raylib = RaylibCode(place);
        return raylib == KeyboardKey.Null ? 0
            : OperatingSystem.IsWindows() ? WindowsKeyNames.Character((int)raylib) : GlfwInside.KeyCharacter((int)raylib);
    }

    private static KeyboardKey RaylibCode(Key place)
    {
        foreach (var (key, raylib) in _keys)
        {
            if (key == place)
            {
                return raylib;
            }
        }
        return KeyboardKey.Null;
    }

    public void Dispose()
    {
        if (ReferenceEquals(_hooked, this))
        {
            if (OperatingSystem.IsWindows())
            {
                WindowsMouseButtons.Unhook(_raylibHandler);
            }
            else
            {
                GlfwInside.RestoreMouseButtonCallback(_raylibHandler);
            }
            _hooked = null;
            _raylibHandler = 0;
        }
    }

    private void Hook()
    {
        if (_hooked is not null)
        {
            return;
        }
        _hooked = this;
        _raylibHandler = OperatingSystem.IsWindows() ? WindowsMouseButtons.Hook(&OnWindowMessage) : GlfwInside.SetMouseButtonCallback(&OnMouseButton);
        if (_raylibHandler == 0)
        {
            _hooked = null;
        }
    }

    // runs inside raylib's event polling, before raylib's own handler, for every press and release
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        var self = _hooked;
        try
        {
            if (self is not null && button is >= 0 and < 3)
            {
                var at = Raylib.GetMousePosition();
                self._queue.ButtonChange(button, action != 0, new Vector2(at.X, Raylib.GetScreenHeight() - at.Y));
            }
        }
        catch (Exception e)
        {
            Log.Error($"window: a mouse event could not be queued: {e.Message}");
        }
        if (self is not null && self._raylibHandler != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)self._raylibHandler)(window, button, action, mods);
        }
    }

    // on Windows: runs for every message of the window, before the window layer's own handler
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint OnWindowMessage(nint window, uint message, nint wParam, nint lParam)
    {
        var self = _hooked;
        if (self is not null && WindowsMouseButtons.Change(message) is var (button, down))
        {
            try
            {
                var at = Raylib.GetMousePosition();
                self._queue.ButtonChange(button, down, new Vector2(at.X, Raylib.GetScreenHeight() - at.Y));
            }
            catch (Exception e)
            {
                Log.Error($"window: a mouse event could not be queued: {e.Message}");
            }
        }
        return WindowsMouseButtons.HandOn(window, message, wParam, lParam);
    }

    // raylib queues the keys pressed since the last frame; a key pressed and let go in between is down in
    // that queue but up now, and becomes a press and a release. True when F11 or Alt+Enter asked for the other screen
    private bool ReadKeys()
    {
        Array.Clear(_pressedThisFrame);
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            if (code is > 0 and < RaylibKeyCodes)
            {
                _pressedThisFrame[code] = true;
            }
        }
        for (var i = 0; i < _keys.Length; i++)
        {
            var (key, raylib) = _keys[i];
            var down = Raylib.IsKeyDown(raylib);
            var was = _rayKeysDown[i];
            if ((int)raylib < RaylibKeyCodes && _pressedThisFrame[(int)raylib])
            {
                if (was)
                {
                    _queue.KeyChange(key, false);
                }
                _queue.KeyChange(key, true);
                if (!down)
                {
                    _queue.KeyChange(key, false);
                }
            }
            else if (down != was)
            {
                _queue.KeyChange(key, down);
            }
            _rayKeysDown[i] = down;
        }
        // F11 or Alt+Enter: the whole screen or the window (the window draws the change)
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        return _pressedThisFrame[(int)KeyboardKey.F11] || (alt && (_pressedThisFrame[(int)KeyboardKey.Enter] || _pressedThisFrame[(int)KeyboardKey.KpEnter]));
    }

    // a stick at rest reads a little off centre; that must not walk the player
    private static Vector2 RestZone(Vector2 v)
    {
        const float rest = 0.15f;
        var length = v.Length();
        if (length <= rest || float.IsNaN(length))
        {
            return Vector2.Zero;
        }
        return v / length * (Math.Min(1f, length) - rest) / (1f - rest);
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            list.Add((k, KeyboardKey.A + (k - Key.A)));
        }
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
        {
            list.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        }
        for (var k = Key.F1; k <= Key.F12; k++)
        {
            list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }
        list.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Grave, KeyboardKey.Grave), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.IntlBackslash, World2),
        ]);
        return list.ToArray();
    }
}
