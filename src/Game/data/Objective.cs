using Tugtown.Engine;

namespace VARN;

/// <summary>One gym objective; the gym panel and its stations hold references to these very objects.</summary>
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
