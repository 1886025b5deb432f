/*
 * Walks each of the four data assets through a DataChecker, with the Check overload picked by the
 * asset's type. Each overload hands a list to c.Items with its path, its allowed count and a
 * callback for one entry and that entry's path; lists inside an entry repeat the pattern. Field
 * paths are text appended to the entry's path, so a renamed field needs its string changed as
 * well. People, player figures and gym objectives must also cover worlds 1 to Worlds, which is
 * tested across the whole list once its entries have been walked.
 */
using System.Globalization;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The schemas of the four data assets (assets/data/*.json; assets/README.md describes every field): the
/// shape that the records give, and the ranges and lists below. What a world needs from several files
/// together is <see cref="Playability"/>'s part.
/// </summary>
internal static class DataSchemas
{
    /// <summary>The worlds that the game opens: each needs its people, its player figures and its gym.</summary>
    public const int Worlds = GameScenes.LevelCount;

    private const int MaxWorld = 1000;
    /// <summary>
    /// Well inside int: 21 figures of this size add up to 2,100,000,000 and still fit, 22 do not.
    /// </summary>
    private const int MaxFigure = 100_000_000;
    private const int MaxList = 1000;

    /// <summary>
    /// Both lists need at least one entry, so a world with an empty list of people is refused,
    /// while a person's health, reward and spawn number may each be zero.
    /// </summary>
    public static void Check(NPCData asset, DataChecker c)
    {
        c.Items(asset.npcDataSetList, "$.npcDataSetList", 1, MaxList, (set, at) =>
        {
            World(c, set.levelNumber, at);
            c.Present(set.name, at + ".name");
            c.Items(set.npcDataList, at + ".npcDataList", 1, MaxList, (s, p) =>
            {
                c.Present(s.name, p + ".name");
                c.Defined(s.npcItemType, p + ".npcItemType");
                c.Range(s.playerLevelRequired, 0, MaxWorld, p + ".playerLevelRequired");
                c.Range(s.npcHealth, 0, MaxFigure, p + ".npcHealth");
                c.Range(s.rewardValue, 0, MaxFigure, p + ".rewardValue");
                c.Range(s.maxSpawnNumber, 0, MaxFigure, p + ".maxSpawnNumber");
                // Each chance is judged alone; nothing here adds up the chances of a set.
                c.Range(s.percentage, 0, 100, p + ".percentage");
                c.Present(s.npcItem, p + ".npcItem");
            });
        });
        EveryWorld(c, asset.npcDataSetList, static s => s.levelNumber, "$.npcDataSetList", "people");
    }

    /// <summary>
    /// The minimum of 0 holds for the sets and for the records in a set, and no EveryWorld call
    /// follows, so an empty asset meets these rules.
    /// </summary>
    public static void Check(LootData asset, DataChecker c)
    {
        // loot is a bonus: a world may have none
        c.Items(asset.lootDataSetList, "$.lootDataSetList", 0, MaxList, (set, at) =>
        {
            World(c, set.levelNumber, at);
            c.Present(set.name, at + ".name");
            c.Items(set.lootDataList, at + ".lootDataList", 0, MaxList, (s, p) =>
            {
                c.Present(s.name, p + ".name");
                c.Defined(s.lootItemType, p + ".lootItemType");
                c.Range(s.playerLevelRequired, 0, MaxWorld, p + ".playerLevelRequired");
                c.Range(s.rewardValue, 0, MaxFigure, p + ".rewardValue");
                c.Range(s.maxSpawnNumber, 0, MaxFigure, p + ".maxSpawnNumber");
                c.Range(s.percentage, 0, 100, p + ".percentage");
                c.Present(s.lootItem, p + ".lootItem");
            });
        });
    }

    public static void Check(PlayerStats asset, DataChecker c)
    {
        c.Items(asset.playerStatsDataList, "$.playerStatsDataList", 1, MaxList, (set, at) =>
        {
            World(c, set.levelNumber, at);
            c.Present(set.name, at + ".name");
            // A set holds one record of figures here, not a list, so its path is put together by
            // hand.
            var s = set.playerStats;
            var p = at + ".playerStats";
            c.Present(s.name, p + ".name");
            c.Range(s.attractionTime, 0, 3600, p + ".attractionTime");
            // a player who cannot move, carry a rope or fill a bar cannot play the world
            c.Range(s.maxMoveSpeed, 0.1f, 1000f, p + ".maxMoveSpeed");
            c.Range(s.maxRopes, 1, 100, p + ".maxRopes");
            c.Range(s.decreaseSpeedValue, 0f, 1000f, p + ".decreaseSpeedValue");
            c.Range(s.unlockedValue, 1, MaxFigure, p + ".unlockedValue");
        });
        EveryWorld(c, asset.playerStatsDataList, static s => s.levelNumber, "$.playerStatsDataList", "player figures");
    }

    public static void Check(ObjectiveCollection asset, DataChecker c)
    {
        c.Items(asset.objectiveLevelList, "$.objectiveLevelList", 1, MaxList, (level, at) =>
        {
            World(c, level.levelNumber, at);
            c.Range(level.levelCompletionStrength, 0, MaxFigure, at + ".levelCompletionStrength");
            // the gym panel has three stations
            c.Items(level.objectiveList, at + ".objectiveList", 1, 3, (o, p) =>
            {
                c.Present(o.objectiveName, p + ".objectiveName");
                c.Present(o.objectiveDespriction, p + ".objectiveDespriction");
                c.Range(o.duration, 0f, 3600f, p + ".duration");
                c.Range(o.earnedEnergy, 0, MaxFigure, p + ".earnedEnergy");
                c.Range(o.earnedPlayerStrength, 1, MaxFigure, p + ".earnedPlayerStrength");
                c.Range(o.deductCoin, 0, MaxFigure, p + ".deductCoin");
                // This and earnedPlayerStrength start at 1, so zero is refused; duration, energy
                // and coins may be zero.
                c.Range(o.divideTotal, 1, MaxFigure, p + ".divideTotal");
            });
        });
        EveryWorld(c, asset.objectiveLevelList, static s => s.levelNumber, "$.objectiveLevelList", "gym objectives");
    }

    /// <summary>
    /// The ceiling is MaxWorld, not Worlds, so a set for a world the game does not open yet is
    /// accepted.
    /// </summary>
    private static void World(DataChecker c, int levelNumber, string at) => c.Range(levelNumber, 1, MaxWorld, at + ".levelNumber");

    /// <summary>
    /// Looks for at least one set per world number; duplicates and higher numbers pass. With Worlds
    /// at 3 and sets numbered 1, 3 and 3, only world 2 fails.
    /// </summary>
    private static void EveryWorld<T>(DataChecker c, List<T> sets, Func<T, int> world, string at, string what)
    {
        for (var w = 1; w <= Worlds; w++)
        {
            if (!sets.Exists(s => world(s) == w))
            {
                // The invariant culture keeps the numbers in the message the same on every
                // machine.
                c.Fail(at, string.Create(CultureInfo.InvariantCulture, $"no set for world {w}: every world from 1 to {Worlds} needs its {what}"));
            }
        }
    }
}
