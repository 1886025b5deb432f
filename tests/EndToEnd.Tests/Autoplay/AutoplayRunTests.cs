using System.Globalization;
using System.Text.Json;

namespace Tugtown.Tests.EndToEnd.Autoplay;

/// <summary>
/// The whole game played by the bot from a fresh save, headless: it reaches the later worlds within the
/// game time a person would need, and the services' journal tells the story of the run.
/// </summary>
public class AutoplayRunTests
{
    [Fact]
    public void From_a_fresh_save_the_bot_reaches_world_2_within_6_game_minutes_and_the_saves_stats_are_the_runs_figures()
    {
        const int world = 2, seconds = 360, seed = 1;
        using var dir = new TempDir();
        var report = dir.File("r.json");

        var (exit, _, err) = AppProcess.Run(TimeSpan.FromMinutes(10), "--headless", "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--until-world", world.ToString(CultureInfo.InvariantCulture), "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
            "--report", report, "--data-dir", dir.Path);

        Assert.True(exit == 0, $"world {world} not reached in {seconds} game seconds: {Tail(err)}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        Assert.Equal(world, r.GetProperty("world").GetInt32());
        Assert.Equal(world, r.GetProperty("progress").GetInt32());
        Assert.True(r.GetProperty("deliveries").GetInt32() > 0);
        Assert.True(r.GetProperty("purchases").GetInt32() > 0);
        Journal.Check(Journal.Read(dir.File("events.jsonl")), unlockedWorlds: world - 1);
        GameLog.CheckNoFaults(dir.File("log.txt"));

        // a fresh save has seen only this run: its stats card is the run's figures, stored and shown
        var played = (int)r.GetProperty("playSeconds").GetDouble();
        var expected = new (string Key, string Label, int Value, string Shown)[]
        {
            (VARN.LifetimeStats.DeliveriesKey, "DELIVERIES", r.GetProperty("deliveries").GetInt32(), r.GetProperty("deliveries").GetInt32().ToString("N0", CultureInfo.InvariantCulture)),
            (VARN.LifetimeStats.RopedKey, "PEOPLE ROPED", r.GetProperty("roped").GetInt32(), r.GetProperty("roped").GetInt32().ToString("N0", CultureInfo.InvariantCulture)),
            (VARN.LifetimeStats.CashEarnedKey, "CASH EARNED", r.GetProperty("cashEarned").GetInt32(), r.GetProperty("cashEarned").GetInt32().ToString("N0", CultureInfo.InvariantCulture)),
            (VARN.LifetimeStats.LootPickedKey, "LOOT PICKED", r.GetProperty("lootPicked").GetInt32(), r.GetProperty("lootPicked").GetInt32().ToString("N0", CultureInfo.InvariantCulture)),
            (VARN.LifetimeStats.WorkoutsKey, "WORKOUTS", r.GetProperty("purchases").GetInt32(), r.GetProperty("purchases").GetInt32().ToString("N0", CultureInfo.InvariantCulture)),
            (VARN.LifetimeStats.SecondsPlayedKey, "TIME PLAYED", played, VARN.LifetimeStats.Clock(played)),
        };
        using (var save = Tugtown.Engine.PreferenceStore.OpenReadOnly(dir.File("prefs.db")))
        {
            Assert.All(expected, e => Assert.True(save.GetInt(e.Key, -1) == e.Value, $"{e.Key} is {save.GetInt(e.Key, -1)}, the run's figure {e.Value}"));
            // world 1 was the only world played: all of its time, as far as the level's clock goes
            Assert.InRange(save.GetInt(VARN.LifetimeStats.BestSecondsKeys[0], -1), played - 2, played);
            Assert.False(save.HasKey(VARN.LifetimeStats.BestSecondsKeys[1]), "world 2 was not finished");
        }
        var stats = AppProcess.Run("stats", "--data-dir", dir.Path);
        Assert.True(stats.Exit == 0, stats.Err);
        var shown = stats.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split("  ", 2, StringSplitOptions.TrimEntries)).ToDictionary(p => p[0], p => p[1].Trim());
        Assert.All(expected, e => Assert.Equal(e.Shown, shown[e.Label]));
        Assert.Equal("not finished yet", shown["BEST DESERT OASIS"]);
    }

    [Fact]
    public void The_walker_following_the_guide_arrow_reaches_world_2_without_standing_stuck_for_more_than_2_seconds()
    {
        using var dir = new TempDir();
        var report = dir.File("r.json");

        var (exit, _, err) = AppProcess.Run(TimeSpan.FromMinutes(10), "--headless", "--autoplay", "--bot", "walker", "--seed", "1",
            "--until-world", "2", "--seconds", "600", "--report", report, "--data-dir", dir.Path);

        Assert.True(exit == 0, $"world 2 not reached in 600 game seconds: {Tail(err)}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        Assert.Equal(2, r.GetProperty("world").GetInt32());
        var stuck = r.GetProperty("stuckSecondsMax").GetDouble();
        Assert.True(stuck <= 2.0, $"the player stood stuck for {stuck} s with the stick held");
        GameLog.CheckNoFaults(dir.File("log.txt"));
    }

    [Fact]
    public void Within_45_game_minutes_the_bot_plays_all_five_worlds_and_world_5_again_with_progress_6()
    {
        using var dir = new TempDir();
        var report = dir.File("r.json");
        var (exit, _, err) = AppProcess.Run(TimeSpan.FromMinutes(15), "--headless", "--autoplay", "--seed", "3", "--seconds", "2700",
            "--report", report, "--data-dir", dir.Path);

        Assert.True(exit == 0, Tail(err));
        var journal = Journal.Read(dir.File("events.jsonl"));
        Assert.Contains(journal, e => e.Call == "LevelStart" && e.Level == 6);
        Journal.Check(journal, unlockedWorlds: 5);
        GameLog.CheckNoFaults(dir.File("log.txt"));
    }

    private static string Tail(string text) => text.Length > 2000 ? text[^2000..] : text;
}

/// <summary>The game's log of a run.</summary>
internal static class GameLog
{
    // the game writes a few fixed diagnostic lines at error level by design (the world read at start, the world
    // raised, the rope's length, the new-world call); any other error line is a fault
    private static readonly System.Text.RegularExpressions.Regex Diagnostic =
        new(@"^\[error\] (-?[0-9]+ Cur LEv|-?[0-9]+ CurrentLevel|-?[0-9.]+|Come s HREEr)$");

    public static void CheckNoFaults(string logFile)
    {
        var faults = LogLines.Read(logFile)
            .Where(l => l.StartsWith("[error]", StringComparison.Ordinal) && !Diagnostic.IsMatch(l))
            .Take(5)
            .ToList();
        Assert.True(faults.Count == 0, "error lines in the log:\n" + string.Join("\n", faults));
    }
}

/// <summary>The services' journal of a run, read back from events.jsonl, and what a whole run must show in it.</summary>
internal static class Journal
{
    public sealed record Entry(string Service, string Call, int? Level, string? EventId);

    public static List<Entry> Read(string file) =>
        File.ReadAllLines(file).Where(l => l.Length > 0).Select(l =>
        {
            var e = JsonDocument.Parse(l).RootElement;
            int? level = e.TryGetProperty("level", out var lv) && lv.ValueKind == JsonValueKind.Number ? lv.GetInt32() : null;
            var id = e.TryGetProperty("eventId", out var ev) ? ev.GetString() : null;
            return new Entry(e.GetProperty("service").GetString()!, e.GetProperty("call").GetString()!, level, id);
        }).ToList();

    /// <summary>
    /// A level start for every progress number played, a completion and a new-map click for every world
    /// unlocked, loot and roping events carrying the progress number they happened at, and the attribution
    /// and product analytics started once.
    /// </summary>
    public static void Check(List<Entry> journal, int unlockedWorlds)
    {
        for (var p = 1; p <= unlockedWorlds; p++)
        {
            Assert.Contains(journal, e => e is { Service: "CorvelAnalytics", Call: "LevelStart" } && e.Level == p);
            Assert.Contains(journal, e => e is { Service: "CorvelAnalytics", Call: "LevelComplete" } && e.Level == p);
            Assert.Contains(journal, e => e.EventId == $"CLICK:GO_NEW_MAP:MAP_LEVEL_{p}");
        }
        // every design event of play carries the progress number of the level started last
        var progress = 0;
        var roped = 0;
        foreach (var e in journal)
        {
            if (e is { Service: "CorvelAnalytics", Call: "LevelStart" })
            {
                progress = e.Level ?? 0;
            }
            else if (e.EventId is { } id && (id.StartsWith("COLLECT_LOOT:", StringComparison.Ordinal) || id.StartsWith("DRAG_NPC:", StringComparison.Ordinal)))
            {
                Assert.EndsWith($":LEVEL_{progress}", id);
                roped += id.StartsWith("DRAG_NPC:", StringComparison.Ordinal) ? 1 : 0;
            }
        }
        Assert.True(roped > 0, "no roping was reported");
        Assert.Single(journal, e => e is { Service: "AttributionService", Call: "Start" });
        Assert.Single(journal, e => e is { Service: "ProductAnalyticsService", Call: "Initialize" });
    }
}
