using Tugtown.Engine;
using Tugtown.Services;
using VeltoSDK;

namespace Tugtown.App;

/// <summary>Puts the app together: the build list of scenes, the start-up hooks and the run's goal.</summary>
internal static class Boot
{
    /// <summary>The loader scene's name at build index 1.</summary>
    public const string LoaderScene = "Loader";

    private static Func<bool> _goal = static () => false;
    private static bool _hooksAdded;

    public static void Configure(Options options)
    {
        // a settings file of the wrong shape stops the start here, before anything is built
        _ = BuildSettings.Current;
        EventJournal.OpenFile(Application.PersistentDataPath);
        Resources.Register(Velto.TemplateName, static () => VeltoTemplate.Build());
        ReportValues.Register("consentOpen", static () => GDPRMan.IsDialogOpen);
        if (!_hooksAdded)
        {
            _hooksAdded = true;
            StartupHooks.BeforeFirstScene(Velto.InitialLoad);
        }
        SceneManager.SetBuildList(
        [
            new SceneEntry(VeltoSplashScene.SceneName, VeltoSplashScene.Build),
            new SceneEntry(LoaderScene, static _ => { }),
        ]);
        if (options.Autoplay)
        {
            AutoplayBot.Install();
        }
        _goal = static () => false;
    }

    /// <summary>True once the goal of <c>--until-world</c> has been reached.</summary>
    public static bool GoalReached() => _goal();
}
