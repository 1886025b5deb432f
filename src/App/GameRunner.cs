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
        Boot.ReadFiles();
        Application.PersistentDataPath = Path.GetFullPath(_options.DataDir ?? Application.DefaultDataPath());
        Directory.CreateDirectory(Application.PersistentDataPath);
        // every line goes to log.txt; the console shows only what needs the user, unless --verbose
        Log.Verbose = _options.Verbose;
        Log.OpenFile(Application.PersistentDataPath);
        if (_options.Seed is { } seed)
        {
            Rng.SetSeed(seed);
        }
        Screen.Width = _options.Width;
        Screen.Height = _options.Height;
        PlayerPrefs.Use(PreferenceStore.Open(Path.Combine(Application.PersistentDataPath, GameFiles.PreferenceFile)));
        var stats = new RunStats();
        ReportValues.Register("firstFrameMillis", () => stats.FirstFrameMillis);
        ReportValues.Register("playableMillis", () => stats.PlayableMillis);
        try
        {
            Boot.Configure(_options);
            StartupHooks.RunAll();
            if (_options.Scene is { } name)
            {
                SceneManager.LoadScene(name);
            }
            else
            {
                SceneManager.LoadScene(0);
            }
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
                RunWindowed(stats);
            }
            return ExitCode();
        }
        finally
        {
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

    private void RunWindowed(RunStats stats)
    {
        GameWindow window;
        try
        {
            window = GameWindow.Open(_options.Width, _options.Height, "Tugtown", Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), captureFrames: _options.Screenshot is not null);
        }
        catch (WindowUnavailableException e)
        {
            throw new UsageException($"{e.Message}; run with --headless");
        }
        catch (FileNotFoundException e)
        {
            throw new DataFileException(e.FileName ?? "assets/fonts", "-", e.Message, e);
        }
        using (window)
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
