using Tugtown.Engine;

namespace VARN;

/// <summary>The level-progression entry point of the game's reporting.</summary>
public static class AnalyticsAssitantGM
{
    public static void ReportLevelStart(int levelNumber) => Log.Info("LEvel StartTED " + levelNumber);
}
