using System.Runtime.InteropServices;

namespace Tugtown.Engine.Window;

/// <summary>
/// On Windows, whether the desktop takes a window before raylib asks for one: the window layer's start makes a
/// hidden helper window first, and when the desktop refuses it (a session whose desktop is not up yet, as right
/// after a Windows session starts) raylib goes on without the layer and crashes. A hidden 1×1 window of a class
/// of its own is made and destroyed here, a few times with a pause when refused; the window opens only once one
/// was made, else the start is refused with the reason.
/// </summary>
internal static unsafe partial class WindowsDesktopProbe
{
    private const string ClassName = "TugtownDesktopProbe";

    /// <summary>Null when the desktop takes a window (or this is not Windows), else why it does not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsWindows())
        {
            return null;
        }
        var instance = GetModuleHandleW(null);
        var user32 = NativeLibrary.Load("user32.dll");
        var defaultHandler = NativeLibrary.GetExport(user32, "DefWindowProcW");
        fixed (char* name = ClassName)
        {
            var windowClass = new WindowClass
            {
                Size = (uint)sizeof(WindowClass),
                Handler = defaultHandler,
                Instance = instance,
                ClassName = name,
            };
            var registered = RegisterClassExW(&windowClass) != 0;
            try
            {
                var error = 0;
                for (var attempt = 1; attempt <= DisplayProbe.Attempts; attempt++)
                {
                    var window = CreateWindowExW(0, name, name, 0, 0, 0, 1, 1, 0, 0, instance, 0);
                    if (window != 0)
                    {
                        DestroyWindow(window);
                        return null;
                    }
                    error = Marshal.GetLastPInvokeError();
                    Thread.Sleep(DisplayProbe.RetryPause);
                }
                return $"the desktop refused a window (Windows error {error})";
            }
            finally
            {
                if (registered)
                {
                    UnregisterClassW(name, instance);
                }
            }
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct WindowClass
    {
        public uint Size;
        public uint Style;
        public nint Handler;
        public int ClassExtra;
        public int WindowExtra;
        public nint Instance;
        public nint Icon;
        public nint Cursor;
        public nint Background;
        public char* MenuName;
        public char* ClassName;
        public nint SmallIcon;
    }

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint GetModuleHandleW(string? name);

    [LibraryImport("user32.dll")]
    private static partial ushort RegisterClassExW(WindowClass* windowClass);

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial nint CreateWindowExW(uint exStyle, char* className, char* title, uint style, int x, int y, int width, int height,
        nint parent, nint menu, nint instance, nint param);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool DestroyWindow(nint window);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool UnregisterClassW(char* className, nint instance);
}
