using Tugtown.Engine;

namespace VARN;

/// <summary>The gym objectives of every world and the strength each world's objectives share out.</summary>
public class ObjectiveCollection
{
    public List<ObjectiveLevel> objectiveLevelList = new();

    /// <summary>The objective list of the last entry for world <paramref name="t"/>, or a new empty list.</summary>
    public List<Objective> GetObjectiveListCurrentLevel(int t)
    {
        List<Objective>? found = null;
        foreach (var level in objectiveLevelList)
        {
            if (level.levelNumber == t)
            {
                found = level.objectiveList;
            }
        }
        return found ?? new List<Objective>();
    }

    /// <summary>The completion strength of the last entry for world <paramref name="t"/>, or 0.</summary>
    public int GetLevelCompletionStrength(int t)
    {
        Log.Info(t + " ----- Level");
        var found = 0;
        foreach (var level in objectiveLevelList)
        {
            if (level.levelNumber == t)
            {
                found = level.levelCompletionStrength;
            }
        }
        return found;
    }

    /// <summary>
    /// An authoring step: shares each world's completion strength out over its first three objectives
    /// (s/2 − s/4, s/4, s/2, truncating); further objectives are left as they are.
    /// </summary>
    public void DivideObjective()
    {
        foreach (var level in objectiveLevelList)
        {
            var s = level.levelCompletionStrength;
            Span<int> shares = [s / 2 - s / 4, s / 4, s / 2];
            var list = level.objectiveList;
            if (list is null)
            {
                continue;
            }
            for (var k = 0; k < list.Count && k < shares.Length; k++)
            {
                list[k].divideTotal = shares[k];
            }
        }
    }
}
