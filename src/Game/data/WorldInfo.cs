namespace VARN;

/// <summary>A description of a world; carried as data, read by nothing.</summary>
public class WorldInfo
{
    public string worldName = "";
    public string description = "";
    public NPCItemType unlockedItem;
    public int worldUnlockedValue;
    public int maxRopeNumber;
    public bool isWorldUnlocked;
    public string playerSkillShow = "";
    public int maxWeightCarry;
    public int worldID;
}
