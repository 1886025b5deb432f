using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>A loot spawn point, dedicated to one kind of loot.</summary>
public class LootSpawner : Component
{
    public bool isOccupied;
    public LootItemType itemType;
    public Vector3 offsetPos;
    public LootStruct lootStruct;

    protected override void Start()
    {
        if (itemType is LootItemType.CASH or LootItemType.GOLD)
        {
            offsetPos.Y = 2.1f;
        }
        else if (itemType == LootItemType.BAG)
        {
            offsetPos.Y = 2.2f;
        }
    }
}
