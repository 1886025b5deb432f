namespace VARN;

/// <summary>The people and cycles of one world.</summary>
public struct NPCDataSet
{
    public string name;
    public int levelNumber;
    public List<NPCStruct> npcDataList;
}
