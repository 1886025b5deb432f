using Tugtown.Engine;

namespace VARN;

/// <summary>One person or cycle.</summary>
public class Vehicle : Component
{
    public NPCItemType itemType;
    public ItemSpawner? itemSpawner;
    public int vehicleCoinValue;
    public float attractionTime = 1f;
    public NPCStruct npcData;

    public void SetSpawner(ItemSpawner t_itemSpawner)
    {
        itemSpawner = t_itemSpawner;
        GatherStructData();
    }

    public void GatherStructData()
    {
        if (Exists(DataManager.Instance))
        {
            npcData = DataManager.Instance!.GetNPCStructDataBasedonLevelType((int)itemType);
        }
        vehicleCoinValue = npcData.rewardValue;
    }
}
