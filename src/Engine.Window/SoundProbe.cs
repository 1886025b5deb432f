using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tugtown.Engine.Window;

/// <summary>
/// Looks for a sound device before raylib's audio is started, and keeps the sound library's own complaints
/// off the console: where there is none, the game says so in one log line and runs silent.
/// </summary>
internal static class SoundProbe
{
    /// <summary>Why no sound can play here, or null when a device may be there.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any())
        {
            return null;
        }
        // a sound server may play for us without a device of our own (a desktop session, a container given its socket)
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return null;
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrWhiteSpace(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return null;
        }
        return "no sound device (no /dev/snd and no sound server)";
    }

    /// <summary>
    /// Gives the ALSA library (when it is there) an error printer that prints nothing: without one, a machine
    /// whose devices cannot open gets a screenful of its messages on standard error.
    /// </summary>
    public static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            return;
        }
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var export))
        {
            var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)export;
            _ = set(&Silent);
        }
    }

    // the printer takes further arguments for its format; they are left where they are, which is safe for the caller cleans up
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Silent(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
