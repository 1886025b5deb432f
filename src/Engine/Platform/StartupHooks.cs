namespace Tugtown.Engine;

/// <summary>Code that runs once when the app starts, before the first scene is built (the SDK's start, say); the hooks are the current world's.</summary>
public static class StartupHooks
{
    private sealed class List
    {
        public readonly List<Action> Hooks = new();
    }

    private static List<Action> Hooks => World.Current.Own<List>().Hooks;

    /// <summary>Adds a hook; hooks run in the order they were added.</summary>
    public static void BeforeFirstScene(Action hook) => Hooks.Add(hook);

    /// <summary>Runs every hook once (a hook that fails is logged and the rest go on).</summary>
    public static void RunAll()
    {
        foreach (var hook in Hooks.ToArray())
        {
            try
            {
                hook();
            }
            catch (DataFileException)
            {
                throw;
            }
            catch (Exception e)
            {
                Log.ForUser(LogLevel.Error, $"Start-up hook {hook.Method.DeclaringType?.Name}.{hook.Method.Name} failed: {e}");
            }
        }
    }

    /// <summary>Forgets every hook (tests).</summary>
    public static void Clear() => Hooks.Clear();
}
