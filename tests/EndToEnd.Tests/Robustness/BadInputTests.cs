namespace Tugtown.Tests.EndToEnd.Robustness;

/// <summary>
/// A broken save and absurd stored values, each given to the built game in a temporary save: the game names
/// the problem in one line or falls back as documented, never hangs, and keeps what was saved before. (Bad
/// asset files are <see cref="BadFileTable"/>'s.)
/// </summary>
public class BadInputTests
{
    private static readonly TimeSpan _limit = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_store_of_garbage_is_kept_aside_byte_for_byte_and_the_game_starts_on_a_fresh_one_once()
    {
        using var dir = new TempDir();
        var garbage = new byte[5000];
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(dir.File("prefs.db"), garbage);

        var first = AppProcess.Run(_limit, "--headless", "--autoplay", "--seed", "7", "--seconds", "8", "--data-dir", dir.Path);
        first.Expect(0);
        var complaint = Assert.Single(first.Err.Split('\n'), l => l.Contains("could not be opened", StringComparison.Ordinal));
        Assert.Contains("moved aside", complaint, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.broken-*"));
        Assert.Equal(garbage, File.ReadAllBytes(aside));

        // the fresh store holds the consent answer: the next start neither complains nor asks again
        var second = AppProcess.Run(_limit, "--headless", "--seconds", "8", "--data-dir", dir.Path);
        second.Expect(0);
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
        AppProcess.Run("prefs", "set", "Game_Level_Pref", "int", "3", "--data-dir", dir.Path).Expect(0);
        AppProcess.Run("prefs", "set", "BALANCE_CurrencyType_CASH", "int", "250", "--data-dir", dir.Path).Expect(0);
        AppProcess.Run("prefs", "set", "current_stregth", "int", "40", "--data-dir", dir.Path).Expect(0);

        var (_, output, err) = AppProcess.Run("prefs", "set", key, "int", value, "--data-dir", dir.Path).Expect(expectedExit);

        var line = Assert.Single((output + err).Trim().Split('\n'));
        Assert.Contains(said, line, StringComparison.Ordinal);
        Assert.Equal(storedAfter, AppProcess.Run("prefs", "get", key, "--data-dir", dir.Path).Out.Trim());
    }

    [Fact]
    public void A_stored_world_of_99_opens_the_last_world_and_stays_as_written()
    {
        using var dir = new TempDir();
        AppProcess.Run("prefs", "set", "Game_Level_Pref", "int", "99", "--data-dir", dir.Path).Expect(0);

        AppProcess.Run(_limit, "--headless", "--autoplay", "--seed", "7", "--until-world", "5", "--seconds", "10", "--data-dir", dir.Path).Expect(0);

        Assert.Equal("99", AppProcess.Run("prefs", "get", "Game_Level_Pref", "--data-dir", dir.Path).Out.Trim());
    }

    [Fact]
    public void A_stored_tutorial_flag_of_minus_one_counts_as_shown_and_stays_as_written()
    {
        using var dir = new TempDir();
        var (setExit, _, setErr) = AppProcess.Run("prefs", "set", "tut_show", "int", "-1", "--data-dir", dir.Path);
        Assert.True(setExit == 0, setErr);

        // the bot answers the consent dialog and taps the start screen; people stand about once play has begun
        using var report = System.Text.Json.JsonDocument.Parse(Report(dir, "--headless", "--autoplay", "--seconds", "8"));

        Assert.True(report.RootElement.GetProperty("people").GetInt32() > 0, "play did not begin");
        // the tutorial, had it been shown, would have written 1
        Assert.Equal("-1", AppProcess.Run("prefs", "get", "tut_show", "--data-dir", dir.Path).Out.Trim());
        Assert.DoesNotContain("'tut_show'", File.ReadAllText(dir.File("log.txt")), StringComparison.Ordinal);
    }

    private static string Report(TempDir dir, params string[] args)
    {
        var report = dir.File("report.json");
        AppProcess.Run(_limit, [.. args, "--report", report, "--data-dir", dir.Path]).Expect(0);
        return File.ReadAllText(report);
    }
}
