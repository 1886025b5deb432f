using Tugtown.App.DevScenes;
using Tugtown.Engine;

namespace Tugtown.App;

/// <summary>Puts the app together: the build list of scenes, the start-up hooks and the run's goal.</summary>
internal static class Boot
{
    private static Func<bool> _goal = static () => false;

    /// <summary>
    /// Scenes for development (the demo, test scenes). They are never part of the normal build list, whose
    /// length the game counts on; the one that <c>--scene</c> names is appended to it for that run only.
    /// </summary>
    public static IReadOnlyDictionary<string, Action<Scene>> DevScenes { get; } = new Dictionary<string, Action<Scene>>(StringComparer.Ordinal)
    {
        ["demo"] = DemoScene.Build,
    };

    public static void Configure(Options options)
    {
        var build = new List<SceneEntry> { new("Boot", static _ => { }) };
        if (options.Scene is { } name && !build.Exists(e => e.Name == name) && DevScenes.TryGetValue(name, out var dev))
        {
            build.Add(new SceneEntry(name, dev));
        }
        SceneManager.SetBuildList(build);
        _goal = static () => false;
    }

    /// <summary>True once the goal of <c>--until-world</c> has been reached.</summary>
    public static bool GoalReached() => _goal();
}
