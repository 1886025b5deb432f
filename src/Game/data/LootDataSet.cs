namespace VARN;

/// <summary>The loot of one world.</summary>
public struct LootDataSet
{
    public string name;
    public int levelNumber;
    public List<LootStruct> lootDataList;
}
