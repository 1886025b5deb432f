/*
 * Starts the built game as a child process in conditions prepared to go wrong, and judges it by
 * its exit code, its standard error, its report and what is left on disk. Several theories pass a
 * case name to a method that switches on it, so those strings are logic: renaming one means
 * changing the matching label or text test too. `Host` serves all the groups: `MakeSave` writes a
 * store before a run, `Run` waits for the process to end, `Start` hands back a `Game` to watch,
 * signal and stop, and `Snapshot` and `List` give the before and after to compare. It holds no
 * changing state, which the side-by-side groups rely on.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Tugtown.Engine;
using Xunit.Abstractions;

namespace Tugtown.Tests.EndToEnd.Robustness;

// The built game given a hostile or unlucky machine, case by case, through the real `tugtown` process: a disk
// that fills and is freed during play, output paths that land on the game's own files, links in the data
// folder, homes that lead nowhere, edited saves, signals at the first moment and closed consoles. Nothing played
// is lost, nothing but the game's own files is written, and every refusal is one line with its own exit code.
// Each group is a class of its own so that the groups run side by side.

/// <summary>A small disk of its own (a tmpfs, so the superuser only) that fills and is freed while the game plays.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class DiskThatFillsTable(ITestOutputHelper output)
{
    /// <summary>
    /// Both names are switch labels in `Case`. The words "is full" at the beginning of the second
    /// also decide that the disk is filled before the game starts.
    /// </summary>
    public static TheoryData<string> Cases => new() { "fills during play and is freed", "is full at the start and freed during play" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_disk_that_fills_and_is_freed_loses_nothing_that_was_played_and_says_so(string name) => Case(name, output);

    /// <summary>
    /// Runs one case for this table or for `DiskThatStaysFullTable`. A name without a label of its
    /// own lands in the default branch, which is the case of the two prefs commands on a full disk.
    /// </summary>
    internal static void Case(string name, ITestOutputHelper output)
    {
        // Without root the method returns here and the runner counts the case as passed; the
        // output line is what shows that nothing ran.
        if (!PathAccess.IsSuperuser)
        {
            output.WriteLine($"{name}: skipped: a disk of its own to fill is a tmpfs, and mounting one needs root");
            return;
        }
        // Disposal runs in reverse order: a game started in a branch is ended first, then the disk
        // is unmounted, then this folder, which holds the mount point, is removed.
        using var dir = new TempDir();
        // room for a long run's log; the filler takes what is left
        using var disk = new SmallDisk(dir.File("disk"), name.Contains("recorded", StringComparison.Ordinal) ? "256k" : "8m");
        // The save lies on the small disk, so the store's own writes are what run out of room.
        var save = Path.Combine(disk.Path, "save");
        // The default branch reads the cash of 40 back after a refused change, and the case that
        // is never freed looks for the stored world 2.
        Host.MakeSave(save, ("Game_Level_Pref", 2), ("Game_Level_Con", 2), ("BALANCE_CurrencyType_CASH", 40));
        // The report lies outside the small disk, so that a full disk does not stop it from being
        // written.
        var report = dir.File("report.json");
        switch (name)
        {
            case "fills during play and is freed":
            case "is full at the start and freed during play":
                {
                    // Chooses when the disk is filled and also the goal: world 3 when it is full
                    // from the start, world 5 when it fills during play. The save starts in world
                    // 2.
                    var atStart = name.StartsWith("is full", StringComparison.Ordinal);
                    if (atStart)
                    {
                        disk.Fill();
                    }
                    // the run must still be playing when the disk is full: a fast build may finish a world in a second,
                    // so the goal is a few worlds away and the game is held still while the disk fills
                    using var game = Host.Start(null, "--headless", "--autoplay", "--until-world", atStart ? "3" : "5", "--seconds", "6000", "--report", report, "--data-dir", save);
                    if (!atStart)
                    {
                        // Play must have begun before the disk fills, or this would be the other
                        // case again. The text counts whether it comes on standard error or in the
                        // log.
                        game.WaitForErr("Cur LEv", inLog: Path.Combine(save, "log.txt"));
                        // A stopped process can neither finish its goal nor write while the filler
                        // takes the room. `kill` gives 0 on success, so the assertion also proves
                        // that the signal was delivered.
                        Assert.Equal(0, Host.Kill(game.Process.Id, Host.SigStop));
                        disk.Fill();
                        Assert.Equal(0, Host.Kill(game.Process.Id, Host.SigCont));
                    }
                    // Room is given back after the game has said that its writes wait. Freed
                    // earlier, the run might never meet the full disk and there would be nothing
                    // to count below.
                    game.WaitForErr("Preferences wait:");
                    disk.Free();
                    var exit = game.WaitForExit();
                    Assert.True(exit == 0, game.Says(exit));
                    // writes waited (the journal folded back may have let some land before the disk was freed, and the
                    // disk may have filled again meanwhile): every time they began to wait, they landed again
                    var waits = game.ErrLines.Count(l => l.Contains("Preferences wait:", StringComparison.Ordinal) && l.Contains("the disk is full", StringComparison.Ordinal));
                    // At least one wait must have happened, and each needs its own recovery: two
                    // "Preferences wait:" lines that name the full disk call for two "Preferences
                    // stored again" lines.
                    Assert.True(waits >= 1, game.Says(exit));
                    Assert.Equal(waits, game.ErrLines.Count(l => l.Contains("Preferences stored again", StringComparison.Ordinal)));
                    // the store holds what the run says it reached
                    Host.StoreHoldsTheReport(save, report);
                    break;
                }
            case "fills during play and is never freed":
                {
                    // The run is given 36000 seconds, far beyond the 90 that any wait here allows,
                    // so it is the signal below that ends it.
                    using var game = Host.Start(null, "--headless", "--autoplay", "--seconds", "36000", "--report", report, "--data-dir", save);
                    game.WaitForErr("Cur LEv", inLog: Path.Combine(save, "log.txt"));
                    // and it never comes back: folding the journal back would free its room, so a reader keeps it
                    // from being folded (as a `prefs list` beside the game may) until the game has ended
                    int exit;
                    using (var reader = new SqliteConnection($"Data Source={Path.Combine(save, "prefs.db")};Mode=ReadOnly;Pooling=False"))
                    {
                        reader.Open();
                        using var read = reader.CreateCommand();
                        // In SQLite a plain BEGIN takes no lock; the SELECT is what starts the
                        // read. The open transaction then pins the journal until the connection is
                        // disposed at the end of this block.
                        read.CommandText = "BEGIN; SELECT count(*) FROM prefs;";
                        read.ExecuteScalar();
                        disk.Fill();
                        game.WaitForErr("Preferences wait:");
                        // The game is stopped while the reader is still open, so its last attempt
                        // to store meets a disk that is still full.
                        exit = game.Stop(Host.SigTerm);
                    }
                    // SIGTERM alone gives 143, as `SignalsTable` checks; writes that were lost
                    // turn the code into 4.
                    Assert.True(exit == 4, game.Says(exit));
                    var lost = Assert.Single(game.ErrLines, l => l.Contains("could not be stored", StringComparison.Ordinal));
                    Assert.Matches(@"Preferences: \d+ write\(s\) could not be stored in .*: the disk is full", lost);
                    // The room comes back before the save is listed, so the check that follows
                    // reads the store on a disk that works again.
                    disk.Free();
                    // what was saved before the disk filled is there, and the file is whole
                    var after = Host.List(save);
                    // Each entry is a line of `prefs list`: key, kind and value with tabs between
                    // them. All three were put there by `MakeSave` before the disk filled.
                    foreach (var kept in new[] { "Game_Level_Pref\tint\t2", "VELTO_GDPR_CHOICE_CONFIRMED\tint\t1", "tut_show\tint\t1" })
                    {
                        Assert.Contains(kept, after, StringComparison.Ordinal);
                    }
                    // No file was moved aside, so the game did not take the store for a broken
                    // one.
                    Assert.Empty(Directory.GetFiles(save, "prefs.db.broken-*"));
                    break;
                }
            case "fills while the sound is recorded to it":
                {
                    // The data folder is off the small disk here, so the recording alone runs out
                    // of room, on a disk of 256k.
                    var data = dir.File("data");
                    var (exit, _, err) = Host.Run(null, "--headless", "--frames", "600", "--record-audio", Path.Combine(disk.Path, "run.wav"), "--report", report, "--data-dir", data);
                    // The code is 2 although the game played to its end: the 600 frames in the
                    // report show that losing the recording did not cut the run short.
                    Assert.True(exit == 2, $"exit {exit}: {err}");
                    var line = Assert.Single(Host.Lines(err));
                    Assert.StartsWith("tugtown: error: Recording to ", line);
                    Assert.Contains("the game plays on without it", line, StringComparison.Ordinal);
                    using var doc = JsonDocument.Parse(File.ReadAllText(report));
                    Assert.Equal(600, doc.RootElement.GetProperty("frames").GetInt32());
                    break;
                }
            default:
                {
                    // This is the case "is full under prefs set and prefs get". The disk is filled
                    // before the first command, so `set` has no room for its change while `get`
                    // needs to read only.
                    disk.Fill();
                    var before = File.ReadAllBytes(Path.Combine(save, "prefs.db"));
                    var set = Host.Run(null, "prefs", "set", "BALANCE_CurrencyType_CASH", "int", "5", "--data-dir", save);
                    Assert.True(set.Exit == 2, $"exit {set.Exit}: {set.Err}");
                    Assert.Contains("the disk is full", Assert.Single(Host.Lines(set.Err)), StringComparison.Ordinal);
                    var get = Host.Run(null, "prefs", "get", "BALANCE_CurrencyType_CASH", "--data-dir", save);
                    Assert.True(get.Exit == 0, $"exit {get.Exit}: {get.Err}");
                    // The refused value was 5. Reading 40 shows that the change was dropped whole
                    // and that reading works on a full disk.
                    Assert.Equal("40", get.Out.Trim());
                    disk.Free();
                    // Compares the store byte for byte with its state before the two commands,
                    // which also catches a change that `prefs get` would not show.
                    Assert.Equal(before, File.ReadAllBytes(Path.Combine(save, "prefs.db")));
                    break;
                }
        }
        output.WriteLine($"{name}: passed");
    }

    /// <summary>A tmpfs mounted for one case, with a file that fills it.</summary>
    private sealed class SmallDisk : IDisposable
    {
        /// <summary>
        /// `size` goes to tmpfs as it stands, such as "8m". The folder has to exist before it can
        /// be a mount point, and a mount that fails fails the case here.
        /// </summary>
        public SmallDisk(string path, string size)
        {
            Path = path;
            Directory.CreateDirectory(path);
            Host.Program("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", path);
        }

        /// <summary>
        /// Inside this class the name hides `System.IO.Path`, which is why `Fill` spells out the
        /// full name.
        /// </summary>
        public string Path { get; }

        /// <summary>
        /// Writes blocks of 4096 bytes until the file system refuses one. `Free` finds its files by
        /// the pattern "filler*", so another name given here must begin with "filler" or its room
        /// is never given back.
        /// </summary>
        public void Fill(string name = "filler")
        {
            using var f = new FileStream(System.IO.Path.Combine(Path, name), FileMode.Create);
            var chunk = new byte[4096];
            try
            {
                while (true)
                {
                    f.Write(chunk);
                    // Sends the block on at once, so that the refusal is raised inside the `try`
                    // and not later, when the stream is disposed.
                    f.Flush();
                }
            }
            catch (IOException)
            {
                // full
            }
        }

        /// <summary>
        /// Deletes the filler files and leaves the game's own files on the disk alone; calling it
        /// with no filler present does nothing.
        /// </summary>
        public void Free()
        {
            foreach (var filler in Directory.GetFiles(Path, "filler*"))
            {
                File.Delete(filler);
            }
        }

        /// <summary>
        /// The lazy unmount (`-l`) detaches the folder even when some process still holds a file
        /// open on it. A failure fails the case.
        /// </summary>
        public void Dispose() => Host.Program("umount", "-l", Path);
    }
}

/// <summary>A small disk of its own that fills and stays full (the cases run beside those of <see cref="DiskThatFillsTable"/>).</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class DiskThatStaysFullTable(ITestOutputHelper output)
{
    /// <summary>
    /// The first two names are labels in `DiskThatFillsTable.Case`, and "recorded" in the second
    /// also picks the smaller disk. The third has no label and reaches the default branch.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "fills during play and is never freed", "fills while the sound is recorded to it", "is full under prefs set and prefs get",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_disk_that_stays_full_loses_nothing_saved_before_and_says_what_was_lost(string name) => DiskThatFillsTable.Case(name, output);
}

/// <summary>Output paths that land on the game's own files, and links in the data folder.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class OutputsAndLinksTable(ITestOutputHelper output)
{
    /// <summary>
    /// The names that begin with an option have labels of their own. The others are taken apart in
    /// the default branch: the first word is the file to replace, and an ending of "nowhere"
    /// selects a target that does not exist.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // the case, what the one line says
        { "--report onto prefs.db", "the game's own prefs.db" },
        { "--report onto log.txt", "the game's own log.txt" },
        { "--report through a link onto prefs.db", "which is the game's own prefs.db" },
        { "--report into the game's own folder", "inside the game's own folder" },
        { "--screenshot without .png", "must end with .png" },
        { "--screenshot into /proc", "--screenshot /proc/s.png: the folder /proc cannot be written" },
        { "--record-audio into /proc before the folder is made", "--record-audio /proc/run.wav: the folder /proc cannot be written" },
        { "tugtown.lock is a link to a file", "tugtown.lock is a link" },
        { "tugtown.lock is a link that leads nowhere", "tugtown.lock is a link" },
        { "log.txt is a link to a file", "log.txt is a link" },
        { "events.jsonl is a link that leads nowhere", "events.jsonl is a link" },
        { "prefs.db is a link to a save", "prefs.db is a link" },
    };

    /// <summary>
    /// Prepares the folder, takes a snapshot of all of it, runs the game for what would be 30
    /// frames and expects the same snapshot afterwards. Not even a lock file may be left behind by
    /// a refused start.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void An_output_or_a_link_that_would_write_anything_but_the_games_own_files_is_refused_with_one_line_and_exit_2(string name, string says)
    {
        using var dir = new TempDir();
        var save = dir.File("save");
        Host.MakeSave(save, ("BALANCE_CurrencyType_CASH", 685));
        // something of the player's that a link may point at
        var precious = dir.File("elsewhere/passwd");
        // The file is inside the folder that is snapshotted, so a write that went through a link
        // would show as a changed hash.
        Directory.CreateDirectory(Path.GetDirectoryName(precious)!);
        File.WriteAllText(precious, "root:x:0:0:root:/root:/bin/sh\n");
        var nowhere = dir.File("elsewhere/not-there");
        var dataDir = save;
        string[] extra;
        // A path that the refused run must not create. It is needed beside the snapshot because
        // one case points outside the temporary folder.
        string? mustNotExist = null;
        switch (name)
        {
            case "--report onto prefs.db":
                extra = ["--report", Path.Combine(save, "prefs.db")];
                break;
            case "--report onto log.txt":
                // The log exists beforehand, so the comparison can show that an earlier run's
                // lines were neither cut nor added to.
                File.WriteAllText(Path.Combine(save, "log.txt"), "an earlier run\n");
                extra = ["--report", Path.Combine(save, "log.txt")];
                break;
            case "--report through a link onto prefs.db":
                // The link itself lies outside the save. A check of the given path alone would
                // miss it; the target has to be followed to reach prefs.db.
                File.CreateSymbolicLink(dir.File("report.json"), Path.Combine(save, "prefs.db"));
                extra = ["--report", dir.File("report.json")];
                break;
            case "--report into the game's own folder":
                // A fresh GUID keeps a leftover file or a parallel run from being mistaken for
                // this case's report.
                mustNotExist = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll)!, $"report-{Guid.NewGuid():N}.json");
                extra = ["--report", mustNotExist];
                break;
            case "--screenshot without .png":
                extra = ["--screenshot", dir.File("shot.txt")];
                break;
            case "--screenshot into /proc":
                extra = ["--screenshot", "/proc/s.png"];
                break;
            case "--record-audio into /proc before the folder is made":
                // The data folder does not exist yet and must not afterwards: the bad output path
                // has to be refused before the folder is made.
                dataDir = mustNotExist = dir.File("new");
                extra = ["--record-audio", "/proc/run.wav"];
                break;
            default:
                // Takes the name up to the first space: "log.txt is a link to a file" gives
                // "log.txt".
                var file = name[..name.IndexOf(' ', StringComparison.Ordinal)];
                var link = Path.Combine(save, file);
                // A link cannot be created over an existing file, and prefs.db is already there
                // from `MakeSave`. Deleting a file that is missing is not an error, so the other
                // names pass through too.
                File.Delete(link);
                if (file == "prefs.db")
                {
                    // The target is a good save, so the refusal can come from the link alone and
                    // not from what it leads to.
                    Host.MakeSave(dir.File("other"), ("BALANCE_CurrencyType_CASH", 1));
                    File.CreateSymbolicLink(link, dir.File("other/prefs.db"));
                }
                else
                {
                    File.CreateSymbolicLink(link, name.EndsWith("nowhere", StringComparison.Ordinal) ? nowhere : precious);
                }
                extra = [];
                break;
        }
        // Taken after the preparation and directly before the run, so any difference found later
        // is the game's doing.
        var before = Host.Snapshot(dir.Path);

        var (exit, _, err) = Host.Run(null, ["--headless", "--frames", "30", "--data-dir", dataDir, .. extra]);

        Assert.True(exit == 2, $"{name}: exit {exit}: {err}");
        var line = Assert.Single(Host.Lines(err));
        Assert.StartsWith("tugtown: ", line);
        Assert.Contains(says, line, StringComparison.Ordinal);
        Assert.Equal(before, Host.Snapshot(dir.Path));
        Assert.False(File.Exists(nowhere), "a link that leads nowhere made its target");
        if (mustNotExist is not null)
        {
            // `Path.Exists` answers for files and folders alike; the path is a report in one case
            // and a data folder in another.
            Assert.False(Path.Exists(mustNotExist), $"{mustNotExist} was made");
        }
        output.WriteLine($"{name}: {line}");
    }
}

/// <summary>Where the game keeps its files when it is given no folder: homes that lead nowhere, and the log's own folder.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class HomesTable(ITestOutputHelper output)
{
    /// <summary>
    /// The last name has no label in the switch below and takes the default branch, which sets both
    /// variables to relative paths.
    /// </summary>
    public static TheoryData<string> NoHome => new() { "HOME points nowhere", "HOME is not set", "HOME is a file", "HOME is relative and XDG_DATA_HOME too" };

    [Theory]
    [MemberData(nameof(NoHome))]
    public void Without_a_usable_home_the_start_names_data_dir_in_one_line_and_exit_2_and_the_working_folder_is_never_used(string name)
    {
        using var dir = new TempDir();
        var file = dir.File("a-file");
        File.WriteAllText(file, "");
        // Both variables are cleared, since a value inherited from whoever runs the tests could
        // supply a usable folder and hide the missing home.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = null, ["XDG_STATE_HOME"] = null };
        switch (name)
        {
            case "HOME points nowhere":
                env["HOME"] = "/nonexistent";
                break;
            case "HOME is not set":
                env["HOME"] = null;
                break;
            case "HOME is a file":
                env["HOME"] = file;
                break;
            default:
                // A relative path would resolve against the working folder, which is the place the
                // game must not fall back to.
                env["HOME"] = "relative/home";
                env["XDG_DATA_HOME"] = "relative/data";
                break;
        }
        // the game runs from its own folder here, which it must never write to
        var working = Path.Combine(AppContext.BaseDirectory, ".local");
        // The folder may be there already, so the test compares before with after and does not
        // demand that it be absent.
        var before = Directory.Exists(working);

        // The game and the `prefs` command are both tried, because each has to find a data folder
        // before it can do its work.
        foreach (var args in new[] { new[] { "--headless", "--frames", "10" }, ["prefs", "set", "tut_show", "int", "1"] })
        {
            var (exit, _, err) = Host.Run(env, args);
            Assert.True(exit == 2, $"{name}: {args[0]}: exit {exit}: {err}");
            var line = Assert.Single(Host.Lines(err));
            Assert.Contains("--data-dir", line, StringComparison.Ordinal);
            output.WriteLine($"{name}: {line}");
        }
        Assert.Equal(before, Directory.Exists(working));
    }

    /// <summary>
    /// Gives the game a home with the log and journal still beside the save, starts it twice, and
    /// checks where each file ended up.
    /// </summary>
    [Fact]
    public void The_save_stays_in_the_data_home_the_log_and_journal_go_to_the_state_home_and_an_old_log_is_moved_once()
    {
        using var home = new TempDir();
        var data = Path.Combine(home.Path, ".local", "share", "tugtown");
        var state = Path.Combine(home.Path, ".local", "state", "tugtown");
        Host.MakeSave(data, ("BALANCE_CurrencyType_CASH", 685));
        File.WriteAllText(Path.Combine(data, "log.txt"), "a line of the old log\n");
        File.WriteAllText(Path.Combine(data, "events.jsonl"), "{\"frame\":1}\n");
        var env = new Dictionary<string, string?> { ["HOME"] = home.Path, ["XDG_DATA_HOME"] = null, ["XDG_STATE_HOME"] = null };

        // The first run moves the old files. The second shows that nothing is moved again: the
        // checks below accept a single "Moved" line after both runs.
        for (var run = 1; run <= 2; run++)
        {
            var (exit, _, err) = Host.Run(env, "--headless", "--frames", "30");
            Assert.True(exit == 0, $"run {run}: exit {exit}: {err}");
        }

        // The whole content of the data folder is named, so an old log left behind, or a new one
        // started there, would fail the case.
        Assert.Equal(["prefs.db", "tugtown.lock"], Directory.GetFiles(data).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var log = LogLines.Read(Path.Combine(state, "log.txt"));
        // The old line is still the first, so the moved log was continued and not replaced by the
        // new runs.
        Assert.Equal("a line of the old log", log[0]);
        Assert.Single(log, l => l.StartsWith("Moved log.txt, events.jsonl from the data folder", StringComparison.Ordinal));
        Assert.Equal("{\"frame\":1}", File.ReadLines(Path.Combine(state, "events.jsonl")).First());
        // No `--data-dir` is given, so this also shows that the `prefs` command finds the same
        // folder from HOME as the game does.
        Assert.Equal("685", Host.Run(env, "prefs", "get", "BALANCE_CurrencyType_CASH").Out.Trim());
    }
}

/// <summary>Saves edited by hand or by another program, and the prefs command's refusals.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class EditedSavesTable(ITestOutputHelper output)
{
    /// <summary>
    /// Code 2 goes with a refused argument or change, code 3 with a database that belongs to
    /// another program. The two names with code 3 share the default branch.
    /// </summary>
    public static TheoryData<string, int, string> Refusals => new()
    {
        // the case, the exit code, what the one line says
        { "prefs set on a prefs.db of another user that cannot be written", 2, "cannot be written" },
        { "prefs set past a station's total", 2, "past this station's total in world 2 (0..40)" },
        { "prefs with --data-dir twice", 2, "--data-dir given twice" },
        { "prefs set with a tab in the key", 2, "control character" },
        { "prefs set with an empty key", 2, "a key cannot be empty" },
        { "prefs with an empty --data-dir", 2, "--data-dir: the value is empty" },
        { "a game on another program's database", 3, "a database of another program (its tables: notes)" },
        { "prefs list on another program's database", 3, "a database of another program" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_change_that_cannot_be_stored_or_a_save_that_is_not_the_games_is_refused_with_one_line_and_nothing_changes(string name, int expected, string says)
    {
        using var dir = new TempDir();
        var save = dir.File("save");
        Host.MakeSave(save, ("Game_Level_Pref", 2), ("BALANCE_CurrencyType_CASH", 685));
        // Set when the command has to run as another user. The superuser is not held back by a
        // file's permission bits, so a read-only prefs.db would not stop a command run as root.
        var asNobody = false;
        string[] args;
        switch (name)
        {
            case "prefs set on a prefs.db of another user that cannot be written":
                if (!PathAccess.IsSuperuser)
                {
                    File.SetUnixFileMode(Path.Combine(save, "prefs.db"), UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                }
                else
                {
                    // A reason here means that the command cannot be run as nobody on this
                    // machine; the case then ends early with that reason in its output.
                    if (AsNobody.Problem is { } problem)
                    {
                        output.WriteLine($"{name}: not run: {problem}");
                        return;
                    }
                    // the folder is nobody's, the file root's and read-only: the superuser runs the command as nobody
                    File.SetUnixFileMode(dir.Path, (UnixFileMode)0x1ED);
                    // The mode 0x1ED is octal 755, which lets nobody pass through the outer
                    // folder. `chown` changes the save folder and not what is in it, so nobody may
                    // create files there while prefs.db stays root's: the file alone is the
                    // obstacle.
                    Assert.Equal(0, Host.Chown(save, Host.Nobody, Host.Nobody));
                    File.SetUnixFileMode(Path.Combine(save, "prefs.db"), UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                    asNobody = true;
                }
                args = ["prefs", "set", "BALANCE_CurrencyType_CASH", "int", "0", "--data-dir", save];
                break;
            case "prefs set past a station's total":
                // The save is in world 2, where this station's total is 40, so 100 is too much.
                // The limit depends on the stored world and not on the key alone.
                args = ["prefs", "set", "gym_speed_value", "int", "100", "--data-dir", save];
                break;
            case "prefs with --data-dir twice":
                // The option is given once in each spelling, as two arguments and joined by an
                // equals sign, so both have to be counted as the same one.
                args = ["prefs", "list", "--data-dir", save, "--data-dir=" + save];
                break;
            case "prefs set with a tab in the key":
                args = ["prefs", "set", "a\tb", "int", "1", "--data-dir", save];
                break;
            case "prefs set with an empty key":
                args = ["prefs", "set", "", "int", "1", "--data-dir", save];
                break;
            case "prefs with an empty --data-dir":
                args = ["prefs", "list", "--data-dir", ""];
                break;
            default:
                // The game's store is removed first. Otherwise the new table would be added to a
                // database that still holds the game's own.
                File.Delete(Path.Combine(save, "prefs.db"));
                // With pooling off, disposing the connection closes the file, so the game does not
                // start beside a handle this test still holds.
                using (var c = new SqliteConnection($"Data Source={Path.Combine(save, "prefs.db")};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes(body) VALUES ('mine');";
                    cmd.ExecuteNonQuery();
                }
                // The same database is tried through both doors: a name that begins with "prefs"
                // runs the list command, the other starts the game.
                args = name.StartsWith("prefs", StringComparison.Ordinal) ? ["prefs", "list", "--data-dir", save] : ["--headless", "--frames", "30", "--data-dir", save];
                break;
        }
        // The lock file is left out of both snapshots, because a run may create or rewrite it
        // without touching the save.
        var before = Host.Snapshot(save, ignore: DataFolderLock.FileName);

        var (exit, _, err) = Host.Run(null, args, asNobody);

        Assert.True(exit == expected, $"{name}: exit {exit}: {err}");
        var line = Assert.Single(Host.Lines(err));
        Assert.StartsWith("tugtown: ", line);
        Assert.Contains(says, line, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", line, StringComparison.Ordinal);
        // .NET appends "(Parameter 'name')" to the message of an argument exception, so this
        // catches raw exception text that the check for "Exception" would miss.
        Assert.DoesNotContain("(Parameter", line, StringComparison.Ordinal);
        Assert.Equal(before, Host.Snapshot(save, ignore: DataFolderLock.FileName));
        output.WriteLine($"{name}: {line}");
    }

    [Fact]
    public void A_row_the_game_does_not_understand_is_skipped_with_a_warning_and_the_rest_of_the_save_plays_on()
    {
        using var dir = new TempDir();
        Host.MakeSave(dir.Path, ("Game_Level_Pref", 2), ("BALANCE_CurrencyType_CASH", 685));
        using (var c = new SqliteConnection($"Data Source={dir.File("prefs.db")};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Kind 7 is one the game does not know. The row is written straight into the table,
            // past the checks of the `prefs` command.
            cmd.CommandText = "INSERT INTO prefs(key, kind, ival) VALUES ('hand_edited', 7, 3);";
            cmd.ExecuteNonQuery();
        }
        var report = dir.File("report.json");

        var (exit, _, err) = Host.Run(null, "--headless", "--frames", "60", "--report", report, "--data-dir", dir.Path);

        Assert.True(exit == 0, $"exit {exit}: {err}");
        Assert.Contains("'hand_edited' has a kind (7) that the game does not know", Assert.Single(Host.Lines(err)), StringComparison.Ordinal);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // World 2 comes from the save, so the good rows were still read after the strange one was
        // skipped.
        Assert.Equal(2, doc.RootElement.GetProperty("world").GetInt32());
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.db.broken-*"));
        using var read = new SqliteConnection($"Data Source={dir.File("prefs.db")};Mode=ReadOnly;Pooling=False");
        read.Open();
        using var q = read.CreateCommand();
        q.CommandText = "SELECT kind FROM prefs WHERE key = 'hand_edited';";
        // SQLite hands integers back as 64-bit values, hence `7L`. The row must survive the run
        // unchanged, not merely be ignored.
        Assert.Equal(7L, q.ExecuteScalar());
    }
}

/// <summary>Signals from the first moment of the start, during a wait for a locked save, and what the log says of them.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class SignalsTable(ITestOutputHelper output)
{
    /// <summary>
    /// A shell reports a process ended by signal n as 128 + n, and the game uses the same codes: 2
    /// gives 130, 15 gives 143, 1 gives 129. USR1 and USR2 (10 and 12) do not follow the sum; they
    /// end with SIGTERM's 143.
    /// </summary>
    public static TheoryData<int, int> AtTheStart => new()
    {
        { Host.SigInt, 130 }, { Host.SigTerm, 143 }, { Host.SigHup, 129 }, { Host.SigUsr1, 143 }, { Host.SigUsr2, 143 },
    };

    [Theory]
    [MemberData(nameof(AtTheStart))]
    public void A_signal_as_soon_as_the_program_takes_signals_still_writes_the_report_and_ends_with_its_own_code(int signal, int expected)
    {
        using var dir = new TempDir();
        var report = dir.File("report.json");
        using var game = Host.Start(null, "--headless", "--autoplay", "--seconds", "36000", "--report", report, "--data-dir", dir.Path);
        // the program's own handlers are the last thing it sets up for signals (USR2 comes last)
        var deadline = DateTime.UtcNow + Host.Limit;
        // Bit n-1 stands for signal n, so USR2 (12) is bit 11, or 0x800. Sent before its handler
        // is in place, a signal would end the process by its default action and no report would be
        // written.
        while ((Host.CaughtSignals(game.Process.Id) & (1UL << (Host.SigUsr2 - 1))) == 0)
        {
            Assert.False(game.Process.HasExited, game.Says(game.Process.HasExited ? game.Process.ExitCode : 0));
            Assert.True(DateTime.UtcNow < deadline, "the program never took its signals");
            Thread.Sleep(1);
        }
        if ((Host.IgnoredSignals(game.Process.Id) & (1UL << (signal - 1))) != 0)
        {
            // nohup, or a background job of a shell, starts the test run with the signal ignored; the game keeps
            // it so, as a program started that way should
            output.WriteLine($"signal {signal}: skipped: whoever started the test run had the signal ignored");
            return;
        }

        Assert.Equal(0, Host.Kill(game.Process.Id, signal));
        var exit = game.WaitForExit();

        Assert.True(exit == expected, game.Says(exit));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The number of frames may well be 0 this early, so the test asks that the field exists
        // and not for a value.
        Assert.True(doc.RootElement.TryGetProperty("frames", out _));
        output.WriteLine($"signal {signal}: exit {exit}, {doc.RootElement.GetProperty("frames")} frames");
    }

    /// <summary>
    /// Holds the save locked from this process, waits until the game is about to open it, sends
    /// SIGTERM, and lists the save again once the lock is gone.
    /// </summary>
    [Fact]
    public void A_signal_during_the_wait_for_a_locked_save_ends_it_at_once_and_changes_nothing()
    {
        using var dir = new TempDir();
        Host.MakeSave(dir.Path, ("BALANCE_CurrencyType_CASH", 685));
        var report = dir.File("report.json");
        var before = Host.List(dir.Path);
        using (var locker = new SqliteConnection($"Data Source={dir.File("prefs.db")};Pooling=False"))
        {
            locker.Open();
            using var cmd = locker.CreateCommand();
            // The lock lasts until `locker` is disposed. The game is declared inside the same
            // block, so it has ended before the lock is released.
            cmd.CommandText = "BEGIN EXCLUSIVE;";
            cmd.ExecuteNonQuery();
            using var game = Host.Start(null, "--headless", "--frames", "30", "--report", report, "--data-dir", dir.Path);
            // the lock file is taken just before the store is opened, whose wait is what the signal ends
            var lockFile = dir.File(DataFolderLock.FileName);
            var deadline = DateTime.UtcNow + Host.Limit;
            // An empty lock file may have been created but not yet filled, so the loop waits for
            // content as the sign that the game holds the folder.
            while (!File.Exists(lockFile) || new FileInfo(lockFile).Length == 0)
            {
                Assert.False(game.Process.HasExited, game.Says(game.Process.HasExited ? game.Process.ExitCode : 0));
                Assert.True(DateTime.UtcNow < deadline, "the game never took the folder's lock");
                Thread.Sleep(5);
            }
            var timer = Stopwatch.StartNew();
            Assert.Equal(0, Host.Kill(game.Process.Id, Host.SigTerm));
            var exit = game.WaitForExit();
            Assert.True(exit == 143, game.Says(exit));
            // A line with "in use" would mean that the wait ran its full length and gave up; its
            // absence shows that the signal ended it.
            Assert.DoesNotContain("in use", game.Err, StringComparison.Ordinal);
            output.WriteLine($"ended {timer.ElapsedMilliseconds} ms after the signal (the wait itself is 3 s)");
        }
        // The report is owed even though the store was never opened.
        Assert.True(File.Exists(report), "no report");
        // Listed after the block has closed, since the exclusive lock would keep `prefs list` from
        // reading the store.
        Assert.Equal(before, Host.List(dir.Path));
    }

    [Fact]
    public void A_run_ended_by_a_signal_without_a_report_does_not_say_one_was_written()
    {
        using var dir = new TempDir();
        using var game = Host.Start(null, "--headless", "--autoplay", "--seconds", "36000", "--data-dir", dir.Path);
        // The run has to be in play before the signal; otherwise this would test the start, which
        // the theory above covers.
        game.WaitForErr("Cur LEv", inLog: dir.File("log.txt"));
        var exit = game.Stop(Host.SigTerm);
        Assert.True(exit == 143, game.Says(exit));
        var last = LogLines.Read(dir.File("log.txt"))[^1];
        Assert.StartsWith("Ended by SIGTERM", last, StringComparison.Ordinal);
        Assert.Contains("no report asked for", last, StringComparison.Ordinal);
        Assert.DoesNotContain("report written", last, StringComparison.Ordinal);
    }
}

/// <summary>A console that is closed or full: never an abort, and a command whose answer was lost says so in its code.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class ClosedConsoleTable
{
    /// <summary>
    /// `&gt;&amp;-` closes a stream, while /dev/full accepts the open and fails every write as a
    /// full disk would. A command whose answer or complaint is lost ends with 2; a game run that
    /// needs no console still ends with 0. In the line with `&amp;&amp;`, the code comes from the
    /// listing, which runs only if the set succeeded.
    /// </summary>
    public static TheoryData<string, int> Cases => new()
    {
        // a shell line ($TUGTOWN runs the game), its exit code
        { "$TUGTOWN --bogus 2>&-", 2 },
        { "$TUGTOWN --bogus 2>/dev/full", 2 },
        { "$TUGTOWN --help >/dev/full", 2 },
        { "$TUGTOWN --help >&-", 2 },
        { "$TUGTOWN prefs set k int 1 --data-dir \"$DIR\" && $TUGTOWN prefs list --data-dir \"$DIR\" >/dev/full", 2 },
        { "$TUGTOWN --headless --frames 30 --screenshot \"$DIR/x.png\" --data-dir \"$DIR\" >&- 2>&-", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_closed_or_full_console_never_aborts_the_program(string line, int expected)
    {
        using var dir = new TempDir();
        // The case lines leave $TUGTOWN unquoted so that the shell can split it into a program and
        // its arguments; $DIR is quoted, so a path with spaces stays one word.
        var psi = ChildProcess.Prepare(["sh", "-c", line], new Dictionary<string, string?> { ["TUGTOWN"] = AppProcess.ShellCommand, ["DIR"] = dir.Path });
        ChildProcess.Run(psi, Host.Limit).Expect(expected, line);
    }
}

/// <summary>
/// Every key the game knows set to the lowest or the highest value <c>prefs</c> accepts (through
/// <c>prefs import</c>, which checks each as <c>prefs set</c> does): the bot still finishes the world.
/// </summary>
public class ExtremeSavesTable(ITestOutputHelper output)
{
    public static TheoryData<string> Profiles => new()
    {
        "every key at its lowest", "every key at its highest", "full stations without strength or cash in world 1",
    };

    /// <summary>
    /// Builds one value for each ranged key, brings them in through `prefs import`, and lets the
    /// bot play until the world is finished or 3000 seconds are over.
    /// </summary>
    [Theory]
    [MemberData(nameof(Profiles))]
    public void A_save_of_extreme_accepted_values_still_lets_the_bot_finish_the_world(string profile)
    {
        using var dir = new TempDir();
        var lowest = profile == "every key at its lowest";
        // Gives 1 for "every key at its lowest" and for the name that ends in "world 1", and 5 for
        // "every key at its highest".
        var world = profile.EndsWith("world 1", StringComparison.Ordinal) || lowest ? 1 : 5;
        var keys = new List<(string Key, string Kind, object Value)>();
        foreach (var (key, range) in Tugtown.App.PrefsValidation.Ranges)
        {
            var high = !lowest;
            if (profile.StartsWith("full stations", StringComparison.Ordinal))
            {
                // In this profile cash and strength are the exceptions that stay at their lowest
                // while all other keys go high.
                high = key is not ("BALANCE_CurrencyType_CASH" or "current_stregth");
            }
            // a text (a key binding: the name of a key or a button) has no lowest or highest
            if (range.Kind == PrefKind.String)
            {
                continue;
            }
            // The cast to `object` keeps the two results apart. Without it the conditional would
            // have the type float and turn whole numbers into floats too: 2147483647 would become
            // 2147483648, which no longer fits a 32-bit integer.
            object value = range.Kind == PrefKind.Float ? (object)(float)(high ? range.Max : range.Min) : (int)(high ? range.Max : range.Min);
            // The range of a station is wider than what a world allows, and a value past the
            // world's total is refused. The highest accepted value is therefore that total, read
            // for the world this save is in.
            if (StationIndex(key) is { } station && high)
            {
                value = StationTotal(world, station);
            }
            // The stored level has to agree with the world the station totals were read for. Any
            // number past the last world opens the last one, so the largest integer still means
            // world 5.
            if (key == "Game_Level_Pref" && !lowest)
            {
                value = world == 5 ? int.MaxValue : 1;
            }
            keys.Add((key, range.Kind.ToString().ToLowerInvariant(), value));
        }
        var import = dir.File("extreme.json");
        File.WriteAllText(import, JsonSerializer.Serialize(new
        {
            game = "tugtown",
            version = "test",
            keys = keys.Select(k => new { key = k.Key, kind = k.Kind, value = k.Value }),
        }));
        var imported = Host.Run(null, "prefs", "import", import, "--data-dir", dir.Path);
        Assert.True(imported.Exit == 0, $"import: exit {imported.Exit}: {imported.Err}");

        var report = dir.File("report.json");
        // world 1 finishes when world 2 opens; the last world opens itself again, and its journal says it was completed
        var (exit, _, err) = world == 1
            ? Host.Run(null, "--headless", "--autoplay", "--until-world", "2", "--seconds", "3000", "--report", report, "--data-dir", dir.Path)
            : Host.Run(null, "--headless", "--autoplay", "--until-text", "YOU GOT STRONGER!", "--seconds", "3000", "--report", report, "--data-dir", dir.Path);

        // A bot that gets stuck runs out of its 3000 seconds and ends with code 1, so the exit
        // code alone tells whether the world was finished.
        Assert.True(exit == 0, $"{profile}: exit {exit} (1: the world was not finished): {err}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        output.WriteLine($"{profile}: finished after {doc.RootElement.GetProperty("gameSeconds")} game seconds; {string.Join(" | ", Host.Lines(err))}");
    }

    /// <summary>
    /// The numbers are positions in the asset file's `objectiveList`, used by `StationTotal`; a key
    /// that is no station gives null and keeps the value from its range.
    /// </summary>
    private static int? StationIndex(string key) => key switch
    {
        "gym_attraction_value" => 0,
        "gym_speed_value" => 1,
        "gym_capacity_value" => 2,
        _ => null,
    };

    /// <summary>
    /// Reads the total from the asset file beside the tests, so the expected limit follows the
    /// game's data. If several entries have the level number, the last one counts; if none has it,
    /// `Last` throws and the case fails.
    /// </summary>
    private static int StationTotal(int world, int station)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "data", "ObjectiveCollection.json")));
        var level = doc.RootElement.GetProperty("objectiveLevelList").EnumerateArray().Last(l => l.GetProperty("levelNumber").GetInt32() == world);
        return level.GetProperty("objectiveList")[station].GetProperty("divideTotal").GetInt32();
    }
}

/// <summary>What the cases of this file share: running the game, saves, snapshots, signals.</summary>
internal static class Host
{
    /// <summary>
    /// These are Linux's numbers, passed to `kill` as they are. USR1, USR2, CONT and STOP are
    /// numbered differently on macOS, for example, so they hold only for the tests marked for
    /// Linux.
    /// </summary>
    public const int SigHup = 1;
    public const int SigInt = 2;
    public const int SigUsr1 = 10;
    public const int SigUsr2 = 12;
    public const int SigTerm = 15;
    public const int SigCont = 18;
    public const int SigStop = 19;
    public const int Nobody = 65534;

    /// <summary>
    /// Bounds each single wait and not a whole case: a case that waits for a line and then for the
    /// exit may use it twice.
    /// </summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    /// <summary>A save with consent answered and the tutorial seen, plus the given keys.</summary>
    public static void MakeSave(string folder, params (string Key, int Value)[] keys)
    {
        Directory.CreateDirectory(folder);
        // The store is disposed when the method returns, so the game can open the file straight
        // afterwards.
        using var store = PreferenceStore.Open(Path.Combine(folder, "prefs.db"));
        foreach (var key in new[] { "VELTO_GDPR_CHOICE_CONFIRMED", "VELTO_GDPR_ANALYTICS", "VELTO_GDPR_ADS", "tut_show" })
        {
            store.SetInt(key, 1);
        }
        // Written after the four defaults, so a caller can override one: `("tut_show", 0)` would
        // give a save in which the tutorial has not been seen.
        foreach (var (key, value) in keys)
        {
            store.SetInt(key, value);
        }
    }

    /// <summary>What <c>prefs list</c> says of a save.</summary>
    public static string List(string folder)
    {
        var (exit, stdout, err) = Run(null, "prefs", "list", "--data-dir", folder);
        Assert.True(exit == 0, $"prefs list: exit {exit}: {err}");
        return stdout;
    }

    /// <summary>The save holds the world, the level number, the cash and the strength that the run's report gives.</summary>
    public static void StoreHoldsTheReport(string folder, string report)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        // Each line is key, kind and value, split at the tabs. A value that is no whole number
        // counts as 0, and so does a missing key, which lets a run that earned nothing agree with
        // a report of 0.
        var stored = List(folder).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('\t')).ToDictionary(p => p[0], p => int.TryParse(p[2], out var n) ? n : 0);
        int Stored(string key) => stored.GetValueOrDefault(key);
        Assert.Equal(r.GetProperty("cash").GetInt32(), Stored("BALANCE_CurrencyType_CASH"));
        Assert.Equal(r.GetProperty("strength").GetInt32(), Stored("current_stregth"));
        // The stored number may lie past the last world, so it is turned into a world before it is
        // compared with the report.
        Assert.Equal(r.GetProperty("world").GetInt32(), VARN.GymProgress.WorldOf(Stored("Game_Level_Pref")));
        // A missing or zero level number is taken as 1, the least the report is expected to give.
        Assert.Equal(r.GetProperty("progress").GetInt32(), Math.Max(1, Stored("Game_Level_Con")));
    }

    /// <summary>Every file and folder under root, with each file's hash (links as their targets' names).</summary>
    public static Dictionary<string, string> Snapshot(string root, string? ignore = null)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        // Hidden entries are skipped by default, and on Linux that means names with a leading dot;
        // `AttributesToSkip = 0` brings them in, so a stray dot file shows up as a change.
        foreach (var path in Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0, IgnoreInaccessible = true }))
        {
            var rel = Path.GetRelativePath(root, path);
            // Compares the bare name, so the file is left out at any depth. With no `ignore`
            // nothing matches and everything is recorded.
            if (Path.GetFileName(path) == ignore)
            {
                continue;
            }
            var info = new FileInfo(path);
            // The link test comes first: a link is recorded by its target's name and never opened,
            // so one that leads nowhere does not make the snapshot fail.
            d[rel] = info.LinkTarget is { } target ? "link to " + target
                : Directory.Exists(path) ? "folder"
                : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));
        }
        return d;
    }

    /// <summary>The lines the game writes for a user (its own log's error lines, shown headless, are left out).</summary>
    public static List<string> Lines(string err) =>
        err.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0 && !l.StartsWith("[error] ", StringComparison.Ordinal)).ToList();

    public static (int Exit, string Out, string Err) Run(Dictionary<string, string?>? env, params string[] args) => Run(env, args, false);

    public static (int Exit, string Out, string Err) Run(Dictionary<string, string?>? env, string[] args, bool asNobody)
    {
        using var game = new Game(Psi(env, args, asNobody));
        var exit = game.WaitForExit();
        return (exit, game.Out, game.Err);
    }

    /// <summary>
    /// The caller owns the running game and should hold it in a `using`, since disposing it is what
    /// ends a process that is still alive.
    /// </summary>
    public static Game Start(Dictionary<string, string?>? env, params string[] args) => new(Psi(env, args, false));

    // as the superuser a case about another user's files runs the game as nobody, from a copy nobody can read
    private static ProcessStartInfo Psi(Dictionary<string, string?>? env, string[] args, bool asNobody) =>
        asNobody && PathAccess.IsSuperuser && OperatingSystem.IsLinux() ? AsNobody.Prepare(env, args) : AppProcess.Start(env, args);

    /// <summary>Runs a system program (mount, umount) and fails the case if it fails.</summary>
    public static void Program(string program, params string[] args) =>
        ChildProcess.Run(ChildProcess.Prepare([program, .. args]), Limit).Expect(0);

    /// <summary>The signals a process catches (its SigCgt mask: bit n-1 for signal n).</summary>
    public static ulong CaughtSignals(int pid) => SignalMask(pid, "SigCgt:");

    /// <summary>The signals a process ignores (its SigIgn mask).</summary>
    public static ulong IgnoredSignals(int pid) => SignalMask(pid, "SigIgn:");

    /// <summary>
    /// Reads one hexadecimal mask from the process's status file: "0000000000000800" has bit 11
    /// set, which is signal 12. The result is 0 if the process has gone or the field is missing, so
    /// a caller that polls must also check whether the process has ended.
    /// </summary>
    private static ulong SignalMask(int pid, string field)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith(field, StringComparison.Ordinal))
                {
                    return Convert.ToUInt64(line[field.Length..].Trim(), 16);
                }
            }
        }
        catch (IOException)
        {
            // the process has gone
        }
        return 0;
    }

    /// <summary>
    /// Gives 0 when the signal was sent and -1 when it was not, which is why callers assert 0.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    public static extern int Kill(int pid, int signal);

    [DllImport("libc", EntryPoint = "chown", SetLastError = true)]
    public static extern int Chown(string path, int owner, int group);

    /// <summary>A running game whose standard error is read line by line as it comes.</summary>
    internal sealed class Game : IDisposable
    {
        /// <summary>
        /// Filled by the reading task while the test thread searches it, so it has to be a
        /// collection that allows both at once.
        /// </summary>
        private readonly ConcurrentQueue<string> _err = new();
        private readonly Task<string> _out;
        private readonly Task _errDone;

        public Game(ProcessStartInfo psi)
        {
            Process = Process.Start(psi)!;
            // Both streams are read from the start. A pipe that nobody empties fills up, and the
            // game would then block on its next write.
            _out = Process.StandardOutput.ReadToEndAsync();
            _errDone = Task.Run(async () =>
            {
                while (await Process.StandardError.ReadLineAsync() is { } line)
                {
                    _err.Enqueue(line);
                }
            });
        }

        public Process Process { get; }

        /// <summary>
        /// Blocks until the game closes its standard output, so it is meant to be read after the
        /// game has ended.
        /// </summary>
        public string Out => _out.Result;

        public string Err
        {
            get
            {
                // Waits for the end of the stream, so on a game that is still playing this would
                // take the whole limit and then give what has come so far. `Says` and `WaitForErr`
                // read the queue directly for that reason.
                _errDone.Wait(Limit);
                return string.Join("\n", _err);
            }
        }

        public List<string> ErrLines => Lines(Err);

        /// <summary>The exit code and the last lines of what the game said, for a failing case.</summary>
        public string Says(int exit) => $"exit {exit}: {string.Join("\n", _err.TakeLast(12))}";

        /// <summary>Waits until standard error (or, given, the log file) holds <paramref name="text"/>.</summary>
        public void WaitForErr(string text, string? inLog = null)
        {
            // Looks at all lines since the start and not only new ones: a text said before the
            // call satisfies it at once.
            var deadline = DateTime.UtcNow + Limit;
            while (DateTime.UtcNow < deadline)
            {
                if (_err.Any(l => l.Contains(text, StringComparison.Ordinal)) || (inLog is not null && LogHolds(inLog, text)))
                {
                    return;
                }
                // The message is built on every pass, even when the assertion holds, and
                // `ExitCode` throws while a process is running; the conditional supplies 0 until
                // there is a real code.
                Assert.False(Process.HasExited, $"the game ended before it said '{text}': {Says(Process.HasExited ? Process.ExitCode : 0)}");
                Thread.Sleep(10);
            }
            Assert.Fail($"the game did not say '{text}' within {Limit}");
        }

        private static bool LogHolds(string log, string text)
        {
            if (!File.Exists(log))
            {
                return false;
            }
            // The game still has the log open for writing, so the file is opened in a mode that
            // allows other writers.
            using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(f);
            return reader.ReadToEnd().Contains(text, StringComparison.Ordinal);
        }

        public int WaitForExit()
        {
            if (!Process.WaitForExit(Limit))
            {
                // The whole tree is killed so that no child outlives the case and goes on writing
                // into a folder that is about to be removed.
                Process.Kill(entireProcessTree: true);
                Assert.Fail($"the game did not end within {Limit}: {Says(0)}");
            }
            Process.WaitForExit();
            // The last lines may still be in the pipe when the process ends. Waiting for the
            // reader lets cases count lines without missing any.
            _errDone.Wait(Limit);
            return Process.ExitCode;
        }

        public int Stop(int signal)
        {
            Assert.Equal(0, Kill(Process.Id, signal));
            return WaitForExit();
        }

        /// <summary>
        /// Ends a game that a failed assertion left running. Games are declared after their folder
        /// and disk, so this happens before either is taken away.
        /// </summary>
        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
                Process.WaitForExit();
            }
            Process.Dispose();
        }
    }
}
