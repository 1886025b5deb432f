using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// One spawn point, dedicated to one category: creates the NPC named in its record and stays occupied
/// until that NPC passes the divider in front of the warehouse.
/// </summary>
public class ItemSpawner : SpawnPoint
{
    public NPCItemType itemType;
    public NPCStruct npcStruct;

    public override void SetNPCValue()
    {
        npcStruct = new NPCStruct();
        if (Exists(DataManager.Instance))
        {
            npcStruct = DataManager.Instance.GetNPCStructDataBasedonLevelType((int)itemType);
        }
    }

    public void InstantiateItem(SpawnManager spawnManager)
    {
        switch (itemType)
        {
            case NPCItemType.TWENTY_YEARS:
                // The upper bound is not drawn, so a percentage of 30 passes on rolls 0 to 29, and
                // 0 never passes.
                if (Rng.Range(0, 100) >= npcStruct.percentage)
                {
                    return;
                }
                Spawn(spawnManager, faceAway: true);
                break;
            case NPCItemType.THIRTY_YEARS:
                Spawn(spawnManager, faceAway: true);
                break;
            case NPCItemType.FOURTY_YEARS:
            case NPCItemType.SHEIKH:
            case NPCItemType.MOGUL:
                Spawn(spawnManager, faceAway: false);
                break;
        }
    }

    /// <summary>
    /// Whether an attempt here can make anybody at all with the record read: a category that spawns, a
    /// template to copy, and for the youngest kind a chance above 0 %.
    /// </summary>
    public bool CanMakeSomebody => itemType switch
    {
        NPCItemType.TWENTY_YEARS => npcStruct.percentage > 0 && HasTemplate,
        NPCItemType.THIRTY_YEARS or NPCItemType.FOURTY_YEARS or NPCItemType.SHEIKH or NPCItemType.MOGUL => HasTemplate,
        _ => false,
    };

    private bool HasTemplate => npcStruct.npcItem is { IsAlive: true };

    public override void SetYPos()
    {
        // Equal to NpcTemplates.SpawnHeight, by which the body hangs below its root: 2.1 - 2.1
        // puts the feet at height 0. Change both together.
        offsetPos.Y = 2.1f;
    }

    private void Spawn(SpawnManager spawnManager, bool faceAway)
    {
        if (npcStruct.npcItem is null || !npcStruct.npcItem.IsAlive)
        {
            // an all-zero record names no template: there is nothing to create
            return;
        }
        var copy = Instantiate(npcStruct.npcItem);
        var vehicle = copy.Transform.ChildCount > 0 ? copy.Transform.GetChild(0).GetComponent<Vehicle>() : null;
        vehicle?.SetSpawner(this);
        var here = Transform.Position;
        copy.Transform.Position = new Vector3(here.X, offsetPos.Y, here.Z);
        if (faceAway)
        {
            var q = copy.Transform.Rotation;
            copy.Transform.Rotation = Rotations.FromEuler(q.X, 180f, q.Z);
        }
        isOccupied = true;
        spawnManager.IncreaseCurrentSpawn();
        if (vehicle is not null && Exists(SpawnManager.Instance))
        {
            SpawnManager.Instance.AddItem(vehicle);
        }
    }
}
