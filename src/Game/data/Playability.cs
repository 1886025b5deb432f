using System.Globalization;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// What each world asks of play, from the data assets and its town together. Each file is checked by its own
/// schema first (what would break the game is refused there); here a world's figures that the game plays
/// as its rules say but that a player will notice become warnings: no player figures or people for a world,
/// no ropes, nothing to unlock, workouts that cannot be bought or add no strength, nobody to rope for cash, a
/// bar that the workouts cannot fill or that costs days of play. A world that cannot be finished at all (its
/// bar cannot be filled, or filling it costs cash that nothing in the world pays) gets a last line of its own.
/// </summary>
internal static class Playability
{
    /// <summary>
    /// The most deliveries of a world's best-paid people that filling its strength bar may cost before it is
    /// worth a warning (the shipped worlds need 6 to 10); a dearer world would take a player days.
    /// </summary>
    public const int MaxDeliveriesToUnlock = 1000;

    public static DataReview Review(NPCData people, LootData loot, PlayerStats stats, ObjectiveCollection gym, Func<int, LevelLayout> layout)
    {
        var review = new DataReview();
        var peopleFile = GameAssets.Shown(GameAssets.DataFile(GameAssets.KindOf<NPCData>().Name));
        var statsFile = GameAssets.Shown(GameAssets.DataFile(GameAssets.KindOf<PlayerStats>().Name));
        var gymFile = GameAssets.Shown(GameAssets.DataFile(GameAssets.KindOf<ObjectiveCollection>().Name));
        var warnings = review.Warnings;
        for (var w = 1; w <= DataSchemas.Worlds; w++)
        {
            var town = layout(w);
            var scene = "Level" + w.ToString(CultureInfo.InvariantCulture);

            // the player's figures: a world without them plays with a record of zeros
            var s = stats.playerStatsDataList.FindLastIndex(set => set.levelNumber == w);
            var figures = s < 0 ? new PlayerStatsStuct() : stats.playerStatsDataList[s].playerStats;
            if (s < 0)
            {
                warnings.Add(new DataWarning(statsFile, "$.playerStatsDataList", Text($"no set for world {w}: the player there has figures of 0: no rope can be thrown (every person touched makes the player blink), and the strength bar stays empty and opens the upgrade at the first workout bought")));
            }
            else
            {
                var at = Text($"$.playerStatsDataList[{s}].playerStats");
                if (figures.maxRopes == 0)
                {
                    warnings.Add(new DataWarning(statsFile, at + ".maxRopes", Text($"0: no rope can be thrown in world {w}; every person the player touches makes the player blink")));
                }
                if (figures.unlockedValue == 0)
                {
                    warnings.Add(new DataWarning(statsFile, at + ".unlockedValue", Text($"0: world {w}'s strength bar stays empty, and the first workout bought there opens the upgrade")));
                }
            }

            // the people: a world without them leaves its spawn points empty
            var p = people.npcDataSetList.FindLastIndex(set => set.levelNumber == w);
            var bestPay = 0;
            if (p < 0)
            {
                warnings.Add(new DataWarning(peopleFile, "$.npcDataSetList", Text($"no set for world {w}: the spawn points of {scene} make no one")));
            }
            else if (people.npcDataSetList[p].npcDataList.Count == 0)
            {
                warnings.Add(new DataWarning(peopleFile, Text($"$.npcDataSetList[{p}].npcDataList"), Text($"no people: the spawn points of {scene} make no one")));
            }
            else
            {
                bestPay = BestPay(people.npcDataSetList[p].npcDataList, town, w);
                if (bestPay <= 0)
                {
                    warnings.Add(new DataWarning(peopleFile, Text($"$.npcDataSetList[{p}]"),
                        Text($"no one at the spawn points of {scene} can be roped in world {w} for cash (a category with no record, NONE, a chance of 0 %, a higher world required, or no reward)")));
                }
            }

            // the gym: a world without workouts has its stations switched off
            var g = gym.objectiveLevelList.FindLastIndex(level => level.levelNumber == w);
            var objectives = g < 0 ? new List<Objective>() : gym.objectiveLevelList[g].objectiveList;
            var gymAt = Text($"$.objectiveLevelList[{g}]");
            if (g < 0)
            {
                warnings.Add(new DataWarning(gymFile, "$.objectiveLevelList", Text($"no set for world {w}: the gym of world {w} sells nothing (its stations are switched off)")));
            }
            else if (objectives.Count == 0)
            {
                warnings.Add(new DataWarning(gymFile, gymAt + ".objectiveList", Text($"no workouts: the gym of world {w} sells nothing (its stations are switched off)")));
            }
            for (var k = 0; k < objectives.Count; k++)
            {
                var o = objectives[k];
                var at = Text($"{gymAt}.objectiveList[{k}]");
                if (o.divideTotal == 0)
                {
                    warnings.Add(new DataWarning(gymFile, at + ".divideTotal", "0: this workout shows MAX from the start and cannot be bought"));
                }
                else if (o.earnedPlayerStrength == 0)
                {
                    warnings.Add(new DataWarning(gymFile, at + ".earnedPlayerStrength", Text($"0: every purchase of this workout costs {o.deductCoin} cash and adds no strength")));
                }
            }

            // what filling the bar takes
            var unlock = figures.unlockedValue;
            long most = 0;
            var canBuy = false;
            foreach (var o in objectives)
            {
                canBuy |= o.divideTotal > 0;
                most += o.earnedPlayerStrength > 0 ? o.divideTotal : 0;
            }
            if (objectives.Count > 0 && most < unlock)
            {
                // the file at fault: the player's record when its bar asks for more than the gym's own target for
                // the world, else the gym, whose workouts fall short of it
                var target = g < 0 ? 0 : gym.objectiveLevelList[g].levelCompletionStrength;
                var problem = Text($"the workouts of world {w} give at most {most} strength; its bar needs {unlock}");
                if (s >= 0 && unlock > target)
                {
                    warnings.Add(new DataWarning(statsFile, Text($"$.playerStatsDataList[{s}].playerStats.unlockedValue"), problem + Text($" (ObjectiveCollection's target for the world is {target})")));
                }
                else
                {
                    warnings.Add(new DataWarning(gymFile, gymAt, problem + " (PlayerStats' unlockedValue)"));
                }
            }
            var fillable = unlock == 0 ? canBuy : most >= unlock;
            var cost = unlock == 0 ? CheapestPurchase(objectives) : LeastCost(objectives, unlock);
            if (fillable && bestPay > 0 && cost > (double)MaxDeliveriesToUnlock * bestPay)
            {
                warnings.Add(new DataWarning(gymFile, gymAt,
                    Text($"filling world {w}'s strength bar costs at least {cost:0} cash, more than {MaxDeliveriesToUnlock} deliveries of its best-paid people bring ({bestPay} each)")));
            }

            // can the world be finished at all: the bar filled, with cash that something in the world pays
            var earns = (bestPay > 0 && figures.maxRopes > 0) || LootPays(loot.GetLootSturctListBasedOnLevel(w), town);
            if (!fillable)
            {
                warnings.Add(new DataWarning("", scene, Text($"world {w} cannot be finished: its gym cannot fill the strength bar ({(canBuy ? $"at most {most} of {unlock}" : "nothing can be bought")})"), w));
            }
            else if (cost > 0 && !earns)
            {
                warnings.Add(new DataWarning("", scene, Text($"world {w} cannot be finished: its bar costs at least {cost:0} cash, and nobody roped and no loot there pays any"), w));
            }
        }
        return review;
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

    // true when a loot point of the town makes loot that pays cash
    private static bool LootPays(List<LootStruct> records, LevelLayout town)
    {
        foreach (var point in town.LootSpawns)
        {
            if (point.Kind is < LootItemType.CASH or > LootItemType.BAG)
            {
                continue;
            }
            LootStruct? record = null;
            foreach (var r in records)
            {
                if (r.lootItemType == point.Kind)
                {
                    record = r;
                }
            }
            if (record is not { lootItem: { } item } l || (point.Kind == LootItemType.CASH && l.percentage <= 0))
            {
                continue;
            }
            if ((item.GetComponent<Loot>() ?? item.GetComponentInChildren<Loot>(true)) is { coinValue: > 0 })
            {
                return true;
            }
        }
        return false;
    }

    // the price of the cheapest workout that can be bought (a bar that needs nothing opens at the first)
    private static double CheapestPurchase(List<Objective> objectives)
    {
        var cheapest = double.PositiveInfinity;
        foreach (var o in objectives)
        {
            if (o.divideTotal > 0)
            {
                cheapest = Math.Min(cheapest, o.deductCoin);
            }
        }
        return double.IsPositiveInfinity(cheapest) ? 0 : cheapest;
    }

    // a lower bound of the cash that strength `need` costs: workouts that add strength taken cheapest strength
    // first, the last one in part (the true price, in whole workouts, can only be higher)
    private static double LeastCost(List<Objective> objectives, int need)
    {
        var byPrice = objectives.FindAll(static o => o.divideTotal > 0 && o.earnedPlayerStrength > 0);
        byPrice.Sort(static (a, b) => ((double)a.deductCoin / a.earnedPlayerStrength).CompareTo((double)b.deductCoin / b.earnedPlayerStrength));
        var cost = 0.0;
        double left = need;
        foreach (var o in byPrice)
        {
            if (left <= 0)
            {
                break;
            }
            var take = Math.Min(left, o.divideTotal);
            cost += take * o.deductCoin / o.earnedPlayerStrength;
            left -= take;
        }
        return cost;
    }

    private static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
