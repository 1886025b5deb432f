namespace Tugtown.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Information.</summary>
    Info,

    /// <summary>Something unexpected that the code handled.</summary>
    Warning,

    /// <summary>Something went wrong.</summary>
    Error,
}

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The engine log: information, warning and error lines. Every line goes to log.txt in the data folder once
/// <see cref="OpenFile"/> has been called (bounded by rolling over to log.txt.1, see <see cref="LogFile"/>),
/// and to any capture (tests). The console shows only what a user must act on — the lines written with
/// <see cref="ForUser"/>, on standard error — unless <see cref="Verbose"/> asks for every line. In the file
/// and on the console a line (or a short group of lines) repeated many times in a row is written once and
/// followed by how often it came; captures, counters and <see cref="LineWritten"/> see every line.
/// </summary>
public static class Log
{
    private static readonly object _gate = new();
    private static LogFile? _file;
    private static List<LogEntry>? _capture;
    private static bool _dirty;
    // a line is put together in one kept buffer (some lines come every physics step)
    private static char[] _line = new char[256];
    private static readonly LineFolder _fileFolder = new(
        static line => _file?.WriteLine(Format(line.Level, line.Text)),
        static (period, repeats, _) => _file?.WriteLine(LineFolder.CountLine(period, repeats)));
    private static readonly LineFolder _consoleFolder = new(WriteConsole,
        static (period, repeats, first) => ConsoleOf(first).WriteLine(LineFolder.CountLine(period, repeats)));

    /// <summary>Write to the console at all (tests switch it off). On by default.</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Every line to the console too (<c>--verbose</c>): errors to standard error, the rest to standard output.</summary>
    public static bool Verbose { get; set; }

    /// <summary>The size at which log.txt rolls over to log.txt.1 (tests make it small).</summary>
    internal static long RollOverBytes { get; set; } = LogFile.RollOverBytes;

    /// <summary>Raised for every line (after it was written).</summary>
    public static event Action<LogEntry>? LineWritten;

    /// <summary>Number of error lines since start (or the last <see cref="ResetCounts"/>).</summary>
    public static int ErrorCount { get; private set; }

    /// <summary>Number of warning lines since start (or the last <see cref="ResetCounts"/>).</summary>
    public static int WarningCount { get; private set; }

    /// <summary>Writes an information line.</summary>
    public static void Info(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");

    /// <summary>Writes a warning line.</summary>
    public static void Warning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");

    /// <summary>Writes an error line.</summary>
    public static void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    /// <summary>Writes a line at the given level.</summary>
    public static void Write(LogLevel level, string message) => Write(level, message, forUser: false);

    /// <summary>
    /// Writes a line that the user must act on — a failure of our own (a file that cannot be written, a scene
    /// that cannot be built) or a warning they need: like any line in log.txt, and also on standard error as
    /// "tugtown: warning: …", whatever the console settings.
    /// </summary>
    public static void ForUser(LogLevel level, string message) => Write(level, message, forUser: true);

    private static void Write(LogLevel level, string message, bool forUser)
    {
        var entry = new LogEntry(level, message, Time.FrameCount);
        lock (_gate)
        {
            if (level == LogLevel.Error) { ErrorCount++; }
            if (level == LogLevel.Warning) { WarningCount++; }
            _capture?.Add(entry);
            if (ToConsole && (forUser || Verbose))
            {
                _consoleFolder.Add(new LineFolder.Line(level, message, forUser));
            }
            if (_file is not null)
            {
                _fileFolder.Add(new LineFolder.Line(level, message, false));
                _dirty = true;
            }
        }
        LineWritten?.Invoke(entry);
    }

    // lines for the user and errors go to standard error, the verbose rest to standard output
    private static TextWriter ConsoleOf(LineFolder.Line line) => line.ForUser || line.Level == LogLevel.Error ? Console.Error : Console.Out;

    private static void WriteConsole(LineFolder.Line line)
    {
        if (line.ForUser)
        {
            var words = line.Level switch
            {
                LogLevel.Warning => "tugtown: warning: ",
                LogLevel.Error => "tugtown: error: ",
                _ => "tugtown: ",
            };
            // the first line says it; a trace that follows stays in log.txt
            var end = line.Text.IndexOf('\n');
            Console.Error.WriteLine(end < 0 ? words + line.Text : words + line.Text[..end].TrimEnd() + " (the rest is in log.txt)");
            return;
        }
        ConsoleOf(line).WriteLine(Format(line.Level, line.Text));
    }

    // the line as it is written (under _gate: the buffer is shared)
    private static ReadOnlySpan<char> Format(LogLevel level, string message)
    {
        var prefix = level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "",
        };
        if (prefix.Length == 0)
        {
            return message;
        }
        var length = prefix.Length + message.Length;
        if (_line.Length < length)
        {
            _line = new char[Math.Max(length, _line.Length * 2)];
        }
        prefix.CopyTo(_line);
        message.CopyTo(_line.AsSpan(prefix.Length));
        return _line.AsSpan(0, length);
    }

    /// <summary>Starts keeping every line in memory; returns the list (tests read it).</summary>
    public static List<LogEntry> StartCapture()
    {
        lock (_gate)
        {
            _capture = new List<LogEntry>();
            return _capture;
        }
    }

    /// <summary>Stops keeping lines in memory.</summary>
    public static void StopCapture()
    {
        lock (_gate)
        {
            _capture = null;
        }
    }

    /// <summary>Sets the error and warning counters to 0.</summary>
    public static void ResetCounts()
    {
        lock (_gate)
        {
            ErrorCount = 0;
            WarningCount = 0;
        }
    }

    /// <summary>Appends lines to log.txt in <paramref name="folder"/> from now on.</summary>
    public static void OpenFile(string folder)
    {
        lock (_gate)
        {
            CloseFileLocked();
            _file = new LogFile(folder, RollOverBytes);
            _dirty = false;
        }
    }

    /// <summary>Writes buffered lines to log.txt (the frame loop calls this at the end of every frame).</summary>
    public static void Flush()
    {
        if (!_dirty)
        {
            return;
        }
        lock (_gate)
        {
            _file?.Flush();
            _dirty = false;
        }
    }

    /// <summary>Ends any run of repeats (writing its count) and closes log.txt.</summary>
    public static void CloseFile()
    {
        lock (_gate)
        {
            _consoleFolder.EndRun();
            CloseFileLocked();
        }
    }

    private static void CloseFileLocked()
    {
        _fileFolder.Reset();
        _file?.Dispose();
        _file = null;
    }
}
