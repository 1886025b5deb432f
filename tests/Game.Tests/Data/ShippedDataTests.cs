/*
 * Checks the shipped numbers against each other rather than against fixed values, for worlds 1 to
 * 5. The constructor starts a fresh world, runs GameScenes.Install and then takes the four loaded
 * data assets from Resources, so each test starts from newly loaded data. Some tests look across
 * worlds, comparing each with the one before it; others take a single world and hold its
 * objectives, or its town layout, against the records for that world.
 */
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Data;

/// <summary>The data the game ships with: every world can be played through, and each world asks for more than the last.</summary>
public class ShippedDataTests
{
    /// <summary>
    /// The world numbers passed to the per-level lookups. The loop to 5 and the InlineData rows
    /// below repeat this range, so a further world has to be added there as well.
    /// </summary>
    private static readonly int[] _worlds = [1, 2, 3, 4, 5];
    private readonly NPCData _npc;
    private readonly LootData _loot;
    private readonly PlayerStats _stats;
    private readonly ObjectiveCollection _objectives;

    public ShippedDataTests()
    {
        World.Begin();
        Log.ToConsole = false;
        // Has to come before the loads below, since it is what fills Resources with the data
        // assets.
        GameScenes.Install();
        _npc = Resources.Load<NPCData>("NPCData")!;
        _loot = Resources.Load<LootData>("LootData")!;
        _stats = Resources.Load<PlayerStats>("PlayerStats")!;
        _objectives = Resources.Load<ObjectiveCollection>("ObjectiveCollection")!;
    }

    /// <summary>
    /// The sets are sorted to match the value order of Enum.GetValues. The comparison works both
    /// ways: a category missing from all worlds fails, and so does a record whose category is NONE.
    /// </summary>
    [Fact]
    public void Every_category_of_people_and_loot_appears_in_some_world()
    {
        var people = _worlds.SelectMany(_npc.GetNPCSturctListBasedOnLevel).Select(s => s.npcItemType).ToHashSet();
        var loot = _worlds.SelectMany(_loot.GetLootSturctListBasedOnLevel).Select(s => s.lootItemType).ToHashSet();

        Assert.Equal(Enum.GetValues<NPCItemType>().Where(t => t != NPCItemType.NONE), people.Order());
        Assert.Equal(Enum.GetValues<LootItemType>().Where(t => t != LootItemType.NONE), loot.Order());
    }

    [Fact]
    public void Rewards_prices_and_unlock_values_grow_world_by_world_and_ropes_go_from_one_to_three_or_four()
    {
        for (var w = 2; w <= 5; w++)
        {
            foreach (var person in _npc.GetNPCSturctListBasedOnLevel(w))
            {
                // A category may be new in this world. The list is then empty and Assert.All
                // passes, whereas loot below uses Single and so must appear exactly once in the
                // world before.
                var before = _npc.GetNPCSturctListBasedOnLevel(w - 1).Where(p => p.npcItemType == person.npcItemType).ToList();
                Assert.All(before, p => Assert.True(person.rewardValue > p.rewardValue, $"{person.npcItemType} pays no more in world {w}"));
            }
            foreach (var kind in _loot.GetLootSturctListBasedOnLevel(w))
            {
                var before = _loot.GetLootSturctListBasedOnLevel(w - 1).Single(p => p.lootItemType == kind.lootItemType);
                Assert.True(kind.rewardValue > before.rewardValue, $"{kind.lootItemType} pays no more in world {w}");
            }
            // Prices are paired by position: the first objective with the first of the world
            // before, and so on. Zip stops at the shorter list; the count of three per world is
            // checked in a separate test.
            var prices = _objectives.GetObjectiveListCurrentLevel(w).Select(o => o.deductCoin).ToList();
            var earlier = _objectives.GetObjectiveListCurrentLevel(w - 1).Select(o => o.deductCoin).ToList();
            Assert.All(prices.Zip(earlier), pair => Assert.True(pair.First > pair.Second, $"a gym price of world {w} does not grow"));
            Assert.True(_stats.GetCurrentDataSet(w).unlockedValue > _stats.GetCurrentDataSet(w - 1).unlockedValue, $"world {w} unlocks at more strength than world {w - 1}");
            // Ropes may stay level between two worlds, while rewards, prices and unlock values
            // must strictly rise.
            Assert.True(_stats.GetCurrentDataSet(w).maxRopes >= _stats.GetCurrentDataSet(w - 1).maxRopes, $"world {w} allows no fewer ropes than world {w - 1}");
        }
        Assert.Equal(1, _stats.GetCurrentDataSet(1).maxRopes);
        Assert.InRange(_stats.GetCurrentDataSet(5).maxRopes, 3, 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_world_has_three_gym_objectives_divided_as_authored_and_enough_strength_to_unlock_the_next(int world)
    {
        var objectives = _objectives.GetObjectiveListCurrentLevel(world);
        // ToList takes the values before DivideObjective runs. A lazy query would be evaluated
        // after it and compare the divided totals with themselves.
        var stored = objectives.Select(o => o.divideTotal).ToList();

        _objectives.DivideObjective();

        Assert.Equal(3, objectives.Count);
        Assert.Equal(stored, objectives.Select(o => o.divideTotal));
        var unlock = _stats.GetCurrentDataSet(world).unlockedValue;
        Assert.True(unlock > 0, $"every world after the first needs some strength to unlock ({unlock})");
        // The divideTotal values of the world's objectives, added up, must at least equal its
        // unlockedValue, or a player who finished the gym could not go on.
        Assert.True(stored.Sum() >= unlock, $"the gym of world {world} gives {stored.Sum()} strength, the unlock needs {unlock}");
        Assert.All(objectives, o => Assert.True(o.earnedPlayerStrength > 0 && o.deductCoin > 0));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_towns_spawn_points_have_a_record_of_their_category_that_can_be_roped_in_that_world(int world)
    {
        var layout = LevelLayouts.Load("Level" + world);
        var people = _npc.GetNPCSturctListBasedOnLevel(world);
        var loot = _loot.GetLootSturctListBasedOnLevel(world);

        // Both bounds are inclusive, so 8 and 12 points are accepted.
        Assert.InRange(layout.NpcSpawns.Count, 8, 12);
        Assert.InRange(layout.LootSpawns.Count, 8, 12);
        foreach (var point in layout.NpcSpawns)
        {
            // If several records share the category, the last one counts. If none does, the
            // default value comes back, and its rewardValue of 0 fails the next check.
            var record = people.LastOrDefault(p => p.npcItemType == point.Category);
            Assert.True(record.rewardValue > 0, $"world {world} has a {point.Category} point but no record for it");
            Assert.True(record.playerLevelRequired <= world, $"the {point.Category} of world {world} cannot be roped there");
        }
        Assert.All(layout.LootSpawns, point => Assert.Contains(loot, l => l.lootItemType == point.Kind));
        // one name for the world: the town's theme and the world's record agree
        Assert.Equal(layout.Theme, _stats.GetCurrentDataSet(world).name);
        // worlds 2 and 3 play the transition; the others start at once
        Assert.Equal(layout.IsCutScene, world is 2 or 3);
    }
}
