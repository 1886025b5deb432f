namespace Tugtown.Engine;

/// <summary>
/// The current world's build list and single-scene loads. A load asked for during a frame is carried out at step
/// 2 of the next frame: the open scene's objects are destroyed unless kept alive, then the new scene is built.
/// </summary>
public static class SceneManager
{
    private sealed class State
    {
        public List<SceneEntry> Build = new();
        public (int Index, string Name)? Pending;
        public Action<Scene>? SceneLoaded;
    }

    private static State S => World.Current.Own<State>();

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    /// <summary>Sets the build list (index 0 first).</summary>
    public static void SetBuildList(IEnumerable<SceneEntry> entries) => S.Build = entries.ToList();

    /// <summary>The build list.</summary>
    public static IReadOnlyList<SceneEntry> BuildList => S.Build;

    /// <summary>Number of scenes in the build.</summary>
    public static int SceneCountInBuildSettings => S.Build.Count;

    /// <summary>The open scene.</summary>
    public static Scene GetActiveScene() => World.Current.ActiveScene;

    /// <summary>True while a load waits for the next frame.</summary>
    public static bool IsLoadPending => S.Pending is not null;

    /// <summary>Opens the scene of that name in place of the open one, at the start of the next frame.</summary>
    public static void LoadScene(string name)
    {
        var s = S;
        var index = s.Build.FindIndex(e => e.Name == name);
        if (index < 0)
        {
            Log.ForUser(LogLevel.Error, $"Scene '{name}' couldn't be loaded because it is not in the build list; '{GetActiveScene().Name}' stays open");
            return;
        }
        s.Pending = (index, name);
    }

    /// <summary>Opens the scene with that build index in place of the open one, at the start of the next frame.</summary>
    public static void LoadScene(int buildIndex)
    {
        var s = S;
        if (buildIndex < 0 || buildIndex >= s.Build.Count)
        {
            Log.ForUser(LogLevel.Error, $"Scene with build index {buildIndex} couldn't be loaded: the build holds {s.Build.Count} scenes; '{GetActiveScene().Name}' stays open");
            return;
        }
        s.Pending = (buildIndex, s.Build[buildIndex].Name);
    }

    /// <summary>Carries out a pending load of <paramref name="world"/> now (step 2 of the frame).</summary>
    internal static void ApplyPendingLoad(World world)
    {
        if (world.Get<State>() is not { Pending: { } p } s)
        {
            return;
        }
        s.Pending = null;
        world.UnloadSceneObjects();
        var scene = new Scene(p.Name, p.Index);
        world.ActiveScene = scene;
        world.BeginBatch();
        try
        {
            s.Build[p.Index].Builder(scene);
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
        s.SceneLoaded?.Invoke(scene);
    }
}
