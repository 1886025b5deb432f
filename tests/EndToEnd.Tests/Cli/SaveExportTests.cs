/*
 * Takes saves through prefs export and prefs import and compares the stores row by row with Rows,
 * which reads the SQLite file directly and so does not depend on the program's own reading. A good
 * file must replace the target save whole, while a file with one bad entry, or an import beside a
 * running game, must leave it as it was. Exit 3 stands for bad data and exit 4 for a save in use
 * by another process.
 */
using System.Text.Json;

namespace Tugtown.Tests.EndToEnd.Cli;

/// <summary><c>prefs export</c> and <c>prefs import</c>: a whole save out to a file and back, exactly, or not at all.</summary>
public class SaveExportTests
{
    [Fact]
    public void A_save_exported_and_imported_into_another_folder_is_the_same_save_to_the_last_bit()
    {
        using var from = new TempDir();
        using var to = new TempDir();
        // The block closes the store before the export runs, so the values are written and the
        // file is free for the other process.
        using (var store = Tugtown.Engine.PreferenceStore.Open(from.File("prefs.db")))
        {
            // The values sit at the edges of their kinds: both ends of int, the smallest positive
            // float and the largest negative one. The strings need JSON escapes or are empty, and
            // must not come back changed or missing.
            store.SetInt("Game_Level_Pref", 3);
            store.SetInt("BALANCE_CurrencyType_CASH", int.MaxValue);
            store.SetInt("an_unknown_count", int.MinValue);
            store.SetFloat("tugtown_music_volume", 0.7f);
            store.SetFloat("a_tiny_float", 1.401298E-45f);
            store.SetFloat("a_huge_float", -float.MaxValue);
            store.SetString("FACEBOOK_USER_NAME", "Ann \"Lee\" ünïcødé 🎣\nsecond line\ttab");
            store.SetString("empty", "");
        }
        // the folder it goes into holds another save, which the import replaces whole
        Assert.Equal(0, AppProcess.Run("prefs", "set", "tut_show", "int", "1", "--data-dir", to.Path).Exit);
        var file = from.File("save.json");

        var export = AppProcess.Run("prefs", "export", file, "--data-dir", from.Path);
        var import = AppProcess.Run("prefs", "import", file, "--data-dir", to.Path);

        Assert.True(export.Exit == 0, export.Err);
        Assert.True(import.Exit == 0, import.Err);
        // Equal rows also prove that tut_show, set in the target beforehand, is gone: the import
        // replaces and does not merge.
        Assert.Equal(Rows(from.File("prefs.db")), Rows(to.File("prefs.db")));
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal("tugtown", doc.RootElement.GetProperty("game").GetString());
        Assert.Equal(AppProcess.Run("--version").Out.Trim(), "tugtown " + doc.RootElement.GetProperty("version").GetString());
    }

    /// <summary>
    /// The place is always index 1 because the test puts the entry second, between two good ones.
    /// Two rows depend on the entry before it, which sets Game_Level_Pref to 2: repeating that key
    /// is "given twice", and 100 for gym_speed_value is past the 0..40 of world 2.
    /// </summary>
    public static TheoryData<string, string, string> BadEntries => new()
    {
        // what the entry becomes, the place named, the problem named
        { "{\"key\": \"BALANCE_CurrencyType_CASH\", \"kind\": \"int\", \"value\": -5}", "$.keys[1]", "-5 is outside 0..2147483647" },
        { "{\"key\": \"tut_show\", \"kind\": \"string\", \"value\": \"1\"}", "$.keys[1]", "stores this key as int" },
        { "{\"key\": \"x\", \"kind\": \"double\", \"value\": 1}", "$.keys[1].kind", "kind 'double'" },
        { "{\"key\": \"x\", \"kind\": \"int\", \"value\": 1.5}", "$.keys[1].value", "1.5 is not a 32-bit whole number" },
        { "{\"key\": \"x\", \"kind\": \"float\", \"value\": \"NaN\"}", "$.keys[1].value", "is not a finite number" },
        { "{\"key\": \"Game_Level_Pref\", \"kind\": \"int\", \"value\": 4}", "$.keys[1].key", "given twice" },
        { "{\"key\": \"a\\nb\", \"kind\": \"int\", \"value\": 1}", "$.keys[1].key", "control character" },
        { "{\"key\": \"gym_speed_value\", \"kind\": \"int\", \"value\": 100}", "$.keys[1]", "past this station's total in world 2 (0..40)" },
        { "{\"key\": \"x\", \"kind\": \"int\"}", "($.keys[1])", "'value' missing" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void An_import_with_one_bad_entry_changes_nothing_and_names_it_in_one_line_with_exit_3(string entry, string place, string problem)
    {
        using var dir = new TempDir();
        using (var store = Tugtown.Engine.PreferenceStore.Open(dir.File("prefs.db")))
        {
            store.SetInt("BALANCE_CurrencyType_CASH", 685);
        }
        var before = Rows(dir.File("prefs.db"));
        var file = dir.File("save.json");
        // With good entries on both sides, an import that stored entries as it read them would
        // leave Game_Level_Pref behind, and the comparison of rows at the end would fail.
        File.WriteAllText(file, "{\"game\": \"tugtown\", \"version\": \"1\", \"keys\": [{\"key\": \"Game_Level_Pref\", \"kind\": \"int\", \"value\": 2}, "
            + entry + ", {\"key\": \"tut_show\", \"kind\": \"int\", \"value\": 1}]}");

        var (exit, stdout, err) = AppProcess.Run("prefs", "import", file, "--data-dir", dir.Path);

        Assert.True(exit == 3, $"exit {exit}: {err}{stdout}");
        var line = Assert.Single(err.Trim().Split('\n'));
        Assert.StartsWith($"tugtown: bad data: {file}: ", line, StringComparison.Ordinal);
        Assert.Contains(place, line, StringComparison.Ordinal);
        Assert.Contains(problem, line, StringComparison.Ordinal);
        Assert.Equal(before, Rows(dir.File("prefs.db")));
    }

    [Fact]
    public void An_import_beside_a_running_game_is_refused_with_exit_4_and_the_save_is_left_to_the_game()
    {
        using var dir = new TempDir();
        Robustness.Host.MakeSave(dir.Path, ("Game_Level_Pref", 2), ("BALANCE_CurrencyType_CASH", 685));
        // 36000 game seconds are ten hours of play, meant to keep the game running while the
        // commands below do their work.
        using var game = Robustness.Host.Start(null, "--headless", "--autoplay", "--seconds", "36000", "--data-dir", dir.Path);
        // The import must not start before the game is up, so the test waits for a line the game
        // logs once it is in a level.
        game.WaitForErr("Cur LEv", inLog: dir.File("log.txt"));
        // reading beside the game is allowed: the save is exported, edited and given back
        var file = dir.File("save.json");
        Assert.Equal(0, AppProcess.Run("prefs", "export", file, "--data-dir", dir.Path).Exit);
        // The edited level makes a wrongly accepted import visible: the save would then read 5
        // where the last check expects 2.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"value\": 2", "\"value\": 5", StringComparison.Ordinal));

        var (exit, _, err) = AppProcess.Run("prefs", "import", file, "--data-dir", dir.Path);

        Assert.True(exit == 4, $"exit {exit}: {err}");
        // The message names the process that holds the save, so the user knows which one to close.
        Assert.Contains($"process {game.Process.Id}", Assert.Single(err.Trim().Split('\n')), StringComparison.Ordinal);
        Assert.Equal("2", AppProcess.Run("prefs", "get", "Game_Level_Pref", "--data-dir", dir.Path).Out.Trim());
        Assert.False(game.Process.HasExited, "the game ended");
    }

    // every row of a store file, exactly as SQLite holds it
    private static List<string> Rows(string file)
    {
        // Read-only, so looking cannot alter the save, and without pooling, so the file is really
        // closed on dispose and not held for later commands.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // quote() writes a value as an SQL literal, so a missing value (NULL) and an empty string
        // ('') stay distinct. Ordering by key makes two stores comparable whatever order their
        // rows were written in.
        cmd.CommandText = "SELECT key, kind, quote(ival), quote(fval), quote(sval) FROM prefs ORDER BY key;";
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read())
        {
            rows.Add(string.Join("|", Enumerable.Range(0, 5).Select(i => Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        }
        return rows;
    }
}
