namespace Tugtown.App;

/// <summary>
/// The rules a Windows path must keep to be usable by the game: no character that Windows refuses in a name,
/// no name that Windows takes as a device (CON, NUL, COM1 and the like, with any extension), no path into the
/// device namespace, and no path longer than Windows programs' common limit (260 characters with the end),
/// which the save's and the window's native libraries keep to. Drive letters, backslashes, forward slashes,
/// spaces and any letters are all fine.
/// </summary>
internal static class WindowsPaths
{
    /// <summary>The longest whole path, in UTF-16 characters, without its terminator.</summary>
    public const int MaxPath = 259;

    /// <summary>The longest name in a path, in UTF-16 characters.</summary>
    public const int MaxName = 255;

    private static readonly char[] _refused = ['<', '>', ':', '"', '|', '?', '*'];

    private static readonly string[] _devices = ["CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$"];

    /// <summary>
    /// Why the full path <paramref name="full"/> cannot be used (with <paramref name="reserve"/> characters
    /// more for the names the game adds under it, plus a separator), or null when it can.
    /// </summary>
    public static string? Problem(string full, int reserve)
    {
        var root = Path.GetPathRoot(full) ?? "";
        if (root.StartsWith(@"\\.\", StringComparison.Ordinal) || root.StartsWith(@"\\?\GLOBALROOT", StringComparison.OrdinalIgnoreCase))
        {
            return $"{root} is a device path, not a folder or a file";
        }
        var length = full.Length + (reserve > 0 ? 1 + reserve : 0);
        if (length > MaxPath)
        {
            return $"the path is too long ({length} characters with the game's file names; at most {MaxPath} on Windows)";
        }
        foreach (var name in full[root.Length..].Split(['\\', '/'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (name.Length > MaxName)
            {
                return $"the name {name[..24]}… is too long ({name.Length} characters; at most {MaxName})";
            }
            if (name.IndexOfAny(_refused) is var at and >= 0 || (at = FirstControl(name)) >= 0)
            {
                return $"the name '{name}' has a character Windows does not allow in names ('{Shown(name[at])}')";
            }
            if (IsDevice(name))
            {
                return $"'{name}' is the name of a device on Windows, not of a file";
            }
        }
        return null;
    }

    // CON, CON.txt, "NUL .json", COM1 to COM9 and LPT1 to LPT9 (also with the superscript digits Windows takes)
    private static bool IsDevice(string name)
    {
        var dot = name.IndexOf('.');
        var stem = (dot < 0 ? name : name[..dot]).TrimEnd(' ');
        if (Array.Exists(_devices, d => stem.Equals(d, StringComparison.OrdinalIgnoreCase)))
        {
            return true;
        }
        return stem.Length == 4
            && (stem.StartsWith("COM", StringComparison.OrdinalIgnoreCase) || stem.StartsWith("LPT", StringComparison.OrdinalIgnoreCase))
            && (stem[3] is >= '1' and <= '9' || stem[3] is '¹' or '²' or '³');
    }

    private static int FirstControl(string name)
    {
        for (var i = 0; i < name.Length; i++)
        {
            if (name[i] < ' ')
            {
                return i;
            }
        }
        return -1;
    }

    private static string Shown(char c) => c < ' ' ? $"\\x{(int)c:x2}" : c.ToString();
}
