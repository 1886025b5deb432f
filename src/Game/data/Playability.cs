using System.Globalization;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// What each world needs from the data assets and its town together to be played through: people that its
/// spawn points make and that the player may rope there for cash, gym workouts that can fill the strength
/// bar, and a price for filling it that play can earn. Each file is checked by its own schema first; a world
/// that fails here is refused with the file and the entry that would have to change.
/// </summary>
internal static class Playability
{
    /// <summary>
    /// The most deliveries of a world's best-paid people that filling its strength bar may cost (the shipped
    /// worlds need 6 to 10); a dearer world would take a player days.
    /// </summary>
    public const int MaxDeliveriesToUnlock = 1000;

    public static void Check(NPCData people, PlayerStats stats, ObjectiveCollection gym, Func<int, LevelLayout> layout)
    {
        var peopleFile = new DataChecker(GameAssets.Shown(GameAssets.DataFile("NPCData")));
        var gymFile = new DataChecker(GameAssets.Shown(GameAssets.DataFile("ObjectiveCollection")));
        var statsFile = new DataChecker(GameAssets.Shown(GameAssets.DataFile("PlayerStats")));
        for (var w = 1; w <= DataSchemas.Worlds; w++)
        {
            var bestPay = BestPay(people.GetNPCSturctListBasedOnLevel(w), layout(w), w);
            if (bestPay <= 0)
            {
                peopleFile.Fail(At("$.npcDataSetList", LastIndex(people.npcDataSetList, s => s.levelNumber == w)),
                    string.Create(CultureInfo.InvariantCulture, $"no one at the spawn points of Level{w} can be roped in world {w} for cash (a category with no record, NONE, a chance of 0 %, a higher world required, or no reward)"));
            }
            var at = At("$.objectiveLevelList", LastIndex(gym.objectiveLevelList, l => l.levelNumber == w));
            var objectives = gym.GetObjectiveListCurrentLevel(w);
            var unlock = stats.GetCurrentDataSet(w).unlockedValue;
            long most = 0;
            foreach (var o in objectives)
            {
                most += o.divideTotal;
            }
            if (most < unlock)
            {
                // the file at fault: the player's record when its bar asks for more than the gym's own target for
                // the world, else the gym, whose workouts fall short of it
                var target = 0;
                foreach (var level in gym.objectiveLevelList)
                {
                    target = level.levelNumber == w ? level.levelCompletionStrength : target;
                }
                var problem = string.Create(CultureInfo.InvariantCulture, $"the workouts of world {w} give at most {most} strength; its bar needs {unlock}");
                if (unlock > target)
                {
                    statsFile.Fail(At("$.playerStatsDataList", LastIndex(stats.playerStatsDataList, s => s.levelNumber == w)) + ".playerStats.unlockedValue",
                        problem + string.Create(CultureInfo.InvariantCulture, $" (ObjectiveCollection's target for the world is {target})"));
                }
                else
                {
                    gymFile.Fail(at, problem + " (PlayerStats' unlockedValue)");
                }
            }
            var cost = LeastCost(objectives, unlock);
            if (cost > (double)MaxDeliveriesToUnlock * bestPay)
            {
                gymFile.Fail(at, string.Create(CultureInfo.InvariantCulture,
                    $"filling world {w}'s strength bar costs at least {cost:0} cash, more than {MaxDeliveriesToUnlock} deliveries of its best-paid people bring ({bestPay} each)"));
            }
        }
    }

    // the best reward among the people that the town's spawn points make and that may be roped in world w
    private static int BestPay(List<NPCStruct> records, LevelLayout town, int w)
    {
        var best = 0;
        foreach (var point in town.NpcSpawns)
        {
            if (point.Category is < NPCItemType.TWENTY_YEARS or > NPCItemType.MOGUL)
            {
                continue;
            }
            NPCStruct? record = null;
            foreach (var r in records)
            {
                if (r.npcItemType == point.Category)
                {
                    record = r;
                }
            }
            if (record is not { } p || p.npcItem is null || p.playerLevelRequired > w
                || (point.Category == NPCItemType.TWENTY_YEARS && p.percentage <= 0))
            {
                continue;
            }
            best = Math.Max(best, p.rewardValue);
        }
        return best;
    }

    // a lower bound of the cash that strength `need` costs: workouts taken cheapest strength first, the last
    // one in part (the true price, in whole workouts, can only be higher)
    private static double LeastCost(List<Objective> objectives, int need)
    {
        var byPrice = new List<Objective>(objectives);
        byPrice.Sort(static (a, b) => ((double)a.deductCoin / a.earnedPlayerStrength).CompareTo((double)b.deductCoin / b.earnedPlayerStrength));
        var cost = 0.0;
        double left = need;
        foreach (var o in byPrice)
        {
            var take = Math.Min(left, o.divideTotal);
            cost += take * o.deductCoin / o.earnedPlayerStrength;
            left -= take;
            if (left <= 0)
            {
                break;
            }
        }
        return cost;
    }

    private static int LastIndex<T>(List<T> list, Predicate<T> match) => list.FindLastIndex(match);

    private static string At(string list, int index) => index < 0 ? list : string.Create(CultureInfo.InvariantCulture, $"{list}[{index}]");
}
