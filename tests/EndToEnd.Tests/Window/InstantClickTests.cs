using System.Numerics;
using Tugtown.Engine;
using VARN;
using VeltoSDK;

namespace Tugtown.Tests.EndToEnd.Window;

/// <summary>
/// The real window, clicked the way a touchpad tap or xdotool clicks: press and release between two frames.
/// A fresh player answers the consent dialog, taps the start screen and presses the tutorial's PLAY, and the
/// level starts once. The player then plays on by hand (a drag on the joystick, keys held and tapped, the pause panel
/// opened and closed, the sound switched off), and the session's recording, replayed headless, is the same run: the
/// same game figures and the same journal, whatever the clicks hit.
/// </summary>
[Collection(AloneOnTheMachine.Name)]
public class InstantClickTests
{
    // small enough to open at this size on the test screens (it must fit 90 % of the screen)
    private const int Width = 360;
    private const int Height = 640;

    [ClickableWindowFact]
    public void Instant_clicks_take_a_fresh_player_through_consent_start_screen_and_tutorial_into_the_level_and_the_session_replays()
    {
        var (consent, play) = ButtonsAt(Width, Height);
        using var dir = new TempDir();
        var log = dir.File("log.txt");
        var recording = dir.File("session.rec");
        using (OneWindowAtATime.Take())
        {
            using var game = AppProcess.StartChild(null, "--size", $"{Width}x{Height}", "--seconds", "120", "--seed", "5", "--data-dir", dir.Path,
                "--report", dir.File("r.json"), "--record-input", recording);
            var window = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Tugtown$").Split('\n')[0].Trim();
            CheckSize(window);

            WaitFor(log, "first time choice", "the consent dialog opens", game);
            Thread.Sleep(500);
            Click(window, consent);
            WaitFor(log, "Cur LEv", "the consent answer lets the level open", game);
            Thread.Sleep(700);
            Click(window, new Vector2(Width / 2f, Height * 0.55f));
            // the tutorial comes half a game second after the tap and then slides in; on a loaded machine the
            // window's frames are slow, so give it room
            Thread.Sleep(2500);
            Click(window, play);
            WaitFor(log, "LEvel StartTED 1", "PLAY starts the level", game);
            PlayOnByHand(window);
            // the player stops here: the run ends after the frame in progress, with its report and the recording's end
            Assert.True(game.Signal(15), "the signal could not be sent");
            game.WaitForExit(TimeSpan.FromSeconds(60)).Expect(143);
        }

        var lines = LogLines.Read(log);
        Assert.DoesNotContain(lines, l => l.Contains("clicks are read once per frame", StringComparison.Ordinal));
        Assert.Single(lines, l => l == "LEvel StartTED 1");
        // the window opened beside the run's world and handed it what it measured and said
        Assert.Single(lines, l => l.StartsWith($"window: {Width}x{Height}, ", StringComparison.Ordinal));
        var journal = File.ReadAllLines(dir.File("events.jsonl"));
        Assert.Single(journal, l => l.Contains("\"LevelStart\"", StringComparison.Ordinal));
        using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dir.File("r.json")));
        var r = report.RootElement;
        Assert.False(r.GetProperty("consentOpen").GetBoolean());
        Assert.Equal("Level1", r.GetProperty("scene").GetString());
        Assert.InRange(r.GetProperty("people").GetInt32(), 1, 5);

        // the recording holds what was done at the window, and plays it back headless to the same run
        var recorded = File.ReadAllLines(recording);
        Assert.Contains("\"headless\":false", recorded[0], StringComparison.Ordinal);
        Assert.True(recorded.Count(l => l.Contains("\"mouse\":[0]", StringComparison.Ordinal)) > 5, "no drag was recorded");
        var keyLines = recorded.Where(l => l.Contains("\"keys\":", StringComparison.Ordinal)).ToList();
        foreach (var key in new[] { "W", "D", "Escape", "M" })
        {
            Assert.True(keyLines.Exists(l => l.Contains($"\"{key}\"", StringComparison.Ordinal)),
                $"{key} is not in the recording; the lines with keys: {string.Join(" | ", keyLines.Take(12))}");
        }
        var replay = dir.File("replay");
        AppProcess.Run("--headless", "--replay", recording, "--data-dir", replay, "--report", dir.File("replay.json")).Expect(0);
        Replay.SameRun.Check("the replay of the session", (dir.File("r.json"), dir.File("events.jsonl")), (dir.File("replay.json"), Path.Combine(replay, "events.jsonl")));
    }

    // a drag on the joystick, pressed and moved a little at a time, then let go; walking held, a tap, the pause panel
    // opened and closed, the sound off
    private static void PlayOnByHand(string window)
    {
        Xdotool("mousemove", "--window", window, Px(Width / 2f), Px(Height * 0.7f), "mousedown", "1");
        for (var y = Height * 0.7f; y > Height * 0.55f; y -= 12f)
        {
            Xdotool("mousemove", "--window", window, Px(Width / 2f), Px(y));
            Thread.Sleep(40);
        }
        Thread.Sleep(600);
        Xdotool("mouseup", "1");
        Xdotool("windowfocus", window);
        Xdotool("keydown", "w");
        Thread.Sleep(500);
        Xdotool("keyup", "w");
        Xdotool("key", "d");
        Thread.Sleep(300);
        Xdotool("key", "Escape");
        Thread.Sleep(500);
        Xdotool("key", "Escape");
        Thread.Sleep(300);
        Xdotool("key", "m");
        Thread.Sleep(300);
    }

    private static string Px(float v) => ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // where the consent dialog's main button and the tutorial's PLAY button show in a window of this size
    // (pixels from the top-left corner), read from the game's own screens laid out at that size
    internal static (Vector2 Consent, Vector2 Play) ButtonsAt(int width, int height)
    {
        World.Begin();
        Screen.Width = width;
        Screen.Height = height;
        var dialog = EngineObject.Instantiate(GDPRDialogTemplate.Build()).GetComponent<GDPRFlowController>()!;
        var canvas = EngineObject.Instantiate(LevelCanvas.Make("Canvas")).GetComponent<UIManager>()!;
        Vector2 Down(Component c) => ScriptedInput.PixelOf(c) is { } p ? new Vector2(p.X, height - p.Y) : throw new InvalidOperationException(c.GameObject.Name);
        var result = (Down(dialog.proceedButton!), Down(canvas.playButton!));
        World.Begin();
        return result;
    }

    private static void Click(string window, Vector2 at)
    {
        // one click: the press and the release go out back to back, between two of the game's frames
        Xdotool("mousemove", "--window", window, ((int)at.X).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ((int)at.Y).ToString(System.Globalization.CultureInfo.InvariantCulture), "click", "1");
    }

    private static void CheckSize(string window)
    {
        var shell = Xdotool("getwindowgeometry", "--shell", window);
        float Value(string key) => float.Parse(shell.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..],
            System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Width, (int)Value("WIDTH"));
        Assert.Equal(Height, (int)Value("HEIGHT"));
    }

    private static void WaitFor(string log, string line, string what, RunningChild game)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(25);
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(log))
            {
                using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var reader = new StreamReader(s);
                if (reader.ReadToEnd().Contains(line, StringComparison.Ordinal))
                {
                    return;
                }
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"{what}: '{line}' never reached the log: {game.Describe()}");
    }

    internal static string Xdotool(params string[] args)
    {
        return ChildProcess.Run(ChildProcess.Prepare(["xdotool", .. args]), TimeSpan.FromSeconds(30)).Expect(0).Out;
    }
}

/// <summary>A test that clicks a real window: skipped, with the reason, without a display or without xdotool (CI has both).</summary>
public sealed class ClickableWindowFactAttribute : FactAttribute
{
    public ClickableWindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "xdotool clicks an X window: Linux only";
        }
        else if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no display: DISPLAY is not set (run the tests under xvfb-run -a)";
        }
        else if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))))
        {
            Skip = "xdotool is not installed (.ci/run installs it)";
        }
    }
}
