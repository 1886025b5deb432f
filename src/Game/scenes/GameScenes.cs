using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The game's scenes: the splash at build index 0, the loader at 1, then "Level1" to "Level5", each level put
/// together from its layout file and the shared templates.
/// </summary>
public static class GameScenes
{
    public const string Splash = "Splash";
    public const string Loader = "Loader";

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public readonly Dictionary<string, LevelLayout> _layouts = new(StringComparer.Ordinal);
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static Dictionary<string, LevelLayout> _layouts => S._layouts;

    /// <summary>The scene names of the build, in build order.</summary>
    public static IEnumerable<string> Names()
    {
        yield return Splash;
        yield return Loader;
        for (var n = 1; n <= GameAssets.LevelCount; n++)
        {
            yield return "Level" + n;
        }
    }

    /// <summary>
    /// Registers the data assets and the shared templates, reads every data file and layout (a bad one stops
    /// start-up here), logs what the data asks of play that a player will notice (one warning line each, also
    /// on the console) and sets the build list.
    /// </summary>
    public static void Install()
    {
        foreach (var warning in ReadAndReview().Warnings)
        {
            Log.ForUser(LogLevel.Warning, warning.Line);
        }
        SceneManager.SetBuildList(BuildList(new SceneEntry(Splash, BuildSplash)));
        ReportValues.Register("world", static () => LevelManager.Instance?.currentLevel);
        ReportValues.Register("progress", static () => LevelManager.Instance?.gameCurrentLevel);
    }

    /// <summary>
    /// Registers the data assets and the shared templates and reads every data file and layout (a bad one
    /// throws <see cref="DataFileException"/>); then reviews what each world asks of play.
    /// </summary>
    internal static DataReview ReadAndReview()
    {
        GameAssets.RegisterDataAssets();
        SharedTemplates.Register();
        GameTemplates.RegisterAll();
        LootTemplates.Register();
        GameAssets.LoadAllDataAssets();
        for (var n = 1; n <= GameAssets.LevelCount; n++)
        {
            Layout("Level" + n);
        }
        // each file is sound on its own by now; what every world asks of play needs them together
        return Playability.Review(GameAssets.Data<NPCData>()!, GameAssets.Data<LootData>()!, GameAssets.Data<PlayerStats>()!,
            GameAssets.Data<ObjectiveCollection>()!, static w => Layout("Level" + w));
    }

    /// <summary>The build list: the given splash scene, the loader, the levels.</summary>
    public static List<SceneEntry> BuildList(SceneEntry splash)
    {
        var list = new List<SceneEntry>
        {
            splash,
            new(Loader, BuildLoader),
        };
        for (var n = 1; n <= GameAssets.LevelCount; n++)
        {
            var name = "Level" + n;
            list.Add(new SceneEntry(name, scene => LevelSceneBuilder.Build(Layout(name))));
        }
        return list;
    }

    /// <summary>The layout of a level scene, read once per run.</summary>
    public static LevelLayout Layout(string sceneName)
    {
        if (!_layouts.TryGetValue(sceneName, out var layout))
        {
            layout = LevelLayouts.Load(sceneName);
            _layouts[sceneName] = layout;
        }
        return layout;
    }

    private static void BuildSplash(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        new GameObject("Splash").AddComponent<SplashScene>();
    }

    // the long-lived managers are made here so that they exist before the loader's wait ends
    private static void BuildLoader(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        new GameObject("LevelManager").AddComponent<LevelManager>();
        MakeDataManager();
        ReportingObjects.Make();
        new GameObject("Loader").AddComponent<LoadScene>();
    }

    /// <summary>
    /// A level scene opened on its own (during development) makes the long-lived managers that the loader
    /// would have made.
    /// </summary>
    internal static void EnsureLongLivedManagers()
    {
        if (World.Current.FindFirst<LevelManager>(includeInactive: true) is null)
        {
            new GameObject("LevelManager").AddComponent<LevelManager>();
        }
        if (World.Current.FindFirst<DataManager>(includeInactive: true) is null)
        {
            MakeDataManager();
        }
        if (World.Current.FindFirst<GAnalyticsGM>(includeInactive: true) is null)
        {
            ReportingObjects.Make();
        }
    }

    private static void MakeDataManager()
    {
        var data = new GameObject("DataManager").AddComponent<DataManager>();
        data.npcDataList = GameAssets.Data<NPCData>() ?? new NPCData();
        data.lootDataList = GameAssets.Data<LootData>() ?? new LootData();
        data.objectiveCollection = GameAssets.Data<ObjectiveCollection>() ?? new ObjectiveCollection();
        data.playerStats = GameAssets.Data<PlayerStats>() ?? new PlayerStats();
    }
}
