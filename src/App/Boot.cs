using Tugtown.Engine;
using VARN;

namespace Tugtown.App;

/// <summary>Puts the app together: the build list of scenes, the start-up hooks and the run's goal.</summary>
internal static class Boot
{
    private static Func<bool> _goal = static () => false;

    public static void Configure(Options options)
    {
        // the splash at 0, the loader at 1, then "Level1" to "Level5"; every data file and layout is read
        // here, so a bad one stops start-up before the first frame
        GameScenes.Install();
        _goal = static () => false;
    }

    /// <summary>True once the goal of <c>--until-world</c> has been reached.</summary>
    public static bool GoalReached() => _goal();
}
