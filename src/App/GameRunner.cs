using System.Diagnostics;
using Tugtown.Engine;
using Tugtown.Engine.Window;

namespace Tugtown.App;

/// <summary>Sets the app up from the options, runs the frame loop, and writes the report at the end.</summary>
internal sealed class GameRunner
{
    private readonly Options _options;

    public GameRunner(Options options) => _options = options;

    public int Run()
    {
        var clock = _options.Headless ? (IClock)new ManualClock() : new SystemClock();
        World.Reset(clock);
        Application.IsHeadless = _options.Headless;
        Application.PersistentDataPath = Path.GetFullPath(_options.DataDir ?? Application.DefaultDataPath());
        Directory.CreateDirectory(Application.PersistentDataPath);
        Log.OpenFile(Application.PersistentDataPath);
        if (_options.Headless)
        {
            // a headless run plays hundreds of times faster than real time; its console shows errors only
            // (every line still goes to log.txt in the data folder)
            Log.ConsoleLevel = LogLevel.Error;
        }
        if (_options.Seed is { } seed)
        {
            Rng.SetSeed(seed);
        }
        Screen.Width = _options.Width;
        Screen.Height = _options.Height;
        PlayerPrefs.Use(PreferenceStore.Open(Path.Combine(Application.PersistentDataPath, GameFiles.PreferenceFile)));
        var stats = new RunStats(_options.Frames ?? (int)((_options.Seconds ?? 60) * 60));
        ReportValues.Register("firstFrameMillis", () => stats.FirstFrameMillis);
        ReportValues.Register("playableMillis", () => stats.PlayableMillis);
        GameWindow? window = null;
        try
        {
            if (_options.Headless)
            {
                Prepare();
            }
            else
            {
                window = OpenWindowWhilePreparing();
            }
            if (_options.Headless)
            {
                if (_options.Screenshot is not null)
                {
                    Log.Warning("--screenshot: a headless run draws nothing, so no picture is saved");
                }
                RunHeadless(stats);
            }
            else
            {
                RunWindowed(stats, window!);
            }
            return ExitCode();
        }
        finally
        {
            window?.Dispose();
            Application.NotifyPause(true);
            if (_options.Report is { } report)
            {
                Report.Write(report, stats);
            }
            PlayerPrefs.Close();
            Log.CloseFile();
        }
    }

    private void RunHeadless(RunStats stats)
    {
        var frames = _options.Frames ?? (_options.Seconds is { } s ? (int)Math.Ceiling(s / Frames.Headless - 1e-9) : int.MaxValue);
        var sampler = new RunSampler();
        stats.Begin();
        for (var i = 0; i < frames && !Application.QuitRequested; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Tugtown.Engine.Frames.Step(Tugtown.Engine.Frames.Headless);
            var ticks = Stopwatch.GetTimestamp() - start;
            stats.AddFrame(ticks);
            sampler.AfterFrame(ticks);
            if (i % 600 == 0)
            {
                RunFigures.Tally();
            }
            if (stats.PlayableMillis is null)
            {
                stats.AfterFrame(Boot.LevelPlayable());
            }
            if (Boot.GoalReached())
            {
                break;
            }
        }
        sampler.Close();
    }

    /// <summary>Reads and checks the data, layouts and settings, runs the start-up hooks and asks for the first scene.</summary>
    private void Prepare()
    {
        Boot.Configure(_options);
        StartupHooks.RunAll();
        if (_options.Scene is { } name)
        {
            if (!SceneManager.BuildList.Any(e => e.Name == name))
            {
                throw new UsageException($"--scene: no scene '{name}' in the build ({string.Join(", ", SceneManager.BuildList.Select(e => e.Name))})");
            }
            SceneManager.LoadScene(name);
        }
        else
        {
            SceneManager.LoadScene(0);
        }
    }

    /// <summary>
    /// Opens the window while <see cref="Prepare"/> runs on another thread (each takes a good part of the time before
    /// the first frame, and the services' start-up latencies run from the hooks on). The window stays hidden and out
    /// of the world until the preparation has passed, so a bad file still ends the start with its one line before
    /// anything shows.
    /// </summary>
    private GameWindow OpenWindowWhilePreparing()
    {
        var configure = Task.Run(Prepare);
        GameWindow window;
        try
        {
            window = GameWindow.OpenHidden(_options.Width, _options.Height, "Tugtown", Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), captureFrames: _options.Screenshot is not null);
        }
        catch (Exception e) when (e is WindowUnavailableException or FileNotFoundException)
        {
            // a bad data file is reported first, as when the two happened one after the other
            configure.GetAwaiter().GetResult();
            throw e is WindowUnavailableException
                ? new UsageException($"{e.Message}; run with --headless")
                : new DataFileException(((FileNotFoundException)e).FileName ?? "assets/fonts", "-", e.Message, e);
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
        window.Show();
        return window;
    }

    private void RunWindowed(RunStats stats, GameWindow window)
    {
        var frames = _options.Frames ?? int.MaxValue;
        var seconds = _options.Seconds ?? double.PositiveInfinity;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        stats.Begin();
        for (var i = 0; i < frames && !Application.QuitRequested && !window.CloseRequested; i++)
        {
            var now = clock.Elapsed.TotalSeconds;
            var start = Stopwatch.GetTimestamp();
            // the first frame has no time before it; give it a nominal one
            Tugtown.Engine.Frames.Step(i == 0 ? Tugtown.Engine.Frames.Headless : now - last);
            stats.AddFrame(Stopwatch.GetTimestamp() - start);
            if (stats.PlayableMillis is null)
            {
                stats.AfterFrame(Boot.LevelPlayable());
            }
            if (i % 600 == 0)
            {
                RunFigures.Tally();
            }
            last = now;
            if (Boot.GoalReached() || now >= seconds)
            {
                break;
            }
        }
        if (_options.Screenshot is { } shot)
        {
            window.SaveScreenshot(shot);
        }
    }

    private int ExitCode()
    {
        if ((_options.UntilWorld is not null || _options.UntilText is not null) && !Boot.GoalReached())
        {
            return Program.ExitGoalMissed;
        }
        return Program.ExitDone;
    }
}
