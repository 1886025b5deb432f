using Tugtown.Engine;

namespace VARN;

/// <summary>One kind of person or cycle in a world.</summary>
public struct NPCStruct
{
    public string name;
    public NPCItemType npcItemType;
    public int playerLevelRequired;
    public int npcHealth;
    public int rewardValue;
    public int maxSpawnNumber;
    public int percentage;
    public GameObject npcItem;
}
