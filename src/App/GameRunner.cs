using Tugtown.Engine;
using Tugtown.Engine.Window;
using Tugtown.Services;

namespace Tugtown.App;

/// <summary>
/// Sets the app up from the options, runs the frame loop, and writes the report at the end. One job a file: this
/// one the start's order (the checks, the data folder, the store, the log), the game's start and start over, and
/// the bookkeeping after every frame; <c>.Recording.cs</c> the replay taken and the recordings opened;
/// <c>.Headless.cs</c> the headless loop; <c>.Window.cs</c> the window's check, opening and loop;
/// <c>.Finish.cs</c> the report, the closing of the run's files and the exit code.
/// </summary>
internal sealed partial class GameRunner : IDisposable
{
    private Options _options;
    private readonly ShutdownSignals? _signals;
    private WavWriter? _recording;
    private InputRecorder? _inputRecording;
    private RecordedRun? _recorded;
    private InputReplay? _replay;
    private string? _replayFolder;
    private int _seed;
    private RaylibAudioOutput? _sound;
    private GameWindow? _window;
    private RunStats? _stats;

    public GameRunner(Options options, ShutdownSignals? signals = null)
    {
        _options = options;
        _signals = signals;
    }

    /// <summary>One line about a write that failed at the end of the run (the report, the picture), or null.</summary>
    public string? ClosingProblem { get; private set; }

    /// <summary>Why the sound recording stopped before the end of the run (one line said so then), or null.</summary>
    public string? RecordingFailed { get; private set; }

    /// <summary>Runs in the run's world as soon as it is made, before anything else (tests capture its log, add hooks).</summary>
    public Action? OnWorldMade { get; init; }

    /// <summary>The run's world (a fresh start within the run makes a new one), or null before the run.</summary>
    public World? World { get; private set; }

    /// <summary>The fault that ended the run (exit code 70), or null.</summary>
    public Exception? Fault { get; private set; }

    /// <summary>The log file that holds the fault's whole trace, or null when none was open.</summary>
    public string? FaultLog { get; private set; }

    /// <summary>Closes what a run may have left open (the end of every run closes the recording and the sound already).</summary>
    public void Dispose()
    {
        _recording?.Dispose();
        _inputRecording?.Dispose();
        _sound?.Dispose();
    }

    public int Run()
    {
        try
        {
            return RunOnce();
        }
        finally
        {
            // a replay's own data folder goes with it
            if (_replayFolder is not null)
            {
                try
                {
                    Directory.Delete(_replayFolder, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }

    private int RunOnce()
    {
        // the run's world: everything that lives for the run is its. Its clocks move with the frames only (in the
        // window by the time each frame measured), so nothing the game does reads the wall clock and a recording's
        // frame lengths give a replay the same times
        var clock = new ManualClock();
        World = World.Begin(clock);
        OnWorldMade?.Invoke();
        Application.IsHeadless = _options.Headless;
        // what the start logs before the log file opens is kept for it: a refused start writes nothing
        Log.HoldLinesForFile();
        // every line goes to log.txt; the console shows only what needs the user, unless --verbose
        Log.Verbose = _options.Verbose;

        // 1. everything that can refuse the start, decided before anything in the data folder is opened
        if (_options.Replay is { } replay)
        {
            TakeRecording(replay);
        }
        var folders = StartChecks.Check(_options.DataDir);
        if (_recorded is not null && File.Exists(Path.Combine(folders.Data, GameFiles.PreferenceFile)))
        {
            throw new UsageException($"--replay: --data-dir {_options.DataDir} already holds a save; a replay starts from the recorded one, in a new or empty folder (or, without --data-dir, in one of its own)");
        }
        StartChecks.OutputFile("--report", _options.Report, folders);
        StartChecks.OutputFile("--screenshot", _options.Screenshot, folders, ".png");
        StartChecks.OutputFile("--record-audio", _options.RecordAudio, folders);
        StartChecks.OutputFile("--record-input", _options.RecordInput, folders);
        if (!_options.Headless)
        {
            CheckWindow();
        }
        Application.PersistentDataPath = folders.Data;
        Application.StatePath = folders.State;
        // a run always has its seed, so that a recording can name it: the one given, else one drawn now
        _seed = _options.Seed ?? Random.Shared.Next();
        Rng.SetSeed(_seed);
        Log.Info($"Seed {_seed}{(_options.Seed is null ? " (drawn; --seed " + _seed + " plays the same choices)" : "")}");
        Screen.Width = _options.Width;
        Screen.Height = _options.Height;
        var stats = new RunStats();
        _stats = stats;
        // every file the game is given is read and checked here (a bad one ends the start with exit 3); for the
        // window that happens on another thread while the window opens hidden (each takes a good part of the time
        // before the first frame), and the window shows only once everything that can refuse the start has passed
        using var window = _options.Headless ? null : OpenWindowWhileConfiguring();
        if (_options.Headless)
        {
            Boot.Configure(_options);
        }
        if (Stopping)
        {
            // asked to end while the files were read: nothing in the data folder was opened
            return EndedDuringStart();
        }

        // 2. the data folder: its lock first (one game per folder), then the store, the log and the journal
        using var folderLock = StartChecks.OpenDataFolder(folders);
        var code = Program.ExitFault;
        var started = false;
        try
        {
            try
            {
                // the world's store from here: the world closes it at the end of the run
#pragma warning disable CA2000
                PlayerPrefs.Use(PreferenceStore.Open(Path.Combine(folders.Data, GameFiles.PreferenceFile), new PreferenceStoreOptions
                {
                    Ranges = PrefsValidation.Ranges,
                    WriteDelay = TestSettings.StoreWriteDelay,
                    Cancel = _signals?.Token ?? CancellationToken.None,
                }));
#pragma warning restore CA2000
                var moved = StartChecks.MoveOldLog(folders);
                OpenLogAndJournal(folders.State);
                if (moved is not null)
                {
                    Log.Info(moved);
                }
                if (_options.Fullscreen is { } fullscreen)
                {
                    // kept like the pause panel's choice, so the next start opens the same way
                    VARN.GameSettings.Fullscreen = fullscreen;
                }
                started = true;
                RegisterRunFigures();
                _recording = OpenRecording();
                if (_recorded is { } recorded)
                {
                    RestoreSave(recorded);
                }
                _inputRecording = OpenInputRecording();
                StartWorld();
                if (_options.Headless)
                {
                    if (_options.Screenshot is not null)
                    {
                        Log.ForUser(LogLevel.Warning, "--screenshot: a headless run draws nothing, so no picture is saved");
                    }
                    RunHeadless(stats);
                }
                else
                {
                    RunWindowed(stats, window!);
                }
                code = ExitCode();
            }
            catch (OperationCanceledException) when (Stopping)
            {
                // the wait for a locked save was ended by a signal: the run ends as a signal ends it
                code = Program.ExitDone;
            }
            catch (Exception e) when (e is not (UsageException or DataFileException or SaveInUseException or SaveUnusableException))
            {
                Fault = e;
                FaultLog = Log.FilePath;
                KeepTrace(e);
                code = Program.ExitFault;
            }
        }
        finally
        {
            code = Finish(stats, code, started);
        }
        return code;
    }

    // the game as it starts: the start-up hooks, the first scene, and where its sound goes
    private void StartWorld()
    {
        StartupHooks.RunAll();
        if (_options.Scene is { } scene)
        {
            SceneManager.LoadScene(scene);
        }
        else
        {
            SceneManager.LoadScene(0);
        }
        var sound = AudioSystem.Current;
        sound.Device = _sound;
        sound.Recorder = _recording;
        if (TestPadPresses.Install(TestSettings.PadPresses) is { } problem)
        {
            Log.ForUser(LogLevel.Warning, problem);
        }
        var input = InputSystem.Current;
        input.Recorder = _inputRecording;
        input.Replay = _replay;
        PlayAsRecorded();
    }

    // the runner's own figures in the report: those of the start-up and of the save
    private void RegisterRunFigures()
    {
        var stats = _stats!;
        ReportValues.Register("firstFrameMillis", () => stats.FirstFrameMillis);
        ReportValues.Register("playableMillis", () => stats.PlayableMillis);
        ReportValues.Register("saveWaits", static () => PlayerPrefs.Store.Waits);
        ReportValues.Register("saveCommitMillisMax", static () => Math.Round(PlayerPrefs.Store.LongestCommitMillis, 3));
    }

    private static void OpenLogAndJournal(string folder)
    {
        try
        {
            Log.OpenFile(folder);
            EventJournal.OpenFile(folder);
        }
        catch (IOException e)
        {
            throw new UsageException($"the data folder {folder} cannot be used: {e.Message}");
        }
    }

    // "start over": the save has been emptied; a fresh world starts on it, in the same window, log and recording
    private void RestartIfAsked()
    {
        if (!Application.RestartRequested)
        {
            return;
        }
        Log.Info("starting afresh");
        Application.NotifyPause(true);
        World = World!.StartOver();
        Rng.SetSeed(_seed);
        Boot.Configure(_options);
        RegisterRunFigures();
        // the journal belongs to the world that is gone: the fresh start goes on writing the same file
        EventJournal.OpenFile(Application.StatePath);
        _window?.Install();
        StartWorld();
    }

    // the test setting that makes the run fail on purpose, so that the fault's way out can be tested
    private static void FaultForTest(int frame)
    {
        if (frame != 30 || TestSettings.Fault is not { } fault)
        {
            return;
        }
        if (fault == "thread")
        {
            _ = World.Current.RunOnOwnThread("a fault for a test", static () => throw new InvalidOperationException($"a fault on a thread, for a test ({TestSettings.FaultVariable})"));
            Thread.Sleep(2000);
            return;
        }
        throw new InvalidOperationException($"a fault in the frame loop, for a test ({TestSettings.FaultVariable})");
    }

    // the bookkeeping after every frame, headless and in the window alike: the frame's time, the moments of the
    // start-up, then the goal (false ends the run) and a fresh start when one was asked for
    private bool AfterFrame(RunStats stats, RunSampler sampler, long ticks, bool timeUp)
    {
        stats.AddFrame(ticks);
        sampler.AfterFrame(ticks);
        if (stats.PlayableMillis is null)
        {
            stats.AfterFrame(Boot.LevelPlayable());
        }
        if (Boot.GoalReached() || timeUp)
        {
            return false;
        }
        RestartIfAsked();
        return true;
    }

    private int ExitCode()
    {
        if ((_options.UntilWorld is not null || _options.UntilText is not null) && !Boot.GoalReached())
        {
            return Program.ExitGoalMissed;
        }
        return Program.ExitDone;
    }

    private bool Stopping => _signals is { Requested: true };
}
