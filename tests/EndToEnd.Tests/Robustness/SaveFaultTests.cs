/*
 * Runs the built game as a child process against a temporary folder and judges it from outside:
 * exit code, error lines, log, JSON report and the bytes left on disk. A test usually builds a
 * save with MakeSave, arranges a fault, then either blocks in RunGame until the child ends, or
 * uses StartGame and paces itself with WaitForLog before sending a signal. Snapshot taken before
 * and after a run shows whether the folder changed. Locker plays the other program on the store.
 * Cases that depend on file modes go through OwnedByNobody, ReadOnlyForNobody and Psi, because the
 * superuser ignores mode bits.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Tugtown.Engine;
using Xunit.Abstractions;

namespace Tugtown.Tests.EndToEnd.Robustness;

/// <summary>
/// The save under faults, each case given to the built game as a hostile or unlucky user would: another
/// program locking the store, a second game on the same folder, unusable folders and output paths, values
/// edited out of range, refused starts, signals and internal faults. The save is never lost or moved aside,
/// a frame never waits for the store, and every refusal is one line with its own exit code.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class SaveFaultTests(ITestOutputHelper output)
{
    /// <summary>
    /// Also the stem of the journal's name: the tests look for this name plus "-wal" to tell
    /// whether the store was closed.
    /// </summary>
    private const string Store = "prefs.db";
    /// <summary>
    /// Passed to chown as both the user id and the group id.
    /// </summary>
    private const int Nobody = 65534;
    /// <summary>
    /// Bounds one child run, or one wait for a log line, not a whole test: a test with several
    /// waits may take several times this long.
    /// </summary>
    private static readonly TimeSpan _limit = TimeSpan.FromSeconds(60);

    // ---- unusable folders and output paths ------------------------------------------------------------

    public static TheoryData<string> UnusablePaths => new()
    {
        "the data folder is a file", "/proc", "/dev/null", "a name in the path is too long", "the path is too long",
        "a read-only empty folder", "log.txt is a folder", "events.jsonl is a folder", "log.txt cannot be written",
        "events.jsonl cannot be written", "prefs.db-wal is a folder", "prefs.db is a folder",
        "--report is a folder", "--report in a folder that cannot be made", "--screenshot is a folder",
        "--screenshot in a folder that cannot be made",
    };

    /// <summary>
    /// The strings in UnusablePaths are both the shown case names and the keys that UnusableCase
    /// switches on, so a name added to one must be added to the other, or the default branch
    /// throws.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusablePaths))]
    public void An_unusable_folder_or_output_path_ends_the_start_with_one_line_and_exit_2_and_nothing_is_written(string name)
    {
        using var dir = new TempDir();
        var save = dir.File("save");
        var (dataDir, extra, named, asNobody) = UnusableCase(name, dir, save);
        // The second check is reached for the mode cases alone, so a machine that cannot run the
        // game as nobody still runs the rest.
        if (asNobody && NobodyCannotRun(name))
        {
            return;
        }
        // Taken after UnusableCase has laid out its files, so that the setup itself does not count
        // as a change. It covers the whole temporary folder, so a save folder made on the way to a
        // refusal would show up too.
        var before = Snapshot(dir.Path);

        var run = RunGame(asNobody, null, ["--headless", "--frames", "30", "--data-dir", dataDir, .. extra]).Expect(2, name);

        var line = Assert.Single(Lines(run.Err));
        Assert.StartsWith("tugtown: ", line);
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(dir.Path));
        output.WriteLine($"{name}: {line}");
    }

    /// <summary>
    /// Builds the fault on disk and returns what the test needs: the folder to pass, extra
    /// arguments, a text the error line must contain, and whether the game has to run as nobody.
    /// The save path does not exist until a case creates it.
    /// </summary>
    private static (string DataDir, string[] Extra, string Named, bool AsNobody) UnusableCase(string name, TempDir dir, string save)
    {
        switch (name)
        {
            case "the data folder is a file":
                File.WriteAllText(save, "not a folder");
                return (save, [], "is not a folder", false);
            case "/proc":
                return ("/proc", [], "/proc", false);
            case "/dev/null":
                return ("/dev/null", [], "/dev/null is not a folder", false);
            case "a name in the path is too long":
                // 300 one-byte letters make a single name of 300 bytes, above the 255 that Linux
                // file systems commonly allow, and the message is expected to give that count.
                return (Path.Combine(save, new string('n', 300)), [], "too long (300 bytes", false);
            case "the path is too long":
                // 22 names of 200 letters with 21 separators come to 4421 characters, past Linux's
                // 4096 for a path, while each name alone stays under 255. The total length is
                // therefore the cause, not one name.
                return (Path.Combine(save, Path.Combine(Enumerable.Repeat(new string('p', 200), 22).ToArray())), [], "the path is too long", false);
            case "a read-only empty folder":
                Directory.CreateDirectory(save);
                OwnedByNobody(dir, save);
                // Read and enter for owner, group and others, with no write bit at all. Owning the
                // folder therefore does not let the game write in it, whether it runs as nobody or
                // as the ordinary user.
                File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                return (save, [], "the folder cannot be written", true);
            case "log.txt is a folder":
            case "events.jsonl is a folder":
            case "prefs.db-wal is a folder":
            case "prefs.db is a folder":
                // The text before the first space is the entry to block: "log.txt is a folder"
                // gives "log.txt".
                var entry = name[..name.IndexOf(' ', StringComparison.Ordinal)];
                // MakeSave would create prefs.db as a file, and a folder of that name could then
                // not be made. In that case CreateDirectory below also makes the save folder
                // itself.
                if (entry != Store)
                {
                    MakeSave(save, ("BALANCE_CurrencyType_CASH", 685));
                }
                Directory.CreateDirectory(Path.Combine(save, entry));
                return (save, [], $"{entry} is a folder, not a file", false);
            case "log.txt cannot be written":
            case "events.jsonl cannot be written":
                var file = name[..name.IndexOf(' ', StringComparison.Ordinal)];
                MakeSave(save, ("BALANCE_CurrencyType_CASH", 685));
                // The file has to exist before its mode can be taken away. The folder goes to
                // nobody and stays writable, so this one file is what stops the start.
                File.WriteAllText(Path.Combine(save, file), "");
                OwnedByNobody(dir, save);
                ReadOnlyForNobody(Path.Combine(save, file));
                return (save, [], $"{file} cannot be written", true);
            case "--report is a folder":
                // The temporary folder itself serves as the output path, since it surely exists as
                // a folder. The data folder is still missing here, so the unchanged snapshot also
                // shows that the refusal came before it was made.
                return (save, ["--report", dir.Path], "--report", false);
            case "--screenshot is a folder":
                return (save, ["--screenshot", dir.Path], "--screenshot", false);
            case "--report in a folder that cannot be made":
            case "--screenshot in a folder that cannot be made":
                File.WriteAllText(dir.File("plain"), "a file, not a folder");
                // "plain" is a file, so "plain/sub" cannot be created and "out" has nowhere to go.
                // The option is cut from the case name, as above: "--report in a folder ..." gives
                // "--report".
                return (save, [name[..name.IndexOf(' ', StringComparison.Ordinal)], Path.Combine(dir.File("plain"), "sub", "out")], "plain is not a folder", false);
            default:
                throw new ArgumentException(name);
        }
    }

    [Fact]
    public void A_store_that_alone_cannot_be_written_is_read_the_game_plays_on_and_closing_names_the_writes_it_could_not_store()
    {
        // Only prefs.db is made read-only below. The folder stays writable for the game's user, so
        // the log and the report can be written and can tell what happened to the store.
        if (NobodyCannotRun("a store that cannot be written"))
        {
            return;
        }
        using var dir = new TempDir();
        var save = dir.File("save");
        MakeSave(save, ("BALANCE_CurrencyType_CASH", 685));
        OwnedByNobody(dir, save);
        ReadOnlyForNobody(Path.Combine(save, Store));
        var before = File.ReadAllBytes(Path.Combine(save, Store));
        var report = Path.Combine(save, "report.json");

        // the writes waited the whole run (never dropped, never switched off), and closing says how many it lost
        RunGame(true, null, ["--headless", "--frames", "120", "--data-dir", save, "--report", report]).Expect(4);
        var log = LogLines.Read(Path.Combine(save, "log.txt"));
        // Single rather than a mere search: 120 frames against a store that refuses writes must
        // give one waiting warning and one closing error, not a line for each attempt.
        Assert.Single(log, l => l.StartsWith("[warning] Preferences wait:", StringComparison.Ordinal) && l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Single(log, l => l.StartsWith("[error] Preferences: ", StringComparison.Ordinal) && l.Contains("could not be stored", StringComparison.Ordinal));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(685, doc.RootElement.GetProperty("cash").GetInt32());
        Assert.Empty(Directory.GetFiles(save, "prefs.db.broken-*"));
        // Compares the bytes, not just the cash value, so a rewrite that kept the same values
        // would fail too.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(save, Store)));
    }

    // ---- a write that fails at the end -----------------------------------------------------------------

    [Theory]
    [InlineData("--report", true)]
    [InlineData("--screenshot", false)]
    public void An_output_that_cannot_be_written_at_the_end_is_one_line_and_exit_2_after_the_save_and_log_are_closed(string option, bool headless)
    {
        if (!headless && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("no display: the windowed case needs xvfb-run");
            return;
        }
        using var dir = new TempDir();
        // a picture's name ends with .png: a link of that name leads to the full device
        var full = dir.File("full.png");
        // /dev/full can be opened for writing, but each write to it fails as if the disk were
        // full. The path thus passes the checks at the start and fails when the output is written
        // at the end.
        File.CreateSymbolicLink(full, "/dev/full");
        var target = headless ? "/dev/full" : full;
        string[] args = ["--frames", "40", option, target, "--data-dir", dir.Path];
        var run = RunWindowOrNot(headless, args).Expect(2);

        var line = Assert.Single(Lines(run.Err));
        Assert.StartsWith($"tugtown: {option} {target}:", line);
        // closed properly: the store's journal folded back and removed, and the log kept to its end
        Assert.False(File.Exists(dir.File(Store + "-wal")), "the store was not closed");
        // The two outputs word their failure differently in the log: the picture's line names its
        // target, while for the report the common ending is enough.
        Assert.Contains(headless ? "could not be written" : $"screenshot {target} could not be written", File.ReadAllText(dir.File("log.txt")), StringComparison.Ordinal);
    }

    private static ChildRun RunWindowOrNot(bool headless, string[] args)
    {
        if (headless)
        {
            return RunGame(false, null, ["--headless", .. args]);
        }
        // Held until RunGame has returned, because the return value is computed before the using
        // is disposed.
        using var display = OneWindowAtATime.Take();
        return RunGame(false, null, args);
    }

    // ---- refused starts and reading commands write nothing ---------------------------------------------

    public static TheoryData<string, int> Refusals => new()
    {
        { "a bad option", 2 },
        { "an unknown scene", 2 },
        { "a bad settings file", 3 },
        { "no display", 2 },
        { "prefs list", 0 },
        { "prefs get", 1 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_start_or_a_reading_command_creates_nothing_in_a_missing_folder_and_changes_nothing_in_a_save(string name, int expected)
    {
        // Both folders lie inside the one temporary folder, so a single snapshot of the parent
        // catches a missing folder being created as well as a save being changed.
        using var dir = new TempDir();
        var missing = dir.File("missing");
        var save = dir.File("save");
        MakeSave(save, ("Game_Level_Pref", 3), ("BALANCE_CurrencyType_CASH", 250));
        var before = Snapshot(dir.Path);
        foreach (var folder in new[] { missing, save })
        {
            var env = new Dictionary<string, string?>();
            string[] args = name switch
            {
                "a bad option" => ["--headless", "--frames", "ten"],
                "an unknown scene" => ["--headless", "--scene", "Nowhere", "--frames", "10"],
                "a bad settings file" => ["--headless", "--frames", "10"],
                "no display" => ["--frames", "10"],
                "prefs list" => ["prefs", "list"],
                _ => ["prefs", "get", "no_such_key"],
            };
            if (name == "a bad settings file")
            {
                // The broken copy lies in the same temporary folder, but Snapshot leaves out
                // entries whose path begins with "assets", so it does not disturb the comparison.
                env["TUGTOWN_ASSETS"] = BrokenAssets(dir);
                before = Snapshot(dir.Path);
            }
            if (name == "no display")
            {
                env["DISPLAY"] = null;
            }
            var run = RunGame(false, env, [.. args, "--data-dir", folder]).Expect(expected, $"{name} on {folder}");
            // Exit codes 0 and 1 belong to the reading commands here: a list that worked and a key
            // that was not found. From 2 up the start was refused, and that must be said in one
            // line.
            if (expected >= 2)
            {
                Assert.StartsWith("tugtown: ", Assert.Single(Lines(run.Err)));
            }
            Assert.Equal(before, Snapshot(dir.Path));
            output.WriteLine($"{name} on {Path.GetFileName(folder)}: exit {run.Exit} {run.Err.Trim()}{run.Out.Trim()}");
        }
    }

    [Fact]
    public void A_reading_command_on_a_broken_store_names_it_and_leaves_it_where_it_is()
    {
        using var dir = new TempDir();
        var garbage = new byte[5000];
        // A fixed seed gives the same garbage in each run, so a failure can be repeated.
        new Random(18).NextBytes(garbage);
        File.WriteAllBytes(dir.File(Store), garbage);

        var run = AppProcess.Run("prefs", "list", "--data-dir", dir.Path).Expect(3);

        Assert.StartsWith("tugtown: bad data: ", Assert.Single(Lines(run.Err)));
        Assert.Equal(garbage, File.ReadAllBytes(dir.File(Store)));
        // The exact list of entries shows that no log, lock file, journal or renamed copy of the
        // store was left behind.
        Assert.Equal([Store], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    // ---- the save in use -------------------------------------------------------------------------------

    [Theory]
    [InlineData("another program keeps the store locked at the start")]
    [InlineData("a second game on the folder")]
    [InlineData("prefs set beside a running game")]
    [InlineData("prefs set while another program keeps the store locked")]
    public void A_save_in_use_ends_a_start_or_a_write_with_one_line_and_exit_4_and_loses_nothing(string name)
    {
        using var dir = new TempDir();
        MakeSave(dir.Path, ("Game_Level_Pref", 2), ("BALANCE_CurrencyType_CASH", 685));
        // The name picks one of two setups: a bare SQLite connection holding the lock, which ends
        // in the return below, or a real game running on the folder, handled after this block.
        if (name.StartsWith("another program", StringComparison.Ordinal) || name.StartsWith("prefs set while", StringComparison.Ordinal))
        {
            var before = Snapshot(dir.Path);
            ChildRun run;
            // The child runs to its end inside this block, so the lock covers its whole life. The
            // checks come after the block, when the store can be read again.
            using (Locker(dir.File(Store)))
            {
                run = name.StartsWith("prefs", StringComparison.Ordinal)
                    ? AppProcess.Run("prefs", "set", "BALANCE_CurrencyType_CASH", "int", "0", "--data-dir", dir.Path)
                    : RunGame(false, null, ["--headless", "--frames", "30", "--data-dir", dir.Path]);
            }
            run.Expect(4);
            var line = Assert.Single(Lines(run.Err));
            Assert.Contains(dir.Path, line, StringComparison.Ordinal);
            // it waited the whole wait for the lock before it gave up (a wait cut short is the store's own test)
            Assert.Contains("locked (waited 3 s)", line, StringComparison.Ordinal);
            // nothing moved, nothing made but the folder's lock file
            Assert.Equal(before, Snapshot(dir.Path, ignore: DataFolderLock.FileName));
            // The refused command tried to write 0, so reading 685 shows that the value did not
            // slip in once the lock was gone.
            Assert.Equal("685", AppProcess.Run("prefs", "get", "BALANCE_CurrencyType_CASH", "--data-dir", dir.Path).Expect(0).Out.Trim());
            output.WriteLine($"{name}: {line}");
            return;
        }

        // 36000 seconds is ten hours of play, far beyond the time limit, so the game is still
        // running when the second process starts and ends by the signal below.
        using var game = StartGame(dir, null, "--headless", "--autoplay", "--seed", "7", "--seconds", "36000");
        WaitForLog(dir, "Cur LEv", game);
        var second = (name.StartsWith("prefs", StringComparison.Ordinal)
            ? AppProcess.Run("prefs", "set", "Game_Level_Pref", "int", "5", "--data-dir", dir.Path)
            : RunGame(false, null, ["--headless", "--frames", "30", "--data-dir", dir.Path])).Expect(4);
        var said = Assert.Single(Lines(second.Err));
        Assert.Contains(dir.Path, said, StringComparison.Ordinal);
        // The refusal must name the process that holds the folder, and it is checked against the
        // id of the game started here.
        Assert.Contains($"process {game.Id}", said, StringComparison.Ordinal);
        // reading beside the game is allowed, and the game plays on
        var list = AppProcess.Run("prefs", "list", "--data-dir", dir.Path).Expect(0);
        // The level is still the 2 from MakeSave, although one of the cases tried to set it to 5.
        Assert.Contains("Game_Level_Pref\tint\t2", list.Out, StringComparison.Ordinal);
        Assert.Equal("2", AppProcess.Run("prefs", "get", "Game_Level_Pref", "--data-dir", dir.Path).Expect(0).Out.Trim());
        Assert.False(game.HasExited, $"the first game ended: {game.Describe()}");
        Stop(game, SigTerm).Expect(143);
        output.WriteLine($"{name}: {said} {second.Out.Trim()}");
    }

    // ---- a lock during play ----------------------------------------------------------------------------

    [Theory]
    [InlineData("freed during play", 143)]
    [InlineData("freed while the game closes", 143)]
    [InlineData("never freed", 4)]
    public void Writes_that_meet_a_lock_during_play_wait_without_holding_a_frame_and_land_once_it_is_free(string name, int expected)
    {
        using var dir = new TempDir();
        MakeSave(dir.Path, ("BALANCE_CurrencyType_CASH", 0));
        var report = dir.File("report.json");
        using var game = StartGame(dir, null, "--headless", "--autoplay", "--seed", "7", "--seconds", "36000", "--report", report);
        WaitForLog(dir, "Cur LEv", game);
        // The lock is taken after the game has logged its level. Taken before the start, it would
        // make the game refuse with exit 4, as in the test of a save in use, and no play would
        // happen.
        var locker = Locker(dir.File(Store));
        ChildRun run;
        try
        {
            WaitForLog(dir, "Preferences wait:", game);
            // cash is earned while the writes wait: a delivery after the wait began, however slow the machine is; a
            // write that held its frame until the lock was gone would hold the game at the first one
            WaitForLog(dir, "Collided ", game, after: "Preferences wait:");
            Thread.Sleep(500);
            if (name == "freed during play")
            {
                locker.Dispose();
                WaitForLog(dir, "Preferences stored again", game);
            }
            // All three cases end by this signal; they differ in when the lock goes: before it,
            // after the game says it is closing, or not before the game has ended.
            Assert.True(game.Signal(SigTerm), "the signal could not be sent");
            if (name == "freed while the game closes")
            {
                // Waiting for this line puts the release inside the closing wait. Freeing the lock
                // right after the signal could still fall in the last frame of play.
                WaitForLog(dir, "closing waits up to", game);
                Thread.Sleep(500);
                locker.Dispose();
            }
            run = game.WaitForExit(_limit);
        }
        finally
        {
            // Reached in each case, also when a wait above fails. Where the lock is already gone,
            // this second Dispose does nothing. In "never freed" it is what lets the store be read
            // below.
            locker.Dispose();
        }

        run.Expect(expected);
        var log = File.ReadAllText(dir.File("log.txt"));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        // one wait from the first write that met the lock to the moment it was free: every later write joined it
        // in memory instead of trying the file again on its own
        Assert.Equal(1, r.GetProperty("saveWaits").GetInt32());
        // Read by a separate process after the game has ended, so it is the value on disk and not
        // what the game held in memory.
        var stored = AppProcess.Run("prefs", "get", "BALANCE_CurrencyType_CASH", "--data-dir", dir.Path).Out.Trim();
        if (expected == 4)
        {
            Assert.Contains("could not be stored", log, StringComparison.Ordinal);
            Assert.Contains("could not be stored", run.Err, StringComparison.Ordinal);
            // 0 is the cash MakeSave stored, so nothing earned under the lock reached the file.
            Assert.Equal("0", stored);
        }
        else
        {
            // The report gives the cash the game ended with. Equality with the stored value means
            // that the writes held back by the lock all arrived, the last one included.
            Assert.Equal(r.GetProperty("cash").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture), stored);
            Assert.True(r.GetProperty("deliveries").GetInt32() > 0, "nothing was earned while the store was locked");
            Assert.Equal(1, Count(log, "Preferences stored again"));
        }
        output.WriteLine($"{name}: exit {run.Exit}, cash {stored}, longest commit {r.GetProperty("saveCommitMillisMax")} ms");
    }

    // ---- values edited out of range --------------------------------------------------------------------

    [Theory]
    [InlineData("BALANCE_CurrencyType_CASH", 2147483648L, "cash", 2147483647)]
    [InlineData("BALANCE_CurrencyType_CASH", -500L, "cash", 0)]
    [InlineData("Game_Level_Pref", -3L, "world", 1)]
    [InlineData("Game_Level_Con", 1099511627776L, "progress", 2147483647)]
    [InlineData("current_stregth", -7L, "strength", 0)]
    public void A_stored_value_outside_its_range_is_read_into_it_with_one_warning_and_the_game_plays_on(string key, long stored, string reportKey, int shown)
    {
        using var dir = new TempDir();
        MakeSave(dir.Path);
        // Written with SQL because MakeSave takes int values, and 2147483648 is already one more
        // than an int can hold. Without pooling the connection really closes here, before the game
        // opens the file.
        using (var c = new SqliteConnection($"Data Source={dir.File(Store)};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT OR REPLACE INTO prefs(key, kind, ival) VALUES ($k, 1, $v);";
            cmd.Parameters.AddWithValue("$k", key);
            cmd.Parameters.AddWithValue("$v", stored);
            cmd.ExecuteNonQuery();
        }
        var report = dir.File("report.json");

        // the level opens (a stored world of -3 once kept the game on the loader for ever)
        RunGame(false, null, ["--headless", "--until-world", "1", "--seconds", "30", "--report", report, "--data-dir", dir.Path]).Expect(0);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The value is pulled to the nearest end of its range: 2147483648 becomes 2147483647, cash
        // of -500 becomes 0, and a world of -3 becomes 1, since worlds count from 1.
        Assert.Equal(shown, doc.RootElement.GetProperty(reportKey).GetInt32());
        var warning = Assert.Single(LogLines.Read(dir.File("log.txt")), l => l.StartsWith("[warning] Stored preference", StringComparison.Ordinal));
        Assert.Contains($"'{key}' is {stored}", warning, StringComparison.Ordinal);
        Assert.Contains("the game uses ", warning, StringComparison.Ordinal);
        output.WriteLine(warning);
    }

    // ---- signals and faults ----------------------------------------------------------------------------

    [Theory]
    [InlineData(SigInt, 130)]
    [InlineData(SigTerm, 143)]
    [InlineData(SigHup, 129)]
    public void A_signal_ends_the_run_after_the_frame_in_progress_with_the_report_written_and_the_save_closed(int signal, int expected)
    {
        // The expected codes follow the shell's custom of 128 plus the signal number: 2 gives 130,
        // 15 gives 143 and 1 gives 129.
        using var dir = new TempDir();
        var report = dir.File("report.json");
        using var game = StartGame(dir, null, "--headless", "--autoplay", "--seed", "7", "--seconds", "36000", "--report", report);
        WaitForLog(dir, "Cur LEv", game);
        Assert.True(game.Signal(signal), "the signal could not be sent");
        var run = game.WaitForExit(_limit).Expect(expected);

        // the frame loop stopped at the frame it was in: the report and the closing line name that frame
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var frames = doc.RootElement.GetProperty("frames").GetInt32();
        Assert.True(frames > 0, run.Describe());
        Assert.False(File.Exists(dir.File(Store + "-wal")), "the store was not closed");
        // The closing line must be the very last in the log, so anything logged after it fails the
        // test.
        var last = LogLines.Read(dir.File("log.txt"))[^1];
        Assert.StartsWith("Ended by SIG", last, StringComparison.Ordinal);
        Assert.Contains($" after frame {frames}:", last, StringComparison.Ordinal);
        output.WriteLine($"signal {signal}: exit {expected}, {last}");
    }

    [Theory]
    [InlineData("frame")]
    [InlineData("thread")]
    public void An_internal_fault_is_one_line_with_the_trace_in_the_log_and_exit_70(string where)
    {
        using var dir = new TempDir();
        var report = dir.File("report.json");
        // The variable tells the game where to raise the fault: in a frame of the main loop or on
        // another thread. Both must give the same line and exit code, but only the first is held
        // to a finished report and a closed store.
        var env = new Dictionary<string, string?> { ["TUGTOWN_TEST_FAULT"] = where };

        var run = RunGame(false, env, ["--headless", "--frames", "200", "--report", report, "--data-dir", dir.Path]).Expect(70);
        var err = run.Err;

        var line = Assert.Single(Lines(err));
        Assert.StartsWith("tugtown: internal fault: InvalidOperationException: ", line);
        Assert.Contains(dir.File("log.txt"), line, StringComparison.Ordinal);
        // .NET begins each line of a stack trace with these characters, so they tell whether a
        // trace reached the user or stayed in the log.
        Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);
        Assert.Contains("   at ", File.ReadAllText(dir.File("log.txt")), StringComparison.Ordinal);
        if (where == "frame")
        {
            // a fault on the main thread still ends the run properly
            Assert.True(File.Exists(report), "no report");
            Assert.False(File.Exists(dir.File(Store + "-wal")), "the store was not closed");
        }
    }

    // ---- helpers ---------------------------------------------------------------------------------------

    private const int SigHup = 1;
    private const int SigInt = 2;
    private const int SigTerm = 15;

    // the lines the game writes for a user (its own log's error lines, shown headless, are left out)
    private static List<string> Lines(string err) =>
        err.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0 && !l.StartsWith("[error] ", StringComparison.Ordinal)).ToList();

    private static int Count(string text, string part)
    {
        var n = 0;
        // Each search begins one character after the last match, and ends when IndexOf returns -1.
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal))
        {
            n++;
        }
        return n;
    }

    // a save with consent answered and the tutorial seen, plus the given keys
    private static void MakeSave(string folder, params (string Key, int Value)[] keys)
    {
        // Disposed when the method returns, so the store is closed before a test takes a snapshot,
        // locks the file or starts the game.
        using var store = PreferenceStore.Open(Path.Combine(folder, Store));
        foreach (var key in new[] { "VELTO_GDPR_CHOICE_CONFIRMED", "VELTO_GDPR_ANALYTICS", "VELTO_GDPR_ADS", "tut_show" })
        {
            store.SetInt(key, 1);
        }
        // Set after the four defaults, so a test can override one of those by passing its key.
        foreach (var (key, value) in keys)
        {
            store.SetInt(key, value);
        }
    }

    // every file and folder under root, with each file's size and hash
    private static Dictionary<string, string> Snapshot(string root, string? ignore = null)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        // With no attributes skipped, hidden entries are listed too, which on Linux means names
        // that begin with a dot. By default they would be left out, and a stray one would go
        // unnoticed.
        foreach (var path in Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0, IgnoreInaccessible = true }))
        {
            var rel = Path.GetRelativePath(root, path);
            if (rel.StartsWith("assets", StringComparison.Ordinal) || Path.GetFileName(path) == ignore)
            {
                continue;
            }
            // Contents alone are compared: a changed owner, mode or time does not show. A folder
            // is recorded by its presence, so an empty one that appears or vanishes still counts.
            d[rel] = Directory.Exists(path) ? "folder" : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));
        }
        return d;
    }

    private static string BrokenAssets(TempDir dir)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "assets");
        var to = dir.File("assets");
        // Copies the test's own assets, so the shared ones stay whole. The refusal test calls this
        // once for each folder, and overwriting restores the full settings file before it is cut
        // again.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        var settings = Path.Combine(to, "settings", "build.json");
        var text = File.ReadAllText(settings);
        // Half of a JSON document has lost its closing brace, so it cannot be parsed.
        File.WriteAllText(settings, text[..(text.Length / 2)]);
        return to;
    }

    // the cases about file modes are run as an ordinary user: the superuser may write anywhere
    private static void OwnedByNobody(TempDir dir, string path)
    {
        // An ordinary user already owns what the test created, and could not give it away with
        // chown in any case.
        if (!PathAccess.IsSuperuser)
        {
            return;
        }
        // 0x1ED is octal 755: full rights for the owner, read and enter for the rest. Without the
        // right to enter the temporary folder, nobody could not reach the save inside it.
        File.SetUnixFileMode(dir.Path, (UnixFileMode)0x1ED);
        // Changes the one path and not what lies in it, so files made earlier keep their owner.
        Assert.Equal(0, Chown(path, Nobody, Nobody));
    }

    private static void ReadOnlyForNobody(string file)
    {
        if (PathAccess.IsSuperuser)
        {
            // Given to root, so that nobody is not the owner and cannot put the write bit back.
            Assert.Equal(0, Chown(file, 0, 0));
        }
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    private static ChildRun RunGame(bool asNobody, Dictionary<string, string?>? env, string[] args) =>
        ChildProcess.Run(Psi(asNobody, env, args), _limit);

    /// <summary>
    /// Returns while the game is still running and adds the data folder itself, so callers leave
    /// --data-dir out, unlike with RunGame. The caller disposes the result.
    /// </summary>
    private static RunningChild StartGame(TempDir dir, Dictionary<string, string?>? env, params string[] args) =>
        ChildProcess.Start(Psi(false, env, [.. args, "--data-dir", dir.Path]));

    private static ChildRun Stop(RunningChild game, int signal)
    {
        Assert.True(game.Signal(signal), "the signal could not be sent");
        return game.WaitForExit(_limit);
    }

    // as the superuser, the cases about file modes run the game as nobody (from a copy of the app that nobody can read)
    private static ProcessStartInfo Psi(bool asNobody, Dictionary<string, string?>? env, string[] args) =>
        asNobody && PathAccess.IsSuperuser
            ? AsNobody.Prepare(env, args)
            : ChildProcess.Prepare(AppProcess.Argv(AppProcess.AppDll, args), env, AppContext.BaseDirectory);

    // true (and the reason in the test's output) when the case that must run as nobody cannot run here
    private bool NobodyCannotRun(string name)
    {
        // A null Problem means the run can go ahead; otherwise the test returns early and counts
        // as passed, with the reason in its output.
        if (AsNobody.Problem is not { } problem)
        {
            return false;
        }
        output.WriteLine($"{name}: not run: {problem}");
        return true;
    }

    /// <summary>
    /// Polls the log every 20 ms until the text is there, and fails at once if the game ends first.
    /// With "after" given, the text must come at or behind the first place where that one stands,
    /// so an earlier match does not count.
    /// </summary>
    private static void WaitForLog(TempDir dir, string text, RunningChild game, string? after = null)
    {
        var log = dir.File("log.txt");
        var deadline = DateTime.UtcNow + _limit;
        while (DateTime.UtcNow < deadline)
        {
            if (File.Exists(log))
            {
                // Opened with shared reading and writing, as the game still has the log open and
                // goes on adding to it.
                using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var reader = new StreamReader(f);
                var all = reader.ReadToEnd();
                // If the "after" text is not there yet this is -1, and the loop goes on waiting
                // instead of searching from the start.
                var from = after is null ? 0 : all.IndexOf(after, StringComparison.Ordinal);
                if (from >= 0 && all.IndexOf(text, from, StringComparison.Ordinal) >= 0)
                {
                    return;
                }
            }
            // Checked after the log was read, so a game that wrote the text and then ended still
            // satisfies the wait.
            Assert.False(game.HasExited, $"the game ended before its log said '{text}': {game.Describe()}");
            Thread.Sleep(20);
        }
        Assert.Fail($"the log did not say '{text}'{(after is null ? "" : $" after '{after}'")} within {_limit}: {game.Describe()}");
    }

    // another program holding the store's write lock until disposed
    private static SqliteConnection Locker(string file)
    {
        var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // The transaction is left open on purpose and the caller owns the connection: disposing it
        // rolls back the empty transaction and frees the lock. Pooling is off so that disposing
        // closes the file instead of keeping the connection for reuse.
        cmd.CommandText = "BEGIN EXCLUSIVE;";
        cmd.ExecuteNonQuery();
        return c;
    }

    /// <summary>
    /// The C library's call returns 0 on success and -1 on failure without throwing, which is why
    /// the callers assert 0.
    /// </summary>
    [DllImport("libc", EntryPoint = "chown", SetLastError = true)]
    private static extern int Chown(string path, int owner, int group);
}
