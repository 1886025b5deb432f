using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tugtown.Engine.Window;

/// <summary>
/// The window layer (GLFW) that raylib carries inside its own library, reached for the few things raylib does
/// not pass on: mouse-button events as they come (raylib keeps only the state at each frame, so a click
/// pressed and released between two frames is lost), the monitor's work area (the screen less its panels),
/// the character each key types in the keyboard layout in use, the X window (to name its class), and the window
/// layer's own start, whose failure raylib does not stop at.
/// The library keeps those functions out of its export table but lists them in its symbol table; they are
/// found there and placed by the offset of an exported function. It is also started here before raylib starts
/// it, so that a display that refuses the connection is an error and not a crash. Where that fails (another platform, a
/// stripped library) every address is zero and the window works as raylib gives it.
/// </summary>
internal static unsafe class GlfwInside
{
    private static bool _looked;
    private static nint _setMouseButtonCallback;
    private static nint _getMonitors;
    private static nint _getMonitorWorkarea;
    private static nint _getKeyName;
    private static nint _getKeyScancode;
    private static nint _getX11Display;
    private static nint _getX11Window;
    private static nint _init;
    // the window layer's error for a display it could not connect to
    private const int PlatformUnavailable = 0x0001000E;
    private static nint _getError;

    /// <summary>Why the functions were not found, or null when they were (or nobody has asked yet).</summary>
    public static string? Problem { get; private set; }

    /// <summary>
    /// Puts <paramref name="callback"/> in front of raylib's mouse-button handler of the open window; gives
    /// raylib's handler, which the new one must call on, or 0 when the handler cannot be set here.
    /// </summary>
    public static nint SetMouseButtonCallback(delegate* unmanaged[Cdecl]<nint, int, int, int, void> callback)
    {
        Look();
        var window = (nint)Raylib.GetWindowHandle();
        if (_setMouseButtonCallback == 0 || window == 0)
        {
            return 0;
        }
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)_setMouseButtonCallback;
        return set(window, (nint)callback);
    }

    /// <summary>Takes the handler back off (the window is closing): raylib's own handler is put back.</summary>
    public static void RestoreMouseButtonCallback(nint previous)
    {
        var window = (nint)Raylib.GetWindowHandle();
        if (_setMouseButtonCallback != 0 && window != 0 && previous != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, nint, nint>)_setMouseButtonCallback)(window, previous);
        }
    }

    /// <summary>The work area of monitor <paramref name="index"/> (screen pixels), or null where it cannot be read.</summary>
    public static (int X, int Y, int Width, int Height)? WorkArea(int index)
    {
        Look();
        if (_getMonitors == 0 || _getMonitorWorkarea == 0)
        {
            return null;
        }
        int count;
        var monitors = ((delegate* unmanaged[Cdecl]<int*, nint*>)_getMonitors)(&count);
        if (monitors == null || index < 0 || index >= count)
        {
            return null;
        }
        int x, y, w, h;
        ((delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)_getMonitorWorkarea)(monitors[index], &x, &y, &w, &h);
        return w > 0 && h > 0 ? (x, y, w, h) : null;
    }

    /// <summary>
    /// The first character that the key with window-layer code <paramref name="key"/> types in the keyboard layout
    /// in use (lower case as the layout gives it, without Shift), or '\0' for a key that types none or where it
    /// cannot be read. Allocates nothing.
    /// </summary>
    public static int KeyCharacter(int key)
    {
        Look();
        // a key this keyboard lacks has no scancode, and asking its name would be an error line of the window layer
        if (_getKeyName == 0 || _getKeyScancode == 0 || ((delegate* unmanaged[Cdecl]<int, int>)_getKeyScancode)(key) < 0)
        {
            return 0;
        }
        var name = ((delegate* unmanaged[Cdecl]<int, int, byte*>)_getKeyName)(key, 0);
        return name == null ? 0 : FirstCodepoint(name);
    }

    /// <summary>True when the layout's key characters can be read here.</summary>
    public static bool ReadsKeyCharacters
    {
        get
        {
            Look();
            return _getKeyName != 0;
        }
    }

    /// <summary>The X display and window of the open window, or zeros where it is not an X window.</summary>
    public static (nint Display, nuint Window) X11Window()
    {
        Look();
        var window = (nint)Raylib.GetWindowHandle();
        if (_getX11Display == 0 || _getX11Window == 0 || window == 0)
        {
            return (0, 0);
        }
        var display = ((delegate* unmanaged[Cdecl]<nint>)_getX11Display)();
        var x = ((delegate* unmanaged[Cdecl]<nint, nuint>)_getX11Window)(window);
        return display == 0 ? (0, 0) : (display, x);
    }

    // UTF-8 to one code point, for the short names the window layer gives
    private static int FirstCodepoint(byte* s)
    {
        int b = s[0];
        if (b < 0x80)
        {
            return b;
        }
        var (count, cp) = b >= 0xF0 ? (3, b & 0x07) : b >= 0xE0 ? (2, b & 0x0F) : b >= 0xC0 ? (1, b & 0x1F) : (0, 0);
        if (count == 0)
        {
            return 0;
        }
        for (var i = 1; i <= count; i++)
        {
            if ((s[i] & 0xC0) != 0x80)
            {
                return 0;
            }
            cp = (cp << 6) | (s[i] & 0x3F);
        }
        return cp;
    }

    /// <summary>
    /// Starts the window layer before raylib opens its window: raylib goes on after a failed start (the X display
    /// refused the connection, say) and then calls graphics functions it never loaded, which kills the process. Started
    /// here, raylib's own start finds it running and keeps the display connection made here. Gives why it could not
    /// start, or null when it did (or when the layer is not reachable here, and raylib starts it as before).
    /// </summary>
    public static string? StartWindowLayer()
    {
        Look();
        // only on an X11 session (no Wayland display named), where raylib's own start would choose X11 too
        if (_init == 0 || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }
        string? why = null;
        for (var attempt = 1; attempt <= DisplayProbe.Attempts; attempt++)
        {
            if (((delegate* unmanaged[Cdecl]<int>)_init)() != 0)
            {
                return null;
            }
            var code = 0;
            why = "the window layer could not start";
            if (_getError != 0)
            {
                byte* description = null;
                code = ((delegate* unmanaged[Cdecl]<byte**, int>)_getError)(&description);
                if (description != null)
                {
                    why = $"the window layer could not start: {Marshal.PtrToStringUTF8((nint)description)} (error {code})";
                }
            }
            // only a display that hung up is worth another try (see DisplayProbe); any other failure stays
            if (code != PlatformUnavailable)
            {
                break;
            }
            Thread.Sleep(DisplayProbe.RetryPause);
        }
        return why;
    }

    private static void Look()
    {
        if (_looked)
        {
            return;
        }
        _looked = true;
        try
        {
            Problem = Find();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            Problem = e.Message;
        }
        if (Problem is not null)
        {
            _setMouseButtonCallback = _getMonitors = _getMonitorWorkarea = _getKeyName = _getKeyScancode = _getX11Display = _getX11Window = _init = _getError = 0;
            Log.Info($"window: raylib's window layer is not reachable ({Problem}){(OperatingSystem.IsWindows() ? "" : "; clicks are read once per frame")}");
        }
    }

    private static string? Find()
    {
        if (!OperatingSystem.IsLinux() || !BitConverter.IsLittleEndian || nint.Size != 8)
        {
            return "only the 64-bit Linux library is read";
        }
        var path = LoadedLibrary();
        if (path is null)
        {
            return "libraylib.so is not among the loaded libraries";
        }
        var symbols = ElfSymbols.Read(path, ["InitWindow", "CloseWindow", "glfwSetMouseButtonCallback", "glfwGetMonitors", "glfwGetMonitorWorkarea",
            "glfwGetKeyName", "glfwGetKeyScancode", "glfwGetX11Display", "glfwGetX11Window", "glfwInit", "glfwGetError"]);
        var handle = NativeLibrary.Load(path);
        // the exported functions tell where the library was placed; two of them must agree
        if (!symbols.TryGetValue("InitWindow", out var init) || !symbols.TryGetValue("CloseWindow", out var close))
        {
            return "its symbol table lacks raylib's own functions";
        }
        var bias = NativeLibrary.GetExport(handle, "InitWindow") - (nint)init;
        if (NativeLibrary.GetExport(handle, "CloseWindow") - (nint)close != bias)
        {
            return "its symbol table does not match the loaded library";
        }
        if (!symbols.TryGetValue("glfwSetMouseButtonCallback", out var set)
            || !symbols.TryGetValue("glfwGetMonitors", out var monitors)
            || !symbols.TryGetValue("glfwGetMonitorWorkarea", out var area))
        {
            return "its symbol table lacks the window layer's functions";
        }
        _setMouseButtonCallback = bias + (nint)set;
        _getMonitors = bias + (nint)monitors;
        _getMonitorWorkarea = bias + (nint)area;
        // these are a bonus: without them keys go by their place and the window keeps the layer's class
        _getKeyName = symbols.TryGetValue("glfwGetKeyName", out var keyName) ? bias + (nint)keyName : 0;
        _getKeyScancode = symbols.TryGetValue("glfwGetKeyScancode", out var scancode) ? bias + (nint)scancode : 0;
        _getX11Display = symbols.TryGetValue("glfwGetX11Display", out var x11Display) ? bias + (nint)x11Display : 0;
        _getX11Window = symbols.TryGetValue("glfwGetX11Window", out var x11Window) ? bias + (nint)x11Window : 0;
        _init = symbols.TryGetValue("glfwInit", out var start) ? bias + (nint)start : 0;
        _getError = symbols.TryGetValue("glfwGetError", out var error) ? bias + (nint)error : 0;
        return null;
    }

    // the file behind the raylib that this process has loaded, from the process's own map of its memory
    private static string? LoadedLibrary()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at >= 0 && (line.EndsWith("/libraylib.so", StringComparison.Ordinal) || line.Contains("/libraylib.so.", StringComparison.Ordinal)))
            {
                return line[at..];
            }
        }
        return null;
    }

    /// <summary>Reads the function symbols of a 64-bit little-endian ELF file's symbol table.</summary>
    private static class ElfSymbols
    {
        private const uint SymbolTable = 2;
        private const int FunctionType = 2;

        public static Dictionary<string, ulong> Read(string path, string[] wanted)
        {
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            var file = File.ReadAllBytes(path);
            ReadOnlySpan<byte> f = file;
            if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
            {
                throw new IOException($"{path} is not a 64-bit little-endian ELF file");
            }
            var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
            var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
            var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
            if (sectionSize < 64 || sectionsAt <= 0 || sectionsAt + (long)sectionSize * sectionCount > f.Length)
            {
                throw new IOException($"{path}: the section table lies outside the file");
            }
            for (var i = 0; i < sectionCount; i++)
            {
                var s = f.Slice((int)(sectionsAt + i * sectionSize), sectionSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != SymbolTable)
                {
                    continue;
                }
                var (symbols, count, entry) = Section(f, s);
                var link = BinaryPrimitives.ReadUInt32LittleEndian(s[40..]);
                if (link >= sectionCount || entry < 24)
                {
                    continue;
                }
                var (strings, stringsSize, _) = Section(f, f.Slice((int)(sectionsAt + link * sectionSize), sectionSize));
                for (long k = 0; k < count; k++)
                {
                    var sym = f.Slice((int)(symbols + k * entry), 24);
                    if ((sym[4] & 0xF) != FunctionType)
                    {
                        continue;
                    }
                    var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                    var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                    if (value == 0 || nameAt >= stringsSize)
                    {
                        continue;
                    }
                    var rest = f.Slice((int)(strings + nameAt), (int)(stringsSize - nameAt));
                    var end = rest.IndexOf((byte)0);
                    var name = System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                    if (Array.IndexOf(wanted, name) >= 0)
                    {
                        found[name] = value;
                    }
                }
            }
            return found;
        }

        private static (long Offset, long Count, long Entry) Section(ReadOnlySpan<byte> f, ReadOnlySpan<byte> header)
        {
            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
            var entry = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[56..]);
            if (offset < 0 || size < 0 || offset + size > f.Length)
            {
                throw new IOException("a section lies outside the file");
            }
            return (offset, entry > 0 ? size / entry : size, entry);
        }
    }
}
