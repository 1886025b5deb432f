namespace Tugtown.Engine;

/// <summary>
/// Templates and data loaded by name from the app's resources, those registered in the current world. A resource
/// is made by its loader on first use and kept for the whole run (templates are never live, so one copy serves
/// every load).
/// </summary>
public static class Resources
{
    private sealed class Table
    {
        public readonly Dictionary<string, Func<object>> Loaders = new(StringComparer.Ordinal);
        public readonly Dictionary<string, object> Loaded = new(StringComparer.Ordinal);
    }

    private static Table S => World.Current.Own<Table>();

    /// <summary>Registers the loader of a named resource (a later registration replaces an earlier one).</summary>
    public static void Register(string name, Func<object> loader)
    {
        var s = S;
        s.Loaders[name] = loader;
        s.Loaded.Remove(name);
    }

    /// <summary>True when a resource of that name is registered.</summary>
    public static bool Exists(string name) => S.Loaders.ContainsKey(name);

    /// <summary>The resource, or null when none has that name.</summary>
    public static object? Load(string name)
    {
        var s = S;
        if (s.Loaded.TryGetValue(name, out var obj))
        {
            if (obj is not EngineObject eo || eo.IsAlive)
            {
                return obj;
            }
        }
        if (!s.Loaders.TryGetValue(name, out var loader))
        {
            return null;
        }
        obj = loader();
        s.Loaded[name] = obj;
        return obj;
    }

    /// <summary>The resource as <typeparamref name="T"/>, or null when none of that name and type exists.</summary>
    public static T? Load<T>(string name) where T : class => Load(name) as T;
}
