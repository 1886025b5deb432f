namespace VARN;

/// <summary>The loot of every world, one set per world.</summary>
public class LootData
{
    public List<LootDataSet> lootDataSetList = new();

    /// <summary>The list of the last set for world <paramref name="t"/> (the asset's own list), or a new empty list.</summary>
    public List<LootStruct> GetLootSturctListBasedOnLevel(int t)
    {
        List<LootStruct>? found = null;
        foreach (var set in lootDataSetList)
        {
            if (set.levelNumber == t)
            {
                found = set.lootDataList;
            }
        }
        return found ?? new List<LootStruct>();
    }
}
