/*
 * Checks how the data assets are searched by world number and by category, and how a world's
 * completion strength is split over its objectives. The tests build small assets in memory, so the
 * expected numbers stand next to the assertions and do not depend on the shipped files. Lookups by
 * world go straight to an asset; lookups by category go through a DataManager, which must first be
 * told which world to use.
 */
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Data;

public class AssetLookupTests
{
    /// <summary>
    /// Receives the entries logged after the constructor runs; the test of missing worlds searches
    /// it.
    /// </summary>
    private readonly List<LogEntry> _log;

    public AssetLookupTests()
    {
        World.Begin();
        _log = Log.StartCapture();
    }

    /// <summary>
    /// The percentage of 50 keeps a real record distinct from a default one, whose percentage is 0.
    /// </summary>
    private static NPCStruct Person(NPCItemType type, int reward) => new() { name = type + " " + reward, npcItemType = type, rewardValue = reward, percentage = 50 };

    private static NPCDataSet People(int world, params NPCStruct[] people) => new() { name = "w" + world, levelNumber = world, npcDataList = people.ToList() };

    [Fact]
    public void Every_world_lookup_takes_the_last_matching_entry_and_gives_the_assets_own_list()
    {
        var later = new List<LootStruct> { new() { lootItemType = LootItemType.GOLD, rewardValue = 9 } };
        var loot = new LootData
        {
            lootDataSetList =
            [
                new() { levelNumber = 2, lootDataList = [new() { lootItemType = LootItemType.GOLD, rewardValue = 1 }] },
                new() { levelNumber = 2, lootDataList = later },
            ],
        };
        // World 3 sits between the two entries for world 2, so a search that stopped at the end of
        // the first run of matches would return index 0 instead of 2.
        var npc = new NPCData { npcDataSetList = [People(2, Person(NPCItemType.SHEIKH, 1)), People(3), People(2, Person(NPCItemType.SHEIKH, 2))] };
        var stats = new PlayerStats
        {
            playerStatsDataList =
            [
                new() { levelNumber = 2, playerStats = new() { maxRopes = 1, unlockedValue = 10 } },
                new() { levelNumber = 2, playerStats = new() { maxRopes = 3, unlockedValue = 30 } },
            ],
        };
        var laterObjectives = new List<Objective> { new() };
        var objectives = new ObjectiveCollection
        {
            objectiveLevelList =
            [
                new() { levelNumber = 2, levelCompletionStrength = 40, objectiveList = [] },
                new() { levelNumber = 2, levelCompletionStrength = 80, objectiveList = laterObjectives },
            ],
        };

        Assert.Same(later, loot.GetLootSturctListBasedOnLevel(2));
        // Same, not Equal: the caller holds the asset's own list, so a change made through it
        // changes the asset.
        Assert.Same(npc.npcDataSetList[2].npcDataList, npc.GetNPCSturctListBasedOnLevel(2));
        Assert.Equal(3, stats.GetCurrentDataSet(2).maxRopes);
        Assert.Equal(30, stats.GetCurrentDataSet(2).unlockedValue);
        Assert.Same(laterObjectives, objectives.GetObjectiveListCurrentLevel(2));
        Assert.Equal(80, objectives.GetLevelCompletionStrength(2));
    }

    [Fact]
    public void A_world_without_data_gives_fresh_empty_lists_zero_records_and_no_strength()
    {
        var npc = new NPCData { npcDataSetList = [People(1, Person(NPCItemType.MOGUL, 5))] };
        // Neither this asset nor the objectives below are given any entries, so their lookups must
        // also cope with an asset as it is constructed.
        var loot = new LootData();
        var stats = new PlayerStats { playerStatsDataList = [new() { levelNumber = 1, playerStats = new() { maxRopes = 2, unlockedValue = 9 } }] };
        var objectives = new ObjectiveCollection();

        var empty = npc.GetNPCSturctListBasedOnLevel(6);
        Assert.Empty(empty);
        // Two calls give two different lists, so an entry added to one cannot turn up in the next
        // answer.
        Assert.NotSame(empty, npc.GetNPCSturctListBasedOnLevel(6));
        Assert.Empty(loot.GetLootSturctListBasedOnLevel(6));
        Assert.Empty(objectives.GetObjectiveListCurrentLevel(6));
        // The record is a struct, so an unknown world gives zeros and a null name rather than a
        // null reference.
        Assert.Equal(default, stats.GetCurrentDataSet(6));
        Assert.Null(stats.GetCurrentDataSet(6).name);
        Assert.Equal(0, objectives.GetLevelCompletionStrength(3));
        // The strength lookup logs the world number it was asked for, here the 3 from the line
        // above.
        Assert.Contains(_log, e => e.Message == "3 ----- Level");
    }

    [Fact]
    public void Category_lookups_answer_from_the_chosen_world_and_the_last_record_of_a_category_wins()
    {
        var data = new GameObject("data").AddComponent<DataManager>();
        data.npcDataList = new NPCData
        {
            npcDataSetList =
            [
                People(1, Person(NPCItemType.TWENTY_YEARS, 10), Person(NPCItemType.TWENTY_YEARS, 11), Person(NPCItemType.THIRTY_YEARS, 20)),
                People(2, Person(NPCItemType.TWENTY_YEARS, 99)),
            ],
        };
        data.lootDataList = new LootData { lootDataSetList = [new() { levelNumber = 1, lootDataList = [new() { lootItemType = LootItemType.BAG, percentage = 70 }] }] };

        // The asset already holds matching people, but no world has been chosen yet, so the
        // category lookup still answers with a default record.
        Assert.Equal(default, data.GetNPCStructDataBasedonLevelType((int)NPCItemType.TWENTY_YEARS));

        // These two calls choose the world for people and for loot separately. The category
        // lookups below read the chosen lists, so they must come after.
        data.GetNPCDataSetListBasedOnLevel(1);
        data.GetLootDataSetListBasedonLevel(1);

        Assert.Same(data.npcDataList.npcDataSetList[0].npcDataList, data.npcDataSetList);
        // World 1 has two records of this category, paying 10 and 11; the later one is returned.
        Assert.Equal(11, data.GetNPCStructDataBasedonLevelType((int)NPCItemType.TWENTY_YEARS).rewardValue);
        var sheikh = data.GetNPCStructDataBasedonLevelType((int)NPCItemType.SHEIKH);
        Assert.Equal(0, sheikh.rewardValue);
        Assert.Equal(0, sheikh.percentage);
        Assert.Null(sheikh.npcItem);
        Assert.Null(sheikh.name);
        Assert.Equal(70, data.GetLootStructDataBasedonLevelType((int)LootItemType.BAG).percentage);
        Assert.Equal(default, data.GetLootStructDataBasedonLevelType((int)LootItemType.CASH));

        // Choosing another world replaces the earlier choice, so the same category now pays 99
        // instead of 11.
        data.GetNPCDataSetListBasedOnLevel(2);
        Assert.Equal(99, data.GetNPCStructDataBasedonLevelType((int)NPCItemType.TWENTY_YEARS).rewardValue);
    }

    /// <summary>
    /// Shares are whole numbers. A strength of 10 gives 3, 2 and 5, so the two quarters may differ
    /// by one; 7 gives 2, 1 and 3, which add up to 6, so the shares may total less than the
    /// strength.
    /// </summary>
    [Theory]
    [InlineData(100, 25, 25, 50)]
    [InlineData(10, 3, 2, 5)]
    [InlineData(7, 2, 1, 3)]
    [InlineData(1, 0, 0, 0)]
    [InlineData(0, 0, 0, 0)]
    public void Dividing_the_objectives_shares_the_completion_strength_out_as_a_quarter_a_quarter_and_a_half(int s, int first, int second, int third)
    {
        var objectives = new ObjectiveCollection
        {
            objectiveLevelList =
            [
                new() { levelNumber = 1, levelCompletionStrength = s, objectiveList = [new(), new(), new()] },
                new() { levelNumber = 2, levelCompletionStrength = 100, objectiveList = [new() { divideTotal = 77 }] },
            ],
        };

        objectives.DivideObjective();

        Assert.Equal([first, second, third], objectives.objectiveLevelList[0].objectiveList.Select(o => o.divideTotal));
        // A world with a single objective receives only the first share, 25 of 100, which
        // overwrites the stored 77. The list may therefore be shorter than three.
        Assert.Equal(25, objectives.objectiveLevelList[1].objectiveList[0].divideTotal);
    }
}
