namespace VARN;

/// <summary>The gym objectives of one world and the strength they share out.</summary>
public struct ObjectiveLevel
{
    public int levelNumber;
    public int levelCompletionStrength;
    public List<Objective> objectiveList;
}
