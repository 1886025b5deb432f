using Tugtown.Engine;

namespace Tugtown.App;

/// <summary>Puts the app together: the build list of scenes, the start-up hooks and the run's goal.</summary>
internal static class Boot
{
    private static Func<bool> _goal = static () => false;

    public static void Configure(Options options)
    {
        SceneManager.SetBuildList([new SceneEntry("Boot", static _ => { })]);
        _goal = static () => false;
    }

    /// <summary>True once the goal of <c>--until-world</c> has been reached.</summary>
    public static bool GoalReached() => _goal();
}
