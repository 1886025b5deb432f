/*
 * Runs the zip's Windows program under Wine and judges it from outside, by its exit code, its two
 * output streams and the files it leaves. A case builds its paths on the Linux side, hands them
 * over through Wine.WindowsPath, starts the game with Wine.Run (or Wine.Launch where it must stay
 * alive beside another) and then reads the results back through the Linux paths. The exit codes
 * asked for are 0 for a good end, 2 for a refused path, 3 for bad data and 4 for a save in use.
 * The cases share one Wine prefix, made on first use, so they keep apart by giving the game a
 * fresh temporary folder, except the case about the default folders.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Tugtown.Tests.EndToEnd.Package;

namespace Tugtown.Tests.EndToEnd.Windows;

/// <summary>
/// The Windows game of the zip, run under Wine headless: the command line, a run to world 2 whose save the next
/// start goes on from, the save's default folder, one game per save with Windows' sharing rules, bad data, and
/// Windows paths (drive letters, backslashes, spaces; what Windows refuses in a path).
/// </summary>
[Collection(WineCollection.Name)]
public sealed partial class WineSmokeTests
{
    /// <summary>
    /// Real time allowed for one run. A run that exceeds it is killed and its Exit is null, which
    /// equals no expected code, so the assertion fails with the output's last lines.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    [WineFact]
    public void Help_and_version_print_into_the_terminal_and_end_with_0()
    {
        var version = Wine.Run(WindowsZip.Exe, Limit, null, "--version");
        Assert.True(version.Exit == 0, version.ToString());
        // Trim drops the newline that the stream reader appends to each line; anything else
        // printed beside name and version fails the case.
        Assert.Equal($"{Repo.PackageName} {Repo.Version}", version.Out.Trim());

        var help = Wine.Run(WindowsZip.Exe, Limit, null, "--help");
        Assert.True(help.Exit == 0, help.ToString());
        Assert.Contains("--data-dir", help.Out, StringComparison.Ordinal);
        Assert.Contains("--report", help.Out, StringComparison.Ordinal);
        Assert.Contains(@"(default: the save in %APPDATA%\Tugtown, the log in %LOCALAPPDATA%\Tugtown)", help.Out, StringComparison.Ordinal);
    }

    [WineFact]
    public void Autoplay_reaches_world_2_in_a_folder_with_spaces_and_the_next_start_goes_on_from_the_save()
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "my save");
        // Neither folder exists yet: the reports can be read below only if the game makes the
        // missing folder itself.
        var reports = Path.Combine(dir.Path, "out dir");
        var first = Wine.Run(WindowsZip.Exe, Limit, null, "--headless", "--autoplay", "--seconds", "600", "--until-world", "2",
            "--data-dir", Wine.WindowsPath(data), "--report", Wine.WindowsPath(Path.Combine(reports, "first.json")));
        Assert.True(first.Exit == 0, first.ToString());
        using (var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(reports, "first.json"))))
        {
            Assert.Equal(2, report.RootElement.GetProperty("world").GetInt32());
            Assert.Equal("Level2", report.RootElement.GetProperty("scene").GetString());
            Assert.True(report.RootElement.GetProperty("deliveries").GetInt32() > 0, first.ToString());
        }
        foreach (var file in new[] { "prefs.db", "log.txt", "events.jsonl", "tugtown.lock" })
        {
            Assert.True(File.Exists(Path.Combine(data, file)), $"{file} is not in the data folder given as {Wine.WindowsPath(data)}");
        }

        // a forward slash and a drive letter in lower case name the same folder
        var again = Wine.Run(WindowsZip.Exe, Limit, null, "--headless", "--frames", "120",
            "--data-dir", "z:" + Path.GetFullPath(data), "--report", Wine.WindowsPath(Path.Combine(reports, "second.json")));
        Assert.True(again.Exit == 0, again.ToString());
        using (var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(reports, "second.json"))))
        {
            // This start had no --autoplay and only 120 frames, so being in Level2 shows that the
            // first run's save was read.
            Assert.Equal("Level2", report.RootElement.GetProperty("scene").GetString());
            Assert.Equal(2, report.RootElement.GetProperty("progress").GetInt32());
        }
    }

    [WineFact]
    public void Without_a_data_dir_the_save_is_in_roaming_and_the_log_in_local_application_data()
    {
        var save = Path.Combine(Wine.AppData, "Tugtown");
        var state = Path.Combine(Wine.LocalAppData, "Tugtown");
        // this is the one case of the test process on the prefix's default folders
        try
        {
            var run = Wine.Run(WindowsZip.Exe, Limit, null, "--headless", "--frames", "30");
            Assert.True(run.Exit == 0, run.ToString());
            Assert.True(File.Exists(Path.Combine(save, "prefs.db")), $"no prefs.db in %APPDATA%\\Tugtown ({save}); {run}");
            Assert.True(File.Exists(Path.Combine(state, "log.txt")), $"no log.txt in %LOCALAPPDATA%\\Tugtown ({state}); {run}");
            Assert.True(File.Exists(Path.Combine(state, "events.jsonl")), run.ToString());
            Assert.False(File.Exists(Path.Combine(save, "log.txt")), "the log is beside the save");
        }
        finally
        {
            // Runs after a failed assertion too, because the prefix outlives this case and
            // leftovers would stay in its default folders. The Exists check matters when the game
            // ended before making them: Delete would throw and hide the real failure.
            foreach (var folder in new[] { save, state })
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
        }
    }

    [WineFact]
    public void A_second_game_on_the_save_is_refused_with_4_and_a_killed_games_lock_does_not_block_the_next()
    {
        using var dir = new TempDir();
        var data = Wine.WindowsPath(dir.File("save"));
        // Launched, not run, since it must still hold the save while the second game starts;
        // 1000000 seconds is over eleven days, so it does not end by itself. Declared after dir,
        // it is disposed first, before the folder it writes to is removed.
        using var holder = Wine.Launch(WindowsZip.Exe, null, "--headless", "--autoplay", "--seconds", "1000000", "--data-dir", data);
        try
        {
            // the lock file names its holder once the game has the folder
            var lockFile = dir.File(Path.Combine("save", "tugtown.lock"));
            var deadline = DateTime.UtcNow + Limit;
            // Three ways out: the lock file holds a number, the game has ended, or the time is up.
            // The first goes on, the second fails just below with the game's output, and the third
            // fails at the NotNull check.
            while (!(File.Exists(lockFile) && HolderOf(lockFile) is not null) && !holder.Process.HasExited && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(100);
            }
            if (holder.Process.HasExited)
            {
                // The process has already ended, so a zero timeout kills nothing and only collects
                // its exit code and output.
                Assert.Fail("the first game ended: " + holder.Finish(TimeSpan.Zero));
            }
            var pid = HolderOf(lockFile);
            Assert.NotNull(pid);

            var second = Wine.Run(WindowsZip.Exe, Limit, null, "--headless", "--frames", "10", "--data-dir", data);
            Assert.True(second.Exit == 4, second.ToString());
            // The number expected is the one read from the lock file, not holder.Process.Id, which
            // is Linux's id for the Wine loader.
            Assert.Contains($"is in use by another tugtown (process {pid}); close that one first", second.Err, StringComparison.Ordinal);
        }
        finally
        {
            // killed as Task Manager's End task or a power cut would: no chance to let go of anything
            holder.Kill();
        }

        // Kill has waited for the process to go, for up to ten seconds, so this start meets what a
        // dead holder left behind, not a live one.
        var next = Wine.Run(WindowsZip.Exe, Limit, null, "--headless", "--frames", "30", "--data-dir", data, "--report", Wine.WindowsPath(dir.File("r.json")));
        Assert.True(next.Exit == 0, next.ToString());
        Assert.True(File.Exists(dir.File("r.json")), next.ToString());
    }

    [WineFact]
    public void Bad_data_is_refused_with_3_before_the_data_folder_is_made()
    {
        using var dir = new TempDir();
        var assets = dir.File("my assets");
        // The change is made in a copy, because the unpacked game is shared with the other cases.
        CopyFolder(Path.Combine(WindowsZip.Root, "assets"), assets);
        var npc = Path.Combine(assets, "data", "NPCData.json");
        // Only the first match is replaced, which is why the message below must point at index 0
        // of both lists. 2000000000 still fits a 32-bit integer (at most 2147483647), so the
        // refusal comes from the range check and not from a number that cannot be read.
        File.WriteAllText(npc, RewardValue().Replace(File.ReadAllText(npc), "\"rewardValue\": 2000000000", 1));
        var data = dir.File("save");

        var run = Wine.Run(WindowsZip.Exe, Limit, new Dictionary<string, string> { ["TUGTOWN_ASSETS"] = Wine.WindowsPath(assets) },
            "--headless", "--frames", "30", "--data-dir", Wine.WindowsPath(data));
        Assert.True(run.Exit == 3, run.ToString());
        Assert.Matches(@"^tugtown: bad data: assets/data/NPCData.json: \$\.npcDataSetList\[0\]\.npcDataList\[0\]\.rewardValue: 2000000000 is outside", run.Err.Trim());
        Assert.False(Directory.Exists(data), "the data folder was made on a refused start");
    }

    /// <summary>
    /// Each row gives the option at fault, a path below the temporary folder and a part of the
    /// expected message. LONG and GAME are markers that the body turns into paths.
    /// </summary>
    [WineTheory]
    [InlineData("--data-dir", @"save<1>", "has a character Windows does not allow in names ('<')")]
    [InlineData("--data-dir", @"a|b\save", "has a character Windows does not allow in names ('|')")]
    // Windows itself takes a device's name at the end of a path for the device
    [InlineData("--report", @"out\NUL.json", @"\\.\NUL is a device path")]
    [InlineData("--report", @"com1\r.json", "'com1' is the name of a device on Windows")]
    [InlineData("--report", @"out\r.json:hidden", "has a character Windows does not allow in names (':')")]
    [InlineData("--data-dir", "LONG", "the path is too long")]
    // Windows' names are the same in any case
    [InlineData("--report", @"save\PREFS.DB", "is the game's own PREFS.DB in the data folder")]
    [InlineData("--report", @"save\Log.Txt", "is the game's own Log.Txt in the data folder")]
    [InlineData("--report", "GAME", "inside the game's own folder")]
    public void A_path_that_Windows_cannot_use_is_refused_with_2_before_anything_is_made(string option, string under, string says)
    {
        using var dir = new TempDir();
        // LONG becomes 24 names of 11 characters with 23 separators, 287 characters before the
        // temporary folder is even counted, above Windows' classic limit of 260. Each single name
        // is short, so only the whole length can be refused.
        var path = under == "GAME" ? Wine.WindowsPath(Path.Combine(WindowsZip.Root, "out.json"))
            : Wine.WindowsPath(dir.Path) + @"\" + (under == "LONG" ? string.Join('\\', Enumerable.Repeat("folder name", 24)) : under);
        // When another option is tested, the data folder is a valid one, so only that option can
        // be refused. It is named save on purpose: the rows with save\PREFS.DB and save\Log.Txt
        // then point into it.
        var args = option == "--data-dir"
            ? new[] { "--headless", "--frames", "5", "--data-dir", path }
            : new[] { "--headless", "--frames", "5", "--data-dir", Wine.WindowsPath(dir.File("save")), option, path };

        var run = Wine.Run(WindowsZip.Exe, Limit, null, args);
        Assert.True(run.Exit == 2, run.ToString());
        Assert.Contains(says, run.Err, StringComparison.Ordinal);
        Assert.StartsWith($"tugtown: {option} ", run.Err, StringComparison.Ordinal);
        // An empty temporary folder shows that neither the data folder nor the report's folder was
        // made. The GAME path lies outside it and needs the check that follows.
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
        Assert.False(File.Exists(Path.Combine(WindowsZip.Root, "out.json")));
    }

    /// <summary>
    /// Gives the process number in the lock file, or null while there is none to read: a missing
    /// file or folder and a sharing conflict are all IOExceptions, and an empty or half-made text
    /// does not parse. The caller can therefore simply poll. FileShare.ReadWrite allows the read
    /// while the game has the file open for writing.
    /// </summary>
    private static int? HolderOf(string lockFile)
    {
        try
        {
            using var f = new FileStream(lockFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var r = new StreamReader(f);
            return int.TryParse(r.ReadToEnd().Trim(), out var pid) ? pid : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Copies file by file, making parent folders as needed, so from/data/x.json lands in
    /// to/data/x.json and empty folders are left out. The target must be new: File.Copy throws on a
    /// file that exists.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    /// <summary>
    /// Matches one space after the colon and digits only. If the data file were laid out
    /// differently, nothing would be replaced and the game would get good data, failing the case on
    /// its exit code.
    /// </summary>
    [GeneratedRegex(@"""rewardValue"": \d+")]
    private static partial Regex RewardValue();
}
