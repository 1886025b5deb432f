using System.Runtime.InteropServices;

namespace Tugtown.App;

/// <summary>
/// The Windows game is a program of the graphical subsystem, so a double-click in Explorer opens no console
/// window. Started from a terminal it takes its parent's console (<see cref="AttachToParent"/>), so the same
/// command line prints what it prints on Linux and Ctrl+C and closing the console reach it; streams that were
/// redirected (to a file or a pipe) stay where they were pointed. Where neither a console nor a redirected
/// stream takes what the game must say (a refused start), <see cref="Show"/> puts it in a message box.
/// </summary>
internal static partial class WindowsConsole
{
    private const uint AttachParentProcess = uint.MaxValue;
    private const int StdInput = -10;
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint FileTypeUnknown = 0;
    private const uint MbOk = 0x0;
    private const uint MbIconError = 0x10;
    private const uint MbSetForeground = 0x10000;

    // a fact of the process, set once at the start of Main
    private static volatile bool _noOutput;

    /// <summary>
    /// Takes the console of the program that started this one, where it has one, before anything is written.
    /// Called first in Main (the runtime reads the standard handles on its first write).
    /// </summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }
        var input = Usable(StdInput);
        var output = Usable(StdOutput);
        var error = Usable(StdError);
        if (AttachConsole(AttachParentProcess) != 0)
        {
            // the console takes over the standard handles; a redirection given by the parent holds over it
            Restore(StdInput, input);
            Restore(StdOutput, output);
            Restore(StdError, error);
        }
        _noOutput = Usable(StdError) == 0;
    }

    /// <summary>
    /// Shows <paramref name="line"/> in a message box when nothing would show it otherwise (started from
    /// Explorer, no console, no redirection); true when it did.
    /// </summary>
    public static bool Show(string line)
    {
        if (!OperatingSystem.IsWindows() || !_noOutput)
        {
            return false;
        }
        _ = MessageBoxW(0, line, "Tugtown", MbOk | MbIconError | MbSetForeground);
        return true;
    }

    private static nint Usable(int which)
    {
        var handle = GetStdHandle(which);
        return handle == 0 || handle == -1 || GetFileType(handle) == FileTypeUnknown ? 0 : handle;
    }

    private static void Restore(int which, nint handle)
    {
        if (handle != 0)
        {
            _ = SetStdHandle(which, handle);
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial int AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    private static partial int SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint owner, string text, string caption, uint type);
}
