/*
 * Turns a spawn point's record into a loot object in the level. SetNPCValue must fill the record
 * before InstantiateItem, which picks by category and lets Spawn do the work. The managers learn
 * the outcome from isOccupied, which stays false when nothing was made.
 */
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>One loot spawn point: creates the item named in its record and stays occupied until it is picked up.</summary>
public class LootSpawner : SpawnPoint
{
    public LootItemType itemType;
    public LootStruct lootStruct;

    public override void SetNPCValue()
    {
        // Starting from an empty record means that without a DataManager no template is left over,
        // so Spawn makes nothing.
        lootStruct = new LootStruct();
        if (Exists(DataManager.Instance))
        {
            lootStruct = DataManager.Instance.GetLootStructDataBasedonLevelType((int)itemType);
        }
    }

    public void InstantiateItem(LootSpawnManager spawnManager)
    {
        switch (itemType)
        {
            case LootItemType.CASH:
                // The roll is 0 to 99: at 30, rolls 0 to 29 spawn and 30 to 99 leave the point
                // free.
                if (Rng.Range(0, 100) >= lootStruct.percentage)
                {
                    return;
                }
                Spawn(spawnManager);
                break;
            case LootItemType.GOLD:
            case LootItemType.BAG:
                Spawn(spawnManager);
                break;
        }
    }

    public override void SetYPos()
    {
        switch (itemType)
        {
            case LootItemType.CASH:
            case LootItemType.GOLD:
                offsetPos.Y = 2.1f;
                break;
            case LootItemType.BAG:
                offsetPos.Y = 2.2f;
                break;
        }
    }

    private void Spawn(LootSpawnManager spawnManager)
    {
        if (lootStruct.lootItem is null || !lootStruct.lootItem.IsAlive)
        {
            // an empty record names no template: there is nothing to create
            return;
        }
        var copy = Instantiate(lootStruct.lootItem);
        var here = Transform.Position;
        // Height comes from offsetPos, so SetYPos must have run; the point's own Y is ignored.
        copy.Transform.Position = new Vector3(here.X, offsetPos.Y, here.Z);
        var q = copy.Transform.Rotation;
        copy.Transform.Rotation = Rotations.FromEuler(q.X, 180f, q.Z);
        // FillRoutine reads this right after Make to count the point as filled.
        isOccupied = true;
        var loot = copy.GetComponent<Loot>() ?? copy.GetComponentInChildren<Loot>(true);
        if (loot is not null)
        {
            loot.lootSpawner = this;
        }
        spawnManager.IncreaseCurrentSpawn();
    }
}
