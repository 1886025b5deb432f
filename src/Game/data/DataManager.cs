using Tugtown.Engine;

namespace VARN;

/// <summary>Answers the per-world lookups of gameplay.</summary>
public class DataManager : Component
{
    public List<NPCStruct> npcDataSetList = new();
    public List<LootStruct> lootDataSetList = new();
    public List<Objective> objectiveList = new();

    public static DataManager? Instance;

    static DataManager()
    {
        // a fresh world starts without the singletons of the last one
        World.OnReset(static () => Instance = null);
    }

    protected override void Awake()
    {
        if (!Exists(Instance))
        {
            Instance = this;
        }
    }

    public NPCStruct GetNPCStructDataBasedonLevelType(int itemType)
    {
        var found = new NPCStruct();
        foreach (var s in npcDataSetList)
        {
            if ((int)s.npcItemType == itemType)
            {
                found = s;
            }
        }
        return found;
    }

    public LootStruct GetLootStructDataBasedonLevelType(int itemType)
    {
        var found = new LootStruct();
        foreach (var s in lootDataSetList)
        {
            if ((int)s.lootItemType == itemType)
            {
                found = s;
            }
        }
        return found;
    }

    public List<Objective> GetObjectiveList(int t) => objectiveList;
}
