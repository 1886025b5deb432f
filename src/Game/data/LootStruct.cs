using Tugtown.Engine;

namespace VARN;

/// <summary>One kind of loot in a world.</summary>
public struct LootStruct
{
    public string name;
    public LootItemType lootItemType;
    public int playerLevelRequired;
    public int rewardValue;
    public int maxSpawnNumber;
    public int percentage;
    public GameObject lootItem;
}
