/*
 * Checks how the contents of the data directory and of a data file decide what a new process does
 * at start. RunAndReport plays for up to five seconds, expects exit code 0 and hands back the JSON
 * report, whose fields the cases compare. Between runs the prefs command changes the save, and
 * runs on one TempDir share it, so their order matters. The last case starts a copy of the app and
 * reads stderr instead.
 */
using System.Text.Json;

namespace Tugtown.Tests.EndToEnd.Levelflow;

public class StoredWorldRunTests
{
    private static JsonElement RunAndReport(TempDir dir, params string[] extra)
    {
        var report = dir.File("r.json");
        string[] args = ["--headless", "--seconds", "5", "--report", report, "--data-dir", dir.Path, .. extra];
        AppProcess.Run(args).Expect(0);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The clone outlives the document, which is disposed on return; the bare RootElement would
        // throw once a caller read it.
        return doc.RootElement.Clone();
    }

    [Fact]
    public void A_fresh_save_opens_the_first_world_and_a_stored_world_opens_its_own_level()
    {
        using var dir = new TempDir();

        // a fresh save first shows the consent dialog over the splash; the autoplay bot answers it
        var fresh = RunAndReport(dir, "--autoplay", "--seed", "7");
        Assert.False(fresh.GetProperty("consentOpen").GetBoolean());
        Assert.Equal("Level1", fresh.GetProperty("scene").GetString());
        Assert.Equal(1, fresh.GetProperty("world").GetInt32());
        Assert.Equal(1, fresh.GetProperty("progress").GetInt32());

        AppProcess.Run("prefs", "set", "Game_Level_Pref", "int", "3", "--data-dir", dir.Path).Expect(0);
        // No bot is passed here: the first run, on the same data directory, already had the
        // consent answered.
        var third = RunAndReport(dir);
        Assert.Equal("Level3", third.GetProperty("scene").GetString());
        Assert.Equal(3, third.GetProperty("world").GetInt32());

        // 9 lies past the last level, so the run must settle on the last one: Level5, world 5.
        AppProcess.Run("prefs", "set", "Game_Level_Pref", "int", "9", "--data-dir", dir.Path).Expect(0);
        var beyond = RunAndReport(dir);
        Assert.Equal("Level5", beyond.GetProperty("scene").GetString());
        Assert.Equal(5, beyond.GetProperty("world").GetInt32());
    }

    [Fact]
    public void After_a_restart_the_strength_bar_shows_the_stored_strength_on_the_first_level_frame()
    {
        using var dir = new TempDir();
        AppProcess.Run("prefs", "set", "current_stregth", "int", "40", "--data-dir", dir.Path).Expect(0);

        // the run ends on the frame in which the level scene opens; the bot only answers the consent dialog
        var report = RunAndReport(dir, "--autoplay", "--seed", "7", "--until-world", "1");

        Assert.Equal("Level1", report.GetProperty("scene").GetString());
        Assert.Equal(40, report.GetProperty("strength").GetInt32());
        Assert.Equal(40, report.GetProperty("strengthShown").GetInt32());
    }

    [Fact]
    public void A_bad_data_file_stops_start_up_with_one_line_and_exit_code_3()
    {
        using var app = new TempDir();
        using var save = new TempDir();
        // The damage goes into a copy, so the assets that other cases run from stay intact.
        var dll = AppProcess.CopyApp(app.Path);
        var stats = Path.Combine(app.Path, "assets", "data", "PlayerStats.json");
        // Only the value's type changes, so the file remains valid JSON and the error has to come
        // from checking the field. If the exact text were absent, Replace would change nothing and
        // Expect(3) would fail.
        File.WriteAllText(stats, File.ReadAllText(stats).Replace("\"maxRopes\": 1", "\"maxRopes\": true"));

        var (_, _, err) = AppProcess.RunDll(dll, "--headless", "--seconds", "1", "--data-dir", save.Path).Expect(3);

        var line = Assert.Single(err.Trim().Split('\n'));
        Assert.StartsWith("tugtown: bad data: assets/data/PlayerStats.json: line ", line);
        Assert.Contains("maxRopes", line);
    }
}
