/*
 * Decides whether window tests can run by trying the display and OpenGL for real, and turns a
 * failure into the test's skip reason. The constructor reads a result that Probe works out once
 * per process, so all tests with the attribute share one answer. Probe goes from the cheapest
 * check to the dearest: platform, DISPLAY, X connection, GLX version, visual, then a GL context. A
 * null result means nothing was found missing.
 */
using System.Runtime.InteropServices;

namespace Tugtown.Tests.Engine.Window;

/// <summary>
/// A test that needs a window: skipped, with the reason, where there is no display or no OpenGL
/// (<c>.ci/run</c> gives the tests a display through xvfb-run).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Lazy, so the probe with its retries is paid for once, however many tests carry the
    /// attribute.
    /// </summary>
    private static readonly Lazy<string?> _missing = new(Probe);

    public WindowFactAttribute()
    {
        if (_missing.Value is { } reason)
        {
            Skip = reason;
        }
    }

    private static string? Probe()
    {
        // The checks below use X11 and GLX, so elsewhere nothing is probed and the tests are not
        // skipped.
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return "no display: DISPLAY is not set (run the tests under xvfb-run -a)";
        }
        try
        {
            // a busy virtual display may hang up on a connection now and then: a few tries before the case is skipped
            var x = XOpenDisplay(null);
            // Up to five tries in all with 200 ms between them, so a dead display costs about 0.8
            // s of waiting.
            for (var attempt = 1; x == IntPtr.Zero && attempt < 5; attempt++)
            {
                Thread.Sleep(200);
                x = XOpenDisplay(null);
            }
            if (x == IntPtr.Zero)
            {
                return $"no display: X display '{display}' cannot be opened";
            }
            try
            {
                if (!GlXQueryVersion(x, out var major, out var minor))
                {
                    return $"no OpenGL: display '{display}' has no GLX";
                }
                // GLX 1.3 is the lowest accepted: 1.2 is refused, 1.4 passes.
                if (major < 1 || (major == 1 && minor < 3))
                {
                    return $"no OpenGL: GLX {major}.{minor} is too old";
                }
                // GLX_RGBA, GLX_DOUBLEBUFFER, GLX_DEPTH_SIZE 24, end
                int[] attributes = [4, 5, 12, 24, 0];
                var visual = GlXChooseVisual(x, XDefaultScreen(x), attributes);
                if (visual == IntPtr.Zero)
                {
                    return $"no OpenGL: display '{display}' offers no double-buffered RGBA visual with depth";
                }
                var context = GlXCreateContext(x, visual, IntPtr.Zero, true);
                // The visual is ours to free and is not needed once the context call has returned,
                // whether or not that call succeeded.
                XFree(visual);
                if (context == IntPtr.Zero)
                {
                    return $"no OpenGL: a GL context cannot be made on display '{display}'";
                }
                GlXDestroyContext(x, context);
                return null;
            }
            finally
            {
                // Runs on each return above, so a failed check does not leave the connection open.
                XCloseDisplay(x);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing libX11 or libGL shows up only at the first call into it, so it is caught
            // here and becomes a skip reason.
            return $"no OpenGL: {e.Message}";
        }
    }

    /// <summary>
    /// A null name makes Xlib take the display from the DISPLAY variable.
    /// </summary>
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libGL.so.1", EntryPoint = "glXChooseVisual")]
    private static extern IntPtr GlXChooseVisual(IntPtr display, int screen, int[] attributes);

    [DllImport("libGL.so.1", EntryPoint = "glXCreateContext")]
    private static extern IntPtr GlXCreateContext(IntPtr display, IntPtr visual, IntPtr share, bool direct);

    [DllImport("libGL.so.1", EntryPoint = "glXDestroyContext")]
    private static extern void GlXDestroyContext(IntPtr display, IntPtr context);

    /// <summary>
    /// The default marshalling of bool is four bytes, which matches the C int that Xlib uses for
    /// Bool.
    /// </summary>
    [DllImport("libGL.so.1", EntryPoint = "glXQueryVersion")]
    private static extern bool GlXQueryVersion(IntPtr display, out int major, out int minor);
}
