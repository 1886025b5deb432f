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
/// The engine log: information, warning and error lines. Lines go to the console (unless switched off),
/// to log.txt in the data folder once <see cref="OpenFile"/> has been called, and to any capture (tests).
/// </summary>
public static class Log
{
    private static readonly object _gate = new();
    private static AppendOnlyFile? _file;
    private static List<LogEntry>? _capture;
    private static bool _dirty;
    // lines written before the file opens, kept for it (see HoldLinesForFile)
    private static List<string>? _held;
    // a line is put together in one kept buffer (some lines come every physics step)
    private static char[] _line = new char[256];

    /// <summary>Write lines to standard output (errors to standard error). On by default.</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Lowest level written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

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
    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, Time.FrameCount);
        lock (_gate)
        {
            if (level == LogLevel.Error) { ErrorCount++; }
            if (level == LogLevel.Warning) { WarningCount++; }
            _capture?.Add(entry);
            var toConsole = ToConsole && level >= ConsoleLevel;
            if (toConsole || _file is not null || _held is not null)
            {
                var line = Format(entry);
                if (toConsole)
                {
                    var w = level == LogLevel.Error ? Console.Error : Console.Out;
                    w.WriteLine(line);
                }
                if (_file is not null)
                {
                    try
                    {
                        _file.KeepLine(line);
                    }
                    catch (IOException e)
                    {
                        LoseFile(e);
                    }
                    _dirty = true;
                }
                else if (_held is { Count: < 1024 } held)
                {
                    held.Add(line.ToString());
                }
            }
        }
        LineWritten?.Invoke(entry);
    }

    // the line as it is written (under _gate: the buffer is shared)
    private static ReadOnlySpan<char> Format(LogEntry e)
    {
        var prefix = e.Level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "",
        };
        if (prefix.Length == 0)
        {
            return e.Message;
        }
        var length = prefix.Length + e.Message.Length;
        if (_line.Length < length)
        {
            _line = new char[Math.Max(length, _line.Length * 2)];
        }
        prefix.CopyTo(_line);
        e.Message.CopyTo(_line.AsSpan(prefix.Length));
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

    /// <summary>The name of the log file in the data folder.</summary>
    public const string FileName = "log.txt";

    /// <summary>The open log file, or null.</summary>
    public static string? FilePath => _file?.Path;

    /// <summary>
    /// Appends lines to log.txt in <paramref name="folder"/> from now on. The file is opened for appending
    /// (O_APPEND), so lines from anyone else who appends to it are never torn or overwritten. Throws
    /// <see cref="IOException"/> when the file cannot be opened.
    /// </summary>
    public static void OpenFile(string folder)
    {
        lock (_gate)
        {
            CloseFileLocked();
            Directory.CreateDirectory(folder);
            // lines are kept and written at the end of every frame (and on close) in one append, so a busy
            // frame costs one write and each write holds whole lines
            _file = AppendOnlyFile.Open(Path.Combine(folder, FileName));
            _dirty = false;
            if (_held is { } held)
            {
                _held = null;
                foreach (var line in held)
                {
                    _file.KeepLine(line);
                }
                _dirty = held.Count > 0;
            }
        }
    }

    /// <summary>
    /// Keeps the lines written from now until <see cref="OpenFile"/> and writes them first into the file: the
    /// start of a run decides whether it can go on before it opens anything in the data folder.
    /// </summary>
    public static void HoldLinesForFile()
    {
        lock (_gate)
        {
            _held ??= new List<string>();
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
            _dirty = false;
            try
            {
                _file?.Flush();
            }
            catch (IOException e)
            {
                LoseFile(e);
            }
        }
    }

    /// <summary>Closes log.txt.</summary>
    public static void CloseFile()
    {
        lock (_gate)
        {
            CloseFileLocked();
        }
    }

    private static void CloseFileLocked()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException e)
        {
            LoseFile(e);
        }
        _file = null;
    }

    // a log file that stops taking lines (a full disk) is given up with one line; the game goes on
    private static void LoseFile(IOException e)
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // the same fault again; the file is closed all the same
        }
        if (ToConsole)
        {
            Console.Error.WriteLine($"[error] the log file can no longer be written ({e.Message}); lines go to the console only");
        }
    }
}
