using System.Runtime.InteropServices;

namespace Tugtown.Engine.Window;

/// <summary>
/// Checks that a window can open before raylib is asked to open one: raylib goes on after a failed start
/// of its window layer and then crashes, so a missing or unreachable X display must be caught first.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Why no window can open here, or null when one can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return "no display: DISPLAY is not set";
        }
        try
        {
            var x = XOpenDisplay(display);
            if (x == IntPtr.Zero)
            {
                return $"no display: X display '{display}' cannot be opened";
            }
            _ = XCloseDisplay(x);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"no display: the X library cannot be loaded ({e.Message})";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
