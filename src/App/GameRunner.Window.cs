using System.Diagnostics;
using Tugtown.Engine;
using Tugtown.Engine.Window;
using Tugtown.Services;

namespace Tugtown.App;

// the window: checked before the data folder is touched, opened hidden while the files are read on another thread,
// then the window loop of measured frames, paced to the display and keeping the sound device fed
internal sealed partial class GameRunner
{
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

    /// <summary>
    /// Opens the window hidden, and not yet in the world, while the files are read and checked on another thread; a
    /// bad file is reported as before (first, with its one line) and the window goes again without having shown.
    /// </summary>
    private GameWindow OpenWindowWhileConfiguring()
    {
        var world = World.Current;
        // what the start will need is made ready beside the window and the files, on workers in the run's world that change nothing in it:
        // the readers of the settings, data and layout files (their generated metadata is the costliest part of
        // reading them), and the preference store's library on a store in memory (the save itself is opened
        // later, after its folder's lock)
        _ = world.Run(static () => HeadStart(BuildSettings.PrepareReaders));
        _ = world.Run(static () => HeadStart(VARN.GameAssets.PrepareReaders));
        _ = world.Run(static () => HeadStart(WarmStore));
        // the other thread works in the run's world; the window opens meanwhile in a world of its own, so that the
        // two never write the same world at once: what the window measured (the screen's size, its refresh rate)
        // and what it said are handed to the run's world once the files are done
        var configure = world.Run(() => Boot.Configure(_options));
        GameWindow window;
        var opening = new OpeningWorld();
        try
        {
            window = opening.Open(() => GameWindow.OpenHidden(_options.SizeGiven ? _options.Width : null, _options.SizeGiven ? _options.Height : null, "Tugtown", FontFolder, captureFrames: _options.Screenshot is not null));
        }
        catch (Exception e) when (e is WindowUnavailableException or FileNotFoundException)
        {
            configure.GetAwaiter().GetResult();
            opening.HandOver();
            throw e is WindowUnavailableException
                ? new UsageException($"{e.Message}; run with --headless")
                : new DataFileException(((FileNotFoundException)e).FileName ?? "assets/fonts", "-", e.Message, e);
        }
        catch
        {
            // the other thread is let finish before the fault goes on up
            ((IAsyncResult)configure).AsyncWaitHandle.WaitOne();
            opening.HandOver();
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
        opening.HandOver();
        return window;
    }

    /// <summary>
    /// The world the window opens in, beside the run's: it keeps what the opening said and the screen it measured,
    /// and hands both to the current world (the run's, on this thread) when asked.
    /// </summary>
    private sealed class OpeningWorld
    {
        private List<LogEntry> _said = [];
        private (int Width, int Height, int RefreshRate)? _screen;

        public GameWindow Open(Func<GameWindow> open)
        {
            using var world = new World();
            using var scope = world.Enter();
            Log.ToConsole = false;
            _said = Log.StartCapture();
            try
            {
                return open();
            }
            finally
            {
                _screen = (Screen.Width, Screen.Height, Screen.RefreshRate);
                Log.StopCapture();
            }
        }

        public void HandOver()
        {
            foreach (var line in _said)
            {
                Log.Write(line.Level, line.Message);
            }
            _said = [];
            if (_screen is var (width, height, rate))
            {
                Screen.Width = width;
                Screen.Height = height;
                Screen.RefreshRate = rate;
            }
        }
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
}
