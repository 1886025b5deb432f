using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tugtown.Engine.Window;

/// <summary>
/// What the desktop knows the window by: its icons (every PNG of a folder, each size as drawn, so the taskbar and
/// the window switcher pick the one that fits) and, on X, its class (WM_CLASS), which a menu entry names as its
/// StartupWMClass so that the running window is grouped with the entry. Set while the window is still hidden.
/// </summary>
internal static unsafe class WindowIdentity
{
    /// <summary>Gives the window the icons in <paramref name="folder"/>; a folder without any leaves the window as it is (with one log line).</summary>
    public static void SetIcons(string folder)
    {
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png") : [];
        Array.Sort(files, StringComparer.Ordinal);
        var images = new List<Raylib_cs.Image>();
        try
        {
            foreach (var file in files)
            {
                var image = Raylib.LoadImage(file);
                if (image.Width <= 0 || image.Height <= 0)
                {
                    Log.Warning($"window: the icon {file} could not be read");
                    continue;
                }
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }
            if (images.Count == 0)
            {
                Log.Warning($"window: no icon in {folder}; the desktop shows its own");
                return;
            }
            var array = images.ToArray();
            fixed (Raylib_cs.Image* p = array)
            {
                Raylib.SetWindowIcons(p, array.Length);
            }
        }
        finally
        {
            foreach (var image in images)
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    /// <summary>Names the window's class (both parts of WM_CLASS) on X; elsewhere it does nothing.</summary>
    public static void SetClass(string name)
    {
        var (display, window) = GlfwInside.X11Window();
        if (display == 0 || window == 0)
        {
            return;
        }
        var text = Marshal.StringToHGlobalAnsi(name);
        try
        {
            var hint = new ClassHint { Name = text, Class = text };
            XSetClassHint(display, window, ref hint);
            XFlush(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"window: its class cannot be named here ({e.Message})");
        }
        finally
        {
            Marshal.FreeHGlobal(text);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ClassHint
    {
        public nint Name;
        public nint Class;
    }

    [DllImport("libX11.so.6")]
    private static extern int XSetClassHint(nint display, nuint window, ref ClassHint hint);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);
}
