using Tugtown.App.Autoplay;
using Tugtown.App.DevScenes;
using Tugtown.Engine;
using Tugtown.Services;
using VARN;
using VeltoSDK;

namespace Tugtown.App;

/// <summary>Puts the app together: the build list of scenes, the start-up hooks and the run's goal.</summary>
internal static class Boot
{
    /// <summary>The loader scene's name at build index 1.</summary>
    public const string LoaderScene = GameScenes.Loader;

    /// <summary>
    /// Developer and test scenes. They stay out of the normal build list, whose length the game reads
    /// (its level scenes are the build count less the splash and loader scenes); one of them is appended
    /// only when <c>--scene</c> names it.
    /// </summary>
    internal static readonly SceneEntry[] DevScenes =
    [
        new SceneEntry(CointestScene.Name, CointestScene.Build),
        new SceneEntry(InputtestScene.Name, InputtestScene.Build),
        new SceneEntry(DemoScene.Name, DemoScene.Build),
        new SceneEntry(ShowcaseScenes.Looks, ShowcaseScenes.BuildLooks),
        new SceneEntry(ShowcaseScenes.Roped, ShowcaseScenes.BuildRoped),
        new SceneEntry(ShowcaseScenes.People, ShowcaseScenes.BuildPeople),
        new SceneEntry(SdkShowcaseScenes.ConsentWarning, SdkShowcaseScenes.BuildConsentWarning),
        new SceneEntry(SdkShowcaseScenes.ConsentOptions, SdkShowcaseScenes.BuildConsentOptions),
        new SceneEntry(SdkShowcaseScenes.Interstitial, SdkShowcaseScenes.BuildInterstitial),
        .. UiTourScene.Names.Select(static name => new SceneEntry(name, UiTourScene.Build)),
        .. MovementScenes.Entries(),
    ];

    /// <summary>The scene names of the normal build, in build order.</summary>
    internal static readonly string[] BuildSceneNames = [VeltoSplashScene.SceneName, .. GameScenes.Names().Skip(1)];

    /// <summary>
    /// The environment variable that names another assets folder (data, levels, settings) than the one next to
    /// the executable; testers use it to try a changed or broken file without touching the build.
    /// </summary>
    public const string AssetsVariable = "TUGTOWN_ASSETS";

    // the run's goal (--until-world, --until-text), kept by the world it was set in
    private sealed class Goal
    {
        public Func<bool> Reached = static () => false;
    }

    public static void Configure(Options options)
    {
        if (Environment.GetEnvironmentVariable(AssetsVariable) is { Length: > 0 } assets)
        {
            GameAssets.Root = Path.GetFullPath(assets);
            BuildSettings.SettingsFolder = Path.Combine(GameAssets.Root, "settings");
        }
        // every file the game is given is read and checked here, before anything is built and before the
        // data folder is touched: a bad one stops the start
        _ = BuildSettings.Current;
        _ = AdMediationService.RemoteVariables;
        Resources.Register(Velto.TemplateName, static () => VeltoTemplate.Build());
        ReportValues.Register("consentOpen", static () => GDPRMan.IsDialogOpen);
        StartupHooks.BeforeFirstScene(Velto.InitialLoad);
        StartupHooks.BeforeFirstScene(static () => GameSound.Install());
        // the game's sound and pause panel stay quiet while the SDK's consent dialog is up
        Overlays.ConsentOpen = static () => GDPRMan.IsDialogOpen;
        // the SDK's splash at 0, the loader at 1, then "Level1" to "Level5"; every data file and layout is
        // read here, so a bad one stops start-up before the first frame
        GameScenes.Install();
        var build = GameScenes.BuildList(new SceneEntry(VeltoSplashScene.SceneName, VeltoSplashScene.Build));
        AddDevScene(build, options.Scene);
        SceneManager.SetBuildList(build);
        RunFigures.Register();
        if (options.Autoplay)
        {
            AutoplayBot.Install(options.Seed ?? 0, options.Bot);
        }
        World.Current.Own<Goal>().Reached = options.UntilWorld is { } world ? WorldOpened("Level" + world)
            : options.UntilText is { } text ? TextShown(text)
            : static () => false;
    }

    /// <summary>True while a level scene is the open one and no consent dialog covers it.</summary>
    public static bool LevelPlayable() =>
        SceneManager.GetActiveScene().Name.StartsWith("Level", StringComparison.Ordinal) && !GDPRMan.IsDialogOpen;

    // the goal is met from the frame on which the world's level scene has opened
    private static Func<bool> WorldOpened(string sceneName)
    {
        var reached = false;
        return () => reached |= SceneManager.GetActiveScene().Name == sceneName;
    }

    // met on the frame after the first one on which a label reading the text is on screen (as the autoplay
    // player sees it): what opened with the label has had its first frame and shows its values by then
    private static Func<bool> TextShown(string text)
    {
        var seenOn = -1;
        return () =>
        {
            if (seenOn < 0 && BotEyes.SeesText(text))
            {
                seenOn = Time.FrameCount;
            }
            return seenOn >= 0 && Time.FrameCount > seenOn;
        };
    }

    /// <summary>Appends the developer scene that <paramref name="name"/> names, if it is one and not already in the build.</summary>
    internal static void AddDevScene(List<SceneEntry> build, string? name)
    {
        if (name is null || build.Exists(e => e.Name == name))
        {
            return;
        }
        foreach (var dev in DevScenes)
        {
            if (dev.Name == name)
            {
                build.Add(dev);
                return;
            }
        }
    }

    /// <summary>True once the goal of <c>--until-world</c> or <c>--until-text</c> has been reached.</summary>
    public static bool GoalReached() => World.Current.Own<Goal>().Reached();
}
