using System.Runtime.InteropServices;

namespace Tugtown.Engine.Window;

/// <summary>
/// Checks that a window can open before raylib is asked to open one: raylib goes on after a failed start
/// of its window layer and then crashes, so a missing or unreachable X display must be caught first.
/// A display that is there may still hang up on a new connection now and then when a busy machine lets its server
/// fall behind (seen with virtual displays under load): such a connection is tried again a few times.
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
            for (var attempt = 1; ; attempt++)
            {
                var x = XOpenDisplay(display);
                if (x != IntPtr.Zero)
                {
                    _ = XCloseDisplay(x);
                    return null;
                }
                // nothing serves that display (no socket, or nobody behind it): no use trying again
                var errno = Marshal.GetLastPInvokeError();
                if (errno is NoSuchFile or ConnectionRefused || attempt >= Attempts)
                {
                    return $"no display: X display '{display}' cannot be opened";
                }
                Thread.Sleep(RetryPause);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"no display: the X library cannot be loaded ({e.Message})";
        }
    }

    /// <summary>How often a display that hangs up is tried before it counts as unreachable.</summary>
    public const int Attempts = 5;

    /// <summary>The pause between two tries.</summary>
    public static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(200);

    private const int NoSuchFile = 2;
    private const int ConnectionRefused = 111;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
