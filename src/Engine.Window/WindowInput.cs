using System.Numerics;
using Raylib_cs;

namespace Tugtown.Engine.Window;

/// <summary>
/// Reads the window's keyboard, mouse, touch screen and first gamepad each frame, and sends the pause notice
/// when the window loses focus and the resume notice when it gets it back.
/// </summary>
internal sealed class WindowInput : IInputDevice
{
    private static readonly (Key Key, KeyboardKey Raylib)[] _keys = BuildKeys();
    private bool _focused = true;

    public void Poll(InputFeed feed)
    {
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Log.Info(focused ? "window focus back: resuming" : "window focus lost: pausing");
            Application.NotifyPause(!focused);
        }
        var height = Raylib.GetScreenHeight();
        for (var i = 0; i < _keys.Length; i++)
        {
            feed.SetKey(_keys[i].Key, Raylib.IsKeyDown(_keys[i].Raylib));
        }
        var mouse = Raylib.GetMousePosition();
        feed.SetMousePosition(new Vector2(mouse.X, height - mouse.Y));
        feed.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        feed.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        feed.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));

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
            feed.SetGamepadButton(GamepadButton.Start, Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.MiddleRight));
        }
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
