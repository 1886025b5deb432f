using Tugtown.Engine;

namespace VARN;

/// <summary>Holds the four data assets for the whole run and answers the game's lookups by world and category.</summary>
public class DataManager : Component
{
    public NPCData npcDataList = new();
    public LootData lootDataList = new();
    public ObjectiveCollection objectiveCollection = new();
    public PlayerStats playerStats = new();
    public List<NPCStruct>? npcDataSetList;
    public List<LootStruct>? lootDataSetList;

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public DataManager? instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static DataManager? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public static DataManager? Instance => Exists(instance) ? instance : null;

    protected override void Awake()
    {
        if (!Exists(instance))
        {
            instance = this;
        }
    }

    protected override void Start() => DontDestroyOnLoad(GameObject);

    public void GetNPCDataSetListBasedOnLevel(int t) => npcDataSetList = npcDataList.GetNPCSturctListBasedOnLevel(t);

    public void GetLootDataSetListBasedonLevel(int t) => lootDataSetList = lootDataList.GetLootSturctListBasedOnLevel(t);

    /// <summary>The last record of that category in the chosen world's people, or an all-empty record.</summary>
    public NPCStruct GetNPCStructDataBasedonLevelType(int itemType)
    {
        var found = default(NPCStruct);
        if (npcDataSetList is null)
        {
            return found;
        }
        foreach (var s in npcDataSetList)
        {
            if ((int)s.npcItemType == itemType)
            {
                found = s;
            }
        }
        return found;
    }

    /// <summary>The last record of that kind in the chosen world's loot, or an all-empty record.</summary>
    public LootStruct GetLootStructDataBasedonLevelType(int itemType)
    {
        var found = default(LootStruct);
        if (lootDataSetList is null)
        {
            return found;
        }
        foreach (var s in lootDataSetList)
        {
            if ((int)s.lootItemType == itemType)
            {
                found = s;
            }
        }
        return found;
    }

    public List<Objective> GetObjectiveList(int t) => objectiveCollection.GetObjectiveListCurrentLevel(t);

    public int GetLevelCompletionStrength(int t) => objectiveCollection.GetLevelCompletionStrength(t);

    public PlayerStatsStuct GetPlayerStatsCurrentLevel(int t) => playerStats.GetCurrentDataSet(t);
}
