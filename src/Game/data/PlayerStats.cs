namespace VARN;

/// <summary>The player's figures of every world.</summary>
public class PlayerStats
{
    public List<PlayerStatsDataSet> playerStatsDataList = new();

    /// <summary>The record of the last set for world <paramref name="t"/>, or an all-zero record.</summary>
    public PlayerStatsStuct GetCurrentDataSet(int t)
    {
        var found = default(PlayerStatsStuct);
        foreach (var set in playerStatsDataList)
        {
            if (set.levelNumber == t)
            {
                found = set.playerStats;
            }
        }
        return found;
    }
}
