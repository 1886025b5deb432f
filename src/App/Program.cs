using Tugtown.Engine;

namespace Tugtown.App;

/// <summary>The executable <c>tugtown</c>.</summary>
internal static class Program
{
    public const int ExitDone = 0;
    public const int ExitGoalMissed = 1;
    public const int ExitBadCommandLine = 2;
    public const int ExitBadData = 3;
    public const int ExitSaveInUse = 4;
    public const int ExitFault = 70;

    public static int Main(string[] args)
    {
        // on Windows: the terminal's console, if it was started from one, before anything is written
        WindowsConsole.AttachToParent();
        // before anything writes to the console or the runtime opens more of its own files
        StandardStreams.Check();
        // the signals that end a run are taken from the first moment: one that comes during the start still
        // writes the report and ends with its own code
        using var signals = new ShutdownSignals();
        // a fault on any other thread ends the process as one on the main thread would: one line, exit 70, and
        // the trace in the run's log
        GameRunner? runner = null;
        World? commandWorld = null;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => EndOnFault(runner?.World ?? commandWorld, e.ExceptionObject as Exception);
        try
        {
            // a command runs in a world of the program's own, on the machine's clock; a game's run begins its own
            // (GameRunner), and so does check-data
            if (args is ["prefs" or "help" or "stats", ..])
            {
                commandWorld = World.Begin(new SystemClock());
            }
            if (args.Length > 0 && args[0] == "prefs")
            {
                return Answered(PrefsCommand.Run(args.Skip(1).ToArray(), Terminal.Out, Terminal.Error, signals));
            }
            if (args.Length > 0 && args[0] == "help")
            {
                return Help(args);
            }
            if (args.Length > 0 && args[0] == "check-data")
            {
                return CheckDataCommand.Run(args.Skip(1).ToArray(), Terminal.Out);
            }
            if (args.Length > 0 && args[0] == "stats")
            {
                return StatsCommand.Run(args.Skip(1).ToArray(), Terminal.Out);
            }
            var options = CommandLine.Parse(args);
            if (options.Help)
            {
                Terminal.Out.Write(CommandLine.Help);
                return Answered(ExitDone);
            }
            if (options.Version)
            {
                commandWorld = World.Begin(new SystemClock());
                // the executable carries the package's name
                Terminal.Out.WriteLine(typeof(Program).Assembly.GetName().Name + " " + Application.Version);
                return Answered(ExitDone);
            }
            runner = new GameRunner(options, signals);
            using var run = runner;
            var code = runner.Run();
            if (runner.Fault is { } fault)
            {
                Terminal.Problem(FaultLine(fault, runner.FaultLog));
            }
            else if (runner.ClosingProblem is { } problem)
            {
                Terminal.Problem(problem);
            }
            return code;
        }
        catch (UsageException e)
        {
            Terminal.Problem(e.Message);
            return ExitBadCommandLine;
        }
        catch (DataFileException e)
        {
            Terminal.Problem("bad data: " + e.Message);
            return ExitBadData;
        }
        catch (SaveInUseException e)
        {
            Terminal.Problem(e.Message);
            return ExitSaveInUse;
        }
        catch (SaveUnusableException e)
        {
            Terminal.Problem(e.Message);
            return ExitBadCommandLine;
        }
        catch (OperationCanceledException) when (signals.Requested)
        {
            Terminal.Problem($"ended by {signals.Name}; nothing was changed");
            return signals.ExitCode;
        }
        catch (Exception e)
        {
            Terminal.Problem(FaultLine(e, null));
            return ExitFault;
        }
    }

    // `tugtown help` and `tugtown help prefs`
    private static int Help(string[] args)
    {
        switch (args.Length)
        {
            case 1:
                Terminal.Out.Write(CommandLine.Help);
                return Answered(ExitDone);
            case 2 when args[1] == "prefs":
                Terminal.Out.Write(PrefsCommand.Help);
                return Answered(ExitDone);
            default:
                throw new UsageException($"help: say 'tugtown help' or 'tugtown help prefs', not '{string.Join(' ', args[1..])}'");
        }
    }

    // a command whose answer could not reach standard output (closed, or a full disk) did not do what it was asked
    private static int Answered(int code)
    {
        if (Terminal.OutFailed && code == ExitDone)
        {
            Terminal.Problem("the answer could not be written to standard output");
            return ExitBadCommandLine;
        }
        return code;
    }

    private static string FaultLine(Exception e, string? log)
    {
        // The first stack line stands in for the trace when no log is named; an exception never
        // thrown has none.
        var where = e.StackTrace?.Split('\n', 2)[0].Trim() ?? "";
        var line = $"internal fault: {e.GetType().Name}: {FirstLine(e.Message)}";
        return log is not null ? $"{line} (the whole trace is in {log})" : $"{line} ({where})";
    }

    private static string FirstLine(string s)
    {
        var i = s.IndexOfAny(['\r', '\n']);
        return i < 0 ? s : s[..i];
    }

    private static void EndOnFault(World? world, Exception? e)
    {
        string? log = null;
        // the faulting thread may never have entered a world: the log it writes to is the run's (or the
        // command's; before either began there is no log)
        if (world is not null)
        {
            world.MakeCurrent();
            log = Log.FilePath;
            if (e is not null)
            {
                Log.ToConsole = false;
                Log.Error("Internal fault on a background thread: " + e);
            }
            Log.CloseFile();
        }
        Terminal.Problem(e is null ? "internal fault on a background thread" : FaultLine(e, log));
        Environment.Exit(ExitFault);
    }
}
