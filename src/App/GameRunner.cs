using System.Diagnostics;
using Tugtown.Engine;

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
        if (_options.Seed is { } seed)
        {
            Rng.SetSeed(seed);
        }
        Screen.Width = _options.Width;
        Screen.Height = _options.Height;
        PlayerPrefs.Use(PreferenceStore.Open(Path.Combine(Application.PersistentDataPath, GameFiles.PreferenceFile)));
        var stats = new RunStats(_options.Frames ?? (int)((_options.Seconds ?? 60) * 60));
        try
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
            if (!_options.Headless)
            {
                throw new UsageException("the window is not built yet: run with --headless");
            }
            RunHeadless(stats);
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
        stats.Begin();
        
        for (var i = 0; i < frames && !Application.QuitRequested; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Tugtown.Engine.Frames.Step(Tugtown.Engine.Frames.Headless);
            stats.AddFrame(Stopwatch.GetTimestamp() - start);
            if (Boot.GoalReached())
            {
                break;
            }
        }
    }

    private int ExitCode()
    {
        if (_options.UntilWorld is not null && !Boot.GoalReached())
        {
            return Program.ExitGoalMissed;
        }
        return Program.ExitDone;
    }
}
