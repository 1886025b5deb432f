using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tugtown.Engine.Window;

/// <summary>
/// On Windows raylib's library exports only raylib's own functions, so the window layer's mouse-button callback
/// cannot be reached there (see <see cref="GlfwInside"/>). The presses and releases are taken from the window's
/// message handler instead: a handler is put in front of the window layer's, sees every button message as it
/// comes and hands each one on, so that a click pressed and released between two frames (a touchpad's tap) is
/// not lost.
/// </summary>
internal static unsafe partial class WindowsMouseButtons
{
    private const int WindowProcedure = -4;
    private const uint LeftDown = 0x0201;
    private const uint LeftUp = 0x0202;
    private const uint RightDown = 0x0204;
    private const uint RightUp = 0x0205;
    private const uint MiddleDown = 0x0207;
    private const uint MiddleUp = 0x0208;

    // the window layer's handler, which every message is handed on to (kept until it is put back)
    private static nint _previous;

    /// <summary>
    /// The button (0 left, 1 right, 2 middle) and whether it went down, for a button message; null for any other.
    /// </summary>
    public static (int Button, bool Down)? Change(uint message) => message switch
    {
        LeftDown => (0, true),
        LeftUp => (0, false),
        RightDown => (1, true),
        RightUp => (1, false),
        MiddleDown => (2, true),
        MiddleUp => (2, false),
        _ => null,
    };

    /// <summary>
    /// Puts <paramref name="handler"/> in front of the open window's message handler; gives the handler it must
    /// hand every message on to, or 0 when it cannot be set (not Windows, no window).
    /// </summary>
    public static nint Hook(delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint> handler)
    {
        if (!OperatingSystem.IsWindows() || nint.Size != 8)
        {
            return 0;
        }
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0 || _previous != 0)
        {
            return 0;
        }
        _previous = SetWindowLongPtrW(window, WindowProcedure, (nint)handler);
        return _previous;
    }

    /// <summary>Puts the window layer's handler back (the window is closing).</summary>
    public static void Unhook(nint previous)
    {
        var window = (nint)Raylib.GetWindowHandle();
        if (OperatingSystem.IsWindows() && window != 0 && previous != 0 && previous == _previous)
        {
            SetWindowLongPtrW(window, WindowProcedure, previous);
            _previous = 0;
        }
    }

    /// <summary>Hands a message on to the window layer's handler.</summary>
    public static nint HandOn(nint window, uint message, nint wParam, nint lParam) =>
        CallWindowProcW(_previous, window, message, wParam, lParam);

    [LibraryImport("user32.dll")]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nint wParam, nint lParam);
}
