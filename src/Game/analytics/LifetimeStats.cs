using System.Globalization;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The player's stats card: what the save has seen over all its play, kept in the save under tugtown_stats_*
/// keys and counted by the game's code where each thing happens (a delivery in <see cref="Vehicle"/>, a rope in
/// the player's contacts, cash paid by a delivery or loot, loot picked, a workout bought, the time played in a
/// level and the time each world took until its new-world panel). Unlike <see cref="PlayCounts"/> it is not per
/// run: it goes on across runs, and over a start over that keeps it. The pause panel and <c>tugtown stats</c>
/// show it.
/// </summary>
public static class LifetimeStats
{
    /// <summary>What every key of the stats begins with.</summary>
    public const string KeyPrefix = "tugtown_stats_";

    public const string DeliveriesKey = "tugtown_stats_deliveries";
    public const string RopedKey = "tugtown_stats_roped";
    public const string CashEarnedKey = "tugtown_stats_cash_earned";
    public const string LootPickedKey = "tugtown_stats_loot_picked";
    public const string WorkoutsKey = "tugtown_stats_workouts";
    public const string SecondsPlayedKey = "tugtown_stats_seconds_played";

    /// <summary>The seconds played so far in the world being played, until it is finished (its best time is made from them).</summary>
    public const string WorldSecondsKey = "tugtown_stats_world_seconds";

    /// <summary>The worlds that have a best time.</summary>
    public const int WorldCount = 5;

    /// <summary>The card's figures, top to bottom: the key, the label, and whether the value is a time in seconds.</summary>
    public static readonly (string Key, string Label, bool IsTime)[] Figures =
    [
        (DeliveriesKey, "DELIVERIES", false),
        (RopedKey, "PEOPLE ROPED", false),
        (CashEarnedKey, "CASH EARNED", false),
        (LootPickedKey, "LOOT PICKED", false),
        (WorkoutsKey, "WORKOUTS", false),
        (SecondsPlayedKey, "TIME PLAYED", true),
    ];

    /// <summary>The key of world <c>n</c>'s best time (1-based), in seconds; absent until the world is first finished.</summary>
    public static readonly string[] BestSecondsKeys = [.. Enumerable.Range(1, WorldCount).Select(static w => "tugtown_stats_best_world" + w.ToString(CultureInfo.InvariantCulture))];

    /// <summary>Every key the stats keep in the save.</summary>
    public static readonly string[] Keys = [.. Figures.Select(static f => f.Key), .. BestSecondsKeys, WorldSecondsKey];

    // the clocks run in the frame: whole seconds are written to the save as they pass, the fraction is kept here
    private sealed class PerWorld
    {
        public bool Loaded;
        public double Played;
        public double InWorld;
        public bool WorldDone;
    }

    private static PerWorld S
    {
        get
        {
            var s = World.Current.Own<PerWorld>();
            if (!s.Loaded)
            {
                s.Loaded = true;
                s.Played = Stored(SecondsPlayedKey);
                s.InWorld = Stored(WorldSecondsKey);
            }
            return s;
        }
    }

    /// <summary>The stored value of a stats key (0 when absent).</summary>
    public static int Get(string key) => Stored(key);

    /// <summary>The best time of world <paramref name="world"/> (1-based) in seconds, or null when it was never finished.</summary>
    public static int? BestSeconds(int world) =>
        world is >= 1 and <= WorldCount && PlayerPrefs.HasKey(BestSecondsKeys[world - 1]) ? Stored(BestSecondsKeys[world - 1]) : null;

    internal static void CountDelivery() => Add(DeliveriesKey, 1);

    internal static void CountRoped() => Add(RopedKey, 1);

    internal static void EarnCash(int amount)
    {
        if (amount > 0)
        {
            Add(CashEarnedKey, amount);
        }
    }

    internal static void CountLootPicked() => Add(LootPickedKey, 1);

    internal static void CountWorkout() => Add(WorkoutsKey, 1);

    /// <summary>A level scene begins: its time counts towards its world's time until the world is finished.</summary>
    internal static void BeginLevel() => S.WorldDone = false;

    /// <summary>A frame's game time in a level: to the time played, and to the world's time while it is not finished yet.</summary>
    internal static void AddPlayTime(float seconds)
    {
        if (!(seconds > 0f))
        {
            return;
        }
        var s = S;
        s.Played = Tick(SecondsPlayedKey, s.Played, seconds);
        if (!s.WorldDone)
        {
            s.InWorld = Tick(WorldSecondsKey, s.InWorld, seconds);
        }
    }

    /// <summary>
    /// World <paramref name="world"/> (1-based) is finished (its new-world panel shows): the time it took is its best
    /// when it beats the one before, and its clock stops. The clock is cleared only when the player goes on to the
    /// next world, so a world finished again after a restart (its panel shown once more) counts its whole time.
    /// </summary>
    internal static void FinishWorld(int world)
    {
        var s = S;
        if (s.WorldDone)
        {
            return;
        }
        s.WorldDone = true;
        var took = (int)Math.Min(s.InWorld, int.MaxValue);
        if (world is >= 1 and <= WorldCount && (BestSeconds(world) is not { } best || took < best))
        {
            PlayerPrefs.SetInt(BestSecondsKeys[world - 1], took);
        }
    }

    /// <summary>The player goes on to the next world: its clock starts from nothing.</summary>
    internal static void BeginNextWorld()
    {
        S.InWorld = 0;
        PlayerPrefs.DeleteKey(WorldSecondsKey);
    }

    /// <summary>True for a key of the stats.</summary>
    public static bool IsStatsKey(string key) => key.StartsWith(KeyPrefix, StringComparison.Ordinal);

    /// <summary>
    /// Deletes the game's progress, every key of the save but the stats and the player's settings, in one step (a
    /// start over that keeps the stats). The world's own clock goes with the progress: the next world starts from nothing.
    /// </summary>
    public static void DeleteAllButStats()
    {
        using (PlayerPrefs.Transaction())
        {
            foreach (var (key, _) in PlayerPrefs.Store.All())
            {
                if (key == WorldSecondsKey || (!IsStatsKey(key) && !GameSettings.IsSetting(key)))
                {
                    PlayerPrefs.DeleteKey(key);
                }
            }
        }
    }

    /// <summary>
    /// The card's lines, label and value, from what <paramref name="stored"/> gives for a key (null when absent):
    /// the figures, then each world's best time (by the world names given, else "WORLD n").
    /// </summary>
    public static List<(string Label, string Value)> Card(Func<string, int?> stored, IReadOnlyList<string>? worldNames = null)
    {
        var lines = new List<(string, string)>();
        foreach (var (key, label, isTime) in Figures)
        {
            var v = Math.Max(0, stored(key) ?? 0);
            lines.Add((label, isTime ? Clock(v) : v.ToString("N0", CultureInfo.InvariantCulture)));
        }
        for (var w = 1; w <= WorldCount; w++)
        {
            var name = worldNames is not null && w <= worldNames.Count ? worldNames[w - 1].ToUpperInvariant() : "WORLD " + w.ToString(CultureInfo.InvariantCulture);
            lines.Add(("BEST " + name, stored(BestSecondsKeys[w - 1]) is { } best ? Clock(Math.Max(0, best)) : "not finished yet"));
        }
        return lines;
    }

    /// <summary>Seconds as m:ss, or h:mm:ss from an hour on.</summary>
    public static string Clock(int seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return t.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{t.Minutes}:{t.Seconds:00}");
    }

    // adds to a clock and writes it when a whole second has passed
    private static double Tick(string key, double clock, float seconds)
    {
        var before = (long)clock;
        clock += seconds;
        var whole = (long)clock;
        if (whole != before)
        {
            PlayerPrefs.SetInt(key, (int)Math.Min(whole, int.MaxValue));
        }
        return clock;
    }

    private static void Add(string key, int amount)
    {
        var now = (long)Stored(key) + amount;
        PlayerPrefs.SetInt(key, (int)Math.Clamp(now, 0, int.MaxValue));
    }

    // a value edited below zero counts as none
    private static int Stored(string key) => Math.Max(0, PlayerPrefs.GetInt(key, 0));
}
