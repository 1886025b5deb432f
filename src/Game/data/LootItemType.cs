namespace VARN;

/// <summary>The kinds of loot.</summary>
public enum LootItemType
{
    NONE = 0,
    CASH = 1,
    GOLD = 2,
    BAG = 3,
}
