using System.Diagnostics;
using System.Text.Json;
using StbImageSharp;
using Xunit.Abstractions;

namespace Tugtown.Tests.EndToEnd.Windows;

/// <summary>
/// The Windows game under Wine on the test display: its window draws the town, and a Ctrl+C typed into the
/// console it was started from ends it as SIGINT does on Linux (the report written, the save closed).
/// </summary>
[Collection(WineWindowCollection.Name)]
public sealed class WineWindowTests(ITestOutputHelper output)
{
    [WineFact(Window = true)]
    public void The_window_draws_the_town_and_saves_its_last_frame()
    {
        using var strand = Wine.InWindowPrefix();
        using var dir = new TempDir();
        var shot = dir.File(Path.Combine("pictures", "last frame.png"));
        WineRun run;
        using (OneWindowAtATime.Take())
        {
            run = DrawSixSeconds(dir, shot);
            // Wine 8 itself now and then faults in this run on a busy machine ("Unhandled page fault on execute
            // access", always at the same address, also with another software GL driver and without the game's own
            // window hooks; the same run on Linux never does): such a run is said and made once more
            if (Wine.Crashed(run))
            {
                output.WriteLine($"Wine crashed under the game, once more: {run}");
                run = DrawSixSeconds(dir, shot);
            }
        }
        Assert.True(run.Exit == 0, run.ToString());
        using (var report = JsonDocument.Parse(File.ReadAllText(dir.File("r.json"))))
        {
            Assert.True(report.RootElement.GetProperty("firstFrameMillis").ValueKind == JsonValueKind.Number, run.ToString());
            Assert.Equal("Level1", report.RootElement.GetProperty("scene").GetString());
        }
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.True(image.Width > 100 && image.Height > 100, $"a {image.Width}x{image.Height} picture");
        // a drawn town has many colours; a blank, black or one-colour frame has one or two
        var colours = new HashSet<int>();
        var dark = 0;
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            colours.Add((image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2]);
            dark += image.Data[i] + image.Data[i + 1] + image.Data[i + 2] < 30 ? 1 : 0;
        }
        Assert.True(colours.Count > 200, $"the frame has only {colours.Count} colours");
        Assert.True(dark < image.Width * image.Height / 2, $"{dark} of {image.Width * image.Height} pixels are black");
    }

    private static WineRun DrawSixSeconds(TempDir dir, string shot)
    {
        foreach (var stale in new[] { dir.File("save"), Path.GetDirectoryName(shot)! })
        {
            if (Directory.Exists(stale))
            {
                Directory.Delete(stale, recursive: true);
            }
        }
        return Wine.Run(WindowsZip.Exe, TimeSpan.FromMinutes(2), null, "--autoplay", "--seconds", "6", "--size", "540x960",
            "--data-dir", Wine.WindowsPath(dir.File("save")), "--screenshot", Wine.WindowsPath(shot), "--report", Wine.WindowsPath(dir.File("r.json")));
    }

    [WineFact(Window = true, Keys = true)]
    public void Ctrl_C_in_the_console_it_was_started_from_ends_the_game_with_the_report_written()
    {
        using var strand = Wine.InWindowPrefix();
        using var dir = new TempDir();
        var data = dir.File("my save");
        var report = dir.File(Path.Combine("out dir", "r.json"));
        var log = Path.Combine(data, "log.txt");
        using var display = OneWindowAtATime.Take();
        // a console window of Wine's own, with a command interpreter that starts the game (a windowed program:
        // the interpreter goes on at once, and the game takes the console as its parent's)
        var console = Wine.Start(Path.Combine(Wine.SystemFolder, "wineconsole.exe"), null, "cmd", "/c", Wine.WindowsPath(WindowsZip.Exe),
            "--headless", "--autoplay", "--seconds", "1000000", "--data-dir", Wine.WindowsPath(data), "--report", Wine.WindowsPath(report));
        using var shell = new Wine.Running(console, []);
        try
        {
            var window = WaitForWindow("cmd.exe");
            WaitFor(() => File.Exists(log) && new FileInfo(log).Length > 0, "the game starts");
            Xdotool("windowfocus", "--sync", window);
            Xdotool("key", "--window", window, "ctrl+c");
            WaitFor(() => File.Exists(report), "the game writes its report after Ctrl+C");
            WaitFor(() => File.ReadAllText(log).Contains("Ended by SIGINT", StringComparison.Ordinal), "the game says how it ended");
        }
        finally
        {
            shell.Finish(TimeSpan.FromSeconds(20));
        }
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, l => l.Contains("] Ended by SIGINT after frame ", StringComparison.Ordinal) && l.EndsWith("report written, save closed", StringComparison.Ordinal));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(doc.RootElement.GetProperty("frames").GetInt32() > 0);
    }

    [WineFact(Window = true, Keys = true)]
    public void Started_as_Explorer_starts_it_with_no_console_a_refused_start_says_why_in_a_message_box()
    {
        using var strand = Wine.InWindowPrefix();
        using var display = OneWindowAtATime.Take();
        // the shell's way of starting a program, as a double-click does: no console, no streams
        var start = Wine.Start(Path.Combine(Wine.SystemFolder, "start.exe"), null, "/wait", "/unix", WindowsZip.Exe, "--no-such-option");
        using var shell = new Wine.Running(start, []);
        var box = WaitForWindow("^Tugtown$");
        Xdotool("windowfocus", "--sync", box);
        Xdotool("key", "--window", box, "Return");
        var ended = shell.Finish(TimeSpan.FromMinutes(1));
        Assert.True(ended.Exit is not null, "the game did not end once its message box was answered");
        Assert.DoesNotContain("--no-such-option", ended.Err + ended.Out, StringComparison.Ordinal);
    }

    [WineFact(Window = true, Keys = true)]
    public void An_instant_click_answers_the_consent_dialog_as_it_does_on_Linux()
    {
        using var strand = Wine.InWindowPrefix();
        // a press and a release back to back, between two frames, as a touchpad's tap comes
        const int width = 360;
        const int height = 640;
        var (consent, _) = Window.InstantClickTests.ButtonsAt(width, height);
        using var dir = new TempDir();
        var data = dir.File("save");
        var log = Path.Combine(data, "log.txt");
        using var display = OneWindowAtATime.Take();
        using var game = Wine.Launch(WindowsZip.Exe, null, "--size", $"{width}x{height}", "--seconds", "600", "--data-dir", Wine.WindowsPath(data));
        var window = WaitForWindow("^Tugtown$");
        WaitFor(() => LogHolds(log, "first time choice"), "the consent dialog opens");
        Thread.Sleep(1000);
        Xdotool("mousemove", "--window", window, ((int)consent.X).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ((int)consent.Y).ToString(System.Globalization.CultureInfo.InvariantCulture), "click", "1");
        // the answer lets the level open
        WaitFor(() => LogHolds(log, "Cur LEv"), "the click answers the consent dialog");
        Assert.False(LogHolds(log, "clicks are read once per frame"));
        game.Kill();
    }

    private static bool LogHolds(string log, string text)
    {
        if (!File.Exists(log))
        {
            return false;
        }
        using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(f);
        return reader.ReadToEnd().Contains(text, StringComparison.Ordinal);
    }

    private static string WaitForWindow(string name)
    {
        string? found = null;
        WaitFor(() => (found = Xdotool("search", "--name", name).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()) is not null, $"a window named {name} opens");
        return found!;
    }

    private static void WaitFor(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"waited 2 minutes for this in vain: {what}");
            Thread.Sleep(200);
        }
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
