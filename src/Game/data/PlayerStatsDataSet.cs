namespace VARN;

/// <summary>The player's figures of one world, under the world's number.</summary>
public struct PlayerStatsDataSet
{
    public string name;
    public int levelNumber;
    public PlayerStatsStuct playerStats;
}
