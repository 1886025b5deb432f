using Tugtown.Engine;
using Tugtown.Tests.Game.Levelflow;
using VARN;

namespace Tugtown.Tests.Game.Analytics;

/// <summary>
/// The player's stats on the real scenes: counted where things happen (the same moments the run's counts see),
/// kept in the save, and each world's best time made from the time it took until its new-world panel.
/// </summary>
public sealed class LifetimeStatsTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tugtown-stats-" + Guid.NewGuid().ToString("N"));

    public LifetimeStatsTests()
    {
        RealScenes.Fresh(1, 1);
        // the data folder is the world's: set once the case's world has begun
        Application.PersistentDataPath = _dataDir;
        PlayerPrefs.SetInt("tut_show", 1);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    private static void PlayLevel(double seconds)
    {
        RealScenes.BootToLevel();
        RealScenes.InNextFrame(() => UIManager.Instance!.OnGameStartEvent.Invoke());
        Frames.RunSeconds(seconds);
    }

    private static int Stored(string key) => PlayerPrefs.GetInt(key, -1);

    [Fact]
    public void The_figures_follow_the_runs_counts_and_the_worlds_clock_stops_at_its_panel_while_the_time_played_goes_on()
    {
        PlayLevel(3);
        var person = World.Current.FindAll<Vehicle>().First(v => !v.isAlreadyCollided && v.IsLevelMatched());
        person.isReadyToAttach = true;
        RealScenes.InNextFrame(() => PlayerController.Instance!.TouchContinued(person.GameObject));
        var loot = World.Current.FindAll<Loot>().First(l => l.lootItemType != LootItemType.NONE);
        RealScenes.InNextFrame(() => PlayerController.Instance!.TouchStarted(loot.GameObject));
        Frames.RunSeconds(2);
        RealScenes.InNextFrame(() => UIManager.Instance!.NewWorldUnlock());

        Assert.Equal((1, 1), (PlayCounts.Roped, PlayCounts.LootPicked));
        Assert.True(PlayCounts.CashEarned > 0, "the loot paid nothing");
        Assert.Equal(
            (PlayCounts.Deliveries, PlayCounts.Roped, (int)PlayCounts.CashEarned, PlayCounts.LootPicked, PlayCounts.Purchases, (int)PlayCounts.PlaySeconds),
            (Stored(LifetimeStats.DeliveriesKey) is -1 ? 0 : Stored(LifetimeStats.DeliveriesKey), Stored(LifetimeStats.RopedKey), Stored(LifetimeStats.CashEarnedKey),
                Stored(LifetimeStats.LootPickedKey), Stored(LifetimeStats.WorkoutsKey) is -1 ? 0 : Stored(LifetimeStats.WorkoutsKey), Stored(LifetimeStats.SecondsPlayedKey)));
        var best = LifetimeStats.BestSeconds(1);
        Assert.InRange(best!.Value, (int)PlayCounts.PlaySeconds - 1, (int)PlayCounts.PlaySeconds);
        Assert.Null(LifetimeStats.BestSeconds(2));

        // the panel waits for the player: time played goes on, the finished world's clock stops (kept until the
        // player goes on, so that a restart before then does not start the world's time afresh)
        var worldClock = Stored(LifetimeStats.WorldSecondsKey);
        Assert.InRange(worldClock, best.Value - 1, best.Value + 1);
        Frames.RunSeconds(3);
        Assert.Equal((int)PlayCounts.PlaySeconds, Stored(LifetimeStats.SecondsPlayedKey));
        Assert.Equal(worldClock, Stored(LifetimeStats.WorldSecondsKey));
        Assert.Equal(best, LifetimeStats.BestSeconds(1));

        // going on starts the next world's clock from nothing
        RealScenes.InNextFrame(() => UIManager.Instance!.newWorldButton!.Press());
        Frames.RunSeconds(2.5);
        Assert.Equal("Level2", SceneManager.GetActiveScene().Name);
        Assert.InRange(Stored(LifetimeStats.WorldSecondsKey), 1, 3);
    }

    [Theory]
    // the best before (none: never finished), the world's clock when the game starts, and what becomes the best
    [InlineData(null, 0, "the time it took")]
    [InlineData(1000, 0, "the time it took")]
    [InlineData(2, 0, "the one before")]
    // a world played on over two starts counts both: its clock goes on from the save
    [InlineData(null, 500, "the time it took")]
    // finished, closed before going on, and finished again: its panel comes back within moments, and the clock
    // that stopped at the first panel goes on from there, so the short second finish is no best
    [InlineData(400, 400, "the one before")]
    public void A_finished_worlds_best_is_the_shorter_of_the_one_before_and_the_whole_time_it_took(int? before, int clock, string becomes)
    {
        if (before is { } b)
        {
            PlayerPrefs.SetInt(LifetimeStats.BestSecondsKeys[0], b);
        }
        PlayerPrefs.SetInt(LifetimeStats.WorldSecondsKey, clock);

        PlayLevel(3);
        RealScenes.InNextFrame(() => UIManager.Instance!.NewWorldUnlock());

        var took = clock + (int)PlayCounts.PlaySeconds;
        var best = LifetimeStats.BestSeconds(1)!.Value;
        if (becomes == "the one before")
        {
            Assert.Equal(before, best);
        }
        else
        {
            Assert.InRange(best, took - 1, took);
        }
    }
}
