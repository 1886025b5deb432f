using System.Diagnostics;
using System.Numerics;
using Tugtown.Engine;
using VARN;
using VeltoSDK;

namespace Tugtown.Tests.EndToEnd.Window;

/// <summary>
/// The real window, clicked the way a touchpad tap or xdotool clicks: press and release between two frames.
/// A fresh player answers the consent dialog, taps the start screen and presses the tutorial's PLAY, and the
/// level starts once.
/// </summary>
[Collection(AloneOnTheMachine.Name)]
public class InstantClickTests
{
    // small enough to open at this size on the test screens (it must fit 90 % of the screen)
    private const int Width = 360;
    private const int Height = 640;

    [ClickableWindowFact]
    public void Instant_clicks_take_a_fresh_player_through_consent_start_screen_and_tutorial_into_the_level()
    {
        using var display = OneWindowAtATime.Take();
        var (consent, play) = ButtonsAt(Width, Height);
        using var dir = new TempDir();
        var log = dir.File("log.txt");
        var psi = AppProcess.Start(null, "--size", $"{Width}x{Height}", "--seconds", "20", "--data-dir", dir.Path, "--report", dir.File("r.json"));
        using var game = Process.Start(psi)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            var window = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Tugtown$").Split('\n')[0].Trim();
            CheckSize(window);

            WaitFor(log, "first time choice", "the consent dialog opens");
            Thread.Sleep(500);
            Click(window, consent);
            WaitFor(log, "Cur LEv", "the consent answer lets the level open");
            Thread.Sleep(700);
            Click(window, new Vector2(Width / 2f, Height * 0.55f));
            // the tutorial comes half a game second after the tap and then slides in; on a loaded machine the
            // window's frames are slow, so give it room
            Thread.Sleep(2500);
            Click(window, play);
            WaitFor(log, "LEvel StartTED 1", "PLAY starts the level");
        }
        finally
        {
            if (!game.WaitForExit(TimeSpan.FromSeconds(40)))
            {
                game.Kill(entireProcessTree: true);
            }
        }

        Assert.True(game.ExitCode == 0, stderr.Result + stdout.Result);
        var lines = LogLines.Read(log);
        Assert.DoesNotContain(lines, l => l.Contains("clicks are read once per frame", StringComparison.Ordinal));
        Assert.Single(lines, l => l == "LEvel StartTED 1");
        var journal = File.ReadAllLines(dir.File("events.jsonl"));
        Assert.Single(journal, l => l.Contains("\"LevelStart\"", StringComparison.Ordinal));
        using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dir.File("r.json")));
        var r = report.RootElement;
        Assert.False(r.GetProperty("consentOpen").GetBoolean());
        Assert.Equal("Level1", r.GetProperty("scene").GetString());
        Assert.InRange(r.GetProperty("people").GetInt32(), 1, 5);
    }

    // where the consent dialog's main button and the tutorial's PLAY button show in a window of this size
    // (pixels from the top-left corner), read from the game's own screens laid out at that size
    private static (Vector2 Consent, Vector2 Play) ButtonsAt(int width, int height)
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

    private static void WaitFor(string log, string line, string what)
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
        Assert.Fail($"{what}: '{line}' never reached the log");
    }

    internal static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args));
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
        return output.Result;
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
