using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The schemas of the four data assets (assets/data/*.json; assets/README.md describes every field): the
/// shape that the records give, and the ranges and lists below, which refuse only what the game could not
/// play safely (a figure beyond what the save's numbers hold, a list too long to walk). Figures that the game
/// plays by its rules however odd (no set for a world, an empty list, no ropes, nothing to unlock, a workout
/// that fills or adds nothing) pass here and are <see cref="Playability"/>'s warnings.
/// </summary>
internal static class DataSchemas
{
    /// <summary>The worlds that the game opens: each needs its people, its player figures and its gym.</summary>
    public const int Worlds = GameAssets.LevelCount;

    private const int MaxWorld = 1000;
    /// <summary>
    /// Well inside int: 21 figures of this size add up to 2,100,000,000 and still fit, 22 do not.
    /// </summary>
    private const int MaxFigure = 100_000_000;
    private const int MaxList = 1000;

    public static void Check(NPCData asset, DataChecker c)
    {
        c.Items(asset.npcDataSetList, "$.npcDataSetList", 0, MaxList, (set, at) =>
        {
            World(c, set.levelNumber, at);
            c.Present(set.name, at + ".name");
            c.Items(set.npcDataList, at + ".npcDataList", 0, MaxList, (s, p) =>
            {
                c.Present(s.name, p + ".name");
                c.Defined(s.npcItemType, p + ".npcItemType");
                c.Range(s.playerLevelRequired, 0, MaxWorld, p + ".playerLevelRequired");
                c.Range(s.npcHealth, 0, MaxFigure, p + ".npcHealth");
                c.Range(s.rewardValue, 0, MaxFigure, p + ".rewardValue");
                c.Range(s.maxSpawnNumber, 0, MaxFigure, p + ".maxSpawnNumber");
                c.Range(s.percentage, 0, 100, p + ".percentage");
                c.Present(s.npcItem, p + ".npcItem");
            });
        });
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
        c.Items(asset.playerStatsDataList, "$.playerStatsDataList", 0, MaxList, (set, at) =>
        {
            World(c, set.levelNumber, at);
            c.Present(set.name, at + ".name");
            var s = set.playerStats;
            var p = at + ".playerStats";
            c.Present(s.name, p + ".name");
            c.Range(s.attractionTime, 0, 3600, p + ".attractionTime");
            // a world without figures plays with a record of zeros: 0 is a figure the game knows how to play
            c.Range(s.maxMoveSpeed, 0f, 1000f, p + ".maxMoveSpeed");
            c.Range(s.maxRopes, 0, 100, p + ".maxRopes");
            c.Range(s.decreaseSpeedValue, 0f, 1000f, p + ".decreaseSpeedValue");
            c.Range(s.unlockedValue, 0, MaxFigure, p + ".unlockedValue");
        });
    }

    public static void Check(ObjectiveCollection asset, DataChecker c)
    {
        c.Items(asset.objectiveLevelList, "$.objectiveLevelList", 0, MaxList, (level, at) =>
        {
            World(c, level.levelNumber, at);
            c.Range(level.levelCompletionStrength, 0, MaxFigure, at + ".levelCompletionStrength");
            // the gym panel has three stations
            c.Items(level.objectiveList, at + ".objectiveList", 0, 3, (o, p) =>
            {
                c.Present(o.objectiveName, p + ".objectiveName");
                c.Present(o.objectiveDespriction, p + ".objectiveDespriction");
                c.Range(o.duration, 0f, 3600f, p + ".duration");
                c.Range(o.earnedEnergy, 0, MaxFigure, p + ".earnedEnergy");
                c.Range(o.earnedPlayerStrength, 0, MaxFigure, p + ".earnedPlayerStrength");
                c.Range(o.deductCoin, 0, MaxFigure, p + ".deductCoin");
                c.Range(o.divideTotal, 0, MaxFigure, p + ".divideTotal");
            });
        });
    }

    /// <summary>
    /// The ceiling is MaxWorld, not Worlds, so a set for a world the game does not open yet is
    /// accepted.
    /// </summary>
    private static void World(DataChecker c, int levelNumber, string at) => c.Range(levelNumber, 1, MaxWorld, at + ".levelNumber");
}
