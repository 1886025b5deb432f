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
}
