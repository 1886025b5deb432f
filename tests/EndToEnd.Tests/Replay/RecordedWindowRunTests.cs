using System.Globalization;
using System.Numerics;
using Tugtown.Tests.EndToEnd.Window;

namespace Tugtown.Tests.EndToEnd.Replay;

/// <summary>
/// A run in the real window, played by hand the way a person plays it (clicks, a drag on the joystick, keys held and
/// tapped, the pause panel opened and closed, the sound switched off), recorded and then replayed headless: the replay
/// ends with the same game figures and writes the same journal. Whatever the clicks hit on a busy machine, the replay
/// must hit the same.
/// </summary>
public class RecordedWindowRunTests
{
    private const int Width = 360;
    private const int Height = 640;

    [ClickableWindowFact]
    public void A_window_run_played_by_hand_and_replayed_headless_is_the_same_run()
    {
        var (consent, play) = InstantClickTests.ButtonsAt(Width, Height);
        using var dir = new TempDir();
        var log = dir.File("log.txt");
        var recording = dir.File("run.rec");
        using (OneWindowAtATime.Take())
        {
            using var game = AppProcess.StartChild(null, "--size", $"{Width}x{Height}", "--seconds", "120", "--seed", "5", "--data-dir", dir.Path,
                "--report", dir.File("window.json"), "--record-input", recording);
            var window = InstantClickTests.Xdotool("search", "--sync", "--onlyvisible", "--name", "^Tugtown$").Split('\n')[0].Trim();
            WaitFor(log, "first time choice", game);
            // the answer, clicked again as a person would while the dialog still shows (on a busy machine its first
            // frames come slowly)
            var answered = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            do
            {
                Thread.Sleep(500);
                Click(window, consent);
            }
            while (!Said(log, "Cur LEv") && DateTime.UtcNow < answered && !game.HasExited);
            WaitFor(log, "Cur LEv", game);
            Thread.Sleep(700);
            Click(window, new Vector2(Width / 2f, Height * 0.55f));
            Thread.Sleep(2500);
            Click(window, play);
            Thread.Sleep(1000);
            // a drag on the joystick, pressed and moved a little at a time, then let go
            InstantClickTests.Xdotool("mousemove", "--window", window, Px(Width / 2f), Px(Height * 0.7f), "mousedown", "1");
            for (var y = Height * 0.7f; y > Height * 0.55f; y -= 12f)
            {
                InstantClickTests.Xdotool("mousemove", "--window", window, Px(Width / 2f), Px(y));
                Thread.Sleep(40);
            }
            Thread.Sleep(800);
            InstantClickTests.Xdotool("mouseup", "1");
            // keys: walking held, a tap, the pause panel opened and closed, the sound off
            InstantClickTests.Xdotool("windowfocus", window);
            InstantClickTests.Xdotool("keydown", "w");
            Thread.Sleep(700);
            InstantClickTests.Xdotool("keyup", "w");
            InstantClickTests.Xdotool("key", "d");
            Thread.Sleep(300);
            InstantClickTests.Xdotool("key", "Escape");
            Thread.Sleep(600);
            InstantClickTests.Xdotool("key", "Escape");
            Thread.Sleep(300);
            InstantClickTests.Xdotool("key", "m");
            Thread.Sleep(500);
            // the player stops there: the run ends after the frame in progress, with its report and the recording's end
            Assert.True(game.Signal(15), "the signal could not be sent");
            game.WaitForExit(TimeSpan.FromMinutes(2)).Expect(143);
        }

        // the recording holds what was done at the window
        var lines = File.ReadAllLines(recording);
        Assert.Contains(lines, l => l.Contains("\"mouse\":[0]", StringComparison.Ordinal));
        Assert.True(lines.Count(l => l.Contains("\"mouse\":[0]", StringComparison.Ordinal)) > 5, "no drag was recorded");
        var keyLines = lines.Where(l => l.Contains("\"keys\":", StringComparison.Ordinal)).ToList();
        foreach (var key in new[] { "W", "D", "Escape", "M" })
        {
            Assert.True(keyLines.Exists(l => l.Contains($"\"{key}\"", StringComparison.Ordinal)),
                $"{key} is not in the recording; the lines with keys: {string.Join(" | ", keyLines.Take(12))}");
        }
        Assert.Contains("\"headless\":false", lines[0], StringComparison.Ordinal);

        var replay = dir.File("replay");
        // the replay plays every recorded frame and ends where the recorded run ended
        AppProcess.Run("--headless", "--replay", recording, "--data-dir", replay, "--report", dir.File("replay.json")).Expect(0);
        SameRun.Check("the replay of the window run", (dir.File("window.json"), dir.File("events.jsonl")), (dir.File("replay.json"), Path.Combine(replay, "events.jsonl")));
    }

    private static string Px(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);

    private static void Click(string window, Vector2 at) =>
        InstantClickTests.Xdotool("mousemove", "--window", window, Px(at.X), Px(at.Y), "click", "1");

    private static void WaitFor(string log, string line, RunningChild game)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < until)
        {
            if (Said(log, line))
            {
                return;
            }
            Assert.False(game.HasExited, $"the game ended before '{line}': {game.Describe()}");
            Thread.Sleep(100);
        }
        Assert.Fail($"'{line}' never reached the log: {game.Describe()}");
    }

    private static bool Said(string log, string line)
    {
        if (!File.Exists(log))
        {
            return false;
        }
        using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd().Contains(line, StringComparison.Ordinal);
    }
}
