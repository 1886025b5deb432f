namespace Tugtown.Engine;

/// <summary>
/// Everything that lives for one run: the loaded scenes, their objects and components in creation order, the
/// queues of pending starts and destroys, the routine scheduler and the systems, the clocks and this frame's
/// input, the build list and the start-up hooks, the random source, the preference store and the log, the
/// report's figures, and the registries of the game and the SDK (see <see cref="Get{T}"/>). The static APIs
/// (<see cref="Time"/>, <see cref="Input"/>, <see cref="PlayerPrefs"/>, <see cref="Log"/>, ...) are views of
/// <see cref="Current"/>. A new run is a new world: tests each make their own and throw it away.
/// </summary>
public sealed partial class World : IDisposable
{
    // the world of this thread: the game's one thread sees one world; tests that run side by side each see theirs
    [ThreadStatic]
    private static World? _current;

    // the run this thread began last (see Begin): the next one ends it
    [ThreadStatic]
    private static World? _begun;

    private readonly List<GameObject> _objects = new(1024);
    private readonly List<Component> _components = new(2048);
    // the same components by their exact type, so a search by type visits only the types that can match
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private readonly Dictionary<Type, List<Component>[]> _bucketsFor = new();
    private readonly List<Component> _updaters = new(1024);
    private readonly List<Component> _fixedUpdaters = new(256);
    private readonly List<Component> _lateUpdaters = new(256);
    private readonly List<Component> _pendingStart = new(256);
    private readonly List<Component> _awakeQueue = new(256);
    private readonly List<(EngineObject Obj, double Due)> _pendingDestroy = new(64);
    private int _batchDepth;
    private int _creationCounter;
    private int _deadComponents;
    private int _deadObjects;

    // set whenever a component may have become startable, so an idle frame skips the pending-start scan
    private bool _startsDirty;

    // bumped by every change that can alter which objects are active (see GameObject.ActiveInHierarchy)
    internal long HierarchyVersion = 1;

    /// <summary>
    /// Makes a world with the given clock (a <see cref="ManualClock"/> when none is given). It runs on a thread
    /// once it is made current there (<see cref="MakeCurrent"/>, <see cref="Enter"/>, <see cref="Begin"/>).
    /// </summary>
    public World(IClock? clock = null)
    {
        Clocks = new TimeState(clock ?? new ManualClock());
        Routines = new RoutineScheduler(Clocks);
        KeepAliveScene = new Scene("DontDestroyOnLoad", -1);
        ActiveScene = new Scene("Untitled", -1);
    }

    /// <summary>The world that runs on this thread; a thread that has none yet gets a fresh one on the machine's clock.</summary>
    public static World Current => _current ?? StartOnThisThread();

    private static World StartOnThisThread() => _current = new World(new SystemClock());

    /// <summary>
    /// Begins a new run on this thread: a fresh world (see <see cref="World(IClock?)"/>) becomes the current one and
    /// is returned, and the world that this thread began before ends (see <see cref="Dispose"/>). A test case begins
    /// its own; the game begins one per run.
    /// </summary>
    public static World Begin(IClock? clock = null)
    {
        _begun?.Dispose();
        var world = new World(clock);
        _begun = world;
        world.MakeCurrent();
        return world;
    }

    /// <summary>Makes this world the current one of this thread, until another one is.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// Makes this world the current one of this thread until the returned scope is disposed; then the one that was
    /// current before is again (work handed to another thread runs in the world that handed it).
    /// </summary>
    public WorldScope Enter()
    {
        var previous = _current;
        if (previous == this)
        {
            // already current (every frame of a run): nothing to set, nothing to give back
            return default;
        }
        _current = this;
        return new WorldScope(previous);
    }

    internal static void Restore(World? previous) => _current = previous;

    /// <summary>True once <see cref="Dispose"/> has run.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// A fresh start within the same run ("start over"): a new world on the same clock that takes over this one's
    /// preference store, log, the app's identity and data folder, and the screen. This world is disposed (its
    /// routines, systems and registries go with it) and the new one is current on this thread.
    /// </summary>
    public World StartOver()
    {
        var next = new World(Clocks.Clock);
        next.TakeOver(this);
        Dispose();
        if (_begun == this)
        {
            _begun = next;
        }
        next.MakeCurrent();
        return next;
    }

    private void TakeOver(World old)
    {
        _preferences = old._preferences;
        old._preferences = null;
        LogBook = old.LogBook;
        old.LogBook = new LogBook();
        App.TakeIdentity(old.App);
        Display = old.Display;
    }

    /// <summary>
    /// Ends the world: its routines stop, the systems it made for itself (physics, rope) dispose themselves
    /// through its system list, the registries that hold files close them, the preference store is closed
    /// (waiting, bounded, for writes that still wait for it) and the log file too. A world that was current on
    /// this thread is so no more.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        IsDisposed = true;
        Routines.Clear();
        Systems.Dispose();
        DisposeSlots();
        _preferences?.Dispose();
        _preferences = null;
        LogBook.CloseFile();
        if (_current == this)
        {
            _current = null;
        }
    }

    // ---- what the world owns ----

    /// <summary>The clocks (see <see cref="Time"/>).</summary>
    internal TimeState Clocks { get; }

    /// <summary>
    /// This world's game time in seconds, what <see cref="Time.Now"/> shows while the world is current (the
    /// fixed-step time inside a fixed step). Code that runs every frame and knows its world reads it here
    /// without looking the current world up.
    /// </summary>
    public float Now => (float)(Clocks.InFixedStep ? Clocks.FixedTimeValue : Clocks.GameTime);

    /// <summary>Real seconds since this world's clock started, what <see cref="Time.RealtimeSinceStartup"/> shows while the world is current.</summary>
    public float RealtimeSinceStartup => (float)Clocks.Clock.Seconds;

    /// <summary>This frame's input (see <see cref="Input"/>).</summary>
    internal InputState InputState { get; } = new();

    /// <summary>The log (see <see cref="Log"/>).</summary>
    internal LogBook LogBook { get; private set; } = new();

    /// <summary>The app's identity, data folder, links and requests (see <see cref="Application"/>).</summary>
    internal AppState App { get; } = new();

    /// <summary>The drawing surface's size (see <see cref="Screen"/>).</summary>
    internal ScreenState Display { get; private set; } = new();

    private PreferenceStore? _preferences;

    /// <summary>The preference store in use (see <see cref="PlayerPrefs"/>): in memory until a file is opened.</summary>
    internal PreferenceStore Preferences
    {
        get => _preferences ??= PreferenceStore.InMemory();
        set => _preferences = value;
    }

    internal RoutineScheduler Routines { get; }

    /// <summary>Subsystems that take part in the fixed step and the frame (physics, rope, input, drawing).</summary>
    public SystemList Systems { get; } = new();

    internal Scene KeepAliveScene { get; }

    internal Scene ActiveScene { get; set; }

    /// <summary>Live objects in all loaded scenes (templates excluded).</summary>
    public int LiveObjectCount => _objects.Count - _deadObjects;

    /// <summary>Live components in all loaded scenes.</summary>
    public int LiveComponentCount => _components.Count - _deadComponents;

    /// <summary>Routines now running.</summary>
    public int RoutineCount => Routines.Count;

    internal bool Batching => _batchDepth > 0;

    internal void RegisterObject(GameObject go)
    {
        go.Scene = go.Transform.Parent?.GameObject.Scene ?? ActiveScene;
        _objects.Add(go);
    }

    internal void RegisterComponent(Component c)
    {
        c.CreationIndex = ++_creationCounter;
        c.Callbacks = LifecycleMasks.For(c.GetType());
        if (c is Transform)
        {
            return;
        }
        _components.Add(c);
        if (!_byType.TryGetValue(c.GetType(), out var bucket))
        {
            bucket = new List<Component>();
            _byType[c.GetType()] = bucket;
            _bucketsFor.Clear();
        }
        bucket.Add(c);
        if ((c.Callbacks & LifecycleMask.Update) != 0) { _updaters.Add(c); }
        if ((c.Callbacks & LifecycleMask.FixedUpdate) != 0) { _fixedUpdaters.Add(c); }
        if ((c.Callbacks & LifecycleMask.LateUpdate) != 0) { _lateUpdaters.Add(c); }
        _pendingStart.Add(c);
        _startsDirty = true;
        if (!c.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (_batchDepth > 0)
        {
            _awakeQueue.Add(c);
        }
        else
        {
            Wake(c);
        }
    }

    /// <summary>Defers Awake/OnEnable of everything made until <see cref="EndBatch"/>, so a whole tree is wired first.</summary>
    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        if (--_batchDepth > 0)
        {
            return;
        }
        for (var i = 0; i < _awakeQueue.Count; i++)
        {
            var c = _awakeQueue[i];
            if (c.IsAlive && c.GameObject.ActiveInHierarchy)
            {
                Wake(c);
            }
        }
        _awakeQueue.Clear();
    }

    private static void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.CallAwake();
        }
        if (c.IsAlive && c.Enabled && !c.OnEnableCalled && c.GameObject.ActiveInHierarchy)
        {
            c.OnEnableCalled = true;
            c.CallOnEnable();
        }
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        _startsDirty |= active;
        if (_batchDepth > 0 && active)
        {
            QueueSubtree(go);
            return;
        }
        ApplyActive(go, active);
    }

    private void QueueSubtree(GameObject go)
    {
        if (!go.ActiveSelf)
        {
            return;
        }
        foreach (var c in go.ComponentList)
        {
            if (c is not Transform)
            {
                _awakeQueue.Add(c);
            }
        }
        foreach (var child in go.Transform.Children)
        {
            QueueSubtree(child.GameObject);
        }
    }

    private void ApplyActive(GameObject go, bool active)
    {
        if (active && !go.ActiveSelf)
        {
            return;
        }
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }
            if (active)
            {
                Wake(c);
            }
            else if (c.OnEnableCalled)
            {
                c.OnEnableCalled = false;
                c.CallOnDisable();
            }
        }
        if (!active)
        {
            Routines.StopAllOn(go);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf)
            {
                ApplyActive(child, active);
            }
        }
    }

    internal void OnComponentEnabledChanged(Component c, bool enabled)
    {
        _startsDirty |= enabled;
        if (!c.Awoken || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (enabled && !c.OnEnableCalled)
        {
            c.OnEnableCalled = true;
            c.CallOnEnable();
        }
        else if (!enabled && c.OnEnableCalled)
        {
            c.OnEnableCalled = false;
            c.CallOnDisable();
        }
    }

    internal void OnReparented(GameObject go, bool wasActive)
    {
        var isActive = go.ActiveInHierarchy;
        if (go.Transform.Parent is null)
        {
            go.Scene ??= ActiveScene;
        }
        if (wasActive != isActive)
        {
            OnHierarchyActiveChanged(go, isActive);
        }
    }

    internal void MoveToKeepAlive(GameObject root) => root.Scene = KeepAliveScene;

    internal void DestroyAtEndOfFrame(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        _pendingDestroy.Add((obj, Clocks.GameTime + Math.Max(0f, delay)));
    }

    internal void DestroyNow(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                DestroyObject(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                // plain engine objects (a rope blueprint, say) have no lifecycle; they are just gone
                obj.IsDestroyed = true;
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        if (go.IsTemplate)
        {
            go.Transform.DetachRaw();
            MarkDestroyedTemplate(go);
            return;
        }
        DisableSubtree(go);
        DestroySubtree(go);
        go.Transform.DetachRaw();
    }

    private static void MarkDestroyedTemplate(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (var c in go.ComponentList)
        {
            c.IsDestroyed = true;
        }
        foreach (var child in go.Transform.Children)
        {
            MarkDestroyedTemplate(child.GameObject);
        }
    }

    private void DisableSubtree(GameObject go)
    {
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.OnEnableCalled && !c.IsDestroyed)
            {
                c.OnEnableCalled = false;
                SafeCall(c, static x => x.CallOnDisable());
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DisableSubtree(children[i].GameObject);
        }
    }

    private void DestroySubtree(GameObject go)
    {
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DestroySubtree(children[i].GameObject);
        }
        Routines.StopAllOn(go);
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            if (c.Awoken)
            {
                SafeCall(c, static x => x.CallOnDestroy());
            }
            c.IsDestroyed = true;
            if (c is not Transform)
            {
                _deadComponents++;
            }
        }
        go.IsDestroyed = true;
        _deadObjects++;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c.GameObject.IsTemplate)
        {
            c.IsDestroyed = true;
            c.GameObject.RemoveComponentRaw(c);
            return;
        }
        Routines.StopAll(c);
        if (c.OnEnableCalled)
        {
            c.OnEnableCalled = false;
            SafeCall(c, static x => x.CallOnDisable());
        }
        if (c.Awoken)
        {
            SafeCall(c, static x => x.CallOnDestroy());
        }
        c.IsDestroyed = true;
        _deadComponents++;
        c.GameObject.RemoveComponentRaw(c);
    }

    private static void SafeCall(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.Name}' failed: {e}");
        }
    }

    internal GameObject? FindObject(string name)
    {
        foreach (var go in _objects)
        {
            if (!go.IsDestroyed && go.Name == name && go.ActiveInHierarchy)
            {
                return go;
            }
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
        {
            if (!go.IsDestroyed && go.CompareTag(tag) && go.ActiveInHierarchy)
            {
                return go;
            }
        }
        return null;
    }

    /// <summary>All live components of type <typeparamref name="T"/> on active objects, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="FindAll{T}(bool)"/>, into <paramref name="results"/> (cleared first), so a caller that looks often keeps one list.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var buckets = BucketsFor(typeof(T));
        foreach (var bucket in buckets)
        {
            foreach (var c in bucket)
            {
                if (!c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
                {
                    results.Add((T)(object)c);
                }
            }
        }
        if (buckets.Length > 1)
        {
            results.Sort(static (a, b) => ((Component)(object)a).CreationIndex.CompareTo(((Component)(object)b).CreationIndex));
        }
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object, or null.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        Component? first = null;
        foreach (var bucket in BucketsFor(typeof(T)))
        {
            foreach (var c in bucket)
            {
                if (!c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
                {
                    if (first is null || c.CreationIndex < first.CreationIndex)
                    {
                        first = c;
                    }
                    break;
                }
            }
        }
        return (T?)(object?)first;
    }

    private List<Component>[] BucketsFor(Type t)
    {
        if (!_bucketsFor.TryGetValue(t, out var buckets))
        {
            buckets = [.. _byType.Where(kv => t.IsAssignableFrom(kv.Key)).Select(kv => kv.Value)];
            _bucketsFor[t] = buckets;
        }
        return buckets;
    }

    /// <summary>Live root objects, in creation order.</summary>
    public List<GameObject> RootObjects()
    {
        var list = new List<GameObject>();
        foreach (var go in _objects)
        {
            if (!go.IsDestroyed && go.Transform.Parent is null)
            {
                list.Add(go);
            }
        }
        return list;
    }

    internal void SendPause(bool paused)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.IsDestroyed && c.Awoken && (c.Callbacks & LifecycleMask.Pause) != 0)
            {
                SafeCall(c, paused ? static x => x.CallOnApplicationPause(true) : static x => x.CallOnApplicationPause(false));
            }
        }
    }

    /// <summary>Destroys every object of the loaded scenes that was not kept alive.</summary>
    internal void UnloadSceneObjects()
    {
        var roots = RootObjects();
        foreach (var root in roots)
        {
            if (root.Scene != KeepAliveScene && !root.KeepAlive)
            {
                DestroyObject(root);
            }
        }
        // pending destroys of objects that are gone are dropped with them
        _pendingDestroy.RemoveAll(static p => p.Obj.IsDestroyed);
    }
}
