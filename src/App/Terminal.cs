using Tugtown.Engine;

namespace Tugtown.App;

/// <summary>
/// The command line's own output: the help, the version, the prefs command's answers and the one-line
/// problems that end a run. Everything else reaches the console through the log. A closed or full stream
/// never aborts the program: the write is dropped, and a command whose answer could not be written ends
/// with exit code 2 (<see cref="OutFailed"/>).
/// </summary>
internal static class Terminal
{
    // with the log, the one place that writes to the console
#pragma warning disable RS0030
    private static readonly GuardedWriter _out = new(Console.Out);
    private static readonly GuardedWriter _error = new(Console.Error);
#pragma warning restore RS0030

    /// <summary>Standard output: what was asked for.</summary>
    public static TextWriter Out => _out;

    /// <summary>Standard error: what went wrong.</summary>
    public static TextWriter Error => _error;

    /// <summary>True once a write to standard output failed: what was asked for did not arrive.</summary>
    public static bool OutFailed => _out.Failed;

    /// <summary>
    /// One line on standard error, after the program's name (on Windows, in a message box when there is
    /// nowhere it would show: the game was started from Explorer).
    /// </summary>
    public static void Problem(string line)
    {
        Error.WriteLine("tugtown: " + line);
        WindowsConsole.Show(line);
    }
}
