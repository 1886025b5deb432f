using Tugtown.Engine;
using Tugtown.Services;

namespace Tugtown.App;

// the end of a run: the report written, the recordings, store, journal and log closed, and the exit code that says
// how it went (an output that failed, writes the store lost, a signal); a fault on the way is kept in log.txt
internal sealed partial class GameRunner
{
    // a signal came before the data folder was opened: the report (when asked) is still written, and the
    // exit code is the signal's
    private int EndedDuringStart()
    {
        if (_options.Report is { } report && Report.TryWrite(report, _stats!) is { } problem)
        {
            ClosingProblem = $"--report {report}: could not be written ({problem})";
        }
        return ClosingProblem is null ? _signals!.ExitCode : Program.ExitBadCommandLine;
    }

    // the end of every run that opened the data folder: the pause notice and the report (when the run had
    // started), then the store (which may wait, bounded, for writes that still wait for it), the journal and
    // the log; a fault on the way is kept, and the rest is still closed
    private int Finish(RunStats stats, int code, bool started)
    {
        if (started)
        {
            Guarded(static () => Application.NotifyPause(true), ref code);
        }
        // a run that started writes its report; so does one that a signal ended during its start
        if (started || Stopping)
        {
            if (_options.Report is { } report)
            {
                string? problem = null;
                Guarded(() => problem = Report.TryWrite(report, stats), ref code);
                if (problem is not null)
                {
                    ClosingProblem ??= $"--report {report}: could not be written ({problem})";
                    Quietly(LogLevel.Error, ClosingProblem);
                }
            }
        }
        if (_signals is { Requested: true } signals && Log.FilePath is not null)
        {
            var report = _options.Report is null ? "no report asked for" : ClosingProblem is null ? "report written" : "the report could not be written";
            Log.Info($"Ended by {signals.Name} after frame {Time.FrameCount}: {report}, save closed");
        }
        _recording?.Dispose();
        if (_recording?.Problem is { } recording && code != Program.ExitFault)
        {
            // the recording stopped during the run (its line said so then); the run ends as an output that failed
            RecordingFailed = recording;
        }
        // the recording's end line says how many frames the run had
        _inputRecording?.Dispose();
        var lost = PlayerPrefs.Close();
        EventJournal.Close();
        Log.CloseFile();
        if (code == Program.ExitFault)
        {
            return code;
        }
        if (lost > 0)
        {
            // the store has said so in its line
            return Program.ExitSaveInUse;
        }
        if (ClosingProblem is not null || RecordingFailed is not null)
        {
            return Program.ExitBadCommandLine;
        }
        return _signals is { Requested: true } s ? s.ExitCode : code;
    }

    private void Guarded(Action step, ref int code)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            KeepTrace(e);
            if (Fault is null)
            {
                Fault = e;
                FaultLog = Log.FilePath;
            }
            code = Program.ExitFault;
        }
    }

    // the whole trace goes to log.txt; the console gets one line (from Program)
    private static void KeepTrace(Exception e) => Quietly(LogLevel.Error, "Internal fault: " + e);

    // a line for log.txt only: Program puts its own one line on the console
    private static void Quietly(LogLevel level, string line)
    {
        var console = Log.ToConsole;
        Log.ToConsole = false;
        Log.Write(level, line);
        Log.ToConsole = console;
    }
}
