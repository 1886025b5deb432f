using System.Runtime.InteropServices;

namespace Tugtown.Engine.Window;

/// <summary>
/// On Windows, what a key types in the keyboard layout in use, asked of Windows itself (the window layer's key
/// names are not reachable in raylib's Windows library, see <see cref="GlfwInside"/>): the key's place becomes
/// its scan code, the layout turns that into its virtual key and the character it types without Shift.
/// </summary>
internal static partial class WindowsKeyNames
{
    private const uint ScanCodeToVirtualKey = 3;
    private const uint VirtualKeyToCharacter = 2;
    // the flag Windows sets on a dead key's character (one that waits for the next key, as ^ on a French keyboard)
    private const uint DeadKey = 0x80000000;
    // the window layer's code of the key left of Z on keyboards that have one (its "world 2" key)
    private const int World2 = 162;

    /// <summary>
    /// The character the key with the window layer's code <paramref name="key"/> types, in lower case, or 0 for a
    /// key that types none, one Windows has no scan code for here, or where this is not Windows.
    /// </summary>
    public static int Character(int key)
    {
        if (!OperatingSystem.IsWindows() || ScanCode(key) is not (> 0 and var scanCode))
        {
            return 0;
        }
        var virtualKey = MapVirtualKeyW(scanCode, ScanCodeToVirtualKey);
        if (virtualKey == 0)
        {
            return 0;
        }
        var typed = MapVirtualKeyW(virtualKey, VirtualKeyToCharacter) & ~DeadKey;
        return typed is 0 or > 0xFFFF ? 0 : char.ToLowerInvariant((char)typed);
    }

    /// <summary>
    /// The scan code (set 1, as Windows gives it) of the key at the place the window layer's code names, for the
    /// keys that type something; 0 for the others.
    /// </summary>
    public static uint ScanCode(int key) => key switch
    {
        >= '1' and <= '9' => (uint)(0x02 + key - '1'),
        '0' => 0x0B,
        '-' => 0x0C,
        '=' => 0x0D,
        '[' => 0x1A,
        ']' => 0x1B,
        ';' => 0x27,
        '\'' => 0x28,
        '`' => 0x29,
        '\\' => 0x2B,
        ',' => 0x33,
        '.' => 0x34,
        '/' => 0x35,
        World2 => 0x56,
        >= 'A' and <= 'Z' => Letters[key - 'A'],
        _ => 0,
    };

    // A to Z by their places on the three letter rows
    private static ReadOnlySpan<byte> Letters =>
    [
        0x1E, 0x30, 0x2E, 0x20, 0x12, 0x21, 0x22, 0x23, 0x17, 0x24, 0x25, 0x26, 0x32,
        0x31, 0x18, 0x19, 0x10, 0x13, 0x1F, 0x14, 0x16, 0x2F, 0x11, 0x2D, 0x15, 0x2C,
    ];

    [LibraryImport("user32.dll")]
    private static partial uint MapVirtualKeyW(uint code, uint mapType);
}
