// the log is what writes to the console
#pragma warning disable RS0030

namespace Tugtown.Engine;

/// <summary>
/// The engine log, that of the current world: information, warning and error lines. Every line goes to log.txt in
/// the data folder once <see cref="OpenFile"/> has been called (bounded by rolling over to log.txt.1, see
/// <see cref="RollingFile"/>), and to any capture (tests). The console shows only what a user must act on — the lines
/// written with <see cref="ForUser"/>, on standard error — unless <see cref="Verbose"/> asks for every line. In the
/// file and on the console a line (or a short group of lines) repeated many times in a row is written once and
/// followed by how often it came; captures, counters and <see cref="LineWritten"/> see every line.
/// </summary>
public static class Log
{
    private static LogBook S => World.Current.LogBook;

    /// <summary>Write to the console at all (tests switch it off). On by default.</summary>
    public static bool ToConsole
    {
        get => S.ToConsole;
        set => S.ToConsole = value;
    }

    /// <summary>Every line to the console too (<c>--verbose</c>): errors to standard error, the rest to standard output.</summary>
    public static bool Verbose
    {
        get => S.Verbose;
        set => S.Verbose = value;
    }

    /// <summary>The size at which log.txt rolls over to log.txt.1 (tests make it small).</summary>
    internal static long RollOverBytes
    {
        get => S.RollOverBytes;
        set => S.RollOverBytes = value;
    }

    /// <summary>Raised for every line (after it was written).</summary>
    public static event Action<LogEntry>? LineWritten
    {
        add => S.LineWritten += value;
        remove => S.LineWritten -= value;
    }

    /// <summary>Number of error lines since start (or the last <see cref="ResetCounts"/>).</summary>
    public static int ErrorCount => S.ErrorCount;

    /// <summary>Number of warning lines since start (or the last <see cref="ResetCounts"/>).</summary>
    public static int WarningCount => S.WarningCount;

    /// <summary>Writes an information line.</summary>
    public static void Info(object? message) => S.Write(LogLevel.Info, message?.ToString() ?? "Null", forUser: false);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(object? message) => S.Write(LogLevel.Warning, message?.ToString() ?? "Null", forUser: false);

    /// <summary>Writes an error line.</summary>
    public static void Error(object? message) => S.Write(LogLevel.Error, message?.ToString() ?? "Null", forUser: false);

    /// <summary>Writes a line at the given level.</summary>
    public static void Write(LogLevel level, string message) => S.Write(level, message, forUser: false);

    /// <summary>
    /// Writes a line that the user must act on — a failure of our own (a file that cannot be written, a scene
    /// that cannot be built) or a warning they need: like any line in log.txt, and also on standard error as
    /// "tugtown: warning: …", whatever the console settings.
    /// </summary>
    public static void ForUser(LogLevel level, string message) => S.Write(level, message, forUser: true);

    /// <summary>Starts keeping every line in memory; returns the list (tests read it).</summary>
    public static List<LogEntry> StartCapture() => S.StartCapture();

    /// <summary>Stops keeping lines in memory.</summary>
    public static void StopCapture() => S.StopCapture();

    /// <summary>Sets the error and warning counters to 0.</summary>
    public static void ResetCounts() => S.ResetCounts();

    /// <summary>The name of the log file in the data folder.</summary>
    public const string FileName = "log.txt";

    /// <summary>The open log file, or null.</summary>
    public static string? FilePath => S.FilePath;

    /// <summary>
    /// Appends lines to log.txt in <paramref name="folder"/> from now on. The file is opened for appending
    /// (O_APPEND), so lines from anyone else who appends to it are never torn or overwritten. Throws
    /// <see cref="IOException"/> when the file cannot be opened.
    /// </summary>
    public static void OpenFile(string folder) => S.OpenFile(folder);

    /// <summary>
    /// Keeps the lines written from now until <see cref="OpenFile"/> and writes them first into the file: the
    /// start of a run decides whether it can go on before it opens anything in the data folder.
    /// </summary>
    public static void HoldLinesForFile() => S.HoldLinesForFile();

    /// <summary>Writes buffered lines to log.txt (the frame loop calls this at the end of every frame).</summary>
    public static void Flush() => S.Flush();

    /// <summary>Ends any run of repeats (writing its count) and closes log.txt.</summary>
    public static void CloseFile() => S.CloseFile();
}
