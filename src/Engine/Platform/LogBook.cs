// the log is what writes to the console
#pragma warning disable RS0030

namespace Tugtown.Engine;

/// <summary>
/// The log of one run; the static <see cref="Log"/> writes to that of the current world, and says what goes where.
/// A fresh start within the run ("start over") hands it on to the next world.
/// </summary>
internal sealed class LogBook : IDisposable
{
    private readonly object _gate = new();
    private RollingFile? _file;
    private List<LogEntry>? _capture;
    private bool _dirty;
    private long _stampSecond = -1;
    private readonly char[] _stampSeconds = new char[19];
    private readonly char[] _stampOffset = new char[6];
    // the file stopped taking lines (they are kept for it)
    private bool _stalled;
    // lines written before the file opens, kept for it (see HoldLinesForFile)
    private List<LineFolder.Line>? _held;
    // a line is put together in one kept buffer (some lines come every physics step)
    private char[] _line = new char[256];
    private readonly LineFolder _fileFolder;
    private readonly LineFolder _consoleFolder;

    public LogBook()
    {
        _fileFolder = new(
            line => KeepInFile(Format(line.Level, line.Text, stamped: true)),
            (period, repeats, _) => KeepInFile(Format(LogLevel.Info, LineFolder.CountLine(period, repeats), stamped: true)));
        _consoleFolder = new(WriteConsole,
            (period, repeats, first) => ConsoleOf(first).WriteLine(LineFolder.CountLine(period, repeats)));
    }

    /// <summary>Where this run's console lines for standard output go: the process's, unless a test gives its own.</summary>
    public TextWriter? StandardOutput { get; set; }

    /// <summary>Where this run's console lines for standard error go: the process's, unless a test gives its own.</summary>
    public TextWriter? StandardError { get; set; }

    // a closed or full console never stops the run: such a write is dropped; the guards stay open when the book is
    // disposed, since a line after log.txt closed still goes to the console
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2213:Disposable fields should be disposed",
        Justification = "a guard over the process's console: lines after the file closed still use it")]
    private readonly GuardedWriter _stdout = new(Console.Out);
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2213:Disposable fields should be disposed",
        Justification = "a guard over the process's console: lines after the file closed still use it")]
    private readonly GuardedWriter _stderr = new(Console.Error);

    private TextWriter Out => StandardOutput ?? _stdout;

    private TextWriter Err => StandardError ?? _stderr;

    /// <summary>Write to the console at all (tests switch it off). On by default.</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>Every line to the console too (<c>--verbose</c>): errors to standard error, the rest to standard output.</summary>
    public bool Verbose { get; set; }

    /// <summary>The size at which log.txt rolls over to log.txt.1 (tests make it small).</summary>
    internal long RollOverBytes { get; set; } = RollingFile.DefaultBytes;

    /// <summary>Raised for every line (after it was written).</summary>
    public event Action<LogEntry>? LineWritten;

    /// <summary>Number of error lines since start (or the last <see cref="ResetCounts"/>).</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Number of warning lines since start (or the last <see cref="ResetCounts"/>).</summary>
    public int WarningCount { get; private set; }

    /// <summary>Writes an information line.</summary>
    public void Info(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");

    /// <summary>Writes a warning line.</summary>
    public void Warning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");

    /// <summary>Writes an error line.</summary>
    public void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    /// <summary>Writes a line at the given level.</summary>
    public void Write(LogLevel level, string message) => Write(level, message, forUser: false);

    /// <summary>
    /// Writes a line that the user must act on — a failure of our own (a file that cannot be written, a scene
    /// that cannot be built) or a warning they need: like any line in log.txt, and also on standard error as
    /// "tugtown: warning: …", whatever the console settings.
    /// </summary>
    public void ForUser(LogLevel level, string message) => Write(level, message, forUser: true);

    public void Write(LogLevel level, string message, bool forUser)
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
            else if (_held is { Count: < 1024 } held)
            {
                held.Add(new LineFolder.Line(level, message, false));
            }
        }
        LineWritten?.Invoke(entry);
    }

    private void KeepInFile(ReadOnlySpan<char> line)
    {
        try
        {
            _file?.KeepLine(line);
        }
        catch (IOException e)
        {
            Stalled(e);
        }
    }

    // lines for the user and errors go to standard error, the verbose rest to standard output
    private TextWriter ConsoleOf(LineFolder.Line line) => line.ForUser || line.Level == LogLevel.Error ? Err : Out;

    private void WriteConsole(LineFolder.Line line)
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
            Err.WriteLine(end < 0 ? words + line.Text : words + line.Text[..end].TrimEnd() + " (the rest is in log.txt)");
            return;
        }
        ConsoleOf(line).WriteLine(Format(line.Level, line.Text, stamped: false));
    }

    // the line as it is written (under _gate: the buffer is shared): in the file after its time (ISO 8601, local,
    // with the offset) and its level; on the console after its level, warnings and errors only
    private ReadOnlySpan<char> Format(LogLevel level, string message, bool stamped)
    {
        var tag = level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => stamped ? "[info] " : "",
        };
        if (!stamped && tag.Length == 0)
        {
            return message;
        }
        const int stampLength = 30;
        var length = (stamped ? stampLength : 0) + tag.Length + message.Length;
        if (_line.Length < length)
        {
            _line = new char[Math.Max(length, _line.Length * 2)];
        }
        var at = 0;
        if (stamped)
        {
            at = Stamp(_line);
        }
        tag.CopyTo(_line.AsSpan(at));
        at += tag.Length;
        message.CopyTo(_line.AsSpan(at));
        return _line.AsSpan(0, at + message.Length);
    }

    // the time a line begins with: the date, the time to the second and the offset are made once a second,
    // the milliseconds for every line (lines come every frame)
    private int Stamp(Span<char> into)
    {
        var utc = DateTime.UtcNow;
        var second = utc.Ticks / TimeSpan.TicksPerSecond;
        if (second != _stampSecond)
        {
            _stampSecond = second;
            var local = new DateTimeOffset(utc).ToOffset(TimeZoneInfo.Local.GetUtcOffset(utc));
            local.TryFormat(_stampSeconds, out _, "yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
            local.TryFormat(_stampOffset, out _, "zzz", System.Globalization.CultureInfo.InvariantCulture);
        }
        _stampSeconds.CopyTo(into);
        var ms = (int)(utc.Ticks % TimeSpan.TicksPerSecond / TimeSpan.TicksPerMillisecond);
        into[19] = '.';
        into[20] = (char)('0' + ms / 100);
        into[21] = (char)('0' + ms / 10 % 10);
        into[22] = (char)('0' + ms % 10);
        _stampOffset.CopyTo(into[23..]);
        into[29] = ' ';
        return 30;
    }

    /// <summary>Starts keeping every line in memory; returns the list (tests read it).</summary>
    public List<LogEntry> StartCapture()
    {
        lock (_gate)
        {
            _capture = new List<LogEntry>();
            return _capture;
        }
    }

    /// <summary>Stops keeping lines in memory.</summary>
    public void StopCapture()
    {
        lock (_gate)
        {
            _capture = null;
        }
    }

    /// <summary>Sets the error and warning counters to 0.</summary>
    public void ResetCounts()
    {
        lock (_gate)
        {
            ErrorCount = 0;
            WarningCount = 0;
        }
    }


    /// <summary>The open log file, or null.</summary>
    public string? FilePath => _file?.Path;

    /// <summary>
    /// Appends lines to log.txt in <paramref name="folder"/> from now on. The file is opened for appending
    /// (O_APPEND), so lines from anyone else who appends to it are never torn or overwritten, and never through
    /// a link. Throws <see cref="IOException"/> when the file cannot be opened.
    /// </summary>
    public void OpenFile(string folder)
    {
        lock (_gate)
        {
            CloseFileLocked();
            _file = RollingFile.Open(Path.Combine(folder, Log.FileName), RollOverBytes);
            _dirty = false;
            if (_held is { } held)
            {
                _held = null;
                foreach (var line in held)
                {
                    _fileFolder.Add(line);
                }
                _dirty = held.Count > 0;
            }
        }
    }

    /// <summary>
    /// Keeps the lines written from now until <see cref="OpenFile"/> and writes them first into the file: the
    /// start of a run decides whether it can go on before it opens anything in the data folder.
    /// </summary>
    public void HoldLinesForFile()
    {
        lock (_gate)
        {
            _held ??= new List<LineFolder.Line>();
        }
    }

    /// <summary>Writes buffered lines to log.txt (the frame loop calls this at the end of every frame).</summary>
    public void Flush()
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
                if (_stalled && _file is not null)
                {
                    _stalled = false;
                    if (ToConsole)
                    {
                        Err.WriteLine("tugtown: the log file takes lines again; what was kept meanwhile is in it");
                    }
                }
            }
            catch (IOException e)
            {
                // kept, and tried again at the next frame's end
                _dirty = true;
                Stalled(e);
            }
        }
    }

    /// <summary>Ends any run of repeats (writing its count) and closes log.txt.</summary>
    public void CloseFile()
    {
        lock (_gate)
        {
            _consoleFolder.EndRun();
            CloseFileLocked();
        }
    }

    /// <summary>Closes log.txt, as <see cref="CloseFile"/> does: the file is the one thing the book holds.</summary>
    public void Dispose() => CloseFile();

    private void CloseFileLocked()
    {
        _fileFolder.Reset();
        try
        {
            _file?.Dispose();
        }
        catch (IOException e)
        {
            if (ToConsole)
            {
                Err.WriteLine($"tugtown: error: the last lines of the log could not be written ({e.Message})");
            }
        }
        _file = null;
        _stalled = false;
    }

    // a log file that stops taking lines (a full disk) keeps them in memory (bounded) and is tried again at the
    // end of every frame; the console says so once, and once more when the file takes them again
    private void Stalled(IOException e)
    {
        if (_stalled)
        {
            return;
        }
        _stalled = true;
        if (ToConsole)
        {
            Err.WriteLine($"tugtown: error: the log file cannot be written just now ({e.Message}); its lines are kept and written once it takes them again");
        }
    }
}
