using System.Diagnostics;
using Tugtown.Engine;
using Tugtown.Engine.Window;
using Tugtown.Services;

namespace Tugtown.App;

/// <summary>Sets the app up from the options, runs the frame loop, and writes the report at the end.</summary>
internal sealed class GameRunner : IDisposable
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
                PlayerPrefs.Use(PreferenceStore.Open(Path.Combine(folders.Data, GameFiles.PreferenceFile), new PreferenceStoreOptions
                {
                    Ranges = PrefsValidation.Ranges,
                    WriteDelay = TestSettings.StoreWriteDelay,
                    Cancel = _signals?.Token ?? CancellationToken.None,
                }));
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

    // a replay runs as its recorded run ran, headless or in the window, whichever it is played in
    private void PlayAsRecorded()
    {
        if (_recorded is { } recorded)
        {
            Application.IsHeadless = recorded.Headless;
        }
    }

    // the recording to play: read and checked first (a bad one ends the start with exit 3); the run then takes the
    // recorded settings, and a data folder of its own unless one is given
    private void TakeRecording(string path)
    {
        var (recorded, frames) = RecordedRun.Read(path);
        if (recorded.Build != Application.Version)
        {
            Log.Warning($"--replay {path}: recorded by tugtown {recorded.Build}, played by {Application.Version}; the run may part from the recorded one");
        }
        _recorded = recorded;
        _replay = frames;
        _options = _options with
        {
            Seed = recorded.Seed,
            Scene = recorded.Scene,
            Autoplay = recorded.Autoplay,
            UntilWorld = recorded.UntilWorld,
            UntilText = recorded.UntilText,
            Width = recorded.ScreenWidth,
            Height = recorded.ScreenHeight,
            SizeGiven = true,
        };
        if (_options.DataDir is null)
        {
            _replayFolder = Directory.CreateTempSubdirectory("tugtown-replay-").FullName;
            _options = _options with { DataDir = _replayFolder };
        }
    }

    // the save as the recorded run found it, in the replay's fresh store, in one commit
    private static void RestoreSave(RecordedRun recorded)
    {
        var store = PlayerPrefs.Store;
        using (store.Transaction())
        {
            foreach (var (key, value) in recorded.Save)
            {
                switch (value.Kind)
                {
                    case PrefKind.Int:
                        store.SetInt(key, value.Int);
                        break;
                    case PrefKind.Float:
                        store.SetFloat(key, value.Float);
                        break;
                    default:
                        store.SetString(key, value.String ?? "");
                        break;
                }
            }
        }
    }

    // the path was checked before anything was opened; the header takes down the save as the run finds it
    private InputRecorder? OpenInputRecording()
    {
        if (_options.RecordInput is not { } path)
        {
            return null;
        }
        FileStream stream;
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
            stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--record-input {path}: cannot be written ({e.Message})");
        }
        var recorder = new InputRecorder(stream);
        var run = new RecordedRun
        {
            Build = Application.Version,
            Seed = _seed,
            Headless = _options.Headless,
            ScreenWidth = Screen.Width,
            ScreenHeight = Screen.Height,
            Scene = _options.Scene,
            Autoplay = _options.Autoplay,
            UntilWorld = _options.UntilWorld,
            UntilText = _options.UntilText,
            Save = PlayerPrefs.Store.All(),
        };
        recorder.WriteHeader(run.Write);
        return recorder;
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

    // the path was checked before anything was opened; what can still go wrong is the file itself
    private WavWriter? OpenRecording()
    {
        if (_options.RecordAudio is not { } path)
        {
            return null;
        }
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
            return new WavWriter(full, AudioMixer.SampleRate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--record-audio {path}: cannot be written ({e.Message})");
        }
    }

    // refused before the data folder is touched: no display, or no fonts to draw with
    private static void CheckWindow()
    {
        try
        {
            GameWindow.CheckCanOpen(FontFolder);
        }
        catch (WindowUnavailableException e)
        {
            throw new UsageException($"{e.Message}; run with --headless");
        }
        catch (FileNotFoundException e)
        {
            throw new DataFileException(e.FileName ?? "assets/fonts", "-", e.Message, e);
        }
    }

    private static string FontFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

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

    private bool Stopping => _signals is { Requested: true };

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

    private void RunHeadless(RunStats stats)
    {
        var frames = _options.Frames ?? (_options.Seconds is { } s ? (int)Math.Ceiling(s / Frames.Headless - 1e-9) : int.MaxValue);
        var sampler = new RunSampler();
        stats.Begin();
        for (var i = 0; i < frames && !Application.QuitRequested && !Stopping; i++)
        {
            FaultForTest(i);
            var dt = Tugtown.Engine.Frames.Headless;
            if (_replay is { } replay && !replay.TryNextFrame(out dt))
            {
                break;
            }
            _inputRecording?.BeginFrame(dt);
            var start = Stopwatch.GetTimestamp();
            Tugtown.Engine.Frames.Step(dt);
            if (!AfterFrame(stats, sampler, Stopwatch.GetTimestamp() - start, timeUp: false))
            {
                break;
            }
        }
        sampler.Dispose();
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

    /// <summary>
    /// Opens the window hidden, and not yet in the world, while the files are read and checked on another thread; a
    /// bad file is reported as before (first, with its one line) and the window goes again without having shown.
    /// </summary>
    private GameWindow OpenWindowWhileConfiguring()
    {
        var world = World.Current;
        // what the start will need is made ready beside the window and the files, on workers that touch no world:
        // the readers of the settings, data and layout files (their generated metadata is the costliest part of
        // reading them), and the preference store's library on a store in memory (the save itself is opened
        // later, after its folder's lock)
        _ = world.Run(static () => HeadStart(BuildSettings.PrepareReaders));
        _ = world.Run(static () => HeadStart(VARN.GameAssets.PrepareReaders));
        _ = world.Run(static () => HeadStart(WarmStore));
        // the other thread works in the run's world
        var configure = world.Run(() => Boot.Configure(_options));
        GameWindow window;
        try
        {
            window = GameWindow.OpenHidden(_options.SizeGiven ? _options.Width : null, _options.SizeGiven ? _options.Height : null, "Tugtown", FontFolder, captureFrames: _options.Screenshot is not null);
        }
        catch (Exception e) when (e is WindowUnavailableException or FileNotFoundException)
        {
            configure.GetAwaiter().GetResult();
            throw e is WindowUnavailableException
                ? new UsageException($"{e.Message}; run with --headless")
                : new DataFileException(((FileNotFoundException)e).FileName ?? "assets/fonts", "-", e.Message, e);
        }
        catch
        {
            // the other thread is let finish before the fault goes on up
            ((IAsyncResult)configure).AsyncWaitHandle.WaitOne();
            throw;
        }
        try
        {
            configure.GetAwaiter().GetResult();
        }
        catch
        {
            window.Dispose();
            throw;
        }
        return window;
    }

    // a head start only: whatever goes wrong here goes wrong again, and is reported, where the start does it for real
    private static void HeadStart(Action step)
    {
        try
        {
            step();
        }
        catch (Exception)
        {
        }
    }

    private static void WarmStore()
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=:memory:;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY, value BLOB); INSERT INTO prefs VALUES ('a', 1); SELECT count(*) FROM prefs;";
        _ = command.ExecuteScalar();
    }

    private void RunWindowed(RunStats stats, GameWindow window)
    {
        window.Show();
        _window = window;
        PlayAsRecorded();
        // with no sound device here the game says so in one line and runs silent
        _sound = RaylibAudioOutput.TryOpen();
        AudioSystem.Current.Device = _sound;
        using (_sound)
        {
            var frames = _options.Frames ?? int.MaxValue;
            var seconds = _options.Seconds ?? double.PositiveInfinity;
            var sampler = new RunSampler();
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed.TotalSeconds;
            var pacer = new FramePacer();
            var touchedAt = double.NegativeInfinity;
            stats.Begin();
            for (var i = 0; i < frames && !Application.QuitRequested && !window.CloseRequested && !Stopping; i++)
            {
                FaultForTest(i);
                var now = clock.Elapsed.TotalSeconds;
                // the first frame has no time before it; give it a nominal one. A replay's frames take the recorded lengths
                // (to the microsecond: the recording writes it short, and a replay gives the frame the same length)
                var dt = i == 0 ? Tugtown.Engine.Frames.Headless : Math.Round(now - last, 6);
                last = now;
                if (_replay is { } replay && !replay.TryNextFrame(out dt))
                {
                    break;
                }
                _inputRecording?.BeginFrame(dt);
                var start = Stopwatch.GetTimestamp();
                Tugtown.Engine.Frames.Step(dt);
                if (!AfterFrame(stats, sampler, Stopwatch.GetTimestamp() - start, timeUp: now >= seconds))
                {
                    break;
                }
                if (Input.AnyActivity)
                {
                    touchedAt = now;
                }
                WaitForNextFrame(pacer, clock, window, idleScreen: Application.IsIdle && now - touchedAt > IdleAfterTouchSeconds);
            }
            sampler.Dispose();
            if (_options.Screenshot is { } shot && !window.SaveScreenshot(shot))
            {
                ClosingProblem = $"--screenshot {shot}: the picture could not be written";
            }
        }
    }

    // a paused panel that the player works answers at full rate, and drops back this long after the last touch
    private const double IdleAfterTouchSeconds = 0.5;

    // the window never draws faster than asked (by default the display's refresh rate, whether or not the driver
    // waits for it), and slowly while it is behind others, minimised or paused; the wait goes in short sleeps
    // that keep the sound device fed, so the sound goes on smoothly however slow the frames are
    private static void WaitForNextFrame(FramePacer pacer, Stopwatch clock, GameWindow window, bool idleScreen)
    {
        var idle = idleScreen || !window.IsFocused || window.IsMinimised;
        var rate = FramePacer.RateFor(Time.TargetFrameRate, Screen.RefreshRate, still: idle);
        var until = clock.Elapsed.TotalSeconds;
        until += pacer.Delay(until, rate);
        var sound = AudioSystem.Current;
        for (var left = until - clock.Elapsed.TotalSeconds; left > 0.0005; left = until - clock.Elapsed.TotalSeconds)
        {
            // whole milliseconds, at least one: an oversleep is made up by the next frame's wait
            Thread.Sleep(Math.Max(1, (int)(Math.Min(left, SoundSlice) * 1000)));
            sound.TopUp();
        }
    }

    // the device holds about 90 ms of sound: a wait checks it at least this often
    private const double SoundSlice = 0.01;

    private int ExitCode()
    {
        if ((_options.UntilWorld is not null || _options.UntilText is not null) && !Boot.GoalReached())
        {
            return Program.ExitGoalMissed;
        }
        return Program.ExitDone;
    }
}
