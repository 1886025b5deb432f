using System.Text.RegularExpressions;

namespace Tugtown.Tests.EndToEnd.Robustness;

/// <summary>
/// Broken files and absurd values, each given to the built game in a temporary copy of its assets or in a
/// temporary save: the game names the problem in one line or falls back as documented, never hangs, and
/// keeps what was saved before.
/// </summary>
public class BadInputTests
{
    private static readonly TimeSpan _limit = TimeSpan.FromSeconds(60);

    /// <summary>A file of the assets folder broken one way: cut in the middle, or one match replaced.</summary>
    public static TheoryData<string, string, string?, string> BrokenFiles => new()
    {
        // file, pattern to replace (null: cut the file in half), replacement, what the message must name
        { "data/NPCData.json", "", null, "assets/data/NPCData.json: line " },
        { "data/NPCData.json", "\"rewardValue\": \\d+", "\"rewardValue\": \"thirty\"", "rewardValue" },
        { "data/NPCData.json", "\"rewardValue\": \\d+", "\"rewardValue\": 2000000000", "rewardValue: 2000000000 is outside" },
        { "data/PlayerStats.json", "", null, "assets/data/PlayerStats.json: line " },
        { "data/ObjectiveCollection.json", ":\\s*\\d+", ": 1e40", "assets/data/ObjectiveCollection.json" },
        { "levels/Level3.json", "", null, "assets/levels/Level3.json: line " },
        { "levels/Level3.json", "\"isCutScene\": true", "\"isCutScene\": \"yes\"", "isCutScene" },
        { "levels/Level3.json", "\"npcMaxSpawnNumber\": \\d+", "\"npcMaxSpawnNumber\": 1000000", "npcMaxSpawnNumber: 1000000 is outside" },
        { "settings/build.json", "", null, "settings/build.json: line " },
        { "settings/build.json", "\"fillRate\": [0-9.]+", "\"fillRate\": \"full\"", "fillRate" },
        { "settings/build.json", "\"initLatencySeconds\": [0-9.]+", "\"initLatencySeconds\": 1e30", "initLatencySeconds" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_stops_the_start_with_one_line_and_exit_3_and_the_save_stays(string file, string pattern, string? replacement, string named)
    {
        using var dir = new TempDir();
        var assets = CopyAssets(dir);
        var path = Path.Combine(assets, file);
        var text = File.ReadAllText(path);
        if (replacement is null)
        {
            File.WriteAllText(path, text[..(text.Length / 2)]);
        }
        else
        {
            var broken = new Regex(pattern).Replace(text, replacement, 1);
            Assert.NotEqual(text, broken);
            File.WriteAllText(path, broken);
        }
        var save = Path.Combine(dir.Path, "save");
        Assert.Equal(0, AppProcess.Run("prefs", "set", "Game_Level_Pref", "int", "3", "--data-dir", save).Exit);
        Assert.Equal(0, AppProcess.Run("prefs", "set", "BALANCE_CurrencyType_CASH", "int", "250", "--data-dir", save).Exit);
        var before = AppProcess.Run("prefs", "list", "--data-dir", save).Out;

        var env = new Dictionary<string, string> { ["TUGTOWN_ASSETS"] = assets };
        var (exit, _, err) = AppProcess.Run(_limit, env, "--headless", "--autoplay", "--seconds", "20", "--data-dir", save);

        Assert.Equal(3, exit);
        var line = Assert.Single(err.Trim().Split('\n'));
        Assert.StartsWith("tugtown: bad data: ", line);
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.Equal(before, AppProcess.Run("prefs", "list", "--data-dir", save).Out);
    }

    [Fact]
    public void A_store_of_garbage_is_kept_aside_byte_for_byte_and_the_game_starts_on_a_fresh_one_once()
    {
        using var dir = new TempDir();
        var garbage = new byte[5000];
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(dir.File("prefs.db"), garbage);

        var first = AppProcess.Run(_limit, "--headless", "--autoplay", "--seconds", "8", "--data-dir", dir.Path);
        Assert.True(first.Exit == 0, first.Err);
        var complaint = Assert.Single(first.Err.Split('\n'), l => l.Contains("could not be opened", StringComparison.Ordinal));
        Assert.Contains("moved aside", complaint, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.broken-*"));
        Assert.Equal(garbage, File.ReadAllBytes(aside));

        // the fresh store holds the consent answer: the next start neither complains nor asks again
        var second = AppProcess.Run(_limit, "--headless", "--seconds", "8", "--data-dir", dir.Path);
        Assert.True(second.Exit == 0, second.Err);
        Assert.DoesNotContain("could not be opened", second.Err, StringComparison.Ordinal);
        Assert.Contains("\"consentOpen\": false", Report(dir, "--headless", "--seconds", "2"), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Game_Level_Pref", "99", 0, "99", "world 5")]
    [InlineData("Game_Level_Pref", "-1", 2, "3", "0..2147483647")]
    [InlineData("BALANCE_CurrencyType_CASH", "-5", 2, "250", "0..2147483647")]
    [InlineData("BALANCE_CurrencyType_CASH", "2147483648", 2, "250", "not a 32-bit whole number")]
    [InlineData("current_stregth", "12.5", 2, "40", "not a 32-bit whole number")]
    public void Prefs_set_refuses_a_value_the_game_could_never_hold_and_notes_one_it_will_cap(string key, string value, int expectedExit, string storedAfter, string said)
    {
        using var dir = new TempDir();
        AppProcess.Run("prefs", "set", "Game_Level_Pref", "int", "3", "--data-dir", dir.Path);
        AppProcess.Run("prefs", "set", "BALANCE_CurrencyType_CASH", "int", "250", "--data-dir", dir.Path);
        AppProcess.Run("prefs", "set", "current_stregth", "int", "40", "--data-dir", dir.Path);

        var (exit, output, err) = AppProcess.Run("prefs", "set", key, "int", value, "--data-dir", dir.Path);

        Assert.Equal(expectedExit, exit);
        var line = Assert.Single((output + err).Trim().Split('\n'));
        Assert.Contains(said, line, StringComparison.Ordinal);
        Assert.Equal(storedAfter, AppProcess.Run("prefs", "get", key, "--data-dir", dir.Path).Out.Trim());
    }

    [Fact]
    public void A_stored_world_of_99_opens_the_last_world_and_stays_as_written()
    {
        using var dir = new TempDir();
        AppProcess.Run("prefs", "set", "Game_Level_Pref", "int", "99", "--data-dir", dir.Path);

        var (exit, _, err) = AppProcess.Run(_limit, "--headless", "--autoplay", "--until-world", "5", "--seconds", "10", "--data-dir", dir.Path);

        Assert.True(exit == 0, err);
        Assert.Equal("99", AppProcess.Run("prefs", "get", "Game_Level_Pref", "--data-dir", dir.Path).Out.Trim());
    }

    private static string Report(TempDir dir, params string[] args)
    {
        var report = dir.File("report.json");
        var (exit, _, err) = AppProcess.Run(_limit, [.. args, "--report", report, "--data-dir", dir.Path]);
        Assert.True(exit == 0, err);
        return File.ReadAllText(report);
    }

    private static string CopyAssets(TempDir dir)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "assets");
        var to = Path.Combine(dir.Path, "assets");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }
}
