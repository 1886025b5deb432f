using Tugtown.Engine;

namespace VARN;

/// <summary>The level-progression entry point of the game's reporting: forwards to the publisher suite and logs.</summary>
public static class AnalyticsAssitantGM
{
    public static void ReportLevelStart(int levelNumber)
    {
        CorvelAnalyticsGM.Instance?.LevelStarted(levelNumber);
        Log.Info("LEvel StartTED " + levelNumber);
    }

    public static void ReportLevelCompleted(int levelNumber)
    {
        CorvelAnalyticsGM.Instance?.LevelCompleted(levelNumber);
        Log.Info("LEvel COMPLETED " + levelNumber);
    }

    public static void ReportMatchFailed(int levelNumber)
    {
        CorvelAnalyticsGM.Instance?.LevelFailed(levelNumber);
        Log.Info("LEvel FAILED " + levelNumber);
    }
}
