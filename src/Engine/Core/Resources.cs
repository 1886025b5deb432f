namespace Tugtown.Engine;

/// <summary>
/// Templates and data loaded by name from the app's resources. A resource is made by its loader on
/// first use and kept for the whole run (templates are never live, so one copy serves every load).
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object>> _loaders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);

    static Resources()
    {
        World.OnReset(static () => _loaded.Clear());
    }

    /// <summary>Registers the loader of a named resource (a later registration replaces an earlier one).</summary>
    public static void Register(string name, Func<object> loader)
    {
        _loaders[name] = loader;
        _loaded.Remove(name);
    }

    /// <summary>True when a resource of that name is registered.</summary>
    public static bool Exists(string name) => _loaders.ContainsKey(name);

    /// <summary>The resource, or null when none has that name.</summary>
    public static object? Load(string name)
    {
        if (_loaded.TryGetValue(name, out var obj))
        {
            if (obj is not EngineObject eo || eo.IsAlive)
            {
                return obj;
            }
        }
        if (!_loaders.TryGetValue(name, out var loader))
        {
            return null;
        }
        obj = loader();
        _loaded[name] = obj;
        return obj;
    }

    /// <summary>The resource as <typeparamref name="T"/>, or null when none of that name and type exists.</summary>
    public static T? Load<T>(string name) where T : class => Load(name) as T;
}
