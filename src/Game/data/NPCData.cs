namespace VARN;

/// <summary>The people and cycles of every world, one set per world.</summary>
public class NPCData
{
    public List<NPCDataSet> npcDataSetList = new();

    /// <summary>The list of the last set for world <paramref name="t"/> (the asset's own list), or a new empty list.</summary>
    public List<NPCStruct> GetNPCSturctListBasedOnLevel(int t)
    {
        List<NPCStruct>? found = null;
        foreach (var set in npcDataSetList)
        {
            if (set.levelNumber == t)
            {
                found = set.npcDataList;
            }
        }
        return found ?? new List<NPCStruct>();
    }
}
