namespace Tugtown.Engine;

/// <summary>
/// An event with two kinds of listeners: those wired by the scene or template (<see cref="AddSceneListener"/>),
/// and those that code adds and removes. <see cref="RemoveAllListeners"/> removes only the code's listeners;
/// the scene's stay. Invoking runs the scene's listeners first, then the code's, in the order they were added.
/// </summary>
public class SceneEvent : ISceneBound
{
    private readonly List<Action> _sceneListeners = new();
    private readonly List<Action> _codeListeners = new();

    /// <summary>Listeners wired by the scene.</summary>
    public int SceneListenerCount => _sceneListeners.Count;

    /// <summary>Listeners added by code.</summary>
    public int CodeListenerCount => _codeListeners.Count;

    /// <summary>Wires a listener as the scene does (code's removal leaves it alone).</summary>
    public void AddSceneListener(Action listener) => _sceneListeners.Add(listener);

    /// <summary>Adds a code listener.</summary>
    public void AddListener(Action listener) => _codeListeners.Add(listener);

    /// <summary>Removes the last occurrence of a code listener.</summary>
    public void RemoveListener(Action listener)
    {
        var i = _codeListeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _codeListeners.RemoveAt(i);
        }
    }

    /// <summary>Removes every listener that code added; the scene's stay.</summary>
    public void RemoveAllListeners() => _codeListeners.Clear();

    /// <summary>Runs every listener: scene's first, then code's.</summary>
    public void Invoke()
    {
        var n = _sceneListeners.Count;
        for (var i = 0; i < n && i < _sceneListeners.Count; i++)
        {
            Run(_sceneListeners[i]);
        }
        if (_codeListeners.Count == 0)
        {
            return;
        }
        // a listener may add or remove listeners; those changes apply from the next invocation
        var snapshot = _codeListeners.ToArray();
        foreach (var l in snapshot)
        {
            Run(l);
        }
    }

    private static void Run(Action l)
    {
        try
        {
            l();
        }
        catch (Exception e)
        {
            Log.Error($"Listener {l.Method.DeclaringType?.Name}.{l.Method.Name} failed: {e}");
        }
    }

    object ISceneBound.CloneFor(Func<object, object> map)
    {
        var copy = (SceneEvent)MemberwiseClone();
        var fields = typeof(SceneEvent).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        foreach (var f in fields)
        {
            if (f.GetValue(this) is List<Action> list)
            {
                var nl = new List<Action>(list.Count);
                foreach (var a in list)
                {
                    nl.Add((Action)map(a));
                }
                f.SetValue(copy, nl);
            }
        }
        return copy;
    }
}

/// <summary>An event whose listeners take one value (a toggle's new state, say); same listener rules as <see cref="SceneEvent"/>.</summary>
public class SceneEvent<T> : ISceneBound
{
    private readonly List<Action<T>> _sceneListeners = new();
    private readonly List<Action<T>> _codeListeners = new();

    /// <summary>Wires a listener as the scene does.</summary>
    public void AddSceneListener(Action<T> listener) => _sceneListeners.Add(listener);

    /// <summary>Adds a code listener.</summary>
    public void AddListener(Action<T> listener) => _codeListeners.Add(listener);

    /// <summary>Removes the last occurrence of a code listener.</summary>
    public void RemoveListener(Action<T> listener)
    {
        var i = _codeListeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _codeListeners.RemoveAt(i);
        }
    }

    /// <summary>Removes every code listener.</summary>
    public void RemoveAllListeners() => _codeListeners.Clear();

    /// <summary>Listeners added by code.</summary>
    public int CodeListenerCount => _codeListeners.Count;

    /// <summary>Runs every listener with <paramref name="value"/>.</summary>
    public void Invoke(T value)
    {
        foreach (var l in _sceneListeners.ToArray())
        {
            Run(l, value);
        }
        foreach (var l in _codeListeners.ToArray())
        {
            Run(l, value);
        }
    }

    private static void Run(Action<T> l, T value)
    {
        try
        {
            l(value);
        }
        catch (Exception e)
        {
            Log.Error($"Listener {l.Method.DeclaringType?.Name}.{l.Method.Name} failed: {e}");
        }
    }

    object ISceneBound.CloneFor(Func<object, object> map)
    {
        var copy = (SceneEvent<T>)MemberwiseClone();
        foreach (var f in typeof(SceneEvent<T>).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic))
        {
            if (f.GetValue(this) is List<Action<T>> list)
            {
                var nl = new List<Action<T>>(list.Count);
                foreach (var a in list)
                {
                    nl.Add((Action<T>)map(a));
                }
                f.SetValue(copy, nl);
            }
        }
        return copy;
    }
}
