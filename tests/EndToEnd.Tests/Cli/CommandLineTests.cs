/*
 * Exercises the command line from the outside, by running the program through AppProcess and
 * checking exit code, stdout, stderr and the files left behind, and from the inside, by calling
 * CommandLine.Parse directly. Tests that touch a save or a report pass a TempDir as --data-dir,
 * and several runs in one test share that folder on purpose, since one run must see what an
 * earlier one stored. In these tests exit 0 is success, 1 a key that is not in the save, and 2 a
 * command line or value that is refused.
 */
using System.Text.Json;

namespace Tugtown.Tests.EndToEnd.Cli;

public class CommandLineTests
{
    [Fact]
    public void A_headless_run_of_600_frames_reports_600_frames_and_10_game_seconds()
    {
        using var dir = new TempDir();
        var report = dir.File("r.json");
        var (exit, _, err) = AppProcess.Run("--headless", "--frames", "600", "--report", report, "--data-dir", dir.Path);
        Assert.True(exit == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        // 600 frames in 10 seconds means a headless frame counts as 1/60 of a game second,
        // whatever the wall clock says; wallSeconds is reported apart and only its presence is
        // checked.
        Assert.Equal(10.0, root.GetProperty("gameSeconds").GetDouble(), 6);
        foreach (var key in new[] { "wallSeconds", "scene", "world", "progress", "cash", "strength", "liveObjects", "allocatedBytes", "frameMicrosP50", "frameMicrosP99" })
        {
            Assert.True(root.TryGetProperty(key, out _), $"report lacks '{key}'");
        }
    }

    /// <summary>
    /// Besides unknown names and malformed values, the rows hold options that are fine alone but
    /// not together, such as --frames with --seconds, and options given twice, where -h and --help
    /// count as the same one.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-3")]
    [InlineData("--seconds")]
    [InlineData("--size", "12x")]
    [InlineData("--frames", "5", "--seconds", "5")]
    [InlineData("--until-world", "2", "--until-text", "GYM")]
    [InlineData("--until-text")]
    [InlineData("--fullscreen", "--windowed")]
    [InlineData("--headless", "--headless")]
    [InlineData("--seed", "1", "--frames", "9", "--seed", "2")]
    [InlineData("--autoplay", "--bot", "runner")]
    [InlineData("--bot", "walker")]
    [InlineData("-h", "--help")]
    [InlineData("prefs", "frobnicate")]
    [InlineData("prefs", "set", "k", "int", "1.5")]
    [InlineData("prefs", "set", "k", "double", "1")]
    [InlineData("stats", "--bogus")]
    public void A_bad_command_line_gives_one_line_naming_the_problem_and_exit_code_2(params string[] args)
    {
        using var dir = new TempDir();
        // The folder is appended last, so in the rows that end in --seconds or --until-text the
        // next word is --data-dir, and the run must still end with exit code 2.
        var (exit, _, err) = AppProcess.Run([.. args, "--data-dir", dir.Path]);
        Assert.Equal(2, exit);
        Assert.Single(err.Trim().Split('\n'));
        Assert.StartsWith("tugtown: ", err);
    }

    [Fact]
    public void Fullscreen_and_windowed_are_kept_in_the_save_for_the_next_start()
    {
        using var dir = new TempDir();
        // Both passes use one folder, so the second must replace the stored 1 with 0 and not
        // merely write a missing key.
        foreach (var (option, stored) in new[] { ("--fullscreen", "1"), ("--windowed", "0") })
        {
            var run = AppProcess.Run("--headless", "--frames", "3", option, "--data-dir", dir.Path);
            Assert.True(run.Exit == 0, $"{option}: exit {run.Exit}: {run.Err}");
            // A second run reads the value back, which proves it reached the disk before the first
            // one ended.
            var kept = AppProcess.Run("prefs", "get", "tugtown_fullscreen", "--data-dir", dir.Path);
            Assert.Equal((0, stored), (kept.Exit, kept.Out.Trim()));
        }
    }

    [Fact]
    public void Help_prints_the_usage_and_a_line_per_option_and_version_the_builds_version_both_on_stdout_with_exit_0()
    {
        var help = AppProcess.Run("--help");
        Assert.Equal((0, ""), (help.Exit, help.Err));
        Assert.StartsWith("usage: tugtown ", help.Out, StringComparison.Ordinal);
        var lines = help.Out.Split('\n');
        foreach (var option in new[] { "--headless", "--frames N", "--seconds S", "--autoplay", "--until-world N", "--until-text TEXT", "--seed N",
            "--data-dir DIR", "--scene NAME", "--size WxH", "--fullscreen", "--windowed", "--screenshot FILE", "--report FILE", "--record-audio FILE.wav", "--verbose", "--version", "--help, -h" })
        {
            // The two leading spaces and the trailing one tie the match to the start of an
            // option's own line, so a mention inside another description does not count. Single
            // fails on a missing line and on a repeated one.
            Assert.Single(lines, l => l.StartsWith("  " + option + " ", StringComparison.Ordinal));
        }

        var version = AppProcess.Run("--version");
        Assert.Equal((0, ""), (version.Exit, version.Err));
        // The expected version is read from the assembly that holds Options, so this test needs no
        // edit when the version changes.
        var built = typeof(Tugtown.App.Options).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .Cast<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion;
        Assert.Equal($"tugtown {built}\n", version.Out);
    }

    [Fact]
    public void A_healthy_ten_minute_autoplay_prints_nothing_and_log_txt_keeps_every_line_with_repeats_folded()
    {
        using var dir = new TempDir();
        // 600 game seconds are the ten minutes. Both streams must stay empty because the game's
        // own lines belong in log.txt, which is read next.
        var (exit, output, err) = AppProcess.Run("--headless", "--autoplay", "--seconds", "600", "--data-dir", dir.Path);

        Assert.Equal(0, exit);
        Assert.Equal("", output);
        Assert.Equal("", err);
        var log = LogLines.Read(dir.File("log.txt"));
        Assert.Contains("LEvel StartTED 1", log);
        // The comparison is of whole lines, so the error tag is removed first and the line matches
        // with or without it.
        Assert.Contains("1 Cur LEv", log.Select(l => l.Replace("[error] ", "", StringComparison.Ordinal)));
        Assert.Contains(log, l => l.StartsWith("Collided ", StringComparison.Ordinal));
        // The marker of a folded repeat has a varying middle, so only its two ends are compared.
        Assert.Contains(log, l => l.StartsWith("(the ", StringComparison.Ordinal) && l.EndsWith(" more times)", StringComparison.Ordinal));
        Autoplay.GameLog.CheckNoFaults(dir.File("log.txt"));
    }

    [Fact]
    public void A_warning_the_user_needs_reaches_stderr_and_verbose_shows_the_games_own_lines()
    {
        using var dir = new TempDir();
        // Asking a headless run for a picture is a warning and not an error: the run goes on,
        // exits 0 and keeps stdout empty.
        var (exit, output, err) = AppProcess.Run("--headless", "--frames", "60", "--screenshot", dir.File("x.png"), "--data-dir", dir.Path);
        Assert.Equal(0, exit);
        Assert.Equal("", output);
        Assert.Equal("tugtown: warning: --screenshot: a headless run draws nothing, so no picture is saved", err.Trim());

        var verbose = AppProcess.Run("--headless", "--frames", "60", "--verbose", "--data-dir", dir.Path);
        Assert.Equal(0, verbose.Exit);
        // The same kind of run without --verbose left stdout empty above, so it is the option that
        // brings this line there.
        Assert.Contains("Velto Created", verbose.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void The_prefs_command_sets_lists_gets_deletes_and_resets_a_save()
    {
        using var dir = new TempDir();
        // The steps build on each other through the one folder: two keys are set, one is deleted,
        // and reset clears what is left, so their order matters.
        Assert.Equal(0, AppProcess.Run("prefs", "set", "Game_Level_Pref", "int", "3", "--data-dir", dir.Path).Exit);
        Assert.Equal(0, AppProcess.Run("prefs", "set", "name", "string", "Ann Lee", "--data-dir", dir.Path).Exit);
        var list = AppProcess.Run("prefs", "list", "--data-dir", dir.Path);
        // The list has one entry per line, as key, kind and value with tabs between, which keeps a
        // value with a space in it readable.
        Assert.Contains("Game_Level_Pref\tint\t3", list.Out);
        Assert.Contains("name\tstring\tAnn Lee", list.Out);
        Assert.Equal("3", AppProcess.Run("prefs", "get", "Game_Level_Pref", "--data-dir", dir.Path).Out.Trim());
        Assert.Equal(0, AppProcess.Run("prefs", "delete", "name", "--data-dir", dir.Path).Exit);
        // Getting a key that is not there gives exit 1, distinct from the 2 of a bad command line.
        Assert.Equal(1, AppProcess.Run("prefs", "get", "name", "--data-dir", dir.Path).Exit);
        Assert.Equal(0, AppProcess.Run("prefs", "reset", "--data-dir", dir.Path).Exit);
        Assert.Equal("", AppProcess.Run("prefs", "list", "--data-dir", dir.Path).Out.Trim());
    }

    [Fact]
    public void Stats_read_a_save_without_changing_it_and_show_a_never_played_one_as_nothing_yet()
    {
        using var dir = new TempDir();
        var fresh = AppProcess.Run("stats", "--data-dir", dir.Path);
        Assert.Equal((0, ""), (fresh.Exit, fresh.Err));
        Assert.Contains("DELIVERIES", fresh.Out);
        Assert.Contains("BEST HARBOUR TOWN", fresh.Out);
        // Reading stats must not create a store: the folder is as empty after the run as before
        // it.
        Assert.Empty(Directory.EnumerateFileSystemEntries(dir.Path));

        // 3725 seconds are 1 hour (3600), 2 minutes (120) and 5 seconds, shown below as 1:02:05.
        Assert.Equal(0, AppProcess.Run("prefs", "set", VARN.LifetimeStats.SecondsPlayedKey, "int", "3725", "--data-dir", dir.Path).Exit);
        // A negative count is refused and nothing is stored, which is why PEOPLE ROPED still shows
        // 0 below.
        Assert.Equal(2, AppProcess.Run("prefs", "set", VARN.LifetimeStats.RopedKey, "int", "-1", "--data-dir", dir.Path).Exit);
        // Taken after the last set and before stats runs, so the comparison at the end covers
        // stats alone, byte for byte.
        var before = File.ReadAllBytes(dir.File("prefs.db"));
        var played = AppProcess.Run("stats", "--data-dir", dir.Path);
        Assert.Equal(0, played.Exit);
        Assert.Contains(played.Out.Split('\n'), l => l.StartsWith("TIME PLAYED ", StringComparison.Ordinal) && l.EndsWith(" 1:02:05", StringComparison.Ordinal));
        Assert.Contains(played.Out.Split('\n'), l => l.StartsWith("PEOPLE ROPED ", StringComparison.Ordinal) && l.EndsWith(" 0", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(dir.File("prefs.db")));
    }

    /// <summary>
    /// Two values contain an equals sign themselves, "GYM = 2" and "/tmp/a=b", so the split has to
    /// come at the first sign and leave the rest alone.
    /// </summary>
    public static TheoryData<string, string> NameEqualsValue => new()
    {
        { "--frames", "10" }, { "--seconds", "2.5" }, { "--until-world", "3" }, { "--until-text", "GYM = 2" }, { "--seed", "-7" },
        { "--data-dir", "/tmp/a=b" }, { "--scene", "demo" }, { "--size", "600x900" }, { "--screenshot", "/tmp/x.png" },
        { "--report", "/tmp/r.json" }, { "--record-audio", "/tmp/run.wav" },
    };

    [Theory]
    [MemberData(nameof(NameEqualsValue))]
    public void Every_option_that_takes_a_value_takes_it_after_an_equals_sign_too(string option, string value)
    {
        // The two results are compared with Equals, so what Parse returns must have value equality
        // for this to pass.
        Assert.Equal(Tugtown.App.CommandLine.Parse([option, value]), Tugtown.App.CommandLine.Parse([$"{option}={value}"]));
        // Both spellings name the same option, so using one after the other is a repeat and is
        // refused.
        Assert.Throws<Tugtown.App.UsageException>(() => Tugtown.App.CommandLine.Parse([$"{option}={value}", option, value]));
    }

    /// <summary>
    /// "--frames=" gives an empty value, which is not the same as a missing one, and "--bogus=1"
    /// must be reported without its "=1".
    /// </summary>
    [Theory]
    [InlineData("--headless=yes", "--headless: takes no value")]
    [InlineData("--frames=", "--frames: '' is not a positive whole number")]
    [InlineData("--data-dir=", "--data-dir: the value is empty")]
    [InlineData("--bogus=1", "unknown option '--bogus'")]
    public void An_equals_sign_where_it_does_not_belong_is_refused_naming_the_option(string arg, string says)
        => Assert.Contains(says, Assert.Throws<Tugtown.App.UsageException>(() => Tugtown.App.CommandLine.Parse([arg])).Message, StringComparison.Ordinal);

    [Fact]
    public void A_run_and_the_prefs_command_take_their_options_as_name_equals_value()
    {
        using var dir = new TempDir();
        var report = dir.File("r.json");
        var (exit, _, err) = AppProcess.Run("--headless", "--frames=90", "--seed=3", $"--report={report}", $"--data-dir={dir.Path}");
        Assert.True(exit == 0, err);
        using (var doc = JsonDocument.Parse(File.ReadAllText(report)))
        {
            Assert.Equal(90, doc.RootElement.GetProperty("frames").GetInt32());
        }
        Assert.Equal(0, AppProcess.Run("prefs", "set", "tut_show", "int", "1", $"--data-dir={dir.Path}").Exit);
        Assert.Equal("1", AppProcess.Run("prefs", "get", "tut_show", $"--data-dir={dir.Path}").Out.Trim());
    }

    [Fact]
    public void Prefs_help_and_help_prefs_print_the_prefs_commands_on_stdout_with_exit_0()
    {
        // The first entry fixes the element type as string[], which lets the other two be written
        // as collection expressions.
        foreach (var args in new[] { new[] { "prefs", "--help" }, ["prefs", "-h"], ["help", "prefs"] })
        {
            var (exit, stdout, err) = AppProcess.Run(args);
            Assert.Equal((0, ""), (exit, err));
            Assert.StartsWith("usage: tugtown prefs ", stdout, StringComparison.Ordinal);
            foreach (var command in new[] { "list", "get KEY", "set KEY", "delete KEY", "reset", "export FILE.json", "import FILE.json", "--data-dir DIR" })
            {
                Assert.Contains("\n  " + command, stdout, StringComparison.Ordinal);
            }
        }
    }
}
