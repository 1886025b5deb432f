namespace Tugtown.Engine;

/// <summary>
/// The build list and single-scene loads. A load asked for during a frame is carried out at step 2 of
/// the next frame: the open scene's objects are destroyed unless kept alive, then the new scene is built.
/// </summary>
public static class SceneManager
{
    private static List<SceneEntry> _build = new();
    private static (int Index, string Name)? _pending;

    static SceneManager()
    {
        World.OnReset(static () =>
        {
            _pending = null;
            SceneLoaded = null;
        });
    }

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Sets the build list (index 0 first).</summary>
    public static void SetBuildList(IEnumerable<SceneEntry> entries) => _build = entries.ToList();

    /// <summary>The build list.</summary>
    public static IReadOnlyList<SceneEntry> BuildList => _build;

    /// <summary>Number of scenes in the build.</summary>
    public static int SceneCountInBuildSettings => _build.Count;

    /// <summary>The open scene.</summary>
    public static Scene GetActiveScene() => World.Current.ActiveScene;

    /// <summary>True while a load waits for the next frame.</summary>
    public static bool IsLoadPending => _pending is not null;

    /// <summary>Opens the scene of that name in place of the open one, at the start of the next frame.</summary>
    public static void LoadScene(string name)
    {
        var index = _build.FindIndex(e => e.Name == name);
        if (index < 0)
        {
            Log.ForUser(LogLevel.Error, $"Scene '{name}' couldn't be loaded because it is not in the build list; '{GetActiveScene().Name}' stays open");
            return;
        }
        _pending = (index, name);
    }

    /// <summary>Opens the scene with that build index in place of the open one, at the start of the next frame.</summary>
    public static void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
        {
            Log.ForUser(LogLevel.Error, $"Scene with build index {buildIndex} couldn't be loaded: the build holds {_build.Count} scenes; '{GetActiveScene().Name}' stays open");
            return;
        }
        _pending = (buildIndex, _build[buildIndex].Name);
    }

    /// <summary>Carries out a pending load now (step 2 of the frame).</summary>
    internal static void ApplyPendingLoad()
    {
        if (_pending is not { } p)
        {
            return;
        }
        _pending = null;
        var world = World.Current;
        world.UnloadSceneObjects();
        var scene = new Scene(p.Name, p.Index);
        world.ActiveScene = scene;
        world.BeginBatch();
        try
        {
            _build[p.Index].Builder(scene);
        }
        catch (DataFileException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.ForUser(LogLevel.Error, $"Scene '{p.Name}' failed to build: {e}");
        }
        finally
        {
            world.EndBatch();
        }
        SceneLoaded?.Invoke(scene);
    }
}
