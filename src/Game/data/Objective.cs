using Tugtown.Engine;

namespace VARN;

/// <summary>One gym objective.</summary>
[Serializable]
public class Objective
{
    public string objectiveName = "";
    public string objectiveDespriction = "";
    public float duration;
    public int earnedEnergy;
    public int earnedPlayerStrength;
    public int deductCoin;
    public Sprite? itemIcon;
    public int divideTotal;
}
