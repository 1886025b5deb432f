using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tugtown.Engine.Window;

/// <summary>
/// Reads the window's keyboard, mouse, wheel, touch screen and first gamepad each frame, and reports the window's
/// focus and size and F11 or Alt+Enter (a switch between the window and the whole screen) with them, which the input
/// state turns into the pause notice and a change of <see cref="Screen.FullScreen"/>. Mouse buttons and keys come
/// as events (a click pressed and released between two frames still shows: the press in one frame, the
/// release in the next), played through an <see cref="InputEventQueue"/>.
/// </summary>
internal sealed unsafe class WindowInput : IInputDevice, IDisposable
{
    private const int RaylibKeyCodes = 400;
    private static readonly (Key Key, KeyboardKey Raylib)[] _keys = BuildKeys();
    private static readonly (GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] _padButtons =
    [
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown), (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft), (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight), (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
    ];

    // the window whose mouse-button events the native handler queues (one window per process)
    private static WindowInput? _hooked;

    private readonly InputEventQueue _queue = new();
    private readonly bool[] _rayKeysDown = new bool[_keys.Length];
    private readonly bool[] _pressedThisFrame = new bool[RaylibKeyCodes];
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
        feed.SetFocused(Raylib.IsWindowFocused());
        var height = Raylib.GetScreenHeight();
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
        if (Raylib.IsGamepadAvailable(0))
        {
            var x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            var y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            feed.SetStick(RestZone(new Vector2(x, -y)));
            foreach (var (button, raylib) in _padButtons)
            {
                feed.SetGamepadButton(button, Raylib.IsGamepadButtonDown(0, raylib));
            }
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(_hooked, this))
        {
            GlfwInside.RestoreMouseButtonCallback(_raylibHandler);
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
        _raylibHandler = GlfwInside.SetMouseButtonCallback(&OnMouseButton);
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
        ]);
        return list.ToArray();
    }
}
