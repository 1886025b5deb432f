namespace Tugtown.App;

/// <summary>
/// The command line's own output: the help, the version, the prefs command's answers and the one-line
/// problems that end a run. Everything else reaches the console through the log.
/// </summary>
internal static class Terminal
{
    // with the log, the one place that writes to the console
#pragma warning disable RS0030
    /// <summary>Standard output: what was asked for.</summary>
    public static TextWriter Out => Console.Out;

    /// <summary>Standard error: what went wrong.</summary>
    public static TextWriter Error => Console.Error;
#pragma warning restore RS0030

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
