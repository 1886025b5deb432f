namespace Tugtown.Engine;

/// <summary>
/// The engine's subsystems, by the frame step at which they run. A system its world made for itself (the physics
/// world, the rope solver) is added to be disposed with the world: disposing the list disposes those, in the order
/// they were added, and empties it; one that outlives a world (the window) is its owner's to dispose.
/// </summary>
public sealed class SystemList : IDisposable
{
    private readonly List<IFrameStartSystem> _starts = new();
    private readonly List<IInputSource> _inputs = new();
    private readonly List<IFixedStepSystem> _fixed = new();
    private readonly List<IFrameDrawer> _drawers = new();
    private readonly Dictionary<Type, object> _byType = new();
    private readonly List<IDisposable> _disposeWithWorld = new();

    /// <summary>
    /// Adds a system once; it takes part at every step whose interface it implements. With
    /// <paramref name="disposeWithWorld"/>, a system that is <see cref="IDisposable"/> is disposed with the list.
    /// </summary>
    public T Add<T>(T system, bool disposeWithWorld = false) where T : class
    {
        _byType[system.GetType()] = system;
        if (disposeWithWorld && system is IDisposable owned) { _disposeWithWorld.Add(owned); }
        if (system is IFrameStartSystem s) { _starts.Add(s); }
        if (system is IInputSource i) { _inputs.Add(i); }
        if (system is IFixedStepSystem f)
        {
            _fixed.Add(f);
            _fixed.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        }
        if (system is IFrameDrawer d) { _drawers.Add(d); }
        return system;
    }

    /// <summary>The system of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class => _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The system of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class => Get<T>() ?? Add(create());

    /// <summary>Removes a system.</summary>
    public void Remove(object system)
    {
        _byType.Remove(system.GetType());
        if (system is IDisposable owned) { _disposeWithWorld.Remove(owned); }
        if (system is IFrameStartSystem s) { _starts.Remove(s); }
        if (system is IInputSource i) { _inputs.Remove(i); }
        if (system is IFixedStepSystem f) { _fixed.Remove(f); }
        if (system is IFrameDrawer d) { _drawers.Remove(d); }
    }

    internal void StartFrame()
    {
        for (var i = 0; i < _starts.Count; i++)
        {
            try
            {
                _starts[i].StartFrame();
            }
            catch (Exception e)
            {
                Report(_starts[i], e);
            }
        }
    }

    internal void ReadInput()
    {
        for (var i = 0; i < _inputs.Count; i++)
        {
            try
            {
                _inputs[i].ReadInput();
            }
            catch (Exception e)
            {
                Report(_inputs[i], e);
            }
        }
    }

    internal void FixedStep(float dt)
    {
        for (var i = 0; i < _fixed.Count; i++)
        {
            try
            {
                _fixed[i].FixedStep(dt);
            }
            catch (Exception e)
            {
                Report(_fixed[i], e);
            }
        }
    }

    internal void Draw()
    {
        for (var i = 0; i < _drawers.Count; i++)
        {
            try
            {
                _drawers[i].Draw();
            }
            catch (Exception e)
            {
                Report(_drawers[i], e);
            }
        }
    }

    private readonly Dictionary<object, int> _failures = new(ReferenceEqualityComparer.Instance);

    // a system that fails keeps the frame going; its error is logged the first time and then every 600th time,
    // so a fault that repeats every step cannot flood the log
    private void Report(object system, Exception e)
    {
        _failures.TryGetValue(system, out var n);
        _failures[system] = n + 1;
        if (n % 600 == 0)
        {
            Log.Error($"{system.GetType().Name} failed ({n + 1} time(s) so far): {e}");
        }
    }

    internal bool HasDrawers => _drawers.Count > 0;

    /// <summary>Disposes the systems added to be disposed with the world, in the order they were added, and empties the list.</summary>
    public void Dispose()
    {
        foreach (var system in _disposeWithWorld)
        {
            system.Dispose();
        }
        _disposeWithWorld.Clear();
        Clear();
    }

    internal void Clear()
    {
        _failures.Clear();
        _starts.Clear();
        _inputs.Clear();
        _fixed.Clear();
        _drawers.Clear();
        _byType.Clear();
    }
}
