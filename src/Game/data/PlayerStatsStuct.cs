namespace VARN;

/// <summary>The player's figures for one world.</summary>
public struct PlayerStatsStuct
{
    public string name;
    public int attractionTime;
    public float maxMoveSpeed;
    public int maxRopes;
    public float decreaseSpeedValue;
    public int unlockedValue;
}
