/*
 * Walks a data asset that has already been read and throws a DataFileException at the first value
 * out of bounds, so later problems in the same asset stay unreported until that one is corrected.
 * Each Check overload tests a list for null before counting it, then goes through the entries in
 * order, building a path such as $.npcDataSetList[0].npcDataList[2].rewardValue. The small helpers
 * at the end do the tests and throw with the file, that path and the problem. Nothing is changed
 * or returned: coming back normally means that the asset passed.
 */
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Checks the figures of the data assets after reading: a world number, a chance, a price or a limit
/// that no world could use stops start-up with the entry's path and the problem.
/// </summary>
internal static class DataValidation
{
    /// <summary>
    /// These two limits are separate from the constants of the same name in DataSchemas; raising
    /// one there leaves this one as it was.
    /// </summary>
    private const int MaxWorld = 1000;
    private const int MaxFigure = 100_000_000;

    public static void Check(NPCData asset, string file)
    {
        // Must come before the loop, which reads Count. An empty list passes, as the loop then has
        // nothing to do.
        List(asset.npcDataSetList, file, "$.npcDataSetList");
        for (var i = 0; i < asset.npcDataSetList.Count; i++)
        {
            var set = asset.npcDataSetList[i];
            var at = $"$.npcDataSetList[{i}]";
            // Takes the path of the set itself, because World appends .levelNumber.
            World(set.levelNumber, file, at);
            List(set.npcDataList, file, at + ".npcDataList");
            for (var k = 0; k < set.npcDataList.Count; k++)
            {
                var s = set.npcDataList[k];
                var p = $"{at}.npcDataList[{k}]";
                Defined(s.npcItemType, file, p + ".npcItemType");
                Range(s.playerLevelRequired, 0, MaxWorld, file, p + ".playerLevelRequired");
                Range(s.npcHealth, 0, MaxFigure, file, p + ".npcHealth");
                Range(s.rewardValue, 0, MaxFigure, file, p + ".rewardValue");
                Range(s.maxSpawnNumber, 0, MaxFigure, file, p + ".maxSpawnNumber");
                Range(s.percentage, 0, 100, file, p + ".percentage");
            }
        }
    }

    /// <summary>
    /// Same walk as for the people, without a health figure; empty lists pass at both levels.
    /// </summary>
    public static void Check(LootData asset, string file)
    {
        List(asset.lootDataSetList, file, "$.lootDataSetList");
        for (var i = 0; i < asset.lootDataSetList.Count; i++)
        {
            var set = asset.lootDataSetList[i];
            var at = $"$.lootDataSetList[{i}]";
            World(set.levelNumber, file, at);
            List(set.lootDataList, file, at + ".lootDataList");
            for (var k = 0; k < set.lootDataList.Count; k++)
            {
                var s = set.lootDataList[k];
                var p = $"{at}.lootDataList[{k}]";
                Defined(s.lootItemType, file, p + ".lootItemType");
                Range(s.playerLevelRequired, 0, MaxWorld, file, p + ".playerLevelRequired");
                Range(s.rewardValue, 0, MaxFigure, file, p + ".rewardValue");
                Range(s.maxSpawnNumber, 0, MaxFigure, file, p + ".maxSpawnNumber");
                Range(s.percentage, 0, 100, file, p + ".percentage");
            }
        }
    }

    public static void Check(PlayerStats asset, string file)
    {
        List(asset.playerStatsDataList, file, "$.playerStatsDataList");
        for (var i = 0; i < asset.playerStatsDataList.Count; i++)
        {
            var set = asset.playerStatsDataList[i];
            var at = $"$.playerStatsDataList[{i}]";
            World(set.levelNumber, file, at);
            var s = set.playerStats;
            var p = at + ".playerStats";
            Range(s.attractionTime, 0, 3600, file, p + ".attractionTime");
            // The float limits pick the float overload of Range, which also turns away NaN. Both
            // ends are allowed, so 0 and 1000 pass.
            Range(s.maxMoveSpeed, 0f, 1000f, file, p + ".maxMoveSpeed");
            Range(s.maxRopes, 0, 100, file, p + ".maxRopes");
            Range(s.decreaseSpeedValue, 0f, 1000f, file, p + ".decreaseSpeedValue");
            Range(s.unlockedValue, 0, MaxFigure, file, p + ".unlockedValue");
        }
    }

    public static void Check(ObjectiveCollection asset, string file)
    {
        List(asset.objectiveLevelList, file, "$.objectiveLevelList");
        for (var i = 0; i < asset.objectiveLevelList.Count; i++)
        {
            var level = asset.objectiveLevelList[i];
            var at = $"$.objectiveLevelList[{i}]";
            World(level.levelNumber, file, at);
            Range(level.levelCompletionStrength, 0, MaxFigure, file, at + ".levelCompletionStrength");
            List(level.objectiveList, file, at + ".objectiveList");
            // Tested after the null check, since it reads Count, and before the entries, so a
            // fourth objective is reported as a problem of the list, whatever its figures are.
            if (level.objectiveList.Count > 3)
            {
                throw new DataFileException(GameAssets.Shown(file), at + ".objectiveList", $"{level.objectiveList.Count} objectives, a world has at most 3");
            }
            for (var k = 0; k < level.objectiveList.Count; k++)
            {
                var o = level.objectiveList[k];
                var p = $"{at}.objectiveList[{k}]";
                // An entry can be null here, and without this test reading duration would end in a
                // NullReferenceException that names neither file nor path.
                if (o is null)
                {
                    throw new DataFileException(GameAssets.Shown(file), p, "null instead of an objective");
                }
                Range(o.duration, 0f, 3600f, file, p + ".duration");
                Range(o.earnedEnergy, 0, MaxFigure, file, p + ".earnedEnergy");
                Range(o.earnedPlayerStrength, 0, MaxFigure, file, p + ".earnedPlayerStrength");
                Range(o.deductCoin, 0, MaxFigure, file, p + ".deductCoin");
                Range(o.divideTotal, 0, MaxFigure, file, p + ".divideTotal");
            }
        }
    }

    private static void World(int levelNumber, string file, string at)
        => Range(levelNumber, 1, MaxWorld, file, at + ".levelNumber");

    /// <summary>
    /// Refuses only a missing list; how many entries it holds is left to the caller.
    /// </summary>
    private static void List<T>(List<T>? list, string file, string at)
    {
        if (list is null)
        {
            throw new DataFileException(GameAssets.Shown(file), at, "a list is missing (null)");
        }
    }

    private static void Defined<TEnum>(TEnum value, string file, string at) where TEnum : struct, Enum
    {
        // An enum variable can hold a number that has no named member, so the type alone proves
        // nothing. For such a value the message shows the bare number.
        if (!Enum.IsDefined(value))
        {
            throw new DataFileException(GameAssets.Shown(file), at, $"{value} is not a {typeof(TEnum).Name}");
        }
    }

    /// <summary>
    /// Both limits are inclusive: with 0 to 100, the values 0 and 100 pass, and 101 throws "101 is
    /// outside 0 to 100".
    /// </summary>
    private static void Range(int value, int min, int max, string file, string at)
    {
        if (value < min || value > max)
        {
            throw new DataFileException(GameAssets.Shown(file), at, $"{value} is outside {min} to {max}");
        }
    }

    private static void Range(float value, float min, float max, string file, string at)
    {
        // NaN compares false with everything, so the two comparisons alone would let it through;
        // IsFinite catches it first.
        if (!float.IsFinite(value) || value < min || value > max)
        {
            throw new DataFileException(GameAssets.Shown(file), at, $"{value} is outside {min} to {max}");
        }
    }
}
